/*
 * Starts the published executable repeatedly and takes its start-up figures from the log each run
 * leaves behind. Run uses the given path or calls BuildRelease, which finds the checkout, runs the
 * release script and unpacks the archive. Measure then launches the program through Execute,
 * matches three log lines with the generated patterns, and prints medians. The patterns depend on
 * the exact wording of the game's log, so the two must change together.
 */
using System.Diagnostics;
using System.Formats.Tar;
using System.Globalization;
using System.IO.Compression;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Elemorph.Bench;

/// <summary>
/// Start-up of the published game, as the game writes it to its log file: time from process start
/// to the first drawn frame of the title screen and to the first drawn frame of the level (its
/// environment built), the peak memory at the title, and the longest frame in the three seconds
/// after the title. Each run is a fresh process with a fresh data folder; the figures are medians
/// of ten. Builds the release archive for this machine with release.sh unless given the path of
/// an unpacked Elemorph executable. Needs a display (run it under xvfb-run).
/// </summary>
public sealed partial class StartupBenchmark : IBenchmark
{
    private const int Runs = 10;

    public string Name => "startup";

    public string Description => "published build, process start to the first title and level frames, peak memory, longest frame after the title; median of 10 (run under xvfb-run)";

    public void Run(string[] args)
    {
        // Stays null when a path is given, so the finally block deletes only a folder made here
        // and leaves the caller's build alone.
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
        var title = new List<double>();
        var level = new List<double>();
        var memory = new List<double>();
        var longest = new List<double>();
        var slow = new List<double>();
        var walls = new List<double>();
        for (int i = 0; i < Runs; i++)
        {
            // A new data folder for each run, so no settings or log lines carry over from the
            // previous one.
            string data = Directory.CreateTempSubdirectory("elemorph-startup-").FullName;
            try
            {
                var watch = Stopwatch.StartNew();
                // Long enough to watch the frames for three seconds after the title.
                int code = Execute(exe, ["--frames", "300", "--data-dir", data], Path.GetTempPath(), out string output);
                // Covers the whole life of the process, all its frames included, and so is much
                // longer than the start-up times in the log.
                walls.Add(watch.Elapsed.TotalMilliseconds);
                string log = Path.Combine(data, "elemorph.log");
                string text = File.Exists(log) ? File.ReadAllText(log) : "";
                var t = TitleLine().Match(text);
                var l = LevelLine().Match(text);
                var f = FramesLine().Match(text);
                // One bad run ends the whole benchmark, because a median over fewer runs would not
                // be comparable. The folder is still deleted by the finally block.
                if (code != 0 || !t.Success || !l.Success || !f.Success)
                {
                    throw new InvalidOperationException($"run {i + 1}: exit {code}, start-up lines missing from the log (is a display available?)\n{output}");
                }
                title.Add(Number(t, 1));
                memory.Add(Number(t, 2));
                level.Add(Number(l, 1));
                longest.Add(Number(f, 1));
                slow.Add(Number(f, 2));
            }
            finally
            {
                Directory.Delete(data, recursive: true);
            }
        }
        BenchOutput.Figure("startup.title", Median(title), "ms", ("min_ms", title.Min()), ("max_ms", title.Max()), ("runs", Runs), ("goal", 450.0),
            ("process_ms", Median(walls)), ("note", "process start to the first drawn title frame"));
        BenchOutput.Figure("startup.level", Median(level), "ms", ("min_ms", level.Min()), ("max_ms", level.Max()), ("goal", 600.0),
            ("note", "process start to the first drawn frame of the level, its environment built"));
        // The first count is the median per run; the second is how many runs had at least one such
        // frame.
        BenchOutput.Figure("startup.longest-frame", Median(longest), "ms", ("min_ms", longest.Min()), ("max_ms", longest.Max()), ("goal", 50.0),
            ("frames_over_50ms", Median(slow)), ("runs_with_a_frame_over_50ms", slow.Count(n => n > 0)), ("note", "longest frame in the 3 s after the title"));
        BenchOutput.Figure("startup.memory", Median(memory), "MB", ("max_mb", memory.Max()), ("goal", 250.0), ("note", "peak working set at the first title frame"));
    }

    /// <summary>
    /// The log writes a dot as the decimal separator, so parsing must not follow the machine's
    /// culture.
    /// </summary>
    private static double Number(Match m, int group) => double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        // With an even count it averages the two middle values: for ten runs, those at indexes 4
        // and 5 of the sorted list.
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
        // The folder is new, so exactly one archive should match; none or several makes Single
        // throw.
        string archive = Directory.GetFiles(work, $"Elemorph-*-{target}.*").Single();
        string unpacked = Path.Combine(work, "unpacked");
        Directory.CreateDirectory(unpacked);
        if (archive.EndsWith(".zip", StringComparison.Ordinal))
        {
            ZipFile.ExtractToDirectory(archive, unpacked);
        }
        else
        {
            // Archives other than .zip are read as a gzipped tar, decompressed as they are
            // unpacked.
            using var gz = new GZipStream(File.OpenRead(archive), CompressionMode.Decompress);
            TarFile.ExtractToDirectory(gz, unpacked, overwriteFiles: false);
        }
        // Expects the archive to hold a single top-level folder with the executable directly
        // inside it.
        string folder = Directory.GetDirectories(unpacked).Single();
        return Path.Combine(folder, OperatingSystem.IsWindows() ? "Elemorph.exe" : "Elemorph");
    }

    private static string? FindCheckout()
    {
        // Searches upwards from the program's own folder first, then from the current directory,
        // so it works from a build output folder as well as from the checkout.
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                // Both files must be present, since the caller goes on to run release.sh from this
                // folder.
                if (File.Exists(Path.Combine(dir.FullName, "Elemorph.slnx")) && File.Exists(Path.Combine(dir.FullName, "release.sh")))
                {
                    return dir.FullName;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Runs a program to its end and returns its exit code. The output holds all of stdout followed
    /// by all of stderr, so the order between the two streams is lost.
    /// </summary>
    private static int Execute(string program, string[] args, string cwd, out string output)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = cwd };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        // Both reads start before the wait: a child that fills a pipe nobody drains would block,
        // and WaitForExit would never return.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        output = stdout.Result + stderr.Result;
        return p.ExitCode;
    }

    /// <summary>
    /// Group 1 is whole milliseconds, group 2 the memory in MB with optional decimals.
    /// </summary>
    [GeneratedRegex(@"startup: title screen drawn (\d+) ms after the process started; peak memory ([\d.]+) MB")]
    private static partial Regex TitleLine();

    [GeneratedRegex(@"startup: level drawn (\d+) ms after the process started")]
    private static partial Regex LevelLine();

    /// <summary>
    /// Group 1 is the longest frame in milliseconds, group 2 the number of frames over 50 ms.
    /// </summary>
    [GeneratedRegex(@"startup: frames after the title: \d+ in \d+ s, longest ([\d.]+) ms \(frame \d+\), (\d+) over 50 ms")]
    private static partial Regex FramesLine();
}
