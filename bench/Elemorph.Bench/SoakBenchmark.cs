/*
 * Plays many levels in one process and reports errors, object counts and how much managed memory
 * grew after the twentieth. Each pass of the loop in Run waits for the bot to finish a level, then
 * for the next one to be built, and counts live objects at that point. Memory is read twice, after
 * level 20 and at the end, each time after a full collection.
 */
using System.Diagnostics;
using Elemorph.Game.Level;

namespace Elemorph.Bench;

/// <summary>Many levels in a row in one process: no exceptions, no leaking objects, flat managed memory.</summary>
public sealed class SoakBenchmark : IBenchmark
{
    public string Name => "soak";

    public string Description => "200 levels in a row headless (the last row looping): errors, live objects, memory growth";

    public void Run(string[] args)
    {
        int levels = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 200;
        using var run = new GameRun(seed: 5);
        var watch = Stopwatch.StartNew();
        long memoryAt20 = 0;
        long memoryEnd = 0;
        int objectsAt20 = 0;
        int maxObjects = 0;
        // Holds finished levels, wins and failures together.
        int lastWins = 0;
        while (run.Bot!.Wins + run.Bot.Failures < levels)
        {
            // A level that does not end within the limit stops the soak, and the figures then
            // cover the levels played so far.
            if (!run.Host.RunUntil(() => run.Bot.Wins + run.Bot.Failures > lastWins, 900f))
            {
                Console.Error.WriteLine($"soak: level {lastWins + 1} did not end ({run.Bot.Activity}).");
                break;
            }
            lastWins = run.Bot.Wins + run.Bot.Failures;
            // Waits for the next level's environment, so objects are counted at the same stage
            // each time and not halfway through a scene change.
            run.Host.RunUntil(() => run.Runtime.Scenes.Active.BuildIndex == 1 && Gameplay.i?.BuiltEnvironment is not null && run.Runtime.Clock.FrameCount > 0, 60f);
            int objects = run.Runtime.Scenes.Active.CountObjects() + run.Runtime.Scenes.Persistent.CountObjects();
            maxObjects = Math.Max(maxObjects, objects);
            if (lastWins == 20)
            {
                // The second collection frees objects that the first one only queued for
                // finalization; without it they would count as growth.
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
                memoryAt20 = GC.GetTotalMemory(true);
                objectsAt20 = objects;
            }
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        memoryEnd = GC.GetTotalMemory(true);
        // Going from 100 MB to 110 MB gives 10. A run that never reached level 20 has no baseline
        // and gives NaN.
        double growth = memoryAt20 > 0 ? (memoryEnd - memoryAt20) / (double)memoryAt20 * 100.0 : double.NaN;
        BenchOutput.Figure("soak", growth, "% memory after level 20",
            ("levels", run.Bot.Wins + run.Bot.Failures), ("wins", run.Bot.Wins), ("failures", run.Bot.Failures),
            ("errors", run.Runtime.ErrorCount), ("objects_at_20", objectsAt20), ("objects_max", maxObjects),
            ("memory_at_20_mb", memoryAt20 / 1048576.0), ("memory_end_mb", memoryEnd / 1048576.0), ("wall_s", watch.Elapsed.TotalSeconds));
    }
}
