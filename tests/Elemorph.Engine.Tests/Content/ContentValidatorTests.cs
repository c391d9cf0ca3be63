/*
 * Checks the validator that content rules report to: it either collects errors in the order the
 * checks run, for ThrowIfAny to raise later, or throws from the first failing check when built
 * with stopAtFirst. Each test creates its own validator, runs checks on it and reads the errors or
 * the exception.
 */
using Elemorph.Engine.Content;

namespace Elemorph.Engine.Tests.Content;

public class ContentValidatorTests
{
    /// <summary>
    /// The order matters, because the error message lists the allowed values as they stand here.
    /// </summary>
    private static readonly string[] Elements = ["Fire", "Water", "Earth"];

    [Fact]
    public void Errors_are_collected_in_order_and_the_first_is_thrown()
    {
        var v = new ContentValidator("levels.json");
        // A passing check adds nothing, so four checks leave three errors.
        v.Require(true, "levels[0]", "Name", "must not be empty");
        v.InRange(7f, 0f, 5f, "levels[1]", "Speed");
        v.OneOf("Lava", Elements, "levels[2]", "Element_1");
        v.Require(false, "levels[3]", "Name", "must not be empty");

        Assert.Equal(
            [
                "levels.json: levels[1]: Speed: 7 is out of range [0, 5]",
                "levels.json: levels[2]: Element_1: \"Lava\" is not one of Fire, Water, Earth",
                "levels.json: levels[3]: Name: must not be empty",
            ],
            v.Errors.Select(e => e.Message));
        // The first error collected is thrown, here the range error, and not the latest.
        var thrown = Assert.Throws<ContentException>(v.ThrowIfAny);
        Assert.Equal(("levels.json", "levels[1]", "Speed"), (thrown.File, thrown.Entry, thrown.Field));
    }

    /// <summary>
    /// NaN compares false with every number, so a test for being below the minimum or above the
    /// maximum would let it through; it has to be rejected all the same.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(5f, true)]
    [InlineData(-0.0001f, false)]
    [InlineData(5.0001f, false)]
    [InlineData(float.NaN, false)]
    [InlineData(float.PositiveInfinity, false)]
    public void In_range_includes_both_ends_and_rejects_nan(float value, bool ok)
    {
        var v = new ContentValidator("f.json");
        v.InRange(value, 0f, 5f, "e", "x");
        Assert.Equal(!ok, v.HasErrors);
    }

    [Fact]
    public void One_of_is_case_sensitive()
    {
        var v = new ContentValidator("f.json");
        v.OneOf("fire", Elements, "e", "x");
        Assert.True(v.HasErrors);
    }

    [Fact]
    public void Stop_at_first_throws_from_the_failing_check_and_no_errors_means_no_throw()
    {
        var v = new ContentValidator("f.json", stopAtFirst: true);
        v.Require(true, "e", "x", "fine");
        // Nothing has failed so far, so this must return quietly.
        v.ThrowIfAny();
        // The check itself throws, without waiting for ThrowIfAny.
        var e = Assert.Throws<ContentException>(() => v.Require(false, "e", "y", "broken"));
        Assert.Equal("f.json: e: y: broken", e.Message);
    }
}
