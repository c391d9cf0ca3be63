/*
 * Tests the tweens started from a transform (moves, rotations, scales, punches and jumps) and the
 * sequences that combine them. Each test builds its own runtime, starts tweens on fresh objects,
 * steps time with Frames and compares the transform with a value worked out by hand. Sixty frames
 * make one second, and many tests run a frame or more past the end so that rounding in the summed
 * time can't leave a tween unfinished. Sequence tests also check that the tween count falls to
 * zero, which shows that neither the sequence nor its children stay behind.
 */
using System.Numerics;
using Elemorph.Engine.Mathematics;
using Elemorph.Engine.Tests.Support;
using Elemorph.Engine.Tweening;

namespace Elemorph.Engine.Tests.Tweening;

public class TransformTweenTests
{
    /// <summary>
    /// Compares by distance, so the tolerance covers the error of all three axes together rather
    /// than of each one.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Moves_in_world_and_local_space_and_by_single_axes()
    {
        using var t = new TestRuntime();
        var parent = t.Create("parent");
        // The parent's offset separates the two spaces: the same target (0, 5, 0) ends at world
        // (0, 5, 0) for a and at world (10, 5, 0) for b.
        parent.Transform.Position = new Vector3(10, 0, 0);
        var a = t.Create("a", parent.Transform);
        var b = t.Create("b", parent.Transform);
        var c = t.Create("c", parent.Transform);
        c.Transform.LocalPosition = new Vector3(1, 2, 3);
        a.Transform.MoveTo(new Vector3(0, 5, 0), 0.5f);
        b.Transform.MoveLocalTo(new Vector3(0, 5, 0), 0.5f);
        // Two tweens run on one transform at the same time, so each may write only its own axis.
        // Writing the whole vector would undo the other's progress, and X must stay 1. The parent
        // has Y 0, so world Y -1 is also local Y -1.
        c.Transform.MoveYTo(-1f, 0.5f);
        c.Transform.MoveLocalZTo(9f, 0.5f);
        t.Frames(31);
        AssertNear(new Vector3(0, 5, 0), a.Transform.Position);
        AssertNear(new Vector3(10, 5, 0), b.Transform.Position);
        AssertNear(new Vector3(1, -1, 9), c.Transform.LocalPosition);
    }

    [Fact]
    public void Rotations_take_the_short_way_or_the_written_way()
    {
        using var t = new TestRuntime();
        var fast = t.Create("fast");
        var beyond = t.Create("beyond");
        fast.Transform.RotateLocalTo(new Vector3(0, 270, 0), 1f).SetEase(Ease.Linear);
        beyond.Transform.RotateLocalTo(new Vector3(0, 270, 0), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        // Half of the second has passed. With linear ease the short way stands at -45, which reads
        // back as 315.
        t.Frames(30);
        // Short way: 0 -> -90 passes -45; written way passes 135.
        Assert.Equal(315f, fast.Transform.LocalEulerAngles.Y, 1);
        Assert.Equal(135f, beyond.Transform.LocalEulerAngles.Y, 1);
        t.Frames(31);
        Assert.Equal(270f, fast.Transform.LocalEulerAngles.Y, 1);
        Assert.Equal(270f, beyond.Transform.LocalEulerAngles.Y, 1);
    }

    [Fact]
    public void Look_at_and_world_rotation_reach_their_targets()
    {
        using var t = new TestRuntime();
        var looker = t.Create("looker");
        var turner = t.Create("turner");
        // The looker stands at the origin, so the direction to (5, 0, 0) is the unit X axis.
        looker.Transform.LookAtTween(new Vector3(5, 0, 0), 0.5f);
        turner.Transform.RotateTo(MathUtil.Euler(0, 90, 0), 0.5f);
        t.Frames(31);
        AssertNear(Vector3.UnitX, looker.Transform.Forward);
        AssertNear(Vector3.UnitX, turner.Transform.Forward);
    }

    [Theory]
    [InlineData(1, 0f)]
    [InlineData(3, 0f)]
    [InlineData(4, 0.5f)]
    [InlineData(2, 1f)]
    public void A_punch_swings_out_and_returns_to_the_start(int vibrato, float elasticity)
    {
        using var t = new TestRuntime();
        var obj = t.Create("button");
        obj.Transform.LocalScale = new Vector3(2f);
        obj.Transform.LocalPosition = new Vector3(1, 1, 1);
        obj.Transform.PunchScale(new Vector3(0.5f), 0.6f, vibrato, elasticity);
        obj.Transform.PunchPosition(new Vector3(0, 1, 0), 0.6f, vibrato, elasticity);
        // The peak lies somewhere inside the punch, so the largest scale is gathered frame by
        // frame. The 40 frames outlast the 36 of the 0.6 second punch, and the checks after the
        // loop see the object at rest.
        float maxScale = 0f;
        for (int i = 0; i < 40; i++)
        {
            t.Frames(1);
            maxScale = MathF.Max(maxScale, obj.Transform.LocalScale.X);
        }
        // A punch of 0.5 on scale 2 may reach 2.5 at most and must get at least 0.3 of the way
        // out, for each vibrato and elasticity in the rows.
        Assert.InRange(maxScale, 2.3f, 2.5f);
        AssertNear(new Vector3(2f), obj.Transform.LocalScale);
        AssertNear(new Vector3(1, 1, 1), obj.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_jump_arcs_above_the_line_and_ends_on_the_end_point(int jumps)
    {
        using var t = new TestRuntime();
        var obj = t.Create("hopper");
        var end = new Vector3(4, 0, 2);
        // Start and end both have Y 0, so the height of the arc can be read straight from Y.
        obj.Transform.JumpTo(end, 2f, jumps, 1f).SetEase(Ease.Linear);
        float maxY = 0f;
        for (int i = 0; i < 61; i++)
        {
            t.Frames(1);
            maxY = MathF.Max(maxY, obj.Transform.Position.Y);
        }
        // The height is sampled once a frame and can miss the exact top of 2, hence the lower
        // bound of 1.9.
        Assert.InRange(maxY, 1.9f, 2.01f);
        AssertNear(end, obj.Transform.Position);
    }

    [Fact]
    public void Scale_tweens_and_is_tweening_by_transform_or_object()
    {
        using var t = new TestRuntime();
        var obj = t.Create("panel");
        // The delay takes 15 frames and the scaling 30, so the tween ends at frame 45.
        var h = obj.Transform.ScaleTo(3f, 0.5f).SetDelay(0.25f);
        Assert.True(t.Runtime.Tweens.IsTweening(obj.Transform));
        Assert.True(t.Runtime.Tweens.IsTweening(obj));
        t.Frames(10);
        // At frame 10 the tween is still waiting: it counts as tweening although the scale hasn't
        // changed.
        Assert.True(t.Runtime.Tweens.IsTweening(obj.Transform));
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
        t.Frames(40);
        Assert.Equal(new Vector3(3f), obj.Transform.LocalScale);
        Assert.False(h.IsActive);
        Assert.False(t.Runtime.Tweens.IsTweening(obj.Transform));
    }

    [Fact]
    public void A_sequence_plays_its_children_in_order_with_joins_and_intervals()
    {
        using var t = new TestRuntime();
        var obj = t.Create("door");
        var other = t.Create("light");
        var log = new List<string>();
        // Timeline in seconds: the first move runs from 0 to 0.5 with the light joined from 0 to
        // 0.25, the interval from 0.5 to 1, and the second move from 1 to 1.5. A join starts with
        // the child before it and adds no time here, since it is the shorter one.
        var seq = t.Runtime.Tweens.Sequence()
            .Append(obj.Transform.MoveLocalTo(new Vector3(0, 1, 0), 0.5f).SetEase(Ease.Linear).OnStart(() => log.Add("up")).OnComplete(() => log.Add("up done")))
            .Join(other.Transform.ScaleTo(2f, 0.25f).OnComplete(() => log.Add("light done")))
            .AppendInterval(0.5f)
            .Append(obj.Transform.MoveLocalTo(new Vector3(3, 1, 0), 0.5f).SetEase(Ease.Linear).OnStart(() => log.Add("across")))
            .OnComplete(() => log.Add("all"));
        Assert.Equal(1.5f, seq.Duration, 4);
        t.Frames(15);
        AssertNear(new Vector3(0, 0.5f, 0), obj.Transform.LocalPosition);
        Assert.Equal(["up", "light done"], log);
        t.Frames(45);
        // Frame 60 is the end of the interval: the first move is done and the second hasn't logged
        // its start.
        AssertNear(new Vector3(0, 1, 0), obj.Transform.LocalPosition);
        Assert.Equal(["up", "light done", "up done"], log);
        t.Frames(15);
        // Halfway through the second move Y is 1. Had its start been read when the sequence was
        // built, at the origin, Y would be 0.5 here.
        AssertNear(new Vector3(1.5f, 1, 0), obj.Transform.LocalPosition);
        t.Frames(20);
        AssertNear(new Vector3(3, 1, 0), obj.Transform.LocalPosition);
        Assert.Equal(["up", "light done", "up done", "across", "all"], log);
        Assert.False(seq.Handle.IsActive);
        Assert.Equal(0, t.Runtime.Tweens.Count);
    }

    [Fact]
    public void A_restarting_sequence_replays_from_the_recorded_starts()
    {
        using var t = new TestRuntime();
        var obj = t.Create("bob");
        var seq = t.Runtime.Tweens.Sequence()
            .Append(obj.Transform.MoveLocalTo(new Vector3(0, 1, 0), 0.5f).SetEase(Ease.Linear))
            .Append(obj.Transform.MoveLocalTo(new Vector3(2, 1, 0), 0.5f).SetEase(Ease.Linear))
            .SetLoops(-1);
        // One whole pass of 60 frames and a quarter of the next. The first child must begin again
        // at the origin, not at (2, 1, 0) where the pass ended.
        t.Frames(60 + 15);
        // One frame moves Y by about 0.033, so the tolerance of 0.02 is still finer than a frame.
        AssertNear(new Vector3(0, 0.5f, 0), obj.Transform.LocalPosition, 0.02f);
        t.Frames(30);
        AssertNear(new Vector3(1, 1, 0), obj.Transform.LocalPosition, 0.02f);
        // An endless sequence has no last pass, so Complete lands on the end of a pass, (2, 1, 0).
        seq.Handle.Complete();
        AssertNear(new Vector3(2, 1, 0), obj.Transform.LocalPosition);
        Assert.Equal(0, t.Runtime.Tweens.Count);
    }

    [Fact]
    public void Killing_a_sequence_kills_its_children_and_a_destroyed_child_target_is_skipped()
    {
        using var t = new TestRuntime();
        var gone = t.Create("gone");
        var stays = t.Create("stays");
        var done = 0;
        var seq = t.Runtime.Tweens.Sequence()
            .Append(gone.Transform.ScaleTo(2f, 0.5f))
            .Append(stays.Transform.ScaleTo(2f, 0.5f))
            .OnComplete(() => done++);
        t.Frames(10);
        // The target goes away while its own child is running. The sequence carries on with the
        // next child and still reports completion once.
        gone.Destroy();
        t.Frames(60);
        Assert.Equal(1, done);
        Assert.Equal(new Vector3(2f), stays.Transform.LocalScale);

        var again = t.Runtime.Tweens.Sequence().Append(stays.Transform.ScaleTo(1f, 0.5f));
        t.Frames(5);
        // Killing the sequence must take its running child along, or the child would go on scaling
        // the object.
        again.Handle.Kill();
        Assert.False(t.Runtime.Tweens.IsTweening(stays.Transform));
        Assert.Equal(0, t.Runtime.Tweens.Count);
    }

    [Fact]
    public void A_yoyo_sequence_plays_back_through_its_children_and_ends_at_the_start()
    {
        using var t = new TestRuntime();
        var obj = t.Create("bob");
        int done = 0;
        t.Runtime.Tweens.Sequence()
            .Append(obj.Transform.MoveLocalTo(new Vector3(0, 1, 0), 0.5f).SetEase(Ease.Linear))
            .Append(obj.Transform.MoveLocalTo(new Vector3(2, 1, 0), 0.5f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo)
            .OnComplete(() => done++);
        // Frame 75 is 1.25 seconds, a quarter into the way back: the second child is half undone,
        // at X 1. At frame 105 the first child is half undone, at Y 0.5.
        t.Frames(75);
        AssertNear(new Vector3(1f, 1, 0), obj.Transform.LocalPosition, 0.02f);
        t.Frames(30);
        AssertNear(new Vector3(0, 0.5f, 0), obj.Transform.LocalPosition, 0.02f);
        t.Frames(20);
        AssertNear(Vector3.Zero, obj.Transform.LocalPosition);
        // Completion is reported once for both passes, after the way back.
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_sequence_can_hold_another_sequence()
    {
        using var t = new TestRuntime();
        var obj = t.Create("o");
        var inner = t.Runtime.Tweens.Sequence()
            .Append(obj.Transform.ScaleTo(2f, 0.25f))
            .Append(obj.Transform.ScaleTo(3f, 0.25f));
        var outer = t.Runtime.Tweens.Sequence()
            .AppendInterval(0.5f)
            .Append(inner)
            .Append(obj.Transform.MoveLocalXTo(4f, 0.5f));
        // The inner sequence counts with its full length of 0.5: 0.5 + 0.5 + 0.5 = 1.5.
        Assert.Equal(1.5f, outer.Duration, 4);
        // Frame 29 is just before the inner sequence begins, and frame 61 just after it ends at 1
        // second. Its children therefore run on the outer timeline and not from their creation.
        t.Frames(29);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
        t.Frames(32);
        Assert.Equal(new Vector3(3f), obj.Transform.LocalScale);
        t.Frames(31);
        Assert.Equal(4f, obj.Transform.LocalPosition.X, 4);
        Assert.False(outer.Handle.IsActive);
        Assert.Equal(0, t.Runtime.Tweens.Count);
    }

    [Fact]
    public void A_tween_cannot_join_a_second_sequence()
    {
        using var t = new TestRuntime();
        var obj = t.Create("o");
        var h = obj.Transform.ScaleTo(2f, 1f);
        t.Runtime.Tweens.Sequence().Append(h);
        // Appending gives the tween to the first sequence. A second owner would advance it twice,
        // so the call throws.
        Assert.Throws<InvalidOperationException>(() => t.Runtime.Tweens.Sequence().Append(h));
    }
}
