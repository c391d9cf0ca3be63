using Elemorph.Desktop.Devices;
using Elemorph.Desktop.Services;
using Elemorph.Engine.Diagnostics;
using Elemorph.Engine.Hosting;
using Elemorph.Engine.Input;
using Elemorph.Engine.Random;
using Elemorph.Engine.Services;
using Elemorph.Engine.Storage;
using Elemorph.Game.Content;
using Elemorph.Game.Flow;
using Elemorph.Game.Level;
using Elemorph.Game.Players;

namespace Elemorph.Desktop.Tests.Support;

/// <summary>
/// The shipped game, headless, fed through the host's input path (devices, the router, the pause
/// panel) one fixed step a frame, as the window does without drawing. Game state is read with the
/// run made current.
/// </summary>
public sealed class RoutedGame : IDisposable
{
    private static GameContent? _content;
    private readonly DeviceFrame _frame = new();

    public RoutedGame(ISettingsStore? settings = null, HouseAdService? ads = null, IVibrationService? vibration = null)
    {
        _content ??= GameContent.Load(GameContent.LocateDirectory());
        Runtime = new Runtime(new RuntimeOptions { Random = new GameRandom(5), Settings = settings ?? new MemorySettingsStore(), Ads = ads, Log = Log, Vibration = vibration });
        Pause = new PausePanel(Runtime);
        Settings = new SettingsPanel(Runtime, VideoSettings.Load(Runtime.Settings, Log), Pause, Window, new GameCommands(
            RestartLevel: () => Runtime.Scenes.LoadScene(GameScenes.Entry),
            ResetProgress: () =>
            {
                StoredProgress.Reset(Runtime.Settings);
                Runtime.Scenes.LoadScene(GameScenes.Entry);
            },
            ProgressToLose: () => StoredProgress.Describe(Runtime.Settings)));
        Router = new DeviceRouter(Runtime.Input, Runtime.Screen, Pause, ads, Settings, Runtime.HostRequests) { ToggleFullscreen = () => Fullscreens++ };
        Runtime.Input.UseBindings(PlayerSettings.LoadBindings(Runtime.Settings, Log));
        Host = new HeadlessHost(Runtime);
        GameScenes.Register(Runtime, _content);
        Runtime.Scenes.LoadNow(GameScenes.Entry);
        Until("the level scene", () => Runtime.Scenes.Active.BuildIndex == GameScenes.Level && Player is not null, 180);
        Frames(3);
    }

    public LogSink Log { get; } = new();

    public Runtime Runtime { get; }

    public HeadlessHost Host { get; }

    public PausePanel Pause { get; }

    public DeviceRouter Router { get; }

    public SettingsPanel Settings { get; }

    /// <summary>The window the settings screen changes, as a list of what it was told.</summary>
    public RecordingWindow Window { get; } = new();

    public HandDevices Hands { get; } = new();

    public int Fullscreens { get; private set; }

    public Player? Player
    {
        get
        {
            using var current = Runtime.Enter();
            return Gameplay.i?._player;
        }
    }

    public GameManagerScript? Flow
    {
        get
        {
            using var current = Runtime.Enter();
            return GameManagerScript.i;
        }
    }

    /// <summary>Runs frames: each reads the hands through the router, then steps the run once.</summary>
    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            Hands.Take(_frame);
            Router.Route(_frame, HeadlessHost.DefaultStep, forward: true);
            Host.RunFrames(1);
        }
    }

    /// <summary>Each step one press and release before a frame: <c>key Escape</c>, <c>pad dpaddown</c>.</summary>
    public void Press(params string[] steps)
    {
        foreach (string what in steps)
        {
            string[] w = what.Split(' ');
            if (w[0] == "key")
            {
                Assert.True(InputNames.TryParseKey(w[1], out var key), what);
                Hands.Tap(key);
            }
            else
            {
                Assert.True(InputNames.TryParseButton(w[1], out var button), what);
                Hands.TapPad(button);
            }
            Frames();
        }
    }

    public void Until(string what, Func<bool> done, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            if (done())
            {
                return;
            }
            Frames();
        }
        Assert.Fail($"{what} did not come within {frames} frames");
    }

    public void Dispose()
    {
        Host.Dispose();
    }
}

/// <summary>A window that keeps what the settings screen told it.</summary>
public sealed class RecordingWindow : IWindowControls
{
    public List<string> Calls { get; } = [];

    public void SetFullscreen(bool on) => Calls.Add($"fullscreen {on}");

    public void SetVSync(bool on) => Calls.Add($"vsync {on}");

    public void SetWindowSize(int width, int height) => Calls.Add($"size {width}x{height}");
}
