using Elemorph.Engine.Diagnostics;
using Elemorph.Engine.Hosting;
using Elemorph.Engine.Input.Scripts;
using Elemorph.Engine.Random;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Services;
using Elemorph.Engine.Storage;
using Elemorph.Game.Content;
using Elemorph.Game.Flow;
using Elemorph.Game.Level;
using Elemorph.Game.Players;
using Elemorph.Game.Progress;

namespace Elemorph.Desktop.Tests.Support;

/// <summary>
/// The shipped game in a real (virtual) window, started as the app starts it on a data folder of
/// the test's own, with the test's hands for devices. It records its input, so a test can replay
/// the run headless through the app and compare. By default a drawn frame stands for four steps,
/// as on a slow machine: the game plays four times faster than it draws.
/// </summary>
public sealed class WindowedGame : IDisposable
{
    public const ulong Seed = 5;

    private static GameContent? _content;
    private readonly FileSettingsStore _store;
    private readonly StringWriter _script = new() { NewLine = "\n" };
    private readonly InputRecorder _recorder;

    public WindowedGame(string dataDir, int width = 360, int height = 640, double? frameTime = 4 / 60.0, IAdService? ads = null, bool realDevices = false)
    {
        InProcessRaylib.WindowDisplay();
        _content ??= GameContent.Load(GameContent.LocateDirectory());
        DataDir = dataDir;
        _store = new FileSettingsStore(dataDir, Log);
        Runtime = new Runtime(new RuntimeOptions { Random = new GameRandom(Seed), Settings = _store, Log = Log, Ads = ads });
        if (_content.Settings is { } build)
        {
            Runtime.Clock.TargetFrameRate = build.targetFrameRate;
        }
        Host = InProcessRaylib.Host(Runtime, new DesktopHostOptions
        {
            Width = width,
            Height = height,
            FixedFrameTime = frameTime,
            Devices = realDevices ? null : Hands,
            Title = "Elemorph input test",
            FontDirectory = Path.Combine(GameContent.LocateDirectory(), "fonts"),
        });
        Host.Open();
        // As the app does: the recording starts once the window has read the player's bindings.
        _recorder = new InputRecorder(_script, null, Seed, 0, Runtime.Input.Bindings);
        Runtime.Recorder = _recorder;
        GameScenes.Register(Runtime, _content, new ChosenRow(0));
        Runtime.Scenes.LoadNow(GameScenes.Entry);
        Until("the level", () => Runtime.Scenes.Active.BuildIndex == GameScenes.Level && Player is { } p && p.IsAlive(), 200);
        // Past the level's first frames, where screens that are not needed hide themselves.
        Frames(3);
    }

    public string DataDir { get; }

    public LogSink Log { get; } = new();

    public HandDevices Hands { get; } = new();

    public Runtime Runtime { get; }

    public DesktopHost Host { get; }

    public ISettingsStore Settings => _store;

    public Player? Player => Read(() => Gameplay.i?._player);

    public GameManagerScript? Flow => Read(() => GameManagerScript.i);

    public UnlockSystem? Unlock => Read(() => UnlockSystem.i);

    /// <summary>Reads game state with the run made current (its static accessors find it so).</summary>
    public T Read<T>(Func<T> read)
    {
        using var current = Runtime.Enter();
        return read();
    }

    /// <summary>Draws frames; <paramref name="beforeEach"/> moves the hands before each.</summary>
    public void Frames(int n = 1, Action? beforeEach = null)
    {
        using var current = Runtime.Enter();
        for (int i = 0; i < n; i++)
        {
            beforeEach?.Invoke();
            Assert.True(Host.RunFrame(out int status), $"the host stopped with status {status}");
        }
    }

    /// <summary>Draws frames until <paramref name="done"/> holds; fails naming <paramref name="what"/> after <paramref name="frames"/>.</summary>
    public void Until(string what, Func<bool> done, int frames, Action? beforeEach = null)
    {
        for (int i = 0; i < frames; i++)
        {
            if (Read(done))
            {
                return;
            }
            Frames(1, beforeEach);
        }
        Assert.Fail($"{what} did not come within {frames} drawn frames (game time {Runtime.Clock.Time:0.0} s)");
    }

    /// <summary>Ends the recording and writes it, with the scene as it stands, to <paramref name="dir"/>: run.txt and end.json.</summary>
    public (string Script, string Dump) Finish(string dir)
    {
        _recorder.Finish(Runtime);
        string script = Path.Combine(dir, "run.txt");
        File.WriteAllText(script, _script.ToString());
        string dump = Path.Combine(dir, "end.json");
        using (var stream = File.Create(dump))
        {
            using var current = Runtime.Enter();
            SceneSnapshot.Write(Runtime, stream);
        }
        return (script, dump);
    }

    public void Dispose()
    {
        Host.Dispose();
        Runtime.Dispose();
        _store.Flush();
    }
}
