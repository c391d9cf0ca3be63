using System.Numerics;
using Elemorph.Engine.Rendering;
using Elemorph.Engine.Time;

namespace Elemorph.Engine.Input;

/// <summary>
/// The runtime's input. Hosts, the bot and replays hand it <see cref="InputEvent"/>s with
/// <see cref="Enqueue"/>; at the start of the next frame they are applied in order, and what went
/// down or up in that frame comes from the events themselves, so a press and its release within
/// one frame both count. The pointer stands for the primary touch (the left mouse button on the
/// desktop); <see cref="PointerPosition"/> is in screen pixels with the origin at the bottom left
/// and y up. A press that the user interface or the host takes (a button, a slider, the pause
/// panel, an ad) is hidden from the game's pointer queries until released. While the host holds
/// the game (<see cref="InputEventKind.Hold"/>) the steering axes read zero.
/// <para>
/// Keys and pad buttons mean what <see cref="Bindings"/> says: the movement actions steer
/// (<see cref="KeyAxis"/>, and the D-pad in <see cref="GamepadAxis"/>), Confirm presses the
/// focused button and, with a tap or a movement, starts the level (<see cref="StartPressed"/>).
/// </para>
/// </summary>
public sealed class InputState
{
    private const int KeyCount = InputNames.KeyCount;
    private static readonly int AxisCount = (int)PadAxis.RightY + 1;
    private static readonly int ButtonCount = (int)PadButton.DpadRight + 1;

    private readonly ScreenInfo _screen;
    private readonly FrameClock _clock;
    private readonly Action<bool> _focusChanged;
    private InputEvent[] _queue = new InputEvent[32];
    private int _queued;
    private InputEvent[] _frame = new InputEvent[32];
    private int _frameCount;
    private bool _applying;

    private bool _rawHeld;
    private bool _wentDown;
    private bool _wentUp;
    private readonly bool[] _keyHeld = new bool[KeyCount];
    private readonly bool[] _keyWentDown = new bool[KeyCount];
    private readonly bool[] _keyWentUp = new bool[KeyCount];
    private readonly float[] _axes = new float[AxisCount];
    private readonly bool[] _buttonHeld = new bool[ButtonCount];
    private readonly bool[] _buttonWentDown = new bool[ButtonCount];
    private readonly bool[] _buttonWentUp = new bool[ButtonCount];

    // What the state will be once the queue is applied: the Set* helpers only send changes.
    private bool _latestHeld;
    private Vector2 _latestReference;
    private readonly bool[] _latestKeys = new bool[KeyCount];
    private readonly float[] _latestAxes = new float[AxisCount];
    private readonly bool[] _latestButtons = new bool[ButtonCount];

    private int _screenVersion;
    private InputBindings _bindings = InputBindings.Defaults;
    private bool _started;
    private bool _stickWasOut;

    /// <summary>How far the stick must be pushed to count as a push (a start, a step of the focus).</summary>
    public const float StickPushThreshold = 0.5f;

    /// <param name="screen">The surface pointer positions are on; screen events resize it.</param>
    /// <param name="clock">Whose host pause follows focus and hold events.</param>
    /// <param name="focusChanged">What the run does when the application loses (true) or regains focus.</param>
    internal InputState(ScreenInfo screen, FrameClock clock, Action<bool> focusChanged)
    {
        _screen = screen;
        _clock = clock;
        _focusChanged = focusChanged;
        _screenVersion = screen.Version;
        // The pointer starts at the bottom left, like a screen position of zero.
        ReferencePosition = InputEvent.Round(ReferenceFrame.FromScreen(screen, Vector2.Zero));
        _latestReference = ReferencePosition;
        PointerPosition = ReferenceFrame.ToScreen(screen, ReferencePosition);
    }

    /// <summary>Pointer position in screen pixels, y up.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Pointer position in reference-frame pixels, y down, as scripts write it.</summary>
    public Vector2 ReferencePosition { get; private set; }

    /// <summary>What each action is bound to. Set before the first frame with <see cref="UseBindings"/>; changed during a run by <see cref="Rebind"/>.</summary>
    public InputBindings Bindings => _bindings;

    /// <summary>Keyboard steering from the keys bound to the movement actions (WASD and the arrows by default), each axis -1..1, y up.</summary>
    public Vector2 KeyAxis
    {
        get
        {
            if (HostHolds)
            {
                return Vector2.Zero;
            }
            float x = KeysHeld(InputAction.MoveRight) - KeysHeld(InputAction.MoveLeft);
            float y = KeysHeld(InputAction.MoveUp) - KeysHeld(InputAction.MoveDown);
            return new Vector2(x, y);
        }
    }

    /// <summary>
    /// Gamepad steering, each axis -1..1, y up: the left stick, or the pad buttons bound to the
    /// movement actions (the D-pad) when they push further.
    /// </summary>
    public Vector2 GamepadAxis
    {
        get
        {
            if (HostHolds)
            {
                return Vector2.Zero;
            }
            var stick = Stick;
            float x = PadsHeld(InputAction.MoveRight) - PadsHeld(InputAction.MoveLeft);
            float y = PadsHeld(InputAction.MoveUp) - PadsHeld(InputAction.MoveDown);
            var dpad = new Vector2(x, y);
            return dpad.LengthSquared() > stick.LengthSquared() ? dpad : stick;
        }
    }

    /// <summary>The left stick as the device reports it, turned y up; not zeroed while the host holds the game.</summary>
    public Vector2 Stick => new(_axes[(int)PadAxis.LeftX], 0f - _axes[(int)PadAxis.LeftY]);

    /// <summary>The left stick was pushed past <see cref="StickPushThreshold"/> this frame, from nearer the middle.</summary>
    public bool StickWentOut { get; private set; }

    /// <summary>
    /// The game's "the player asks to start": the pointer went down, or (unless the user
    /// interface took this frame's keys) Confirm or a movement action went down, or the stick was pushed.
    /// </summary>
    public bool StartPressed =>
        PointerDown || (!KeysTakenByUi && !HostHolds && (ActionWentDown(InputAction.Confirm) || StickWentOut
            || ActionWentDown(InputAction.MoveUp) || ActionWentDown(InputAction.MoveDown)
            || ActionWentDown(InputAction.MoveLeft) || ActionWentDown(InputAction.MoveRight)));

    /// <summary>The user interface acted on this frame's keys and pad buttons (moved the focus, pressed a button): the game leaves them alone.</summary>
    public bool KeysTakenByUi { get; private set; }

    /// <summary>The pointer went down this frame (raw, before the user interface).</summary>
    public bool RawPointerDown => _wentDown;

    /// <summary>The pointer is held (raw, before the user interface).</summary>
    public bool RawPointerHeld => _rawHeld;

    /// <summary>The pointer was released this frame.</summary>
    public bool RawPointerUp => _wentUp;

    /// <summary>The current press belongs to the user interface or the host.</summary>
    public bool PointerCapturedByUi { get; private set; }

    /// <summary>The game's "primary pointer went down this frame".</summary>
    public bool PointerDown => _wentDown && !PointerCapturedByUi;

    /// <summary>The game's "primary pointer is held".</summary>
    public bool PointerHeld => _rawHeld && !PointerCapturedByUi;

    /// <summary>The application is in the background (a focus event said so).</summary>
    public bool FocusLost { get; private set; }

    /// <summary>The host holds the game: its pause panel or a full-screen ad is up.</summary>
    public bool HostHolds { get; private set; }

    /// <summary>
    /// Called every frame once the events are applied, before the user interface sees the pointer:
    /// the host's own interface (ads, a pause panel) looks at the pointer here and takes a press
    /// with <see cref="CapturePointer"/>, which is then part of the frame's events.
    /// </summary>
    public Action<InputState>? HostInterface { get; set; }

    /// <summary>The events applied in the current (or last) frame, in order, with any press the host took.</summary>
    public ReadOnlySpan<InputEvent> FrameEvents => _frame.AsSpan(0, _frameCount);

    /// <summary>The key is held.</summary>
    public bool IsKeyHeld(Key key) => _keyHeld[(int)key];

    /// <summary>The key went down this frame.</summary>
    public bool KeyWentDown(Key key) => _keyWentDown[(int)key];

    /// <summary>The key was released this frame.</summary>
    public bool KeyWentUp(Key key) => _keyWentUp[(int)key];

    /// <summary>The gamepad axis, -1..1, y down as the device reports it.</summary>
    public float PadAxisValue(PadAxis axis) => _axes[(int)axis];

    /// <summary>The gamepad button is held.</summary>
    public bool IsPadButtonHeld(PadButton button) => _buttonHeld[(int)button];

    /// <summary>The gamepad button went down this frame.</summary>
    public bool PadButtonWentDown(PadButton button) => _buttonWentDown[(int)button];

    /// <summary>The gamepad button was released this frame.</summary>
    public bool PadButtonWentUp(PadButton button) => _buttonWentUp[(int)button];

    /// <summary>A key or pad button bound to <paramref name="action"/> is held.</summary>
    public bool IsActionHeld(InputAction action)
    {
        var b = _bindings[action];
        return Held(_keyHeld, b.Key1) || Held(_keyHeld, b.Key2) || Held(_buttonHeld, b.Pad1) || Held(_buttonHeld, b.Pad2);
    }

    /// <summary>A key or pad button bound to <paramref name="action"/> went down this frame (a tap shorter than a frame counts).</summary>
    public bool ActionWentDown(InputAction action)
    {
        var b = _bindings[action];
        return Held(_keyWentDown, b.Key1) || Held(_keyWentDown, b.Key2) || Held(_buttonWentDown, b.Pad1) || Held(_buttonWentDown, b.Pad2);
    }

    private static bool Held(bool[] keys, Key key) => key != Key.None && keys[(int)key];

    private static bool Held(bool[] buttons, PadButton? button) => button is { } b && buttons[(int)b];

    private float KeysHeld(InputAction action)
    {
        var b = _bindings[action];
        return Held(_keyHeld, b.Key1) || Held(_keyHeld, b.Key2) ? 1f : 0f;
    }

    private float PadsHeld(InputAction action)
    {
        var b = _bindings[action];
        return Held(_buttonHeld, b.Pad1) || Held(_buttonHeld, b.Pad2) ? 1f : 0f;
    }

    /// <summary>
    /// The bindings the run starts with (the player's stored ones, a replay's header). Only before
    /// the first frame: a change during the run must be an event (<see cref="Rebind"/>) for a
    /// recording to repeat it.
    /// </summary>
    public void UseBindings(InputBindings bindings)
    {
        if (_started)
        {
            throw new InvalidOperationException("The bindings can only be set before the first frame; rebind during a run with Rebind.");
        }
        _bindings = bindings;
    }

    /// <summary>Binds <paramref name="action"/> anew from the next frame on (a bind event, so a recording keeps it).</summary>
    public void Rebind(InputAction action, ActionBinding binding) => Enqueue(InputEvent.Bind(action, binding));

    /// <summary>Hands an event to the next frame.</summary>
    public void Enqueue(in InputEvent e)
    {
        if (_queued == _queue.Length)
        {
            Array.Resize(ref _queue, _queue.Length * 2);
        }
        _queue[_queued++] = e;
        switch (e.Kind)
        {
            case InputEventKind.PointerDown:
                _latestHeld = true;
                _latestReference = e.Position;
                break;
            case InputEventKind.PointerMove:
                _latestReference = e.Position;
                break;
            case InputEventKind.PointerUp:
                _latestHeld = false;
                _latestReference = e.Position;
                break;
            case InputEventKind.KeyDown or InputEventKind.KeyUp:
                _latestKeys[(int)e.Key] = e.Kind == InputEventKind.KeyDown;
                break;
            case InputEventKind.PadAxis:
                _latestAxes[(int)e.Axis] = e.Value;
                break;
            case InputEventKind.PadButtonDown or InputEventKind.PadButtonUp:
                _latestButtons[(int)e.Button] = e.Kind == InputEventKind.PadButtonDown;
                break;
        }
    }

    /// <summary>Brings the pointer to this state (screen pixels, y up), sending only what changed: a press, a move, a release.</summary>
    public void SetPointer(bool held, Vector2 screenPoint)
    {
        var reference = InputEvent.Round(ReferenceFrame.FromScreen(_screen, screenPoint));
        if (held && !_latestHeld)
        {
            Enqueue(InputEvent.PointerDown(reference));
        }
        else if (!held && _latestHeld)
        {
            Enqueue(InputEvent.PointerUp(reference));
        }
        else if (reference != _latestReference)
        {
            Enqueue(InputEvent.PointerMove(reference));
        }
    }

    /// <summary>Holds or releases a key, sending an event only when that changes.</summary>
    public void SetKey(Key key, bool held)
    {
        if (key != Key.None && _latestKeys[(int)key] != held)
        {
            Enqueue(held ? InputEvent.KeyDown(key) : InputEvent.KeyUp(key));
        }
    }

    /// <summary>Sets a gamepad axis, sending an event only when its written value changes.</summary>
    public void SetPadAxis(PadAxis axis, float value)
    {
        float v = InputEvent.RoundAxis(value);
        if (_latestAxes[(int)axis] != v)
        {
            Enqueue(InputEvent.PadAxisMoved(axis, v));
        }
    }

    /// <summary>Sets the left stick from a y-up value (the device's y runs the other way).</summary>
    public void SetStick(Vector2 yUp)
    {
        SetPadAxis(PadAxis.LeftX, yUp.X);
        SetPadAxis(PadAxis.LeftY, -yUp.Y);
    }

    /// <summary>Presses or releases a gamepad button, sending an event only when that changes it.</summary>
    public void SetPadButton(PadButton button, bool held)
    {
        if (_latestButtons[(int)button] != held)
        {
            Enqueue(held ? InputEvent.PadButtonDown(button) : InputEvent.PadButtonUp(button));
        }
    }

    /// <summary>Lets go of everything held (pointer, keys, buttons, sticks), as when a script hands over to the bot.</summary>
    public void ReleaseAll()
    {
        if (_latestHeld)
        {
            Enqueue(InputEvent.PointerUp(_latestReference));
        }
        for (int i = 1; i < KeyCount; i++)
        {
            SetKey((Key)i, false);
        }
        for (int i = 0; i < ButtonCount; i++)
        {
            SetPadButton((PadButton)i, false);
        }
        for (int i = 0; i < AxisCount; i++)
        {
            SetPadAxis((PadAxis)i, 0f);
        }
    }

    /// <summary>
    /// The host takes the current press from the game and the user interface. Inside a frame (from
    /// <see cref="HostInterface"/>) it counts at once; otherwise it goes with the next frame's events.
    /// </summary>
    public void CapturePointer()
    {
        if (!_applying)
        {
            Enqueue(InputEvent.PointerTaken());
            return;
        }
        if (!PointerCapturedByUi)
        {
            PointerCapturedByUi = true;
            Append(InputEvent.PointerTaken());
        }
    }

    /// <summary>The user interface takes the press that started this frame.</summary>
    internal void CaptureForUi() => PointerCapturedByUi = true;

    /// <summary>The user interface acted on this frame's keys and buttons.</summary>
    internal void TakeKeysForUi() => KeysTakenByUi = true;

    internal void BeginFrame()
    {
        _frameCount = 0;
        _applying = true;
        _started = true;
        FollowScreen();
        bool pauseChanged = false;
        for (int i = 0; i < _queued; i++)
        {
            ref readonly var e = ref _queue[i];
            Apply(e, ref pauseChanged);
            Append(e);
        }
        _queued = 0;
        if (pauseChanged)
        {
            _clock.HostPaused = FocusLost || HostHolds;
        }
        bool stickOut = Stick.LengthSquared() >= StickPushThreshold * StickPushThreshold;
        StickWentOut = stickOut && !_stickWasOut;
        _stickWasOut = stickOut;
        HostInterface?.Invoke(this);
        _applying = false;
    }

    private void Apply(in InputEvent e, ref bool pauseChanged)
    {
        switch (e.Kind)
        {
            case InputEventKind.PointerDown:
                _wentDown |= !_rawHeld;
                _rawHeld = true;
                MovePointer(e.Position);
                break;
            case InputEventKind.PointerMove:
                MovePointer(e.Position);
                break;
            case InputEventKind.PointerUp:
                _wentUp |= _rawHeld;
                _rawHeld = false;
                MovePointer(e.Position);
                break;
            case InputEventKind.PointerTaken:
                PointerCapturedByUi = true;
                break;
            case InputEventKind.KeyDown:
                Press(_keyHeld, _keyWentDown, (int)e.Key);
                break;
            case InputEventKind.KeyUp:
                Release(_keyHeld, _keyWentUp, (int)e.Key);
                break;
            case InputEventKind.PadAxis:
                _axes[(int)e.Axis] = e.Value;
                break;
            case InputEventKind.PadButtonDown:
                Press(_buttonHeld, _buttonWentDown, (int)e.Button);
                break;
            case InputEventKind.PadButtonUp:
                Release(_buttonHeld, _buttonWentUp, (int)e.Button);
                break;
            case InputEventKind.Screen:
                _screen.Resize((int)e.Position.X, (int)e.Position.Y);
                FollowScreen();
                break;
            case InputEventKind.Focus:
                if (FocusLost != e.On)
                {
                    FocusLost = e.On;
                    _focusChanged(e.On);
                    pauseChanged = true;
                }
                break;
            case InputEventKind.Hold:
                pauseChanged |= HostHolds != e.On;
                HostHolds = e.On;
                break;
            case InputEventKind.Bind:
                _bindings = _bindings.With(e.Action, e.Binding);
                break;
        }
    }

    // The same reference position lands elsewhere on a resized screen, however it was resized.
    private void FollowScreen()
    {
        if (_screenVersion != _screen.Version)
        {
            _screenVersion = _screen.Version;
            PointerPosition = ReferenceFrame.ToScreen(_screen, ReferencePosition);
        }
    }

    private void MovePointer(Vector2 reference)
    {
        ReferencePosition = reference;
        PointerPosition = ReferenceFrame.ToScreen(_screen, reference);
    }

    private static void Press(bool[] held, bool[] wentDown, int i)
    {
        wentDown[i] |= !held[i];
        held[i] = true;
    }

    private static void Release(bool[] held, bool[] wentUp, int i)
    {
        wentUp[i] |= held[i];
        held[i] = false;
    }

    private void Append(in InputEvent e)
    {
        if (_frameCount == _frame.Length)
        {
            Array.Resize(ref _frame, _frame.Length * 2);
        }
        _frame[_frameCount++] = e;
    }

    internal void EndFrame()
    {
        KeysTakenByUi = false;
        StickWentOut = false;
        _wentDown = false;
        _wentUp = false;
        Array.Clear(_keyWentDown);
        Array.Clear(_keyWentUp);
        Array.Clear(_buttonWentDown);
        Array.Clear(_buttonWentUp);
        if (!_rawHeld)
        {
            PointerCapturedByUi = false;
        }
    }
}
