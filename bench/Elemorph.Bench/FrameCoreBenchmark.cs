using System.Diagnostics;

namespace Elemorph.Bench;

/// <summary>Mean time of a steady-state headless frame (goal: under 0.05 ms).</summary>
public sealed class FrameCoreBenchmark : IBenchmark
{
    public string Name => "frame-core";

    public string Description => "mean headless frame time (500 updaters, 200 tweens, 100 routines)";

    public void Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) ? f : 20000;
        using var scene = SteadyFrameScene.Build();
        scene.Frames(2000);
        // Best of a few runs, so a stray pause of the machine does not count.
        double best = double.MaxValue;
        double sum = 0;
        const int Runs = 5;
        for (int run = 0; run < Runs; run++)
        {
            var sw = Stopwatch.StartNew();
            scene.Frames(frames);
            sw.Stop();
            double ms = sw.Elapsed.TotalMilliseconds / frames;
            best = Math.Min(best, ms);
            sum += ms;
        }
        BenchOutput.Figure("frame-core", sum / Runs, "ms",
            ("best_ms", best),
            ("frames", frames * Runs),
            ("goal_ms", 0.05));
    }
}
