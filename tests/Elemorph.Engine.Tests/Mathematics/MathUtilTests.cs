/*
 * Checks the rotation helpers by what they do to direction vectors, or by the angle between two
 * rotations, and not by comparing quaternion components. A quaternion and its negative are the
 * same turn, so comparing components could fail on equal rotations.
 */
using System.Numerics;
using Elemorph.Engine.Mathematics;

namespace Elemorph.Engine.Tests.Mathematics;

public class MathUtilTests
{
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]     // yaw right turns forward to +x
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f)]
    [InlineData(-90f, 0f, 0f, 0f, 1f, 0f)]    // pitch up by -90 about x
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    public void Euler_angles_turn_forward_in_the_left_handed_frame(float x, float y, float z, float fx, float fy, float fz)
    {
        Near(new Vector3(fx, fy, fz), MathUtil.Rotate(MathUtil.Euler(x, y, z), MathUtil.Forward));
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(45f, 0f, 180f)]
    public void Euler_round_trips(float x, float y, float z)
    {
        var q = MathUtil.Euler(x, y, z);
        // The rebuilt rotation is compared, not the three angles, because different angles can
        // describe one turn: 270 about y is the same as -90.
        var back = MathUtil.Euler(MathUtil.ToEuler(q));
        Assert.True(MathUtil.Angle(q, back) < 0.01f);
    }

    [Fact]
    public void Look_rotation_points_forward_along_the_direction()
    {
        var dir = Vector3.Normalize(new Vector3(1, 0.5f, -2));
        Near(dir, MathUtil.Rotate(MathUtil.LookRotation(dir), MathUtil.Forward));
        // For a level direction the up axis must stay upright, which rules out any roll about the
        // direction.
        Near(MathUtil.Up, MathUtil.Rotate(MathUtil.LookRotation(new Vector3(3, 0, 0)), MathUtil.Up));
    }

    [Fact]
    public void Rotate_towards_turns_at_most_the_given_degrees()
    {
        var from = Quaternion.Identity;
        var to = MathUtil.Euler(0, 90, 0);
        // The rotations lie 90 degrees apart. A step of 10 turns exactly 10, and a step of 100
        // stops at the target without passing it.
        Assert.Equal(10f, MathUtil.Angle(from, MathUtil.RotateTowards(from, to, 10f)), 2);
        Assert.Equal(0f, MathUtil.Angle(to, MathUtil.RotateTowards(from, to, 100f)), 2);
    }
}
