using System.Diagnostics;

namespace Elemorph.Bench;

/// <summary>Simulated seconds per wall-clock second while the bot plays whole levels headless.</summary>
public sealed class SimBenchmark : IBenchmark
{
    public string Name => "sim";

    public string Description => "game seconds simulated per wall second, bot playing levels headless (goal >= 200 x); [levels] (default 3)";

    public void Run(string[] args)
    {
        // Optional: how many levels the timed run plays (more gives a steadier figure).
        int levels = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 3;
        // Warm-up: one level, so the first-use costs (JIT, meshes) are not counted.
        using (var warm = new GameRun(seed: 9))
        {
            warm.Host.RunUntil(() => warm.Bot!.Wins >= 1, 300f);
        }
        using var run = new GameRun(seed: 1);
        var watch = Stopwatch.StartNew();
        run.Host.RunUntil(() => run.Bot!.Wins >= levels, 300f * levels);
        watch.Stop();
        double simulated = run.Runtime.Clock.PreciseTime;
        BenchOutput.Figure("sim", simulated / watch.Elapsed.TotalSeconds, "x",
            ("simulated_s", simulated), ("wall_s", watch.Elapsed.TotalSeconds), ("levels", run.Bot!.Wins));
    }
}
