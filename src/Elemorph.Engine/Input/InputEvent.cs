using System.Numerics;

namespace Elemorph.Engine.Input;

/// <summary>
/// One thing that happened at the runtime's inputs: a pointer press, move or release, a key, a
/// gamepad axis or button, a change the host makes (window size, focus, holding the game), or a
/// new binding of an action.
/// Hosts, the bot and replays all speak in these. Pointer positions are reference-frame pixels
/// (<see cref="ReferenceFrame"/>, y down); values are rounded here to what a script writes
/// (0.01 pixel, 0.0001 of an axis), so a recorded run and its replay see the very same numbers.
/// </summary>
public readonly record struct InputEvent
{
    private InputEvent(InputEventKind kind, Vector2 position = default, Key key = Key.None, PadAxis axis = default, PadButton button = default, float value = 0f, bool on = false, InputAction action = default, ActionBinding binding = default)
    {
        Kind = kind;
        Action = action;
        Binding = binding;
        Position = position;
        Key = key;
        Axis = axis;
        Button = button;
        Value = value;
        On = on;
    }

    /// <summary>What the event reports.</summary>
    public InputEventKind Kind { get; }

    /// <summary>Pointer events: where, in reference-frame pixels (y down). Screen events: width and height in pixels.</summary>
    public Vector2 Position { get; }

    /// <summary>Key events: the key.</summary>
    public Key Key { get; }

    /// <summary>Pad axis events: the axis.</summary>
    public PadAxis Axis { get; }

    /// <summary>Pad button events: the button.</summary>
    public PadButton Button { get; }

    /// <summary>Pad axis events: the axis value.</summary>
    public float Value { get; }

    /// <summary>Focus events: the focus was lost. Hold events: the host holds the game.</summary>
    public bool On { get; }

    /// <summary>Bind events: the action bound anew.</summary>
    public InputAction Action { get; }

    /// <summary>Bind events: what the action is bound to from now on.</summary>
    public ActionBinding Binding { get; }

    /// <summary>The pointer went down at <paramref name="reference"/> (reference-frame pixels, y down).</summary>
    public static InputEvent PointerDown(Vector2 reference) => new(InputEventKind.PointerDown, Round(reference));

    /// <summary>The pointer moved to <paramref name="reference"/>.</summary>
    public static InputEvent PointerMove(Vector2 reference) => new(InputEventKind.PointerMove, Round(reference));

    /// <summary>The pointer was released at <paramref name="reference"/>.</summary>
    public static InputEvent PointerUp(Vector2 reference) => new(InputEventKind.PointerUp, Round(reference));

    /// <summary>The host's own interface took the current press.</summary>
    public static InputEvent PointerTaken() => new(InputEventKind.PointerTaken);

    /// <summary>The key went down.</summary>
    public static InputEvent KeyDown(Key key) => new(InputEventKind.KeyDown, key: key);

    /// <summary>The key was released.</summary>
    public static InputEvent KeyUp(Key key) => new(InputEventKind.KeyUp, key: key);

    /// <summary>The gamepad axis now reads <paramref name="value"/> (-1..1, y down as the device reports it).</summary>
    public static InputEvent PadAxisMoved(PadAxis axis, float value) => new(InputEventKind.PadAxis, axis: axis, value: RoundAxis(value));

    /// <summary>The gamepad button went down.</summary>
    public static InputEvent PadButtonDown(PadButton button) => new(InputEventKind.PadButtonDown, button: button);

    /// <summary>The gamepad button was released.</summary>
    public static InputEvent PadButtonUp(PadButton button) => new(InputEventKind.PadButtonUp, button: button);

    /// <summary>The drawing surface is now <paramref name="width"/> by <paramref name="height"/> pixels (at least 1 each).</summary>
    public static InputEvent Screen(int width, int height) => new(InputEventKind.Screen, new Vector2(Math.Max(1, width), Math.Max(1, height)));

    /// <summary>The application lost the foreground (true) or regained it (false).</summary>
    public static InputEvent Focus(bool lost) => new(InputEventKind.Focus, on: lost);

    /// <summary>The host holds the game (true: its pause panel or a full-screen ad is up) or lets it go.</summary>
    public static InputEvent Hold(bool on) => new(InputEventKind.Hold, on: on);

    /// <summary>From now on <paramref name="action"/> is bound to <paramref name="binding"/> (the player rebound it).</summary>
    public static InputEvent Bind(InputAction action, ActionBinding binding) => new(InputEventKind.Bind, action: action, binding: binding);

    /// <summary>A pointer press, move or release.</summary>
    public bool IsPointer => Kind is InputEventKind.PointerDown or InputEventKind.PointerMove or InputEventKind.PointerUp;

    /// <summary>Rounds a reference-frame position to the 0.01 pixel a script keeps.</summary>
    public static Vector2 Round(Vector2 reference) => new(Round100(reference.X), Round100(reference.Y));

    /// <summary>An axis value as a script keeps it: -1..1 in steps of 0.0001, finer than a stick reports (NaN reads 0).</summary>
    public static float RoundAxis(float value) => float.IsNaN(value) ? 0f : RoundTo(Math.Clamp(value, -1f, 1f), 10_000f);

    private static float Round100(float v) => RoundTo(v, 100f);

    private static float RoundTo(float v, float steps)
    {
        if (!float.IsFinite(v))
        {
            return 0f;
        }
        // +0f turns -0 into 0, so a value and its written form agree.
        return MathF.Round(v * steps) / steps + 0f;
    }
}
