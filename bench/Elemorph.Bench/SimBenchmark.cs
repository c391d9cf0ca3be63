using System.Diagnostics;

namespace Elemorph.Bench;

/// <summary>Simulated seconds per wall-clock second while the bot plays whole levels headless.</summary>
public sealed class SimBenchmark : IBenchmark
{
    public string Name => "sim";

    public string Description => "game seconds simulated per wall second, bot playing levels headless (goal >= 200 x); [levels] (default 15, the whole table)";

    public void Run(string[] args)
    {
        // Optional: how many levels the timed run plays (more gives a steadier figure).
        int levels = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 15;
        // Warm-up: a few levels, so first-use costs (compilation, meshes) are not counted: the
        // runtime keeps optimising hot code for a while after it first runs.
        using (var warm = new GameRun(seed: 9))
        {
            warm.Host.RunUntil(() => warm.Bot!.Wins >= 4, 1200f);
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
