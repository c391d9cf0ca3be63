/*
 * Checks the level countdown through the lines it writes to the runtime log, and a small component
 * that wins the level by itself. The countdown starts on its own or through mappTime, logs the
 * seconds remaining after each one passes, and adds a closing line when time is over. Timer builds
 * a world holding one such component, and TimerLines picks its output from the log. The last test
 * runs in a full level instead of that bare scene.
 */
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Services;
using Elemorph.Game.Flow;
using Elemorph.Game.Tests.Support;

namespace Elemorph.Game.Tests.Flow;

public class FlowTimerTests
{
    /// <summary>
    /// Both the remaining line and the closing line contain "Level Time", so this filter keeps the
    /// two and drops other log output.
    /// </summary>
    private static List<string> TimerLines(GameWorld world) =>
        world.Runtime.Log.Lines.Select(l => l.Text).Where(t => t.Contains("Level Time", StringComparison.Ordinal)).ToList();

    private static levelTimeMapper Timer(GameWorld world, int time, bool autoStart)
    {
        levelTimeMapper timer = null!;
        world.Load(scene =>
        {
            // The fields are set inside the load callback, so the time and autoStart are in place
            // before the component's first frame.
            timer = new SceneObject(scene, "Timer").AddComponent<levelTimeMapper>();
            timer._time = time;
            timer.autoStart = autoStart;
        });
        return timer;
    }

    [Fact]
    public void A_countdown_from_three_logs_each_second_and_the_time_over_with_the_last()
    {
        using var world = new GameWorld();
        var timer = Timer(world, 3, autoStart: true);
        var atSecond = new List<(int Second, List<string> Lines)>();
        // This frame starts the countdown, so the seconds measured below line up with its ticks.
        world.Step();
        for (int second = 1; second <= 4; second++)
        {
            int before = TimerLines(world).Count;
            world.Seconds(1f);
            atSecond.Add((second, TimerLines(world).Skip(before).ToList()));
        }
        Assert.Equal(["Level Time remaining  2"], atSecond[0].Lines);
        Assert.Equal(["Level Time remaining  1"], atSecond[1].Lines);
        // The closing line comes in the same second as 0, not one later, and the fourth second
        // stays silent.
        Assert.Equal(["Level Time remaining  0", ".......Level Time Over........  0"], atSecond[2].Lines);
        Assert.Empty(atSecond[3].Lines);
        Assert.Equal(0, timer._time);
    }

    /// <summary>
    /// Asking for 0 falls back to the authored time, so (4, 0) counts from 4; any other value
    /// listed replaces it, even a longer one, as in (1, 5).
    /// </summary>
    [Theory]
    [InlineData(4, 0, 4)]
    [InlineData(4, 2, 2)]
    [InlineData(1, 5, 5)]
    public void Mapping_a_time_counts_from_it_or_from_the_authored_time_for_zero(int authored, int asked, int remainingLines)
    {
        using var world = new GameWorld();
        var timer = Timer(world, authored, autoStart: false);
        world.Step();
        Assert.Empty(TimerLines(world));
        timer.mappTime(asked);
        // The extra half second carries the run past the last tick without depending on its exact
        // frame.
        world.Seconds(remainingLines + 0.5f);
        var lines = TimerLines(world);
        // A count of 4 logs 3, 2, 1, 0 and the closing line, five in all.
        Assert.Equal(remainingLines + 1, lines.Count);
        Assert.Equal("Level Time remaining  " + (remainingLines - 1), lines[0]);
        Assert.Equal(".......Level Time Over........  0", lines[^1]);
        Assert.Equal(0, timer._time);
    }

    [Fact]
    public void A_negative_time_is_over_at_once()
    {
        using var world = new GameWorld();
        var timer = Timer(world, -2, autoStart: true);
        world.Step();
        // A negative time is neither counted down nor reset to 0; the closing line shows it as it
        // was.
        Assert.Equal([".......Level Time Over........  -2"], TimerLines(world));
        Assert.Equal(-2, timer._time);
    }

    [Fact]
    public void Two_countdowns_run_side_by_side()
    {
        using var world = new GameWorld();
        var timer = Timer(world, 0, autoStart: false);
        world.Step();
        timer.mappTime(2);
        // The second call does not stop the first: after a second one has gone from 2 to 1 and the
        // other from 3 to 2, so each keeps its own count. The shared _time holds the value written
        // last.
        timer.mappTime(3);
        world.Seconds(1.01f);
        Assert.Equal(["Level Time remaining  1", "Level Time remaining  2"], TimerLines(world));
        Assert.Equal(2, timer._time);
        world.Seconds(3f);
        Assert.Equal(2, TimerLines(world).Count(l => l.StartsWith(".......Level Time Over", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_test_component_completes_the_level_on_its_first_frame()
    {
        using var world = FlowDriver.Start(row: 6);
        var test = new SceneObject(world.Scene, "Test").AddComponent<Test>();
        // Adding the component reports nothing yet; the completion must come from the frame
        // stepped next.
        Assert.Equal([(ProgressionStatus.Start, "7")], world.Analytics.Progressions);
        world.Step();
        // LevelNumber is the zero-based row, while analytics reports the same level as 7.
        Assert.Equal(6, test.LevelNumber);
        Assert.Equal((ProgressionStatus.Complete, "7"), world.Analytics.Progressions[^1]);
        Assert.True(FlowDriver.Flow.Confetti[0].ActiveSelf);
        world.ToClaim();
        world.ClaimToNext();
        Assert.Equal(FlowDriver.Flow.LevelSucessMsg, FlowDriver.Flow.LevelCompleteMsg!.Value);
    }
}
