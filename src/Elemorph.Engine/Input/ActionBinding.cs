namespace Elemorph.Engine.Input;

/// <summary>
/// The keys and gamepad buttons of one <see cref="InputAction"/>: up to two of each, in order
/// (the first key is the one menus name first). Empty places hold <see cref="Key.None"/> and null.
/// </summary>
public readonly record struct ActionBinding
{
    /// <summary>The most keys and the most pad buttons one action takes.</summary>
    public const int MaxEach = 2;

    private readonly byte _pad1;
    private readonly byte _pad2;

    /// <summary>A binding of these keys and buttons; a repeated one is kept once.</summary>
    public ActionBinding(Key key1, Key key2 = Key.None, PadButton? pad1 = null, PadButton? pad2 = null)
    {
        Key1 = key1 == Key.None ? key2 : key1;
        Key2 = key1 == Key.None || key2 == key1 ? Key.None : key2;
        var first = pad1 ?? pad2;
        var second = pad1 is null || pad2 == pad1 ? null : pad2;
        _pad1 = first is { } a ? (byte)(a + 1) : (byte)0;
        _pad2 = second is { } b ? (byte)(b + 1) : (byte)0;
    }

    /// <summary>The first key, or <see cref="Key.None"/>.</summary>
    public Key Key1 { get; }

    /// <summary>The second key, or <see cref="Key.None"/>.</summary>
    public Key Key2 { get; }

    /// <summary>The first pad button, or null.</summary>
    public PadButton? Pad1 => _pad1 == 0 ? null : (PadButton)(_pad1 - 1);

    /// <summary>The second pad button, or null.</summary>
    public PadButton? Pad2 => _pad2 == 0 ? null : (PadButton)(_pad2 - 1);

    /// <summary>Whether <paramref name="key"/> is one of the keys.</summary>
    public bool Has(Key key) => key != Key.None && (Key1 == key || Key2 == key);

    /// <summary>Whether <paramref name="button"/> is one of the pad buttons.</summary>
    public bool Has(PadButton button) => _pad1 == (byte)(button + 1) || _pad2 == (byte)(button + 1);

    /// <summary>The same pad buttons with other keys (what rebinding a key changes).</summary>
    public ActionBinding WithKeys(Key key1, Key key2 = Key.None) => new(key1, key2, Pad1, Pad2);

    /// <summary>The text form, as settings and input scripts write it: <c>W Up pad dpadup</c>.</summary>
    public override string ToString() => InputBindings.Format(this);
}
