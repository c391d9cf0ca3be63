/*
 * Checks that a spline is addressed by distance along the curve, and that a follower component
 * turns such a distance into an object's position and facing. The spline tests call the curve
 * directly. The follower tests build a runtime, add the component to an object, advance a number
 * of frames and then read the transform, the distance or a count of end events. Frames last 1/60
 * s, so speeds and frame counts together decide how far a follower gets.
 */
using System.Numerics;
using Elemorph.Engine.Mathematics;
using Elemorph.Engine.Paths;
using Elemorph.Engine.Tests.Support;

namespace Elemorph.Engine.Tests.Paths;

public class SplineTests
{
    /// <summary>
    /// Passes when the two points lie less than eps apart in a straight line, so the error of the
    /// three axes is judged together and not one by one.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-2f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// The segments are 4 and 6 long on purpose: distance 2.5 must give z 2.5, which an even split
    /// of the parameter between points would miss. An open curve clamps, so 99 gives the end and -3
    /// the start.
    /// </summary>
    [Fact]
    public void Straight_points_give_a_straight_arc_length_curve()
    {
        var s = new Spline([new Vector3(0, 0, 0), new Vector3(0, 0, 4), new Vector3(0, 0, 10)]);
        Assert.Equal(10f, s.Length, 2);
        Near(new Vector3(0, 0, 2.5f), s.Evaluate(2.5f));
        Near(new Vector3(0, 0, 7f), s.Evaluate(7f));
        Near(new Vector3(0, 0, 10f), s.Evaluate(99f));
        Near(Vector3.Zero, s.Evaluate(-3f));
        Near(Vector3.UnitZ, s.Tangent(5f));
    }

    [Fact]
    public void Curve_passes_through_its_points_and_a_closed_one_wraps()
    {
        var square = new[] { new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(10, 0, 10), new Vector3(0, 0, 10) };
        var open = new Spline(square);
        var closed = new Spline(square, closed: true);
        // Closing adds the stretch from the last corner back to the first, which is why the closed
        // curve is longer and its full length lands on the first corner again.
        Assert.True(closed.Length > open.Length);
        Near(square[3], open.Evaluate(open.Length));
        Near(square[0], closed.Evaluate(closed.Length));
        Near(closed.Evaluate(3f), closed.Evaluate(3f + closed.Length));
        // Negative distances wrap too: -2 is the point 2 units before the seam.
        Near(closed.Evaluate(closed.Length - 2f), closed.Evaluate(-2f));
        // Equal steps of distance are equal steps along the curve.
        float step = open.Length / 50f;
        for (int i = 1; i <= 50; i++)
        {
            // This measures the chord, which is a little shorter than the arc on a bend, hence the
            // comparison to only one decimal place.
            Assert.Equal(step, Vector3.Distance(open.Evaluate((i - 1) * step), open.Evaluate(i * step)), 1);
        }
    }

    [Fact]
    public void A_single_point_spline_is_a_point()
    {
        // With no segment to walk, the length is 0 and a distance of 5 still gives the point
        // itself. An empty list has no point to return and is refused by the constructor.
        var s = new Spline([new Vector3(1, 2, 3)]);
        Assert.Equal(0f, s.Length);
        Assert.Equal(new Vector3(1, 2, 3), s.Evaluate(5f));
        Assert.Throws<ArgumentException>(() => new Spline([]));
    }

    [Theory]
    [InlineData(5f, false, 30, 1)]     // 10 units at 5 u/s reaches the end after 2 s
    [InlineData(5f, false, 300, 1)]    // staying at the end does not raise it again
    [InlineData(2f, false, 60, 0)]     // not there yet
    [InlineData(5f, true, 300, 0)]     // looping never ends
    [InlineData(100f, false, 10, 1)]   // overshooting in one frame still ends once
    public void Follower_raises_ended_once_on_reaching_the_end(float speed, bool loop, int extraFrames, int expected)
    {
        using var t = new TestRuntime();
        var o = t.Create("cart");
        var f = o.AddComponent(new SplineFollower
        {
            Path = new Spline([new Vector3(0, 0, 0), new Vector3(0, 0, 10)]),
            FollowSpeed = speed,
            Follow = true,
            Loop = loop,
        });
        int ended = 0;
        f.Ended += () => ended++;
        // The 120 frames are 2 s. At speed 2 the extra 60 make 3 s and 6 of the 10 units; the
        // looping case covers 35 units in 7 s, three and a half laps, with no event.
        t.Frames(120 + extraFrames);
        Assert.Equal(expected, ended);
        if (expected == 1)
        {
            // After the end, both the object and the stored distance must rest at exactly the
            // path's length, without the overshoot of the last frame.
            Near(new Vector3(0, 0, 10), o.Transform.Position);
            Assert.Equal(10f, f.Distance, 3);
        }
    }

    [Fact]
    public void Follower_restarted_from_the_start_ends_again()
    {
        using var t = new TestRuntime();
        var f = t.Create("cart").AddComponent(new SplineFollower
        {
            Path = new Spline([new Vector3(0, 0, 0), new Vector3(0, 0, 3)]),
            FollowSpeed = 6f,
            Follow = true,
        });
        int ended = 0;
        f.Ended += () => ended++;
        // 3 units at 6 per second take about 30 frames, so each block of 60 has ample time to
        // reach the end. Writing Distance back to 0 is enough to arm the event again; Follow is
        // not touched.
        t.Frames(60);
        f.Distance = 0f;
        t.Frames(60);
        Assert.Equal(2, ended);
    }

    [Fact]
    public void Offset_is_in_the_path_frame_and_the_object_faces_the_tangent()
    {
        using var t = new TestRuntime();
        var o = t.Create("rider");
        // Speed 0 holds the follower at distance 4, so the offset alone explains the result: 4
        // along x, 2 up, and 1 to the right, which is z -1.
        var f = o.AddComponent(new SplineFollower
        {
            Path = new Spline([new Vector3(0, 0, 0), new Vector3(10, 0, 0)]),
            FollowSpeed = 0f,
            Follow = true,
            Distance = 4f,
            Offset = new Vector3(1, 2, 0),
        });
        t.Frames(1);
        // Travelling along +x, "right" is -z in the left-handed frame.
        Near(new Vector3(4, 2, -1), o.Transform.Position);
        Near(Vector3.UnitX, o.Transform.Forward);
        f.FaceTangent = false;
        // With FaceTangent off the follower still places the object but must leave this rotation
        // alone, so the 45 degrees survive the next frame.
        o.Transform.Rotation = MathUtil.Euler(0, 45, 0);
        t.Frames(1);
        Assert.Equal(45f, MathUtil.Angle(Quaternion.Identity, o.Transform.Rotation), 2);
    }

    [Fact]
    public void An_upright_follower_faces_the_heading_of_a_slope_without_pitching()
    {
        using var t = new TestRuntime();
        var o = t.Create("rider");
        var f = o.AddComponent(new SplineFollower
        {
            Path = new Spline([new Vector3(0, 0, 0), new Vector3(0, 5, 5)]),
            Follow = true,
            Distance = 2f,
            Upright = true,
        });
        t.Frames(1);
        Near(Vector3.UnitZ, o.Transform.Forward);
        Near(Vector3.UnitY, o.Transform.Up);
        f.Upright = false;
        t.Frames(1);
        Near(Vector3.Normalize(new Vector3(0, 1, 1)), o.Transform.Forward);
    }
}
