/*
 * Runs the app as a child process through AppRunner and judges it by exit code, printed text and
 * the files it leaves. One bot run is recorded once and shared; a test replays its script into a
 * fresh folder and compares dumps and settings with the recorded ones. The other tests write small
 * scripts of their own, or ask for a dump time that is never reached, to check set-up scripts and
 * error reports.
 */
using System.Text.Json;
using Elemorph.Desktop.Tests.Support;

namespace Elemorph.Desktop.Tests;

/// <summary>The app's --record, --replay and --dump-at: a recorded run repeats exactly, headless and in a window.</summary>
public class ReplayTests
{
    /// <summary>
    /// Static, because xUnit makes a new instance of the class for each test; Lazy lets one caller
    /// do the run while others wait for it.
    /// </summary>
    private static readonly Lazy<RecordedBotRun> Recording = new(() => new RecordedBotRun());

    /// <summary>The recorded run, made once for this class and the window's (<see cref="ReplayWindowTests"/>), whichever asks first.</summary>
    internal static RecordedBotRun Recorded => Recording.Value;

    private readonly RecordedBotRun _recorded = Recorded;

    /// <summary>The bot plays the first level through to the next press, recorded, with dumps at two times and at the end.</summary>
    internal sealed class RecordedBotRun
    {
        /// <summary>
        /// Blocks until the app has ended. The exit code is not checked here, so each test that
        /// uses the run asserts it first.
        /// </summary>
        public RecordedBotRun()
        {
            Dir = AppRunner.TempDir();
            Result = AppRunner.Run(display: null, Dir,
                "--headless", "--autoplay", "--seed", "5", "--level", "0", "--frames", "1900",
                "--record", Path.Combine(Dir, "run.txt"), "--dump", Path.Combine(Dir, "end.json"),
                "--dump-at", "10,20.5", Path.Combine(Dir, "at.json"), "--data-dir", Path.Combine(Dir, "recorded"));
        }

        public string Dir { get; }

        public AppRunner.Result Result { get; }

        public string Script => Path.Combine(Dir, "run.txt");

        public string Settings => File.ReadAllText(Path.Combine(Dir, "recorded", "settings.json"));
    }

    private static int StoredLevel(string settingsJson)
    {
        using var doc = JsonDocument.Parse(settingsJson);
        // A settings file without the key counts as level 0, so a run that stored no progress
        // fails the check for 1 instead of throwing.
        return doc.RootElement.GetProperty("ints").TryGetProperty("CurrentLevel", out var level) ? level.GetInt32() : 0;
    }

    [Fact]
    public void A_recorded_bot_run_of_a_whole_level_replays_headless_to_the_same_dumps_and_stored_progress()
    {
        var rec = _recorded;
        Assert.True(rec.Result.ExitCode == 0, rec.Result.StdErr);
        Assert.Equal(1, StoredLevel(rec.Settings));
        string[] lines = File.ReadAllLines(rec.Script);
        Assert.Contains("seed 5", lines);
        Assert.Contains("level 0", lines);
        Assert.Contains(lines, l => l.StartsWith("version ", StringComparison.Ordinal));
        // 1900 frames at 60 a second make 31.666... s; the script's end line carries it cut to
        // 31.66, not rounded to 31.67.
        Assert.Equal("31.66 end", lines[^1]);
        Assert.InRange(new FileInfo(rec.Script).Length, 1, 200 * 1024);

        string dir = AppRunner.TempDir();
        // Seed, level, frame count and bot are left out on purpose of this command line: the
        // script has to supply what the replay needs.
        var r = AppRunner.Run(display: null, dir,
            "--headless", "--replay", rec.Script, "--dump", Path.Combine(dir, "end.json"),
            "--dump-at", "10,20.5", Path.Combine(dir, "at.json"), "--data-dir", Path.Combine(dir, "replayed"));
        Assert.True(r.ExitCode == 0, r.StdErr);
        Assert.Contains("ran 1900 frames headless", r.StdOut);
        foreach (string name in new[] { "end.json", "at.10.json", "at.20.5.json" })
        {
            Assert.True(File.ReadAllBytes(Path.Combine(rec.Dir, name)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(dir, name))), $"{name} differs");
        }
        Assert.Equal(rec.Settings, File.ReadAllText(Path.Combine(dir, "replayed", "settings.json")));
        // The dumps show the run at their own moments.
        using var at10 = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "at.10.json")));
        // 10 s at 60 frames a second is frame 600.
        Assert.Equal(600, at10.RootElement.GetProperty("frame").GetInt32());
    }

    [Fact]
    public void A_script_sets_up_a_situation_and_the_bot_plays_it_out_from_its_last_event()
    {
        string dir = AppRunner.TempDir();
        string script = Path.Combine(dir, "setup.txt");
        // Start the level and run up the route with W still held when the script ends: the bot
        // lets go of it and finishes the level.
        File.WriteAllText(script, "0.50 down 270 600\n0.55 up 270 600\n1.00 key W down\n");
        // The last event is at 1.00 s, and 2400 frames give 40 s in total, which leaves the bot 39
        // s to win.
        var r = AppRunner.Run(display: null, dir, "--headless", "--replay", script, "--autoplay", "--seed", "5", "--frames", "2400", "--data-dir", Path.Combine(dir, "d"));
        Assert.True(r.ExitCode == 0, r.StdErr);
        Assert.Contains("the bot won 1 and lost 0 levels; stored level 1", r.StdOut);
    }

    [Fact]
    public void A_bad_script_is_refused_before_the_run_with_its_file_line_and_fault()
    {
        string dir = AppRunner.TempDir();
        string script = Path.Combine(dir, "bad.txt");
        File.WriteAllText(script, "# a tap\n0.50 down 270 700\n0.60 jump\n");
        var r = AppRunner.Run(display: null, dir, "--headless", "--replay", script, "--data-dir", Path.Combine(dir, "d"));
        Assert.Equal(2, r.ExitCode);
        Assert.Contains($"{script}:3: unknown event 'jump'", r.StdErr);
        Assert.DoesNotContain("ran", r.StdOut);
        Assert.False(Directory.Exists(Path.Combine(dir, "d")), "the run started");
    }

    [Fact]
    public void A_dump_time_the_run_never_reaches_is_reported_as_a_failure()
    {
        string dir = AppRunner.TempDir();
        // 60 frames end at 1.00 s: the dump at 0.5 s is written, the one at 2 s cannot be.
        var r = AppRunner.Run(display: null, dir, "--headless", "--frames", "60", "--seed", "1", "--dump-at", "0.5,2", Path.Combine(dir, "s.json"), "--data-dir", Path.Combine(dir, "d"));
        Assert.Equal(1, r.ExitCode);
        Assert.True(File.Exists(Path.Combine(dir, "s.0.5.json")));
        Assert.Contains("the run ended at 1.00 s, before the dump at 2 s", r.StdErr);
        Assert.False(File.Exists(Path.Combine(dir, "s.2.json")));
    }

    [Theory]
    [InlineData("s.json", "10", "s.10.json")]
    [InlineData("s.json", "12.50", "s.12.5.json")]
    [InlineData("s.json", "0.25", "s.0.25.json")]
    [InlineData("dump", "3", "dump.3")]
    [InlineData("a.b.json", "7.0", "a.b.7.json")]
    public void The_dump_at_a_time_carries_the_time_in_its_shortest_form(string path, string time, string expected)
    {
        // Decimal keeps trailing zeros when parsed, so 12.50 must be trimmed to 12.5 and 7.0 to 7.
        // The time goes before the last extension, or at the end when there is none.
        Assert.Equal(expected, AppOptions.DumpAtFile(path, decimal.Parse(time, System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(Path.Combine("out", expected), AppOptions.DumpAtFile(Path.Combine("out", path), decimal.Parse(time, System.Globalization.CultureInfo.InvariantCulture)));
    }
}
