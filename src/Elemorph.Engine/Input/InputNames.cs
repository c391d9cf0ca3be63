namespace Elemorph.Engine.Input;

/// <summary>
/// The fixed names of keys, gamepad axes and gamepad buttons, as input scripts write them. Reading
/// ignores case; writing uses the names below.
/// </summary>
public static class InputNames
{
    /// <summary>How many keys the table has, <see cref="Key.None"/> included: the size of a per-key array.</summary>
    public const int KeyCount = (int)Key.Shift + 1;

    private static readonly string[] Keys = BuildKeyNames();

    private static readonly string[] Axes = ["leftx", "lefty", "rightx", "righty"];

    private static readonly string[] Buttons = ["a", "b", "x", "y", "start", "back", "lb", "rb", "ls", "rs", "dpadup", "dpaddown", "dpadleft", "dpadright"];

    /// <summary>Every named key, in table order (<see cref="Key.None"/> left out).</summary>
    public static IReadOnlyList<Key> AllKeys { get; } = Enumerable.Range(1, Keys.Length - 1).Select(i => (Key)i).ToArray();

    /// <summary>What the names cover, for messages.</summary>
    public const string KeyList = "A-Z, 0-9, Up, Down, Left, Right, Enter, Space, Escape, Tab, Backspace, F1-F12, Shift";

    /// <summary>The axis names, for messages.</summary>
    public static string AxisList => string.Join(", ", Axes);

    /// <summary>The button names, for messages.</summary>
    public static string ButtonList => string.Join(", ", Buttons);

    /// <summary>The script name of <paramref name="key"/>.</summary>
    public static string Of(Key key) => Keys[(int)key];

    /// <summary>The script name of <paramref name="axis"/>.</summary>
    public static string Of(PadAxis axis) => Axes[(int)axis];

    /// <summary>The script name of <paramref name="button"/>.</summary>
    public static string Of(PadButton button) => Buttons[(int)button];

    /// <summary>The key a script name stands for, ignoring case.</summary>
    public static bool TryParseKey(ReadOnlySpan<char> name, out Key key)
    {
        key = Key.None;
        int i = IndexOf(Keys, name);
        if (i <= 0)
        {
            return false;
        }
        key = (Key)i;
        return true;
    }

    /// <summary>The gamepad axis a script name stands for, ignoring case.</summary>
    public static bool TryParseAxis(ReadOnlySpan<char> name, out PadAxis axis)
    {
        int i = IndexOf(Axes, name);
        axis = (PadAxis)Math.Max(0, i);
        return i >= 0;
    }

    /// <summary>The gamepad button a script name stands for, ignoring case.</summary>
    public static bool TryParseButton(ReadOnlySpan<char> name, out PadButton button)
    {
        int i = IndexOf(Buttons, name);
        button = (PadButton)Math.Max(0, i);
        return i >= 0;
    }

    private static int IndexOf(string[] table, ReadOnlySpan<char> name)
    {
        for (int i = 0; i < table.Length; i++)
        {
            if (name.Equals(table[i], StringComparison.OrdinalIgnoreCase))
            {
                return i;
            }
        }
        return -1;
    }

    private static string[] BuildKeyNames()
    {
        var names = new string[KeyCount];
        names[0] = "None";
        for (var k = Key.A; k <= Key.Z; k++)
        {
            names[(int)k] = ((char)('A' + (k - Key.A))).ToString();
        }
        for (var k = Key.D0; k <= Key.D9; k++)
        {
            names[(int)k] = ((char)('0' + (k - Key.D0))).ToString();
        }
        for (var k = Key.F1; k <= Key.F12; k++)
        {
            names[(int)k] = "F" + (k - Key.F1 + 1);
        }
        names[(int)Key.Up] = "Up";
        names[(int)Key.Down] = "Down";
        names[(int)Key.Left] = "Left";
        names[(int)Key.Right] = "Right";
        names[(int)Key.Enter] = "Enter";
        names[(int)Key.Space] = "Space";
        names[(int)Key.Escape] = "Escape";
        names[(int)Key.Tab] = "Tab";
        names[(int)Key.Backspace] = "Backspace";
        names[(int)Key.Shift] = "Shift";
        return names;
    }
}
