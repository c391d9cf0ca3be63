using System.Diagnostics;
using System.Numerics;
using Elemorph.Desktop.Rendering;
using Elemorph.Desktop.Services;
using Elemorph.Desktop.Ui;
using Elemorph.Engine.Hosting;
using Elemorph.Engine.Input;
using Elemorph.Engine.Ui;
using Raylib_cs;

namespace Elemorph.Desktop;

/// <summary>
/// Runs a runtime in a Raylib window: a fixed 1/60 s simulation step with an accumulator (at
/// most four steps per drawn frame), mouse/keyboard/gamepad input turned into the runtime's input
/// events, focus-loss pause, the Esc pause panel, F11 fullscreen, drawing, and screenshots. The
/// only code that calls Raylib, together with the renderers it owns.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public const float Step = 1f / 60f;
    public const int MaxStepsPerFrame = 4;

    /// <summary>Drawn frames after a scene load that take one step at most, whatever their time.</summary>
    public const int CalmFramesAfterLoad = 10;

    private readonly Runtime _runtime;
    private readonly DesktopHostOptions _options;
    private SceneRenderer? _scene;
    private UiRenderer? _ui;
    private PausePanel? _pause;
    private readonly HouseAdService? _ads;
    private HouseAdPainter? _adPainter;
    private Func<float, bool, Font>? _pickFont;
    private readonly FixedStepper _stepper = new(Step, MaxStepsPerFrame);
    private bool _focusLost;
    private bool _everFocused;
    private int _appliedFps = int.MinValue;
    private bool _open;
    private bool _holding;
    private bool _mouseHeld;
    private bool _skipNextFrameTime;
    private int _calmFrames;
    private IEnumerable<Engine.Rendering.Sprite>? _prefetch;
    private readonly int[] _pressedKeys = new int[32];
    private int _pressedCount;

    public DesktopHost(Runtime runtime, DesktopHostOptions? options = null)
    {
        _runtime = runtime;
        _options = options ?? new DesktopHostOptions();
        _ads = runtime.Ads as HouseAdService;
    }

    public Runtime Runtime => _runtime;

    public SceneRenderer? SceneRenderer => _scene;

    public PausePanel? PausePanel => _pause;

    /// <summary>Interface sprites the game will show: painted on a worker once the title is drawn, so they do not delay it.</summary>
    public void PrefetchSprites(IEnumerable<Engine.Rendering.Sprite> sprites) => _prefetch = sprites;

    /// <summary>Rendered frames so far.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>Opens the window (idempotent); the first scene should already be loaded.</summary>
    public void Open()
    {
        if (_open)
        {
            return;
        }
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            // Raylib does not survive a failed window on Linux; say so before trying.
            throw new InvalidOperationException("No display is available (DISPLAY is not set).");
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened (is a display available?).");
        }
        Raylib.SetWindowMinSize(180, 320);
        WindowIcon.Apply();
        // Esc opens the pause panel instead of closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        _scene = new SceneRenderer(_runtime);
        _ui = new UiRenderer(_runtime, _options.FontDirectory);
        // Layout measures text with the font it is drawn in.
        _runtime.Ui.TextMeasure = _ui.TextMeasure;
        _pause = new PausePanel(_runtime)
        {
            DefaultMusicVolume = _options.DefaultMusicVolume,
            DefaultSoundVolume = _options.DefaultSoundVolume,
        };
        _pickFont = _ui.PickFont;
        _adPainter = new HouseAdPainter(_pickFont);
        _pause.ApplyStoredVolumes();
        if (!_options.Replaying)
        {
            // A replay's file says which presses the host took; live, the host decides.
            _runtime.Input.HostInterface = TakePointerForHost;
        }
        _open = true;
        UpdateScreenSize();
    }

    /// <summary>Runs until the window closes, Quit is chosen, the frame limit is hit or the screenshot is taken; returns the exit status.</summary>
    public int Run()
    {
        // The game's per-run state is found through the current run, on this thread.
        using var current = _runtime.Enter();
        Open();
        while (!Raylib.WindowShouldClose() && !_pause!.QuitRequested)
        {
            if (!RunFrame(out int status))
            {
                return status;
            }
        }
        return 0;
    }

    /// <summary>One drawn frame: input, fixed steps, drawing. False (with a status) when the run should end.</summary>
    public bool RunFrame(out int status)
    {
        status = 0;
        ApplyFrameRate();
        ReadPressedKeys();
        HandleWindowKeys();
        UpdateScreenSize();
        FeedInput();

        double dt = _options.Unthrottled ? Step : Raylib.GetFrameTime();
        if (_skipNextFrameTime || _calmFrames > 0 || FramesDrawn == 0)
        {
            // A new scene's first frames (its level being built, first draws) and the frame after
            // a stall are long for reasons that are over at once: they are not caught up with
            // extra steps, which would only make the next frame long too.
            dt = Math.Min(dt, Step);
            _skipNextFrameTime = false;
            _calmFrames = Math.Max(0, _calmFrames - 1);
        }
        _ads?.Update((float)dt, _runtime.Screen.Width, _runtime.Screen.Height, _runtime.Ui.ReferenceScale);
        // A replay takes one step per drawn frame, so its frame count matches a headless run's.
        int steps = _options.Replaying ? 1 : _stepper.Advance(dt);
        var scene = _runtime.Scenes.Active;
        for (int i = 0; i < steps; i++)
        {
            // The window's events go with the first step only; the bot and replays queue theirs per step.
            _options.BeforeStep?.Invoke(_runtime);
            long started = Stopwatch.GetTimestamp();
            _runtime.Frame(Step);
            // One step longer than a whole frame's catch-up is a stall (a level being built), not
            // a slow machine: catching it up would only make the next frame as long.
            _skipNextFrameTime |= Stopwatch.GetElapsedTime(started).TotalSeconds > MaxStepsPerFrame * Step;
            if (!ReferenceEquals(_runtime.Scenes.Active, scene))
            {
                // A scene was loaded: draw it now, and let its first frames come one step at a
                // time instead of running them all inside the load's long frame.
                _stepper.Reset();
                _calmFrames = CalmFramesAfterLoad;
                break;
            }
        }

        bool shoot = _options.ScreenshotPath is not null && _runtime.Clock.Time >= _options.ScreenshotAtSeconds - 1e-4f;
        Draw(shoot ? _options.ScreenshotPath : null, out bool saved);
        FramesDrawn++;
        _options.FrameDrawn?.Invoke();
        if (_prefetch is not null)
        {
            _ui!.Prefetch(_prefetch);
            _prefetch = null;
        }
        if (shoot)
        {
            status = saved ? 0 : 1;
            return false;
        }
        if (_options.MaxFrames > 0 && FramesDrawn >= _options.MaxFrames)
        {
            return false;
        }
        return true;
    }

    /// <summary>Draws the current state; with a path, also saves the finished picture there as PNG.</summary>
    public void Draw(string? screenshotPath, out bool saved)
    {
        saved = false;
        int w = _runtime.Screen.Width;
        int h = _runtime.Screen.Height;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(_scene!.ClearColor.ToRaylib());
        _scene.Draw(w, h);
        _ui!.Draw(w, h, _scene.View, _scene.Projection);
        if (_ads is not null)
        {
            _adPainter!.Draw(_ads, h);
        }
        _pause!.Draw(_pickFont!, _ui.TextMeasure, h);
        if (screenshotPath is not null)
        {
            // Flush the batch first, or the last text and quads are not in the picture yet.
            Rlgl.DrawRenderBatchActive();
            saved = Screenshot.Save(screenshotPath);
        }
        Raylib.EndDrawing();
    }

    private void ApplyFrameRate()
    {
        int fps = _options.Unthrottled ? 0 : _runtime.Clock.TargetFrameRate;
        if (fps != _appliedFps)
        {
            Raylib.SetTargetFPS(fps > 0 ? fps : 60);
            if (_options.Unthrottled)
            {
                Raylib.SetTargetFPS(0);
            }
            _appliedFps = fps;
        }
    }

    // Raylib's queue of keys pressed since the last frame: it keeps a tap shorter than a frame.
    private void ReadPressedKeys()
    {
        _pressedCount = 0;
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if (_pressedCount < _pressedKeys.Length)
            {
                _pressedKeys[_pressedCount++] = code;
            }
        }
    }

    private void HandleWindowKeys()
    {
        if (_options.Replaying)
        {
            // The script stands for the player: pausing, resizing and focus come from it alone.
            return;
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            Raylib.ToggleBorderlessWindowed();
        }
        // While the interstitial is up every key is its own (and closes it once it may).
        if (_ads is { InterstitialShowing: true })
        {
            if (_pressedCount > 0)
            {
                _ads.HandleKey();
            }
        }
        else if (Raylib.IsKeyPressed(KeyboardKey.Escape))
        {
            _pause!.Toggle();
        }
        // Focus is only trusted once the window has had it (a bare X server never gives it). A run
        // that takes a screenshot or plays by itself is unattended: focus does not pause it.
        bool focused = Raylib.IsWindowFocused() || _options.ScreenshotPath is not null || !_options.DeviceInput;
        _everFocused |= focused;
        if (_everFocused && focused == _focusLost)
        {
            _focusLost = !focused;
            _runtime.Input.Enqueue(InputEvent.Focus(_focusLost));
        }
        bool hold = _pause!.IsOpen || (_ads?.HoldsGame ?? false);
        if (hold != _holding)
        {
            _holding = hold;
            _runtime.Input.Enqueue(InputEvent.Hold(hold));
        }
    }

    private void UpdateScreenSize() => _runtime.Screen.Resize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    private void FeedInput()
    {
        if (_options.Replaying)
        {
            return;
        }
        var mouse = Raylib.GetMousePosition();
        // Mouse positions are in window units; the drawing surface may be larger on high-DPI screens.
        float sx = Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetScreenWidth());
        float sy = Raylib.GetRenderHeight() / (float)Math.Max(1, Raylib.GetScreenHeight());
        var p = new Vector2(mouse.X * sx, _runtime.Screen.Height - mouse.Y * sy);
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (_pause!.IsOpen)
        {
            _pause.HandlePointer(held && !_mouseHeld, held, !held && _mouseHeld, p);
        }
        _mouseHeld = held;
        if (!_options.DeviceInput)
        {
            return;
        }
        var input = _runtime.Input;
        input.SetPointer(held, p);
        FeedKeys(input);
        FeedGamepad(input);
    }

    private void FeedKeys(InputState input)
    {
        for (int i = 0; i < _pressedCount; i++)
        {
            var key = RaylibInput.FromCode(_pressedKeys[i]);
            if (key != Key.None && !Raylib.IsKeyDown(RaylibInput.Code(key)))
            {
                // Pressed and released between two frames: still a press.
                input.SetKey(key, true);
                input.SetKey(key, false);
            }
        }
        foreach (var key in InputNames.AllKeys)
        {
            input.SetKey(key, Raylib.IsKeyDown(RaylibInput.Code(key)));
        }
    }

    private static void FeedGamepad(InputState input)
    {
        bool available = Raylib.IsGamepadAvailable(0);
        var left = available ? Stick(GamepadAxis.LeftX, GamepadAxis.LeftY) : Vector2.Zero;
        var right = available ? Stick(GamepadAxis.RightX, GamepadAxis.RightY) : Vector2.Zero;
        input.SetPadAxis(PadAxis.LeftX, left.X);
        input.SetPadAxis(PadAxis.LeftY, left.Y);
        input.SetPadAxis(PadAxis.RightX, right.X);
        input.SetPadAxis(PadAxis.RightY, right.Y);
        for (var b = PadButton.A; b <= PadButton.DpadRight; b++)
        {
            input.SetPadButton(b, available && Raylib.IsGamepadButtonDown(0, RaylibInput.Code(b)));
        }
    }

    /// <summary>A stick as the device reports it (y down), with a small dead zone against drift.</summary>
    private static Vector2 Stick(GamepadAxis x, GamepadAxis y)
    {
        var v = new Vector2(Raylib.GetGamepadAxisMovement(0, x), Raylib.GetGamepadAxisMovement(0, y));
        return v.Length() < 0.15f ? Vector2.Zero : v;
    }

    /// <summary>While the pause panel is open every press is its own; otherwise a press on a shown ad is the ad's.</summary>
    private void TakePointerForHost(InputState input)
    {
        if (_pause!.IsOpen)
        {
            if (input.RawPointerDown || input.RawPointerHeld)
            {
                input.CapturePointer();
            }
        }
        else
        {
            _ads?.FeedPointer(input);
        }
    }

    public void Dispose()
    {
        if (!_open)
        {
            return;
        }
        _runtime.Ui.TextMeasure = ApproximateTextMeasure.Instance;
        _ui?.Dispose();
        _scene?.Dispose();
        Raylib.CloseWindow();
        _open = false;
    }
}
