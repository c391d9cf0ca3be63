using System.Diagnostics;

namespace Elemorph.Bench;

/// <summary>Simulated seconds per wall-clock second while the bot plays whole levels headless.</summary>
public sealed class SimBenchmark : IBenchmark
{
    public string Name => "sim";

    public string Description => "game seconds simulated per wall second, bot playing levels headless (goal >= 200 x)";

    public void Run(string[] args)
    {
        // Warm-up: one level, so the first-use costs (JIT, meshes) are not counted.
        using (var warm = new GameRun(seed: 9))
        {
            warm.Host.RunUntil(() => warm.Bot!.Wins >= 1, 300f);
        }
        using var run = new GameRun(seed: 1);
        var watch = Stopwatch.StartNew();
        run.Host.RunUntil(() => run.Bot!.Wins >= 3, 900f);
        watch.Stop();
        double simulated = run.Runtime.Clock.PreciseTime;
        BenchOutput.Figure("sim", simulated / watch.Elapsed.TotalSeconds, "x",
            ("simulated_s", simulated), ("wall_s", watch.Elapsed.TotalSeconds), ("levels", run.Bot!.Wins));
    }
}
