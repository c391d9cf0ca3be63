using Elemorph.Engine.Hosting;
using Elemorph.Engine.Input.Scripts;
using Elemorph.Engine.Random;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Services;
using Elemorph.Engine.Storage;
using Elemorph.Game.Content;
using Elemorph.Game.Level;

namespace Elemorph.Game.Tests.Support;

/// <summary>
/// A headless runtime for game tests: seeded (or scripted) generator, in-memory store, recording
/// services, a fixed 1/60 s frame. Scenes are either the shipped game or a test's own builder.
/// <para>
/// From its making to its disposal the world is the current run of the thread that made it, so a
/// test reads the game's static accessors (<c>Gameplay.i</c>, <c>Gameplay.CurrentLevel</c>, ...)
/// between frames as the game reads them inside one, and worlds of tests running side by side
/// never see each other's. Worlds made one inside another's lifetime are disposed in reverse.
/// </para>
/// </summary>
public sealed class GameWorld : IDisposable
{
    private static readonly Lazy<GameContent> ShippedContent = new(() => GameContent.Load(GameContent.LocateDirectory()));

    private readonly RunScope _current;

    public GameWorld(IRandom? random = null, ISettingsStore? settings = null)
    {
        Settings = settings ?? new MemorySettingsStore();
        Runtime = new Runtime(new RuntimeOptions
        {
            Random = random ?? new GameRandom(7),
            Settings = Settings,
            Ads = Ads,
            Analytics = Analytics,
            Social = Social,
            Vibration = Vibration,
        });
        Host = new HeadlessHost(Runtime);
        _current = Runtime.Enter();
    }

    public Runtime Runtime { get; }

    public HeadlessHost Host { get; }

    public ISettingsStore Settings { get; }

    public RecordingAdService Ads { get; } = new();

    public RecordingAnalyticsService Analytics { get; } = new();

    public RecordingSocialService Social { get; } = new();

    public RecordingVibrationService Vibration { get; } = new();

    public Scene Scene => Runtime.Scenes.Active;

    /// <summary>The content folder of the repository, loaded once per test run (by the first test that asks, whichever thread it runs on).</summary>
    public static GameContent Shipped => ShippedContent.Value;

    /// <summary>Every row index of the shipped level table, for theories that go through them all.</summary>
    public static TheoryData<int> ShippedRows()
    {
        var rows = new TheoryData<int>();
        for (int k = 0; k < Shipped.Levels.Levels.Length; k++)
        {
            rows.Add(k);
        }
        return rows;
    }

    /// <summary>
    /// Rows for the theories that play them out: the first five (which a newcomer must win
    /// easily), every boss row and the last. The levels benchmark plays every row over many seeds.
    /// </summary>
    public static TheoryData<int> SampledRows()
    {
        var rows = new TheoryData<int>();
        int count = Shipped.Levels.Levels.Length;
        foreach (int k in new[] { 0, 1, 2, 3, 4, 7, 9, 14, 19, 21, 24, count - 1 }.Where(k => k < count).Distinct())
        {
            rows.Add(k);
        }
        return rows;
    }

    /// <summary>Registers the real game's scenes and loads scene 0; with <paramref name="chosen"/> the run plays that row as --level does.</summary>
    public GameWorld StartGame(GameContent? content = null, ChosenRow? chosen = null)
    {
        GameScenes.Register(Runtime, content ?? Shipped, chosen);
        Runtime.Scenes.LoadNow(GameScenes.Entry);
        return this;
    }

    /// <summary>Loads a scene built by the test.</summary>
    public Scene Load(Action<Scene> build)
    {
        Runtime.Scenes.Register(90, "test", build);
        return Runtime.Scenes.LoadNow(90);
    }

    /// <summary>Feeds a written input script (times from the start of the run) before every frame, as --replay does.</summary>
    public InputReplay Play(string script)
    {
        var replay = new InputReplay(InputScriptReader.Parse(script, "script"));
        Host.BeforeFrame = replay.BeforeFrame;
        return replay;
    }

    public void Step(int frames = 1) => Host.RunFrames(frames);

    public void Seconds(float seconds) => Host.RunSeconds(seconds);

    /// <summary>Steps until the condition holds; fails with what it waited for.</summary>
    public void Until(string what, Func<bool> condition, float seconds = 20f)
    {
        if (!Host.RunUntil(condition, seconds))
        {
            Assert.Fail($"Waited {seconds} s for {what}; it did not happen (frame {Runtime.Clock.FrameCount}, scene {Scene.Name}).");
        }
    }

    public Gameplay Gameplay => Gameplay.i ?? throw new InvalidOperationException("No level controller is live.");

    public void Dispose()
    {
        Host.Dispose();
        _current.Dispose();
    }
}
