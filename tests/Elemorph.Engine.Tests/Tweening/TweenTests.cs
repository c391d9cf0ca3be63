/*
 * Tests single tweens: how they advance, wait, loop, end and call back, and how easing shapes
 * them. Most tests go through FloatTween, which moves a Box value in a straight line and counts
 * starts and completions in the same Box. Each test then steps its own runtime with Frames, sixty
 * to the second, and compares the value with the share of the duration that has passed. Tweens are
 * reached by handle, by id or by target, and the tests check that these routes agree and that
 * finished tweens leave the count.
 */
using System.Numerics;
using Elemorph.Engine.Mathematics;
using Elemorph.Engine.Rendering;
using Elemorph.Engine.Tests.Support;
using Elemorph.Engine.Tweening;

namespace Elemorph.Engine.Tests.Tweening;

public class TweenTests
{
    private const float Step = 1f / 60f;

    private sealed class Box
    {
        public float Value;
        public int Completed;
        public int Started;
    }

    /// <summary>
    /// Linear ease keeps expected values simple: after 30 of 60 frames a tween from 0 to 10 stands
    /// at 5. The start comes from the getter, so whatever the Box holds when the tween starts is
    /// used.
    /// </summary>
    private static TweenHandle FloatTween(TestRuntime t, Box box, float end, float duration, object? target = null) =>
        t.Runtime.Tweens.To(() => box.Value, v => box.Value = v, end, duration, target)
            .SetEase(Ease.Linear)
            .OnStart(() => box.Started++)
            .OnComplete(() => box.Completed++);

    [Fact]
    public void A_tween_advances_by_game_time_and_completes_with_its_callback()
    {
        using var t = new TestRuntime();
        var box = new Box();
        var h = FloatTween(t, box, 10f, 1f);
        t.Frames(30);
        Assert.Equal(5f, box.Value, 3);
        Assert.True(h.IsActive);
        t.Frames(30);
        // No tolerance here: the last step must write the end value itself, not a sum that comes
        // close to it.
        Assert.Equal(10f, box.Value);
        Assert.Equal(1, box.Completed);
        Assert.False(h.IsActive);
        Assert.Equal(0, t.Runtime.Tweens.Count);
    }

    [Fact]
    public void The_start_value_is_read_when_the_delay_ends_not_when_created()
    {
        using var t = new TestRuntime();
        var box = new Box();
        var h = FloatTween(t, box, 10f, 0.5f).SetDelay(0.5f);
        // Changed during the delay to show that it isn't the recorded start; the 6 set just before
        // the delay ends is.
        box.Value = 4f;
        t.Frames(29);
        Assert.Equal(0, box.Started);
        Assert.True(h.IsActive);
        box.Value = 6f;
        t.Frames(1);
        Assert.Equal(1, box.Started);
        Assert.Equal(6f, box.Value, 3);
        t.Frames(15);
        // Half of the 0.5 second duration takes the value from 6 to 6 + (10 - 6) / 2 = 8. A start
        // of 4 would give 7 and a start of 0 would give 5.
        Assert.Equal(8f, box.Value, 2);
    }

    // How a tween ends, and whether its completion callback runs.
    [Theory]
    [InlineData("complete", 10f, 0)]
    [InlineData("complete-callbacks", 10f, 1)]
    [InlineData("kill", 5f, 0)]
    [InlineData("kill-complete", 10f, 0)]
    [InlineData("complete-id", 10f, 0)]
    [InlineData("complete-id-callbacks", 10f, 1)]
    [InlineData("kill-id", 5f, 0)]
    [InlineData("complete-target", 10f, 0)]
    [InlineData("kill-target", 5f, 0)]
    [InlineData("destroy-target", 5f, 0)]
    [InlineData("destroy-component-target", 5f, 0)]
    public void Ending_a_running_tween(string how, float expectedValue, int expectedCallbacks)
    {
        using var t = new TestRuntime();
        var obj = t.Create("target");
        var probe = obj.AddComponent<Probe>();
        var box = new Box();
        // The tween is bound to the transform, or to the probe component in one row, and carries
        // id 7, so each way of ending it can find it.
        var h = FloatTween(t, box, 10f, 1f, how == "destroy-component-target" ? probe : obj.Transform).SetId(7);
        // Halfway, so a tween that is stopped shows 5 and a completed one shows 10.
        t.Frames(30);
        switch (how)
        {
            case "complete": h.Complete(); break;
            case "complete-callbacks": h.Complete(withCallbacks: true); break;
            case "kill": h.Kill(); break;
            case "kill-complete": h.Kill(complete: true); break;
            // The id and target calls return how many tweens they ended.
            case "complete-id": Assert.Equal(1, t.Runtime.Tweens.Complete(7)); break;
            case "complete-id-callbacks": Assert.Equal(1, t.Runtime.Tweens.Complete(7, withCallbacks: true)); break;
            case "kill-id": Assert.Equal(1, t.Runtime.Tweens.Kill(7)); break;
            case "complete-target": Assert.Equal(1, t.Runtime.Tweens.CompleteAll(obj.Transform)); break;
            // The tween's target is the transform, but asking by its scene object finds it too.
            case "kill-target": Assert.Equal(1, t.Runtime.Tweens.KillAll(obj)); break;
            case "destroy-target": obj.Destroy(); break;
            case "destroy-component-target": probe.DestroySelf(); break;
        }
        // Checked before another frame runs: the tween is gone as soon as the call returns, also
        // when its target was destroyed.
        Assert.False(t.Runtime.Tweens.IsTweening(how == "destroy-component-target" ? probe : obj.Transform));
        // Long enough for a surviving tween to reach 10 and call back.
        t.Frames(60);
        Assert.Equal(expectedValue, box.Value, 3);
        Assert.Equal(expectedCallbacks, box.Completed);
        Assert.False(h.IsActive);
        Assert.False(t.Runtime.Tweens.IsTweening(7));
        Assert.False(t.Runtime.Tweens.IsTweening(obj.Transform));
        Assert.Equal(0, t.Runtime.Tweens.Count);
    }

    // A tween still waiting on its delay: completing reads the start now and lands on the end.
    [Theory]
    [InlineData("complete", 10f, 0, 0)]
    [InlineData("complete-callbacks", 10f, 1, 1)]
    [InlineData("kill", 4f, 0, 0)]
    [InlineData("destroy-target", 4f, 0, 0)]
    public void Ending_a_tween_during_its_delay(string how, float expectedValue, int expectedStarts, int expectedCompletions)
    {
        using var t = new TestRuntime();
        var obj = t.Create("target");
        var box = new Box { Value = 4f };
        var h = FloatTween(t, box, 10f, 1f, obj).SetDelay(1f);
        t.Frames(30);
        // A tween that waits on its delay already counts as live for its target.
        Assert.True(t.Runtime.Tweens.IsTweening(obj));
        switch (how)
        {
            case "complete": h.Complete(); break;
            case "complete-callbacks": h.Complete(withCallbacks: true); break;
            case "kill": h.Kill(); break;
            case "destroy-target": obj.Destroy(); break;
        }
        // The rest of the delay and the duration take 90 frames, so a tween that survived would
        // have finished within these 120.
        t.Frames(120);
        Assert.Equal(expectedValue, box.Value, 3);
        // Completing without callbacks skips the start callback as well. With callbacks both run,
        // although the tween never began by itself.
        Assert.Equal(expectedStarts, box.Started);
        Assert.Equal(expectedCompletions, box.Completed);
        Assert.Equal(0, t.Runtime.Tweens.Count);
    }

    [Fact]
    public void Ids_reach_every_live_tween_with_that_id_and_no_other()
    {
        using var t = new TestRuntime();
        var a = new Box();
        var b = new Box();
        var c = new Box();
        FloatTween(t, a, 1f, 1f).SetId(3);
        // The long delay keeps this tween waiting; an id must reach waiting tweens as well as
        // running ones.
        FloatTween(t, b, 1f, 1f).SetId(3).SetDelay(5f);
        var other = FloatTween(t, c, 1f, 1f).SetId(4);
        FloatTween(t, new Box(), 1f, 1f);
        t.Frames(1);
        Assert.True(t.Runtime.Tweens.IsTweening(3));
        Assert.Equal(2, t.Runtime.Tweens.Kill(3));
        Assert.False(t.Runtime.Tweens.IsTweening(3));
        Assert.Equal(0, t.Runtime.Tweens.Kill(3));
        Assert.True(other.IsActive);
        // The tween with id 4 and the one without an id are left.
        Assert.Equal(2, t.Runtime.Tweens.Count);
    }

    [Fact]
    public void A_zero_duration_tween_completes_on_the_first_advance()
    {
        using var t = new TestRuntime();
        var box = new Box();
        var h = FloatTween(t, box, 3f, 0f);
        // Even with no duration nothing happens at creation. The value is written on the first
        // frame, which leaves the caller time to chain settings and callbacks.
        Assert.True(h.IsActive);
        Assert.Equal(0f, box.Value);
        t.Frames(1);
        Assert.Equal(3f, box.Value);
        Assert.Equal(1, box.Started);
        Assert.Equal(1, box.Completed);
        Assert.False(h.IsActive);
    }

    // Game-time tweens stop with the time scale or the host pause; real-time ones run on.
    [Theory]
    [InlineData(0f, false, false, 0f)]
    [InlineData(0f, true, false, 10f)]
    [InlineData(0.5f, false, false, 5f)]
    [InlineData(0.5f, true, false, 10f)]
    [InlineData(1f, false, true, 0f)]
    [InlineData(1f, true, true, 10f)]
    public void Time_scale_pause_and_real_time(float timeScale, bool realTime, bool hostPaused, float expected)
    {
        using var t = new TestRuntime();
        t.Runtime.Clock.TimeScale = timeScale;
        t.Runtime.SetApplicationPaused(hostPaused);
        var box = new Box();
        FloatTween(t, box, 10f, 1f).SetUpdate(realTime);
        // Sixty frames are one real second. At time scale 0.5 the game clock has moved half a
        // second, so a game-time tween stands at 5.
        t.Frames(60);
        Assert.Equal(expected, box.Value, 3);
    }

    [Fact]
    public void A_stale_handle_does_nothing_to_the_tween_that_reuses_the_pooled_object()
    {
        using var t = new TestRuntime();
        // With no duration this tween ends on the first frame, so its object is free before the
        // second tween is made.
        var first = FloatTween(t, new Box(), 1f, 0f);
        t.Frames(1);
        Assert.False(first.IsActive);
        var box = new Box();
        var second = FloatTween(t, box, 10f, 1f);
        first.Kill();
        first.Complete(true);
        // If these settings reached the second tween, InQuad would put it at 2.5 instead of 5
        // after half its time.
        first.SetEase(Ease.InQuad).OnComplete(() => box.Completed += 100);
        t.Frames(30);
        Assert.True(second.IsActive);
        Assert.Equal(5f, box.Value, 3);
    }

    [Fact]
    public void Killing_a_tween_from_its_own_update_stops_it_without_completion()
    {
        using var t = new TestRuntime();
        var box = new Box();
        // Declared first because the callback captures the variable; it has its value by the time
        // the callback runs.
        TweenHandle h = default;
        h = FloatTween(t, box, 10f, 1f).OnUpdate(() =>
        {
            if (box.Value >= 2f)
            {
                h.Kill();
            }
        });
        t.Frames(60);
        // One frame adds about 0.17, so the value stays below 2.2 only if the kill takes effect on
        // the frame that crosses 2.
        Assert.InRange(box.Value, 2f, 2.2f);
        Assert.Equal(0, box.Completed);
    }

    [Theory]
    [InlineData(3, LoopType.Restart, 10f)]
    [InlineData(2, LoopType.Yoyo, 0f)]
    [InlineData(3, LoopType.Yoyo, 10f)]
    public void Loops_play_the_given_number_of_passes_from_the_recorded_start(int loops, LoopType type, float final)
    {
        using var t = new TestRuntime();
        var box = new Box();
        var h = FloatTween(t, box, 10f, 0.5f).SetLoops(loops, type);
        // A pass takes 30 frames, so 45 frames are one and a half passes. Restart is halfway up
        // and yoyo halfway back, and both stand at 5.
        t.Frames(45);
        // Three quarters into the second pass.
        Assert.Equal(type == LoopType.Restart ? 5f : 5f, box.Value, 2);
        // More frames than the loops need. Yoyo ends where its last pass ends: at the start after
        // two passes, at the end after three.
        t.Frames(30 * loops);
        Assert.Equal(final, box.Value, 3);
        Assert.Equal(1, box.Completed);
        // The start callback belongs to the whole tween and isn't repeated for each pass.
        Assert.Equal(1, box.Started);
        Assert.False(h.IsActive);
    }

    [Fact]
    public void Endless_loops_run_until_killed_and_complete_lands_on_the_end()
    {
        using var t = new TestRuntime();
        var box = new Box();
        var h = FloatTween(t, box, 10f, 0.25f).SetLoops(-1);
        // Ten seconds, or 40 passes of 0.25 seconds.
        t.Frames(600);
        Assert.True(h.IsActive);
        h.Complete();
        Assert.Equal(10f, box.Value);
        Assert.False(h.IsActive);
    }

    [Fact]
    public void Int_vector_and_colour_tweens_reach_their_ends()
    {
        using var t = new TestRuntime();
        int i = 0;
        var v = Vector3.Zero;
        var c = Color.Black;
        t.Runtime.Tweens.To(() => i, x => i = x, 7, 0.5f);
        t.Runtime.Tweens.To(() => v, x => v = x, new Vector3(1, 2, 3), 0.5f);
        t.Runtime.Tweens.To(() => c, x => c = x, Color.White, 0.5f);
        t.Frames(31);
        Assert.Equal(7, i);
        Assert.Equal(new Vector3(1, 2, 3), v);
        Assert.Equal(Color.White, c);
    }

    [Fact]
    public void A_throwing_setter_is_reported_and_the_frame_goes_on()
    {
        using var t = new TestRuntime();
        var box = new Box();
        // Comes before the working tween, so an exception that broke off the update would keep the
        // other one from advancing.
        t.Runtime.Tweens.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f);
        FloatTween(t, box, 1f, 0.1f);
        t.Frames(10);
        // Ten frames have run but only one error is counted, so the failing tween isn't reported
        // again on each frame.
        Assert.Equal(1, t.Runtime.ErrorCount);
        Assert.Equal(1f, box.Value);
    }

    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // Reads the enum itself, so a new ease is tested without being added here.
        foreach (var e in Enum.GetValues<Ease>())
        {
            data.Add(e);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_at_1(Ease ease)
    {
        Assert.Equal(0f, Eases.Evaluate(ease, 0f));
        Assert.Equal(1f, Eases.Evaluate(ease, 1f));
        // Close to the ends the curve must already be near 1 or 0, which catches an ease that is
        // right only at the exact end points. The margin leaves room for steep eases and small
        // overshoots.
        Assert.InRange(Eases.Evaluate(ease, 0.999f), 0.9f, 1.1f);
        Assert.InRange(Eases.Evaluate(ease, 0.001f), -0.1f, 0.1f);
    }

    [Fact]
    public void Default_is_out_quad_and_out_back_overshoots()
    {
        Assert.Equal(Eases.Evaluate(Ease.OutQuad, 0.3f), Eases.Evaluate(Ease.Default, 0.3f));
        // The back eases leave the range 0 to 1, so a tweened value can pass its end or dip below
        // its start.
        Assert.True(Eases.Evaluate(Ease.OutBack, 0.7f) > 1f);
        Assert.True(Eases.Evaluate(Ease.InBack, 0.2f) < 0f);
    }

    [Fact]
    public void A_curve_can_ease_a_tween()
    {
        using var t = new TestRuntime();
        var box = new Box();
        // Stays at 0 for the first half and rises to 1 in the second, so at half time the tween
        // hasn't moved yet.
        var hold = new Curve(new CurveKey(0f, 0f, 0f, 0f), new CurveKey(0.5f, 0f, 0f, 0f), new CurveKey(1f, 1f, 0f, 0f));
        t.Runtime.Tweens.To(() => box.Value, v => box.Value = v, 10f, 1f).SetEase(hold);
        t.Frames(30);
        Assert.Equal(0f, box.Value, 3);
        t.Frames(30);
        Assert.Equal(10f, box.Value, 3);
    }

    [Fact]
    public void A_tween_made_in_a_completion_callback_starts_on_the_next_frame()
    {
        using var t = new TestRuntime();
        var box = new Box();
        var second = new Box();
        FloatTween(t, box, 1f, 0f).OnComplete(() => FloatTween(t, second, 1f, 0f));
        t.Frames(1);
        // The new tween has no duration and would complete at once if it joined the frame that
        // made it. Waiting a frame keeps a chain of such tweens from running endlessly inside one
        // update.
        Assert.Equal(0, second.Completed);
        t.Frames(1);
        Assert.Equal(1, second.Completed);
    }
}
