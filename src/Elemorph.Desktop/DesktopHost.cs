using System.Diagnostics;
using System.Numerics;
using Elemorph.Desktop.Devices;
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
/// most four steps per drawn frame), the mouse, keyboard and gamepad turned into the runtime's
/// input events (<see cref="DeviceRouter"/>), focus-loss pause, the pause panel, F11 fullscreen,
/// drawing, and screenshots. The only code that calls Raylib, together with the renderers it owns.
/// <para>
/// It keeps the frame rate itself rather than through Raylib: while it waits for the next frame
/// it takes in the window's events every millisecond, so a click pressed and let go within one
/// frame is seen (Raylib reports the mouse and the pad only as "down now" at each poll).
/// </para>
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public const float Step = 1f / 60f;
    public const int MaxStepsPerFrame = 4;

    /// <summary>Drawn frames after a scene load that take one step at most, whatever their time.</summary>
    public const int CalmFramesAfterLoad = 10;
    /// <summary>How often the window's events are taken in while the host waits for the next frame.</summary>
    public const double PollEverySeconds = 0.001;

    private readonly Runtime _runtime;
    private readonly DesktopHostOptions _options;
    private SceneRenderer? _scene;
    private UiRenderer? _ui;
    private PausePanel? _pause;
    private SettingsPanel? _settings;
    private readonly HouseAdService? _ads;
    private HouseAdPainter? _adPainter;
    private Func<float, bool, Font>? _pickFont;
    private readonly FixedStepper _stepper = new(Step, MaxStepsPerFrame);
    private IInputDevices? _devices;
    private DeviceRouter? _router;
    private readonly DeviceFrame _frame = new();
    private bool _focusLost;
    private bool _everFocused;
    private double _framePeriod;
    private double _frameStart = -1;
    private bool _open;
    private bool _skipNextFrameTime;
    private int _calmFrames;
    private int _panelFrames = -1;
    private IEnumerable<Engine.Rendering.Sprite>? _prefetch;

    public DesktopHost(Runtime runtime, DesktopHostOptions? options = null)
    {
        _runtime = runtime;
        _options = options ?? new DesktopHostOptions();
        _ads = runtime.Ads as HouseAdService;
    }

    public Runtime Runtime => _runtime;

    public SceneRenderer? SceneRenderer => _scene;

    public PausePanel? PausePanel => _pause;

    public SettingsPanel? SettingsPanel => _settings;

    /// <summary>Interface sprites the game will show: painted on a worker once the title is drawn, so they do not delay it.</summary>
    public void PrefetchSprites(IEnumerable<Engine.Rendering.Sprite> sprites) => _prefetch = sprites;

    /// <summary>Where the mouse, keys and pad are read from, once the window is open.</summary>
    public IInputDevices? Devices => _devices;

    /// <summary>Rendered frames so far.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>
    /// Opens the window (idempotent); the first scene should already be loaded. Unless a script
    /// plays, the player's stored bindings are read here, before the run's first frame.
    /// </summary>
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
        var video = _options.Video ?? VideoSettings.Load(_runtime.Settings, _runtime.Log);
        if (_options.KeepWindowOpen && Raylib.IsWindowReady())
        {
            TakeOverWindow();
        }
        else
        {
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | (video.VSync ? ConfigFlags.VSyncHint : 0));
            Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
            if (!Raylib.IsWindowReady())
            {
                throw new InvalidOperationException("The window could not be opened (is a display available?).");
            }
        }
        Raylib.SetWindowMinSize(180, 320);
        WindowIcon.Apply();
        // Esc opens the pause panel instead of closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        // The host keeps the frame rate (see WaitForNextFrame).
        Raylib.SetTargetFPS(0);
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
        if (_options.Devices is null)
        {
            var devices = new RaylibDevices(_runtime.Log);
            _devices = devices;
            if (_runtime.Vibration is DesktopVibrationService vibration)
            {
                vibration.Rumble ??= new RaylibPadRumble(devices);
            }
        }
        else
        {
            _devices = _options.Devices;
        }
        var window = _options.Window ?? new RaylibWindowControls();
        _settings = new SettingsPanel(_runtime, video, _pause, window, _options.Game);
        if (video.Fullscreen && !_options.Replaying && _options.ScreenshotPath is null)
        {
            // The player's fullscreen holds at every start (a screenshot keeps the size it was asked for).
            window.SetFullscreen(true);
        }
        var settings = _settings;
        _router = new DeviceRouter(_runtime.Input, _runtime.Screen, _pause, _ads, settings, _runtime.HostRequests)
        {
            ToggleFullscreen = () => settings.SetFullscreen(!settings.Video.Fullscreen),
        };

        if (!_options.Replaying)
        {
            // A replay's file says which presses the host took and which bindings it played with; live, the host decides.
            _runtime.Input.HostInterface = TakePointerForHost;
            _runtime.Input.UseBindings(PlayerSettings.LoadBindings(_runtime.Settings, _runtime.Log));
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

    /// <summary>One drawn frame: input, fixed steps, drawing, the wait for the next. False (with a status) when the run should end.</summary>
    public bool RunFrame(out int status)
    {
        status = 0;
        double now = Raylib.GetTime();
        double measured = _frameStart < 0 ? Step : now - _frameStart;
        _frameStart = now;
        ApplyFrameRate();
        UpdateScreenSize();
        double dt = _options.FixedFrameTime ?? (_options.Unthrottled ? Step : measured);
        ReadDevices((float)dt);

        if (_skipNextFrameTime || _calmFrames > 0 || FramesDrawn == 0)
        {
            // A new scene's first frames (its level being built, first draws) and the frame after
            // a stall are long for reasons that are over at once: they are not caught up with
            // extra steps, which would only make the next frame long too.
            dt = Math.Min(dt, Step);
            _skipNextFrameTime = false;
            _calmFrames = Math.Max(0, _calmFrames - 1);
        }
        _ads?.Update((float)dt, _runtime.Screen.Width, _runtime.Screen.Height, _runtime.Ui.ReferenceScale, gameHeld: _pause?.IsOpen ?? false);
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

        bool due = _options.ScreenshotPath is not null && _runtime.Clock.Time >= _options.ScreenshotAtSeconds - 1e-4f;
        if (due && _options.OpenPanel is { } panel && _panelFrames < 0)
        {
            // Game time stands still under a panel: it opens at the picture's time, and the picture follows a few frames on.
            OpenPanel(panel);
            _panelFrames = 3;
        }
        bool shoot = due && (_options.OpenPanel is null || _panelFrames-- == 0);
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
        WaitForNextFrame();
        return true;
    }

    /// <summary>Draws the current state; with a path, also saves the finished picture there as PNG.</summary>
    public void Draw(string? screenshotPath, out bool saved)
    {
        saved = false;
        int w = _runtime.Screen.Width;
        int h = _runtime.Screen.Height;
        Raylib.BeginDrawing();
        FrameClear.Clear(_scene!.ClearColor.ToRaylib());
        _scene.Draw(w, h);
        _ui!.Draw(w, h, _scene.View, _scene.Projection);
        if (_ads is not null)
        {
            _adPainter!.Draw(_ads, h);
        }
        _pause!.Draw(_pickFont!, _ui.TextMeasure, h);
        _settings!.Draw(_pickFont!, _ui.TextMeasure, h);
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
        // The player's cap (none: as fast as the machine, or vsync, allows).
        int fps = _settings!.Video.FrameCap;
        _framePeriod = _options.Unthrottled || _options.FixedFrameTime is not null || fps <= 0 ? 0 : 1.0 / fps;
    }

    /// <summary>
    /// Waits out the rest of the frame, taking in the window's events every millisecond meanwhile,
    /// so a press shorter than a frame is seen by <see cref="IInputDevices.Sample"/>.
    /// </summary>
    private void WaitForNextFrame()
    {
        // Drawing ended with a poll of its own: what it brought in is looked at before the next
        // poll, which empties Raylib's queue of pressed keys.
        _devices!.Sample();
        double due = _frameStart + _framePeriod;
        for (double left = due - Raylib.GetTime(); left > 0; left = due - Raylib.GetTime())
        {
            Raylib.WaitTime(Math.Min(left, PollEverySeconds));
            Raylib.PollInputEvents();
            _devices.Sample();
        }
    }

    /// <summary>The frame's devices: the window's focus, then what the host itself takes, then the rest for the game.</summary>
    private void ReadDevices(float dt)
    {
        if (_options.Replaying)
        {
            // The script stands for the player: pausing, resizing and focus come from it alone.
            return;
        }
        _devices!.Take(_frame);
        var router = _router!;
        // Mouse positions are in window units; the drawing surface may be larger on high-DPI screens.
        router.MouseScale = new Vector2(
            Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetScreenWidth()),
            Raylib.GetRenderHeight() / (float)Math.Max(1, Raylib.GetScreenHeight()));
        // Focus is only trusted once the window has had it (a bare X server never gives it). A run
        // that takes a screenshot or plays by itself is unattended: focus does not pause it.
        bool focused = Raylib.IsWindowFocused() || _options.ScreenshotPath is not null || !_options.DeviceInput;
        _everFocused |= focused;
        if (_everFocused && focused == _focusLost)
        {
            _focusLost = !focused;
            _runtime.Input.Enqueue(InputEvent.Focus(_focusLost));
        }
        router.Route(_frame, dt, forward: _options.DeviceInput);
    }

    private void UpdateScreenSize() => _runtime.Screen.Resize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    /// <summary>While the pause panel is open every press is its own; otherwise a press on a shown ad is the ad's.</summary>
    private void TakePointerForHost(InputState input)
    {
        if (_pause!.IsOpen || _settings!.IsOpen)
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

    /// <summary>
    /// Opens a host panel by name: <c>pause</c>, or <c>settings</c> with a section
    /// (<c>settings/video</c>, ...; over the pause panel). For pictures of the panels.
    /// </summary>
    private void OpenPanel(string name)
    {
        _pause!.Open();
        if (name == "pause")
        {
            return;
        }
        string section = name.Length > "settings/".Length ? name["settings/".Length..] : "audio";
        var chosen = Enum.GetValues<SettingsPanel.Section>().FirstOrDefault(x => x.ToString().Equals(section, StringComparison.OrdinalIgnoreCase));
        _settings!.Open(chosen);
        if (section == "reset")
        {
            _settings.Open(SettingsPanel.Section.Game);
            _settings.FocusRow(SettingsPanel.Row.ResetProgress);
            _settings.Press(InputAction.Confirm);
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
        if (!_options.KeepWindowOpen)
        {
            Raylib.CloseWindow();
        }
        _open = false;
    }

    /// <summary>
    /// Takes over the window an earlier host left open: its size and title become this host's.
    /// The window system applies a new size a moment later, so its events are taken in until the
    /// window has it (or a second has passed: then the first frames lay out at the size it has).
    /// </summary>
    private void TakeOverWindow()
    {
        if (Raylib.IsWindowFullscreen())
        {
            Raylib.ToggleFullscreen();
        }
        Raylib.SetWindowTitle(_options.Title);
        Raylib.SetWindowSize(_options.Width, _options.Height);
        // The drawn size is the window's times its pixel density, once the window system has it.
        var density = Raylib.GetWindowScaleDPI();
        int width = (int)MathF.Round(_options.Width * density.X);
        int height = (int)MathF.Round(_options.Height * density.Y);
        var waited = Stopwatch.StartNew();
        while ((Raylib.GetRenderWidth() != width || Raylib.GetRenderHeight() != height) && waited.Elapsed < TimeSpan.FromSeconds(1))
        {
            Raylib.PollInputEvents();
            Thread.Sleep(1);
        }
    }
}
