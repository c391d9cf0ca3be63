using System.Numerics;
using Elemorph.Desktop.Services;
using Elemorph.Engine.Input;
using Elemorph.Engine.Rendering;
using Elemorph.Engine.Services;

namespace Elemorph.Desktop.Devices;

/// <summary>
/// The host's input path: turns a drawn frame's <see cref="DeviceFrame"/> into what the host does
/// itself (F11, the interstitial's keys, opening and working the pause panel) and the runtime's
/// input events. Every press comes from an edge, so one pressed and let go between two frames
/// still counts. A key or pad button the host took is the host's until it is let go: the game
/// never sees it go down, so Enter on the panel's Resume does not also press a button of the game.
/// </summary>
public sealed class DeviceRouter
{
    private readonly InputState _input;
    private readonly ScreenInfo _screen;
    private readonly PausePanel _pause;
    private readonly HouseAdService? _ads;
    private readonly SettingsPanel? _settings;
    private readonly HostRequests? _requests;
    private readonly bool[] _takenKeys = new bool[InputNames.KeyCount];
    private readonly bool[] _takenButtons = new bool[(int)PadButton.DpadRight + 1];
    private readonly Func<InputAction, bool> _heldNow;
    private DeviceFrame? _frame;
    private bool _stickOut;
    private bool _holding;

    /// <param name="input">The runtime's input, whose bindings say what the keys mean.</param>
    /// <param name="screen">The drawing surface, for the mouse's place on it.</param>
    /// <param name="pause">The host's pause panel.</param>
    /// <param name="ads">The house ads, whose interstitial takes every key while it is up.</param>
    /// <param name="settings">The host's settings screen, opened from the pause panel and when the game asks.</param>
    /// <param name="requests">Where the game asks for the settings screen (its title's button).</param>
    public DeviceRouter(InputState input, ScreenInfo screen, PausePanel pause, HouseAdService? ads, SettingsPanel? settings = null, HostRequests? requests = null)
    {
        _input = input;
        _screen = screen;
        _pause = pause;
        _ads = ads;
        _settings = settings;
        _requests = requests;
        _heldNow = IsHeldNow;
        if (settings is not null)
        {
            pause.OpenSettings = () => settings.Open();
        }
    }

    private bool SettingsOpen => _settings is { IsOpen: true };

    /// <summary>What F11 does (the window goes fullscreen or back).</summary>
    public Action? ToggleFullscreen { get; set; }

    /// <summary>Drawing-surface pixels per window unit of the mouse (above 1 on a high-density screen).</summary>
    public Vector2 MouseScale { get; set; } = Vector2.One;

    /// <summary>The mouse at <paramref name="window"/> (window units, y down) in screen pixels, y up.</summary>
    public Vector2 ToScreen(Vector2 window) => new(window.X * MouseScale.X, _screen.Height - window.Y * MouseScale.Y);

    /// <summary>
    /// A drawn frame's devices: first what belongs to the host, in the order it happened; then
    /// whether the host holds the game (its panel or a full-screen ad is up); then, when
    /// <paramref name="forward"/>, the rest for the game.
    /// </summary>
    public void Route(DeviceFrame frame, float dt, bool forward)
    {
        if (_requests?.TakeSettingsAsk() == true && _settings is { IsOpen: false } && !_pause.IsOpen)
        {
            _settings.Open();
        }
        TakeForHost(frame, dt);
        bool hold = _pause.IsOpen || SettingsOpen || (_ads?.HoldsGame ?? false);
        if (hold != _holding)
        {
            _holding = hold;
            _input.Enqueue(InputEvent.Hold(hold));
        }
        if (forward)
        {
            Forward(frame);
        }
        EndFrame(frame);
    }

    private void TakeForHost(DeviceFrame frame, float dt)
    {
        _frame = frame;
        foreach (ref readonly var e in frame.Edges)
        {
            switch (e.Kind)
            {
                case DeviceEdgeKind.MouseDown or DeviceEdgeKind.MouseUp:
                    if (SettingsOpen)
                    {
                        bool down = e.Kind == DeviceEdgeKind.MouseDown;
                        _settings!.HandlePointer(down, down, !down, ToScreen(e.Mouse));
                    }
                    else if (_pause.IsOpen)
                    {
                        bool down = e.Kind == DeviceEdgeKind.MouseDown;
                        _pause.HandlePointer(down, down, !down, ToScreen(e.Mouse));
                    }
                    break;
                case DeviceEdgeKind.KeyDown:
                    _takenKeys[(int)e.Key] |= TakeKey(e.Key, frame);
                    break;
                case DeviceEdgeKind.PadDown:
                    _takenButtons[(int)e.Button] |= TakeButton(e.Button);
                    break;
            }
        }
        var stick = new Vector2(frame.PadAxes[(int)PadAxis.LeftX], 0f - frame.PadAxes[(int)PadAxis.LeftY]);
        bool stickOut = stick.LengthSquared() >= InputState.StickPushThreshold * InputState.StickPushThreshold;
        if (stickOut && !_stickOut && SettingsOpen)
        {
            _settings!.Press(DirectionOf(stick));
        }
        else if (stickOut && !_stickOut && _pause.IsOpen)
        {
            _pause.Press(DirectionOf(stick));
        }
        _stickOut = stickOut;
        if (SettingsOpen)
        {
            _settings!.HandlePointer(false, frame.MouseHeld, false, ToScreen(frame.Mouse));
        }
        else if (_pause.IsOpen)
        {
            _pause.HandlePointer(false, frame.MouseHeld, false, ToScreen(frame.Mouse));
            _pause.Hold(_heldNow, dt);
        }
    }

    // The rest goes to the runtime as its events: the edges in order, then the state now.
    private void Forward(DeviceFrame frame)
    {
        foreach (ref readonly var e in frame.Edges)
        {
            switch (e.Kind)
            {
                case DeviceEdgeKind.MouseDown or DeviceEdgeKind.MouseUp:
                    _input.SetPointer(e.Kind == DeviceEdgeKind.MouseDown, ToScreen(e.Mouse));
                    break;
                case DeviceEdgeKind.KeyDown:
                    if (!_takenKeys[(int)e.Key])
                    {
                        _input.SetKey(e.Key, true);
                    }
                    break;
                case DeviceEdgeKind.KeyUp:
                    // A key held before the host took it is let go for the game too.
                    _input.SetKey(e.Key, false);
                    break;
                case DeviceEdgeKind.PadDown:
                    if (!_takenButtons[(int)e.Button])
                    {
                        _input.SetPadButton(e.Button, true);
                    }
                    break;
                case DeviceEdgeKind.PadUp:
                    _input.SetPadButton(e.Button, false);
                    break;
            }
        }
        _input.SetPointer(frame.MouseHeld, ToScreen(frame.Mouse));
        for (int k = 1; k < _takenKeys.Length; k++)
        {
            _input.SetKey((Key)k, frame.Keys[k] && !_takenKeys[k]);
        }
        for (int b = 0; b < _takenButtons.Length; b++)
        {
            _input.SetPadButton((PadButton)b, frame.PadButtons[b] && !_takenButtons[b]);
        }
        for (int a = 0; a < frame.PadAxes.Length; a++)
        {
            _input.SetPadAxis((PadAxis)a, frame.PadAxes[a]);
        }
    }

    // What the host took and the player has let go of is free again.
    private void EndFrame(DeviceFrame frame)
    {
        for (int k = 0; k < _takenKeys.Length; k++)
        {
            _takenKeys[k] &= frame.Keys[k];
        }
        for (int b = 0; b < _takenButtons.Length; b++)
        {
            _takenButtons[b] &= frame.PadButtons[b];
        }
    }

    private bool TakeKey(Key key, DeviceFrame frame)
    {
        if (_ads is { InterstitialShowing: true })
        {
            // While the interstitial is up every key is its own (and closes it once it may).
            _ads.HandleKey();
            return true;
        }
        if (key == Key.F11)
        {
            ToggleFullscreen?.Invoke();
            return true;
        }
        var bindings = _input.Bindings;
        if (SettingsOpen)
        {
            SettingsKey(key, frame);
            return true;
        }
        if (_pause.IsOpen)
        {
            if (key == Key.Tab)
            {
                _pause.Tab(frame.Keys[(int)Key.Shift]);
                return true;
            }
            foreach (var action in InputBindings.AllActions)
            {
                if (bindings[action].Has(key) && _pause.IsOpen)
                {
                    _pause.Press(action);
                }
            }
            return true;
        }
        if (bindings[InputAction.Pause].Has(key))
        {
            _pause.Open();
            return true;
        }
        return false;
    }

    private bool TakeButton(PadButton button)
    {
        if (_ads is { InterstitialShowing: true })
        {
            _ads.HandleKey();
            return true;
        }
        var bindings = _input.Bindings;
        if (SettingsOpen)
        {
            foreach (var action in InputBindings.AllActions)
            {
                if (bindings[action].Has(button))
                {
                    _settings!.Press(action);
                    break;
                }
            }
            return true;
        }
        if (_pause.IsOpen)
        {
            foreach (var action in InputBindings.AllActions)
            {
                if (bindings[action].Has(button) && _pause.IsOpen)
                {
                    _pause.Press(action);
                }
            }
            return true;
        }
        if (bindings[InputAction.Pause].Has(button))
        {
            _pause.Open();
            return true;
        }
        return false;
    }

    // A key on the settings screen: the new key of a binding being asked for, else its one action
    // (Esc is both Pause and Back: it closes once, not twice).
    private void SettingsKey(Key key, DeviceFrame frame)
    {
        var settings = _settings!;
        if (settings.Capturing is not null)
        {
            settings.CaptureKey(key);
            return;
        }
        if (key == Key.Tab)
        {
            settings.Tab(frame.Keys[(int)Key.Shift]);
            return;
        }
        foreach (var action in InputBindings.AllActions)
        {
            if (_input.Bindings[action].Has(key))
            {
                settings.Press(action);
                return;
            }
        }
    }

    private bool IsHeldNow(InputAction action)
    {
        var frame = _frame;
        if (frame is null)
        {
            return false;
        }
        var b = _input.Bindings[action];
        if ((b.Key1 != Key.None && frame.Keys[(int)b.Key1]) || (b.Key2 != Key.None && frame.Keys[(int)b.Key2])
            || (b.Pad1 is { } p1 && frame.PadButtons[(int)p1]) || (b.Pad2 is { } p2 && frame.PadButtons[(int)p2]))
        {
            return true;
        }
        var stick = new Vector2(frame.PadAxes[(int)PadAxis.LeftX], 0f - frame.PadAxes[(int)PadAxis.LeftY]);
        return _stickOut && DirectionOf(stick) == action;
    }

    private static InputAction DirectionOf(Vector2 stick) =>
        MathF.Abs(stick.X) > MathF.Abs(stick.Y)
            ? stick.X < 0f ? InputAction.MoveLeft : InputAction.MoveRight
            : stick.Y < 0f ? InputAction.MoveDown : InputAction.MoveUp;
}
