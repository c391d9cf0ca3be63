/*
 * Checks curve evaluation at, between and beyond the keys, and which key sets the constructor
 * refuses. Values at the keys are mostly compared exactly, and those in between to five decimals.
 */
using Elemorph.Engine.Mathematics;

namespace Elemorph.Engine.Tests.Mathematics;

public class CurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    public void Linear_is_a_line_clamped_at_the_ends(float t, float expected) =>
        Assert.Equal(expected, Curve.Linear().Evaluate(t), 5);

    [Fact]
    public void Ease_in_out_is_flat_at_the_ends_and_symmetric()
    {
        var c = Curve.EaseInOut(0f, 2f, 2f, 4f);
        Assert.Equal(2f, c.Evaluate(0f));
        Assert.Equal(3f, c.Evaluate(1f), 5);
        Assert.Equal(4f, c.Evaluate(2f));
        // The straight line from 2 to 4 over a time of 2 has slope 1 and would rise by 0.1 here. A
        // smaller rise shows the flat start.
        Assert.True(c.Evaluate(0.1f) - 2f < 0.1f * 1f);
        Assert.Equal(c.Evaluate(0.5f) - 2f, 4f - c.Evaluate(1.5f), 5);
    }

    [Fact]
    public void Auto_tangents_pass_smoothly_through_every_key()
    {
        // The keys are given out of time order on purpose: the values at 0, 1 and 2 come out right
        // only if the curve orders them by time.
        var c = new Curve(new CurveKey(1f, 1f), new CurveKey(0f, 0f), new CurveKey(2f, 0f));
        Assert.Equal(0f, c.Evaluate(0f));
        Assert.Equal(1f, c.Evaluate(1f), 5);
        Assert.Equal(0f, c.Evaluate(2f));
        // The middle key is a peak (flat auto tangent), so neighbours are below it on both sides.
        Assert.True(c.Evaluate(0.95f) < 1f && c.Evaluate(1.05f) < 1f);
        Assert.Equal(c.Evaluate(0.7f), c.Evaluate(1.3f), 5);
        Assert.Equal(5f, Curve.Constant(5f).Evaluate(3f));
    }

    [Fact]
    public void Bad_keys_are_refused()
    {
        Assert.Throws<ArgumentException>(() => new Curve());
        // Two keys at the same time are refused, as they would leave a segment of zero length.
        Assert.Throws<ArgumentException>(() => new Curve(new CurveKey(0f, 0f), new CurveKey(0f, 1f)));
        Assert.Throws<ArgumentException>(() => new Curve(new CurveKey(float.NaN, 0f)));
    }
}
