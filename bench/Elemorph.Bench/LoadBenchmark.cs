using System.Diagnostics;
using Elemorph.Game.Level;

namespace Elemorph.Bench;

/// <summary>Time from asking for scene 0 to the first frame of the level scene.</summary>
public sealed class LoadBenchmark : IBenchmark
{
    public string Name => "load";

    public string Description => "scene 0 to the first frame of scene 1, median of 20 loads (goal < 50 ms)";

    public void Run(string[] args)
    {
        using var run = new GameRun(bot: false);
        run.Host.RunUntil(() => run.Runtime.Scenes.Active.BuildIndex == 1, 5f);
        var times = new List<double>();
        for (int k = 0; k < 22; k++)
        {
            var watch = Stopwatch.StartNew();
            run.Runtime.Scenes.LoadNow(0);
            // Scene 0 carries on to scene 1 through its loader; the level's first frame builds the environment.
            run.Host.RunUntil(() => run.Runtime.Scenes.Active.BuildIndex == 1 && Gameplay.i?.BuiltEnvironment is not null, 5f);
            watch.Stop();
            if (k >= 2)
            {
                times.Add(watch.Elapsed.TotalMilliseconds);
            }
        }
        times.Sort();
        BenchOutput.Figure("load", times[times.Count / 2], "ms", ("min_ms", times[0]), ("max_ms", times[^1]), ("note", "includes two simulated frames of scene 0"));
    }
}
