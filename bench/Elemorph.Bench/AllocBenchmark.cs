using Elemorph.Engine.Hosting;
using Elemorph.Engine.Input.Scripts;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Storage;
using Elemorph.Game.Content;
using Elemorph.Game.Level;

namespace Elemorph.Bench;

/// <summary>
/// Bytes the steady-state frame allocates (goal: none): the real game's arena fight played by the
/// bot, then the synthetic scenes that hold each engine path to it.
/// </summary>
public sealed class AllocBenchmark : IBenchmark
{
    public string Name => "alloc";

    public string Description => "bytes per frame of the bot-played arena (30 s after 5 s of each fight); also the synthetic steady frame (500 updaters, 200 tweens, 100 routines), with effects, a replay, a recording";

    public void Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) ? f : 5000;
        RealArena(seconds: 30f, warmup: 5f);
        Measure("alloc-steady", withEffects: false, frames);
        // The same with animators and particle effects, so their frame paths are held to it too.
        Measure("alloc-effects", withEffects: true, frames);
        // The same frame fed by a replay of a busy player's script (input every frame), and recorded as it runs.
        Measure("alloc-replay", withEffects: false, frames, Input.Replay);
        Measure("alloc-replay-record", withEffects: false, frames, Input.ReplayAndRecord);
    }

    /// <summary>
    /// The bot plays the real game from the start (seed 3, headless); frames of an arena fight count
    /// once the fight has gone on for <paramref name="warmup"/> seconds, over as many levels as it
    /// takes to gather <paramref name="seconds"/> of them. Loads and the walks between fights are left out.
    /// </summary>
    private static void RealArena(float seconds, float warmup)
    {
        using var run = new GameRun(seed: 3, settings: new MemorySettingsStore());
        using var current = run.Runtime.Enter();
        int wanted = (int)(seconds * 60f);
        int warm = (int)(warmup * 60f);
        int counted = 0;
        int fights = 0;
        int inFight = 0;
        long bytes = 0;
        long maxFrame = 0;
        for (int frame = 0; counted < wanted && frame < 60 * 60 * 20; frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            run.Host.RunFrames(1);
            long spent = GC.GetAllocatedBytesForCurrentThread() - before;
            if (!InArena(run.Runtime))
            {
                inFight = 0;
                continue;
            }
            if (inFight++ == 0)
            {
                fights++;
            }
            if (inFight > warm)
            {
                counted++;
                bytes += spent;
                maxFrame = Math.Max(maxFrame, spent);
            }
        }
        if (counted < wanted)
        {
            throw new InvalidOperationException($"the bot played only {counted} arena frames past the warm-up");
        }
        BenchOutput.Figure("alloc", bytes / (double)counted, "B/frame",
            ("frames", counted),
            ("fights", fights),
            ("largest_frame_bytes", (double)maxFrame),
            ("what", "bot-played arena fights, seed 3, after 5 s of each"),
            ("goal", 0.0));
    }

    private static bool InArena(Runtime runtime) => runtime.Scenes.Active.BuildIndex == GameScenes.Level
        && Gameplay.i is { } g && g.IsAlive() && g.inIOZone && !g.won && g.Enemies.Count > 0;

    private enum Input
    {
        None,
        Replay,
        ReplayAndRecord,
    }

    private static void Measure(string name, bool withEffects, int frames, Input input = Input.None)
    {
        using var scene = SteadyFrameScene.Build(withEffects);
        if (input != Input.None)
        {
            var script = InputScriptReader.Parse(InputScripts.Busy(600 + frames + 1), "busy");
            scene.Host.BeforeFrame = new InputReplay(script).BeforeFrame;
        }
        if (input == Input.ReplayAndRecord)
        {
            scene.Runtime.Recorder = new InputRecorder(new StreamWriter(Stream.Null), "bench", 1, 0);
        }
        scene.Frames(600);
        long before = GC.GetAllocatedBytesForCurrentThread();
        scene.Frames(frames);
        long after = GC.GetAllocatedBytesForCurrentThread();
        double perFrame = (after - before) / (double)frames;
        BenchOutput.Figure(name, perFrame, "B/frame",
            ("frames", frames),
            ("tweens", scene.Runtime.Tweens.Count),
            ("routines", scene.Runtime.Routines.Count),
            ("animators", scene.Runtime.Animators.Count),
            ("particles", scene.Runtime.Particles.AliveCount),
            ("goal", 0.0));
    }
}
