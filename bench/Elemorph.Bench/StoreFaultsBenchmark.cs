using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Elemorph.Engine.Diagnostics;
using Elemorph.Engine.Storage;

namespace Elemorph.Bench;

/// <summary>
/// Hard kills of a real game process in the middle of play, each write of its settings slowed so
/// that many kills land inside a save. After every kill the stored file must parse, and the
/// progress it holds (loop, row, reward) must never be behind what an earlier kill left.
/// </summary>
public sealed class StoreFaultsBenchmark : IBenchmark
{
    private const string ChildFlag = "--child";

    public string Name => "store-faults";

    public string Description => "100 hard kills during autoplay with slow settings writes: files that parsed, backward steps (not for CI)";

    public void Run(string[] args)
    {
        if (args.Length >= 3 && args[0] == ChildFlag)
        {
            Play(args[1], ulong.Parse(args[2], CultureInfo.InvariantCulture));
            return;
        }
        int kills = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out int n) ? n : 100;
        string dir = Path.Combine(Path.GetTempPath(), "elemorph-store-faults-" + Guid.NewGuid().ToString("N"));
        try
        {
            Measure(dir, kills);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>The child: plays for ever (until killed) with every settings write slowed halfway through.</summary>
    private static void Play(string dir, ulong seed)
    {
        var disk = new FaultInjectingFileSystem { WriteDelay = TimeSpan.FromMilliseconds(40) };
        var store = new FileSettingsStore(dir, new LogSink(), disk);
        using var run = new GameRun(seed, bot: true, settings: store);
        while (true)
        {
            run.Host.RunFrames(60);
        }
    }

    private static void Measure(string dir, int kills)
    {
        var random = new System.Random(16);
        var watch = Stopwatch.StartNew();
        var last = (Loops: 0, Row: 0, Reward: 0);
        int parsed = 0;
        int backward = 0;
        int midWrite = 0;
        int changed = 0;
        string settings = Path.Combine(dir, FileSettingsStore.FileName);
        for (int k = 0; k < kills; k++)
        {
            using var child = StartChild(dir, (ulong)k + 1);
            // The first run is given time to save once, so that every kill has a file to judge.
            while (k == 0 && !File.Exists(settings) && !child.HasExited)
            {
                Thread.Sleep(10);
            }
            Thread.Sleep(random.Next(300, 1500));
            if (child.HasExited)
            {
                throw new InvalidOperationException($"the game stopped by itself (status {child.ExitCode})");
            }
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
            if (File.Exists(settings + ".tmp") || File.Exists(settings + ".bak.tmp"))
            {
                midWrite++;
            }
            var now = Read(settings);
            if (now is not { } progress)
            {
                continue;
            }
            parsed++;
            if (progress.Reward < last.Reward || (progress.Loops, progress.Row).CompareTo((last.Loops, last.Row)) < 0)
            {
                backward++;
                Console.Error.WriteLine($"store-faults: kill {k + 1} stepped back from {last} to {progress}");
            }
            if (progress != last)
            {
                changed++;
            }
            last = progress;
        }
        watch.Stop();
        BenchOutput.Figure("store-faults.kills", kills, "kills", ("write_delay_ms", 40), ("kills_mid_write", midWrite), ("kills_after_new_progress", changed));
        BenchOutput.Figure("store-faults.parsed", parsed, "files", ("of", kills));
        BenchOutput.Figure("store-faults.backward", backward, "steps", ("final_loops", last.Loops), ("final_row", last.Row), ("final_reward", last.Reward));
        BenchOutput.Figure("store-faults.wall", watch.Elapsed.TotalSeconds, "s");
    }

    private static Process StartChild(string dir, ulong seed)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(typeof(StoreFaultsBenchmark).Assembly.Location);
        foreach (string a in new[] { "store-faults", ChildFlag, dir, seed.ToString(CultureInfo.InvariantCulture) })
        {
            psi.ArgumentList.Add(a);
        }
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>The stored progress, or null when the file is missing or does not parse.</summary>
    private static (int Loops, int Row, int Reward)? Read(string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var ints = doc.RootElement.GetProperty("ints");
            int Get(string key) => ints.TryGetProperty(key, out var v) ? v.GetInt32() : 0;
            return (Get("LoopNumber"), Get("CurrentLevel"), Get("Reward"));
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }
}
