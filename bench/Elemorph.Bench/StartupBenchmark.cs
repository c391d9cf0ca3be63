using System.Diagnostics;
using System.Formats.Tar;
using System.Globalization;
using System.IO.Compression;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Elemorph.Bench;

/// <summary>
/// Start-up of the published game: time from process start to the first drawn frame of the title
/// screen, and the peak memory by then, as the game writes them to its log file. Each run is a
/// fresh process with a fresh data folder; the figure is the median of ten. Builds the release
/// archive for this machine with release.sh unless given the path of an unpacked Elemorph
/// executable. Needs a display (run it under xvfb-run).
/// </summary>
public sealed partial class StartupBenchmark : IBenchmark
{
    private const int Runs = 10;

    public string Name => "startup";

    public string Description => "published build, process start to the first drawn title frame and peak memory, median of 10 (run under xvfb-run)";

    public void Run(string[] args)
    {
        string? built = null;
        string exe = args.Length > 0 ? Path.GetFullPath(args[0]) : BuildRelease(out built);
        try
        {
            Measure(exe);
        }
        finally
        {
            if (built is not null)
            {
                Directory.Delete(built, recursive: true);
            }
        }
    }

    private static void Measure(string exe)
    {
        var times = new List<double>();
        var memory = new List<double>();
        var walls = new List<double>();
        for (int i = 0; i < Runs; i++)
        {
            string data = Directory.CreateTempSubdirectory("elemorph-startup-").FullName;
            try
            {
                var watch = Stopwatch.StartNew();
                int code = Execute(exe, ["--frames", "10", "--data-dir", data], Path.GetTempPath(), out string output);
                walls.Add(watch.Elapsed.TotalMilliseconds);
                string log = Path.Combine(data, "elemorph.log");
                var m = File.Exists(log) ? StartupLine().Match(File.ReadAllText(log)) : Match.Empty;
                if (code != 0 || !m.Success)
                {
                    throw new InvalidOperationException($"run {i + 1}: exit {code}, no start-up line in the log (is a display available?)\n{output}");
                }
                times.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
                memory.Add(double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
            }
            finally
            {
                Directory.Delete(data, recursive: true);
            }
        }
        BenchOutput.Figure("startup", Median(times), "ms", ("min_ms", times.Min()), ("max_ms", times.Max()), ("runs", Runs), ("goal", 1500.0),
            ("process_ms", Median(walls)), ("note", "process start to the first drawn title frame; process_ms adds 10 frames and the exit"));
        BenchOutput.Figure("startup.memory", Median(memory), "MB", ("max_mb", memory.Max()), ("goal", 250.0), ("note", "peak working set at the first title frame"));
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    /// <summary>Runs release.sh for this machine's target and unpacks the archive into <paramref name="work"/>; returns the executable.</summary>
    private static string BuildRelease(out string work)
    {
        string root = FindCheckout() ?? throw new InvalidOperationException("no checkout (Elemorph.slnx) found; pass the path of an unpacked Elemorph executable");
        string target = RuntimeInformation.RuntimeIdentifier;
        work = Directory.CreateTempSubdirectory("elemorph-startup-release-").FullName;
        Console.Error.WriteLine($"startup: building the {target} release with release.sh");
        if (Execute("bash", [Path.Combine(root, "release.sh"), "--out", work, target], root, out string output) != 0)
        {
            throw new InvalidOperationException("release.sh failed:\n" + output);
        }
        string archive = Directory.GetFiles(work, $"Elemorph-*-{target}.*").Single();
        string unpacked = Path.Combine(work, "unpacked");
        Directory.CreateDirectory(unpacked);
        if (archive.EndsWith(".zip", StringComparison.Ordinal))
        {
            ZipFile.ExtractToDirectory(archive, unpacked);
        }
        else
        {
            using var gz = new GZipStream(File.OpenRead(archive), CompressionMode.Decompress);
            TarFile.ExtractToDirectory(gz, unpacked, overwriteFiles: false);
        }
        string folder = Directory.GetDirectories(unpacked).Single();
        return Path.Combine(folder, OperatingSystem.IsWindows() ? "Elemorph.exe" : "Elemorph");
    }

    private static string? FindCheckout()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Elemorph.slnx")) && File.Exists(Path.Combine(dir.FullName, "release.sh")))
                {
                    return dir.FullName;
                }
            }
        }
        return null;
    }

    private static int Execute(string program, string[] args, string cwd, out string output)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = cwd };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        output = stdout.Result + stderr.Result;
        return p.ExitCode;
    }

    [GeneratedRegex(@"startup: title screen drawn (\d+) ms after the process started; peak memory ([\d.]+) MB")]
    private static partial Regex StartupLine();
}
