/*
 * Checks the event log file and the analytics and social services that write to it. Events pass
 * from a service to EventLog, which stamps them with the injected clock and appends them as JSON
 * lines in a temporary directory. The tests then read the file back to check its format, its size
 * cap and which lines survive trimming. A LogSink catches the warnings, which shows whether a
 * failure was reported and how often.
 */
using System.Text.Json;
using Elemorph.Engine.Diagnostics;
using Elemorph.Engine.Services;
using Elemorph.Engine.Tests.Support;

namespace Elemorph.Engine.Tests.Services;

public class EventLogTests
{
    /// <summary>
    /// The two-hour offset makes the UTC conversion visible: 23:59:58 local time is written as
    /// 21:59:58Z, and the following lines cross a minute and an hour.
    /// </summary>
    private static readonly DateTimeOffset Start = new(2026, 12, 22, 23, 59, 58, 123, TimeSpan.FromHours(2));

    /// <summary>
    /// The first call returns Start and later calls are one second apart, so the timestamps also
    /// show how many times the clock was read.
    /// </summary>
    private static Func<DateTimeOffset> SteppingClock()
    {
        var now = Start;
        return () =>
        {
            var t = now;
            now = now.AddSeconds(1);
            return t;
        };
    }

    [Fact]
    public void The_services_write_one_json_object_a_line_with_utc_times()
    {
        using var dir = new TempDirectory();
        var log = new EventLog(dir.Path, new LogSink(), SteppingClock());
        var analytics = new EventLogAnalyticsService(log);
        var social = new EventLogSocialService(log);
        int completed = 0;

        analytics.Initialize();
        social.Initialize(() => completed++, authResponse: "secret-token");
        // A repeated Initialize still runs its callback, hence two completions, but writes no
        // second init line and uses no clock tick: the next event is stamped only one second after
        // the social init.
        social.Initialize(() => completed++);
        analytics.ProgressionEvent(ProgressionStatus.Complete, "3");
        analytics.ProgressionEvent(ProgressionStatus.Fail, "level \"4\"");
        social.ActivateApp();

        Assert.True(social.IsInitialized);
        Assert.Equal(2, completed);
        Assert.Equal(
            [
                """{"time":"2026-12-22T21:59:58.123Z","event":"init","service":"analytics"}""",
                """{"time":"2026-12-22T21:59:59.123Z","event":"init","service":"social"}""",
                """{"time":"2026-12-22T22:00:00.123Z","event":"progression","status":"complete","name":"3"}""",
                """{"time":"2026-12-22T22:00:01.123Z","event":"progression","status":"fail","name":"level \u00224\u0022"}""",
                """{"time":"2026-12-22T22:00:02.123Z","event":"activation"}""",
            ],
            log.ReadLines());
        Assert.DoesNotContain("secret-token", File.ReadAllText(log.FilePath));
        Assert.Equal("level \"4\"", JsonDocument.Parse(log.ReadLines()[3]).RootElement.GetProperty("name").GetString());
    }

    [Fact]
    public void Past_the_cap_only_the_newest_whole_lines_are_kept()
    {
        using var dir = new TempDirectory();
        var log = new EventLog(dir.Path, new LogSink(), SteppingClock(), maxBytes: 4096);
        for (int i = 0; i < 500; i++)
        {
            log.Append("progression", ("status", "start"), ("name", i.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            // Checked after each append, because the cap has to hold at any moment and not just at
            // the end.
            Assert.True(new FileInfo(log.FilePath).Length <= 4096);
        }
        string[] lines = log.ReadLines();
        // A line here takes roughly 88 bytes, so about 46 fit in 4096. The range is loose so that
        // it doesn't fix how much a trim removes.
        Assert.InRange(lines.Length, 10, 60);
        Assert.Equal("499", JsonDocument.Parse(lines[^1]).RootElement.GetProperty("name").GetString());
        int previous = -1;
        foreach (string line in lines)
        {
            int n = int.Parse(JsonDocument.Parse(line).RootElement.GetProperty("name").GetString()!, System.Globalization.CultureInfo.InvariantCulture);
            // The first kept line may have any number, but the rest must follow on by one, which
            // proves that nothing was lost from the middle.
            Assert.Equal(previous < 0 ? n : previous + 1, n);
            previous = n;
        }
    }

    [Fact]
    public void A_log_grown_past_two_gigabytes_is_trimmed_from_its_tail()
    {
        using var dir = new TempDirectory();
        string path = dir.File(EventLog.FileName);
        var old = new System.Text.StringBuilder();
        for (int i = 0; i < 200; i++)
        {
            old.Append("{\"event\":\"old\",\"n\":\"").Append(i).Append("\"}\n");
        }
        // These lines come to 5,090 bytes, more than the 4096 cap, so the trim has to cut into
        // them and not just drop the empty space before them.
        byte[] lines = System.Text.Encoding.UTF8.GetBytes(old.ToString());
        using (var stream = new FileStream(path, FileMode.Create, FileAccess.Write))
        {
            // Sparse: the disk holds only the lines at the end.
            stream.SetLength(2_500_000_000L);
            // The lines end exactly at the end of the file, so its length stays at 2.5 billion
            // bytes, more than an int can hold.
            stream.Position = stream.Length - lines.Length;
            stream.Write(lines);
        }
        var sink = new LogSink();
        var log = new EventLog(dir.Path, sink, SteppingClock(), maxBytes: 4096);
        log.Append("activation");

        Assert.InRange(new FileInfo(path).Length, 1, 4096);
        string[] kept = log.ReadLines();
        Assert.Equal("activation", JsonDocument.Parse(kept[^1]).RootElement.GetProperty("event").GetString());
        Assert.Equal("199", JsonDocument.Parse(kept[^2]).RootElement.GetProperty("n").GetString());
        // A line cut in half or a run of zero bytes from the sparse part would fail to parse here.
        Assert.All(kept, line => JsonDocument.Parse(line));
        Assert.Empty(sink.Lines);
    }

    [Fact]
    public void An_unwritable_directory_warns_once_then_drops_events_silently()
    {
        using var dir = new TempDirectory();
        File.WriteAllText(dir.File("blocker"), "x");
        var sink = new LogSink();
        // The parent of this directory is a regular file, so it can't be created whatever rights
        // the tests run with.
        var log = new EventLog(Path.Combine(dir.File("blocker"), "data"), sink, SteppingClock());
        var analytics = new EventLogAnalyticsService(log);
        analytics.Initialize();
        analytics.ProgressionEvent(ProgressionStatus.Start, "1");
        new EventLogSocialService(log).ActivateApp();

        // Three events were attempted, through two services that share the log, yet only the first
        // failure is reported.
        var warning = Assert.Single(sink.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("events.jsonl", warning.Text);
        Assert.Equal(0, log.Written);
    }
}
