/*
 * Checks when a routine written as an iterator starts, resumes and ends. Each test starts the
 * shared Steps iterator on a Runner component, steps the runtime a set number of frames and reads
 * the journal, where the second entry carries the number of the frame in which the wait ended.
 */
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Tests.Support;
using Elemorph.Engine.Time;

namespace Elemorph.Engine.Tests.Time;

public class RoutineTests
{
    private sealed class Runner : Component
    {
        public List<string> Journal { get; } = [];
    }

    /// <summary>
    /// The body of an iterator runs only when it is first advanced, so "begin" in the journal
    /// proves that StartRoutine itself did so. The clock is read after the wait, which gives the
    /// frame of resuming and not of starting.
    /// </summary>
    private static IEnumerator<Wait> Steps(List<string> log, Wait wait, FrameClockReader clock)
    {
        log.Add("begin");
        yield return wait;
        log.Add($"after@{clock.Frames()}");
    }

    private sealed record FrameClockReader(Func<int> Frames);

    [Fact]
    public void Starting_a_routine_runs_it_to_its_first_wait_at_once()
    {
        using var t = new TestRuntime();
        var r = t.Create("r").AddComponent<Runner>();
        r.StartRoutine(Steps(r.Journal, Wait.NextFrame, new(() => t.Runtime.Clock.FrameCount)));
        Assert.Equal(["begin"], r.Journal);
        t.Frames(1);
        Assert.Equal(["begin", "after@1"], r.Journal);
    }

    /// <summary>
    /// Frames come at 60 a second. At half speed, 1 game second takes 2 real ones, so 120 frames,
    /// while 1 real second still takes 60. With time stopped, half a real second ends at frame 30.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, false, 60)]
    [InlineData(0.5f, 1f, false, 120)]
    [InlineData(0.5f, 1f, true, 60)]
    [InlineData(0f, 0.5f, true, 30)]
    public void Game_seconds_follow_the_time_scale_and_real_seconds_do_not(float timeScale, float seconds, bool real, int expectedFrame)
    {
        using var t = new TestRuntime();
        t.Runtime.Clock.TimeScale = timeScale;
        var r = t.Create("r").AddComponent<Runner>();
        r.StartRoutine(Steps(r.Journal, real ? Wait.RealSeconds(seconds) : Wait.Seconds(seconds), new(() => t.Runtime.Clock.FrameCount)));
        t.Frames(200);
        Assert.Equal($"after@{expectedFrame}", timeScale == 0f && !real ? "never" : r.Journal[^1]);
    }

    [Fact]
    public void Wait_until_tests_the_condition_once_a_frame()
    {
        using var t = new TestRuntime();
        var r = t.Create("r").AddComponent<Runner>();
        bool flag = false;
        int tests = 0;
        r.StartRoutine(Steps(r.Journal, Wait.Until(() => { tests++; return flag; }), new(() => t.Runtime.Clock.FrameCount)));
        t.Frames(3);
        // Three tests in three frames: starting the routine does not test the condition. The
        // fourth frame finds it true and resumes at once.
        Assert.Equal(3, tests);
        flag = true;
        t.Frames(1);
        Assert.Equal("after@4", r.Journal[^1]);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("stop")]
    public void A_routine_ends_with_its_component_object_or_handle(string how)
    {
        using var t = new TestRuntime();
        var obj = t.Create("r");
        var r = obj.AddComponent<Runner>();
        var handle = r.StartRoutine(Steps(r.Journal, Wait.Seconds(0.1f), new(() => t.Runtime.Clock.FrameCount)));
        Assert.True(handle.IsRunning);
        switch (how)
        {
            case "destroy":
                obj.Destroy();
                break;
            case "deactivate":
                obj.SetActive(false);
                break;
            default:
                r.StopRoutine(handle);
                break;
        }
        // The wait would end after 6 frames, so 30 leave ample time for a routine that had not
        // been stopped to show itself.
        t.Frames(30);
        Assert.Equal(["begin"], r.Journal);
        Assert.False(handle.IsRunning);
    }
}
