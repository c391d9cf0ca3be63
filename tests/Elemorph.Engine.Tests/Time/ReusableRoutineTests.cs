/*
 * Checks that a ReusableRoutine object can be run again and again without allocating, however its
 * last run ended. Steps is the routine under test: Again readies it through Begin, StartRoutine on
 * a Runner component starts it, and each step writes its name to a log. Clear writes the last
 * entry of a run, so the log shows both how far the run came and that it was released.
 */
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Tests.Support;
using Elemorph.Engine.Time;

namespace Elemorph.Engine.Tests.Time;

public class ReusableRoutineTests
{
    private sealed class Runner : Component;

    /// <summary>Three steps: "a", a tenth of a second, "b", a frame, "c"; a step can throw or destroy the owner.</summary>
    private sealed class Steps(List<string> log) : ReusableRoutine
    {
        private static readonly string[] Names = ["a", "b", "c"];

        /// <summary>
        /// Only "throw" and "destroy inside" act within a step; the other endings are brought about
        /// by the test itself.
        /// </summary>
        public string? Trouble;
        public SceneObject? Owner;

        public Steps Again()
        {
            // Begin throws while the routine is still running, so one object can't serve two runs
            // at once.
            Begin();
            return this;
        }

        protected override bool Step(int step, out Wait wait)
        {
            wait = step == 0 ? Wait.Seconds(0.1f) : Wait.NextFrame;
            log.Add(Names[step]);
            // Trouble comes after the step is logged, so such a run shows "b" but never "c".
            if (step == 1 && Trouble == "throw")
            {
                throw new InvalidOperationException("boom");
            }
            if (step == 1 && Trouble == "destroy inside")
            {
                Owner!.Destroy();
            }
            // True after steps 0 and 1 asks for another step after the wait; false after step 2
            // ends the run.
            return step < 2;
        }

        protected override void Clear() => log.Add("clear");
    }

    [Fact]
    public void Its_steps_run_at_their_waits_and_the_same_object_runs_again_once_over_allocating_nothing()
    {
        using var t = new TestRuntime();
        var r = t.Create("r").AddComponent<Runner>();
        var log = new List<string>();
        var steps = new Steps(log);

        r.StartRoutine(steps.Again());
        Assert.Equal(["a"], log);
        Assert.True(steps.IsRunning);
        // At 60 frames a second, 0.1 seconds is 6 frames: nothing new after 5, "b" on the sixth
        // and "c" on the seventh.
        t.Frames(5);
        Assert.Equal(["a"], log);
        t.Frames(1);
        Assert.Equal(["a", "b"], log);
        t.Frames(1);
        Assert.Equal(["a", "b", "c", "clear"], log);
        Assert.False(steps.IsRunning);

        log.Clear();
        // The log needs room before the measuring starts, or its own growth would count as an
        // allocation. The first run has already done any work needed only once.
        log.Capacity = 16;
        long before = GC.GetAllocatedBytesForCurrentThread();
        r.StartRoutine(steps.Again());
        t.Frames(10);
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(["a", "b", "c", "clear"], log);
        Assert.Equal(0, spent);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("stop")]
    [InlineData("throw")]
    [InlineData("destroy inside")]
    [InlineData("refused")]
    public void However_a_run_ends_the_routine_is_free_for_the_next(string how)
    {
        using var t = new TestRuntime();
        var obj = t.Create("r");
        var r = obj.AddComponent<Runner>();
        var log = new List<string>();
        var steps = new Steps(log) { Trouble = how, Owner = obj };
        if (how == "refused")
        {
            // On an inactive owner the start is refused, but Again has already readied the
            // routine, so the refusal must release it too.
            obj.SetActive(false);
        }
        var handle = r.StartRoutine(steps.Again());
        switch (how)
        {
            case "destroy":
                obj.Destroy();
                break;
            case "deactivate":
                obj.SetActive(false);
                break;
            case "stop":
                r.StopRoutine(handle);
                break;
        }
        // Ten frames are more than the 7 a whole run needs, so a run that had not ended would have
        // logged "c".
        t.Frames(10);
        Assert.False(steps.IsRunning);
        Assert.False(handle.IsRunning);
        Assert.Equal("clear", log[^1]);
        Assert.DoesNotContain("c", log);

        // The next run, on a live owner, goes through all its steps.
        log.Clear();
        steps.Trouble = null;
        // A new owner is needed because the old one may be destroyed or inactive.
        var next = t.Create("next").AddComponent<Runner>();
        next.StartRoutine(steps.Again());
        t.Frames(10);
        Assert.Equal(["a", "b", "c", "clear"], log);
    }

    [Fact]
    public void A_running_routine_cannot_be_handed_out_again()
    {
        using var t = new TestRuntime();
        var r = t.Create("r").AddComponent<Runner>();
        var steps = new Steps([]);
        r.StartRoutine(steps.Again());
        Assert.Throws<InvalidOperationException>(() => steps.Again());
        t.Frames(10);
        Assert.Same(steps, steps.Again());
    }

    [Fact]
    public void Reserved_room_takes_that_many_routines_at_once_and_asking_again_makes_nothing()
    {
        using var t = new TestRuntime();
        var r = t.Create("r").AddComponent<Runner>();
        // Each log has room for its 4 entries, so adding to it allocates nothing.
        var all = Enumerable.Range(0, 12).Select(_ => new Steps(new List<string>(4))).ToArray();
        r.ReserveRoutines(12);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int k = 0; k < 6; k++)
        {
            r.StartRoutine(all[k].Again());
        }
        // Half of them running: the same room asked for again is already there.
        r.ReserveRoutines(12);
        for (int k = 6; k < 12; k++)
        {
            r.StartRoutine(all[k].Again());
        }
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, spent);
        Assert.Equal(12, t.Runtime.Routines.Count);
    }
}
