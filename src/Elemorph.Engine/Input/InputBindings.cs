using System.Diagnostics.CodeAnalysis;

namespace Elemorph.Engine.Input;

/// <summary>
/// The table of what each <see cref="InputAction"/> is bound to. It never changes once made:
/// <see cref="With"/> gives a new table, so a run's input, its recording and a replay all see
/// the same bindings at the same frame. Each action's text form (<see cref="Format"/>, the
/// <c>TryParse</c> methods) is what the settings file and input scripts keep: the keys by name,
/// then <c>pad</c> and the pad buttons, like <c>W Up pad dpadup</c>.
/// </summary>
public sealed class InputBindings
{
    /// <summary>How many actions there are: the size of a per-action array.</summary>
    public const int ActionCount = (int)InputAction.Back + 1;

    private static readonly string[] ActionNames = ["moveup", "movedown", "moveleft", "moveright", "pause", "confirm", "back"];

    private readonly ActionBinding[] _bindings;

    private InputBindings(ActionBinding[] bindings)
    {
        _bindings = bindings;
    }

    /// <summary>
    /// The bindings a fresh install plays with: WASD and the arrows steer, Esc and P pause, Enter
    /// and Space confirm, Backspace and Esc go back; the D-pad steers, Start pauses, A confirms, B goes back.
    /// </summary>
    public static InputBindings Defaults { get; } = new(
    [
        new(Key.W, Key.Up, PadButton.DpadUp),
        new(Key.S, Key.Down, PadButton.DpadDown),
        new(Key.A, Key.Left, PadButton.DpadLeft),
        new(Key.D, Key.Right, PadButton.DpadRight),
        new(Key.Escape, Key.P, PadButton.Start),
        new(Key.Enter, Key.Space, PadButton.A),
        new(Key.Backspace, Key.Escape, PadButton.B),
    ]);

    /// <summary>Every action, in table order.</summary>
    public static IReadOnlyList<InputAction> AllActions { get; } = Enumerable.Range(0, ActionCount).Select(i => (InputAction)i).ToArray();

    /// <summary>The action names, for messages.</summary>
    public static string ActionList => string.Join(", ", ActionNames);

    /// <summary>What <paramref name="action"/> is bound to.</summary>
    public ActionBinding this[InputAction action] => _bindings[(int)action];

    /// <summary>This table with <paramref name="action"/> bound to <paramref name="binding"/> instead.</summary>
    public InputBindings With(InputAction action, ActionBinding binding)
    {
        if (_bindings[(int)action] == binding)
        {
            return this;
        }
        var copy = (ActionBinding[])_bindings.Clone();
        copy[(int)action] = binding;
        return new InputBindings(copy);
    }

    /// <summary>Whether both tables bind every action alike.</summary>
    public bool SameAs(InputBindings other) => _bindings.AsSpan().SequenceEqual(other._bindings);

    /// <summary>The script and settings name of <paramref name="action"/> (<c>moveup</c>, <c>confirm</c>, ...).</summary>
    public static string NameOf(InputAction action) => ActionNames[(int)action];

    /// <summary>The action a name stands for, ignoring case.</summary>
    public static bool TryParseAction(ReadOnlySpan<char> name, out InputAction action)
    {
        for (int i = 0; i < ActionNames.Length; i++)
        {
            if (name.Equals(ActionNames[i], StringComparison.OrdinalIgnoreCase))
            {
                action = (InputAction)i;
                return true;
            }
        }
        action = default;
        return false;
    }

    // What the pad part says of an action no pad button is bound to.
    private const string NoPad = "none";

    /// <summary>The text form of a binding: its keys, then <c>pad</c> and its pad buttons (<c>pad none</c> for none).</summary>
    public static string Format(ActionBinding binding)
    {
        var words = new List<string>(5);
        foreach (var key in (ReadOnlySpan<Key>)[binding.Key1, binding.Key2])
        {
            if (key != Key.None)
            {
                words.Add(InputNames.Of(key));
            }
        }
        words.Add("pad");
        if (binding.Pad1 is { } p1)
        {
            words.Add(InputNames.Of(p1));
            if (binding.Pad2 is { } p2)
            {
                words.Add(InputNames.Of(p2));
            }
        }
        else
        {
            words.Add(NoPad);
        }
        return string.Join(' ', words);
    }

    /// <summary>
    /// Reads a binding's text form from <paramref name="words"/>: one or two keys, then optionally
    /// <c>pad</c> and one or two pad buttons (or <c>none</c>). Without a pad part the buttons of
    /// <paramref name="padFallback"/> are kept (a rebinding of keys names only keys). Every action
    /// needs a key, so that keyboard-only play stays possible. False with the problem otherwise.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> words, ActionBinding padFallback, out ActionBinding binding, [NotNullWhen(false)] out string? problem)
    {
        binding = default;
        Span<Key> keys = stackalloc Key[ActionBinding.MaxEach];
        Span<PadButton> pads = stackalloc PadButton[ActionBinding.MaxEach];
        int keyCount = 0;
        int padCount = 0;
        bool padPart = false;
        bool noPad = false;
        foreach (string word in words)
        {
            if (!padPart && word.Equals("pad", StringComparison.OrdinalIgnoreCase))
            {
                padPart = true;
                continue;
            }
            if (padPart)
            {
                if (word.Equals(NoPad, StringComparison.OrdinalIgnoreCase) && padCount == 0 && !noPad)
                {
                    noPad = true;
                    continue;
                }
                if (noPad)
                {
                    problem = $"'pad {NoPad}' takes no buttons after it";
                    return false;
                }
                if (!InputNames.TryParseButton(word, out var button))
                {
                    problem = $"unknown gamepad button '{word}' (buttons: {InputNames.ButtonList})";
                    return false;
                }
                if (pads[..padCount].Contains(button))
                {
                    problem = $"pad button '{word}' is given twice";
                    return false;
                }
                if (padCount == ActionBinding.MaxEach)
                {
                    problem = $"at most {ActionBinding.MaxEach} pad buttons";
                    return false;
                }
                pads[padCount++] = button;
                continue;
            }
            if (!InputNames.TryParseKey(word, out var key))
            {
                problem = $"unknown key '{word}' (keys: {InputNames.KeyList})";
                return false;
            }
            if (keys[..keyCount].Contains(key))
            {
                problem = $"key '{word}' is given twice";
                return false;
            }
            if (keyCount == ActionBinding.MaxEach)
            {
                problem = $"at most {ActionBinding.MaxEach} keys";
                return false;
            }
            keys[keyCount++] = key;
        }
        if (keyCount == 0)
        {
            problem = "no key (every action needs one, so it can be played with the keyboard alone)";
            return false;
        }
        if (padPart && padCount == 0 && !noPad)
        {
            problem = $"'pad' names no button (or '{NoPad}')";
            return false;
        }
        var k2 = keyCount > 1 ? keys[1] : Key.None;
        binding = !padPart
            ? padFallback.WithKeys(keys[0], k2)
            : new ActionBinding(keys[0], k2, padCount > 0 ? pads[0] : null, padCount > 1 ? pads[1] : null);
        problem = null;
        return true;
    }

    /// <summary>Reads a binding's text form from one string (words split by spaces); see the other overload.</summary>
    public static bool TryParse(string text, ActionBinding padFallback, out ActionBinding binding, [NotNullWhen(false)] out string? problem) =>
        TryParse(text.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries), padFallback, out binding, out problem);
}
