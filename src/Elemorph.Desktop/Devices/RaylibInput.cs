/*
 * Translates between the engine's input names and Raylib's codes through static tables filled
 * once, when the class is first used. Key lookups index an array by the enum's value, and the way
 * back goes through a dictionary built from that same array. Pad buttons have a one-way table
 * only.
 */
using Elemorph.Engine.Input;
using Raylib_cs;

namespace Elemorph.Desktop.Devices;

/// <summary>The engine's named keys and gamepad buttons against Raylib's codes (the one place that knows both).</summary>
internal static class RaylibInput
{
    private static readonly KeyboardKey[] KeyCodes = BuildKeys();
    /// <summary>
    /// Must stay below KeyCodes: static initialisers run in textual order, and BuildReverse reads
    /// that array.
    /// </summary>
    private static readonly Dictionary<int, Key> KeysByCode = BuildReverse();

    /// <summary>
    /// Indexed by PadButton's numeric value, so the entries must keep that enum's order; a swap
    /// here silently remaps buttons.
    /// </summary>
    private static readonly GamepadButton[] ButtonCodes =
    [
        GamepadButton.RightFaceDown,   // A
        GamepadButton.RightFaceRight,  // B
        GamepadButton.RightFaceLeft,   // X
        GamepadButton.RightFaceUp,     // Y
        GamepadButton.MiddleRight,     // Start
        GamepadButton.MiddleLeft,      // Back
        GamepadButton.LeftTrigger1,    // left shoulder
        GamepadButton.RightTrigger1,   // right shoulder
        GamepadButton.LeftThumb,
        GamepadButton.RightThumb,
        GamepadButton.LeftFaceUp,
        GamepadButton.LeftFaceDown,
        GamepadButton.LeftFaceLeft,
        GamepadButton.LeftFaceRight,
    ];

    /// <summary>
    /// For Key.Shift this gives the left shift alone; IsDown is what also checks the right one.
    /// </summary>
    public static KeyboardKey Code(Key key) => KeyCodes[(int)key];

    /// <summary>The key is down (Shift: either shift key).</summary>
    public static bool IsDown(Key key) =>
        Raylib.IsKeyDown(KeyCodes[(int)key]) || (key == Key.Shift && Raylib.IsKeyDown(KeyboardKey.RightShift));

    public static GamepadButton Code(PadButton button) => ButtonCodes[(int)button];

    /// <summary>The named key for a Raylib key code, or <see cref="Key.None"/> for a key outside the table.</summary>
    public static Key FromCode(int code) => KeysByCode.GetValueOrDefault(code, Key.None);

    private static KeyboardKey[] BuildKeys()
    {
        // A slot not assigned below stays 0, so a key newly added to the enum needs its own entry
        // here.
        var codes = new KeyboardKey[InputNames.KeyCount];
        for (var k = Key.A; k <= Key.Z; k++)
        {
            // Offsets carry over because both enums run A to Z without gaps: Key.C is 2 past
            // Key.A, giving KeyboardKey.A + 2, which is C.
            codes[(int)k] = KeyboardKey.A + (k - Key.A);
        }
        for (var k = Key.D0; k <= Key.D9; k++)
        {
            codes[(int)k] = KeyboardKey.Zero + (k - Key.D0);
        }
        for (var k = Key.F1; k <= Key.F12; k++)
        {
            codes[(int)k] = KeyboardKey.F1 + (k - Key.F1);
        }
        codes[(int)Key.Up] = KeyboardKey.Up;
        codes[(int)Key.Down] = KeyboardKey.Down;
        codes[(int)Key.Left] = KeyboardKey.Left;
        codes[(int)Key.Right] = KeyboardKey.Right;
        codes[(int)Key.Enter] = KeyboardKey.Enter;
        codes[(int)Key.Space] = KeyboardKey.Space;
        codes[(int)Key.Escape] = KeyboardKey.Escape;
        codes[(int)Key.Tab] = KeyboardKey.Tab;
        codes[(int)Key.Backspace] = KeyboardKey.Backspace;
        codes[(int)Key.Shift] = KeyboardKey.LeftShift;
        return codes;
    }

    private static Dictionary<int, Key> BuildReverse()
    {
        var map = new Dictionary<int, Key>();
        foreach (var key in InputNames.AllKeys)
        {
            map[(int)KeyCodes[(int)key]] = key;
        }
        // The array holds one code per key, so the second shift is added by hand; both codes then
        // read back as Key.Shift.
        map[(int)KeyboardKey.RightShift] = Key.Shift;
        return map;
    }
}
