using System.Diagnostics;
using System.Globalization;
using Elemorph.Engine.Hosting;
using Elemorph.Engine.Random;
using Elemorph.Engine.Storage;
using Elemorph.Game.Content;
using Elemorph.Game.Level;

namespace Elemorph.Bench;

/// <summary>
/// Time from asking for scene 0 to the first frame of the level scene with its environment built,
/// headless: cold (the first load in a fresh process, nothing compiled or cached yet; median of
/// ten processes, content reading timed apart) and warm (median of 20 loads in one process).
/// </summary>
public sealed class LoadBenchmark : IBenchmark
{
    private const string ColdChild = "--cold-child";
    private const int ColdRuns = 10;

    public string Name => "load";

    public string Description => "scene 0 to the level's first frame: cold in fresh processes (median of 10) and warm (median of 20)";

    public void Run(string[] args)
    {
        if (args.Length > 0 && args[0] == ColdChild)
        {
            RunColdChild();
            return;
        }
        var cold = new List<double>();
        var content = new List<double>();
        for (int i = 0; i < ColdRuns; i++)
        {
            var (load, read) = ColdInFreshProcess();
            cold.Add(load);
            content.Add(read);
        }
        BenchOutput.Figure("load.cold", WindowGame.Median(cold), "ms", ("min_ms", cold.Min()), ("max_ms", cold.Max()), ("content_ms", WindowGame.Median(content)),
            ("runs", ColdRuns), ("note", "first load in a fresh process; content_ms (reading the content files) comes before it"));

        using var run = new GameRun(bot: false);
        run.Host.RunUntil(() => run.Runtime.Scenes.Active.BuildIndex == 1, 5f);
        var times = new List<double>();
        for (int k = 0; k < 22; k++)
        {
            var watch = Stopwatch.StartNew();
            run.Runtime.Scenes.LoadNow(0);
            // Scene 0 carries on to scene 1 through its loader; the level's first frame builds the environment.
            run.Host.RunUntil(LevelBuilt(run.Runtime), 5f);
            watch.Stop();
            if (k >= 2)
            {
                times.Add(watch.Elapsed.TotalMilliseconds);
            }
        }
        times.Sort();
        BenchOutput.Figure("load", times[times.Count / 2], "ms", ("min_ms", times[0]), ("max_ms", times[^1]), ("goal", 50.0), ("note", "warm; includes two simulated frames of scene 0"));
    }

    private static Func<bool> LevelBuilt(Runtime runtime) => () => runtime.Scenes.Active.BuildIndex == 1 && Gameplay.i?.BuiltEnvironment is not null;

    /// <summary>Runs this benchmark program again as a child that does one cold load and prints its times.</summary>
    private static (double Load, double Content) ColdInFreshProcess()
    {
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("no path to this program");
        var psi = new ProcessStartInfo(self) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // Started through `dotnet run` or `dotnet Elemorph.Bench.dll`, the host needs the assembly.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            psi.ArgumentList.Add(typeof(LoadBenchmark).Assembly.Location);
        }
        psi.ArgumentList.Add("load");
        psi.ArgumentList.Add(ColdChild);
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        string errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        var parts = output.Trim().Split(' ');
        if (p.ExitCode != 0 || parts.Length != 2)
        {
            throw new InvalidOperationException($"the cold load child failed (exit {p.ExitCode}):\n{output}{errors}");
        }
        return (double.Parse(parts[0], CultureInfo.InvariantCulture), double.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    private static void RunColdChild()
    {
        var read = Stopwatch.StartNew();
        var content = GameContent.Load(GameContent.LocateDirectory());
        read.Stop();
        var watch = Stopwatch.StartNew();
        using var runtime = new Runtime(new RuntimeOptions { Random = new GameRandom(1), Settings = new MemorySettingsStore() });
        GameScenes.Register(runtime, content);
        using var host = new HeadlessHost(runtime);
        runtime.Scenes.LoadNow(GameScenes.Entry);
        if (!host.RunUntil(LevelBuilt(runtime), 5f))
        {
            throw new InvalidOperationException("the level was not built within 5 s");
        }
        watch.Stop();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{watch.Elapsed.TotalMilliseconds:0.00} {read.Elapsed.TotalMilliseconds:0.00}"));
    }
}
