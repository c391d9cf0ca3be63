/*
 * Runs the shipped game, or the analytics service alone, against an EventLog in a temporary
 * directory and reads the written lines back as JSON. The nested Game builds a runtime whose
 * analytics and social services share one log, then loads the entry scene and steps until the
 * level is up. Tests report wins and failures through Flow, and call UntilLevel after each doNext
 * or doRetry before touching the flow again. The log's own diagnostics go to _log, where the tests
 * look for warnings.
 */
using System.Text.Json;
using Elemorph.Engine.Diagnostics;
using Elemorph.Engine.Hosting;
using Elemorph.Engine.Random;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Services;
using Elemorph.Game.Content;
using Elemorph.Game.Flow;
using Elemorph.Game.Tests.Support;

namespace Elemorph.Game.Tests.Services;

/// <summary>The desktop's event log, written by the analytics and social stand-ins as the game plays.</summary>
public sealed class EventLogTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "elemorph-events-" + Guid.NewGuid().ToString("N"));
    private readonly LogSink _log = new();
    private DateTimeOffset _now = new(2026, 12, 22, 23, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// xUnit makes a new instance for each test, so this removes that test's own path. It may be a
    /// plain file, because the unwritable-directory test puts one there.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
        else if (File.Exists(_dir))
        {
            File.Delete(_dir);
        }
    }

    /// <summary>
    /// Each reading of the clock moves it on by one second, so the times in the log do not depend
    /// on the machine's clock.
    /// </summary>
    private EventLog NewLog(string directory, long maxBytes = EventLog.DefaultMaxBytes) => new(directory, _log, () => _now = _now.AddSeconds(1), maxBytes);

    /// <summary>The real game over a runtime whose analytics and social services write the log; its run is current while it lasts, as the test calls into the game between frames.</summary>
    private sealed class Game : IDisposable
    {
        private readonly RunScope _current;

        public Game(EventLog events)
        {
            Runtime = new Runtime(new RuntimeOptions
            {
                Random = new GameRandom(9),
                Analytics = new EventLogAnalyticsService(events),
                Social = new EventLogSocialService(events),
            });
            Host = new HeadlessHost(Runtime);
            _current = Runtime.Enter();
            GameScenes.Register(Runtime, GameWorld.Shipped);
            Runtime.Scenes.LoadNow(GameScenes.Entry);
            UntilLevel();
        }

        public Runtime Runtime { get; }

        public HeadlessHost Host { get; }

        public GameManagerScript Flow => GameManagerScript.i!;

        /// <summary>
        /// Waits for scene 0 before scene 1, because right after doNext or doRetry the old level
        /// can still be active and waiting for scene 1 alone would end at once. From the
        /// constructor the entry scene is already loaded, so the first wait has nothing to wait
        /// for.
        /// </summary>
        public void UntilLevel()
        {
            Host.RunUntil(() => Runtime.Scenes.Active.BuildIndex == 0, 2f);
            Assert.True(Host.RunUntil(() => Runtime.Scenes.Active.BuildIndex == 1 && GameManagerScript.i is not null, 3f), "the level scene did not come");
            Host.RunFrames(2);
        }

        public void Dispose()
        {
            Host.Dispose();
            _current.Dispose();
        }
    }

    private static List<Dictionary<string, string>> Parse(string[] lines) =>
        [.. lines.Select(l => JsonSerializer.Deserialize<Dictionary<string, string>>(l)!)];

    /// <summary>
    /// Leaves out the time and shortens an entry to what the tests compare: a progression with
    /// status "complete" and name "X" becomes "complete X".
    /// </summary>
    private static string Describe(Dictionary<string, string> e) => e["event"] switch
    {
        "init" => "init " + e["service"],
        "progression" => e["status"] + " " + e["name"],
        var other => other,
    };

    [Fact]
    public void Each_start_complete_and_fail_of_a_level_is_one_whole_line()
    {
        var events = NewLog(_dir);
        using (var game = new Game(events))
        {
            string first = game.Flow.levelName;
            // Only the first outcome of a level life may be logged, so the repeated win and the
            // late failure must add no line. The second level below tries it the other way round,
            // failure first.
            game.Flow.levelComplete();
            game.Flow.levelComplete();
            game.Flow.levelFaild();
            game.Host.RunFrames(10);
            game.Flow.doNext();
            game.UntilLevel();
            string second = game.Flow.levelName;
            Assert.NotEqual(first, second);
            game.Flow.levelFaild();
            game.Flow.levelComplete();
            game.Flow.doRetry();
            game.UntilLevel();
            Assert.Equal(0, game.Runtime.ErrorCount);

            var lines = events.ReadLines();
            var parsed = Parse(lines);
            // The second level has two start lines because the retry loads it again, and each load
            // that reaches play counts as a start.
            Assert.Equal(
                [
                    "init analytics", "init social", "activation",
                    $"start {first}", $"complete {first}",
                    $"start {second}", $"fail {second}",
                    $"start {second}",
                ],
                parsed.Select(Describe));
            Assert.All(parsed, e => Assert.True(DateTimeOffset.TryParse(e["time"], out _)));
            Assert.Equal(lines.Length, events.Written);
        }
        // Read after the game is disposed, so a warning raised while it shuts down would fail the
        // test too.
        Assert.DoesNotContain(_log.Lines, l => l.Level != LogLevel.Info);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_unwritable_data_directory_costs_one_warning_and_the_game_plays_on(bool underAFile)
    {
        // Running as root ignores permissions, so a plain file stands where the directory should be.
        File.WriteAllText(_dir, "not a directory");
        // The log's path is either the plain file itself or a directory below it; neither can be
        // created.
        string dir = underAFile ? Path.Combine(_dir, "nested") : _dir;
        var events = NewLog(dir);
        using var game = new Game(events);
        game.Flow.levelComplete();
        game.Flow.doNext();
        game.UntilLevel();
        game.Flow.levelFaild();
        // By now several events have been tried, so the single warning below shows that it is not
        // repeated for each failed write.
        game.Host.RunFrames(30);

        Assert.Equal(0, game.Runtime.ErrorCount);
        Assert.Equal(0, events.Written);
        var warnings = _log.Lines.Where(l => l.Level == LogLevel.Warning).ToList();
        var warning = Assert.Single(warnings);
        Assert.Contains("events", warning.Text, StringComparison.Ordinal);
        Assert.Equal("not a directory", File.ReadAllText(_dir));
    }

    [Fact]
    public void The_log_stops_growing_at_its_cap_and_keeps_the_newest_whole_lines()
    {
        const long cap = 2048;
        var events = NewLog(_dir, cap);
        var analytics = new EventLogAnalyticsService(events);
        long largest = 0;
        for (int k = 0; k < 400; k++)
        {
            // The names are the loop numbers, so the lines that survive show which events were
            // kept and in what order.
            analytics.ProgressionEvent(k % 3 == 0 ? ProgressionStatus.Start : ProgressionStatus.Complete, k.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // Measured after each event, since a file that passed the cap and was then cut back
            // would look right at the end.
            largest = Math.Max(largest, new FileInfo(events.FilePath).Length);
        }
        Assert.True(largest <= cap, $"the file reached {largest} bytes");
        var parsed = Parse(events.ReadLines());
        // Guards against a log that keeps to its cap by throwing away nearly everything.
        Assert.True(parsed.Count >= 5);
        Assert.Equal("399", parsed[^1]["name"]);
        // Newest kept in order, with nothing lost in between.
        var names = parsed.Select(e => int.Parse(e["name"], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // If the first kept name is 380 and there are 20 lines, the names must be 380 to 399; a
        // gap or a swap breaks the match.
        Assert.Equal(Enumerable.Range(names[0], names.Count), names);
        Assert.False(File.Exists(events.FilePath + ".tmp"));
    }
}
