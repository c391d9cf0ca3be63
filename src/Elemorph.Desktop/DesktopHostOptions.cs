namespace Elemorph.Desktop;

/// <summary>How the desktop host opens its window and when it stops.</summary>
public sealed record DesktopHostOptions
{
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public string Title { get; init; } = "Elemorph";

    /// <summary>The folder holding the UI font (the content's <c>fonts/</c>); null falls back to a system font.</summary>
    public string? FontDirectory { get; init; }

    /// <summary>Save a PNG of the window here once <see cref="ScreenshotAtSeconds"/> of game time have passed, then exit.</summary>
    public string? ScreenshotPath { get; init; }

    public float ScreenshotAtSeconds { get; init; } = 1f;

    /// <summary>Stop after this many rendered frames (0 = run until closed).</summary>
    public int MaxFrames { get; init; }

    /// <summary>Ignore the target frame rate and draw as fast as possible (benchmarks).</summary>
    public bool Unthrottled { get; init; }

    /// <summary>
    /// Leave the window open when the host is disposed, and take over one an earlier host left
    /// open instead of opening another (tests: one window for the whole test run, since closing a
    /// window unloads the GL libraries and the next one loads them again).
    /// </summary>
    public bool KeepWindowOpen { get; init; }

    /// <summary>
    /// Let every drawn frame stand for this many seconds instead of the time it took, without
    /// waiting (tests: 4/60 steps the game four times a frame, as a slow machine does).
    /// </summary>
    public double? FixedFrameTime { get; init; }

    /// <summary>Where the mouse, keys and pad are read from; null reads the real devices through Raylib (tests hand in their own).</summary>
    public Devices.IInputDevices? Devices { get; init; }

    /// <summary>Music and sound volumes until the player sets them in the pause panel.</summary>
    public float DefaultMusicVolume { get; init; } = 1f;

    public float DefaultSoundVolume { get; init; } = 1f;

    /// <summary>Pass the mouse, keys and gamepad to the game (not while the bot plays: it has the input to itself).</summary>
    public bool DeviceInput { get; init; } = true;

    /// <summary>
    /// The input comes from a script: the devices, focus, the pause panel and F11 are left out,
    /// and one fixed step runs per drawn frame, so the run repeats a headless one.
    /// </summary>
    public bool Replaying { get; init; }

    /// <summary>The player's stored window settings (the app reads them before the window opens, for its size); null reads them at open.</summary>
    public VideoSettings? Video { get; init; }

    /// <summary>What changes the window's fullscreen, vsync and size; null for Raylib's own.</summary>
    public IWindowControls? Window { get; init; }

    /// <summary>The game's restart and reset, for the settings screen's Game section (the app wires them).</summary>
    public GameCommands? Game { get; init; }

    /// <summary>A host panel open from the first frame (<c>pause</c>, <c>settings/video</c>, ...), for pictures of it.</summary>
    public string? OpenPanel { get; init; }

    /// <summary>Called after every drawn frame (the app notes when the title screen first shows).</summary>
    public Action? FrameDrawn { get; init; }

    /// <summary>Called before every simulation step, after the window's input; the autoplay bot steers through it.</summary>
    public Action<Engine.Hosting.Runtime>? BeforeStep { get; init; }
}
