/*
 * Checks the limits, spread and repeatability of GameRandom, and the scripted generator that
 * answers from a prepared list. Seeds are fixed, so a statistical check gives the same result on
 * every run.
 */
using Elemorph.Engine.Random;

namespace Elemorph.Engine.Tests.Random;

public class GameRandomTests
{
    [Theory]
    [InlineData(0, 2)]
    [InlineData(0, 29)]
    [InlineData(-3, 4)]
    [InlineData(5, 6)]
    public void The_integer_range_draws_every_value_below_the_maximum_and_never_the_maximum(int min, int max)
    {
        var random = new GameRandom(12);
        var seen = new HashSet<int>();
        // The widest range has 29 values, so 20,000 draws leave practically no chance of missing
        // one.
        for (int k = 0; k < 20_000; k++)
        {
            int v = random.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // Draws are already known to lie in range, so a count equal to the width means that every
        // value came up: -3 to 4 must give the seven values -3 to 3.
        Assert.Equal(max - min, seen.Count);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(7, 2)]
    [InlineData(int.MinValue, int.MinValue)]
    public void A_maximum_at_or_below_the_minimum_gives_the_minimum(int min, int max)
    {
        Assert.Equal(min, new GameRandom(1).Range(min, max));
    }

    [Fact]
    public void The_real_range_includes_both_ends_and_stays_inside()
    {
        var random = new GameRandom(5);
        float lo = float.MaxValue, hi = float.MinValue;
        for (int k = 0; k < 50_000; k++)
        {
            float v = random.Range(2f, 6f);
            Assert.InRange(v, 2f, 6f);
            lo = MathF.Min(lo, v);
            hi = MathF.Max(hi, v);
        }
        // Asks for draws within 0.01 of each end, not for the exact ends. That is 0.25% of the
        // width, or about 125 of the 50,000 draws if they are spread evenly.
        Assert.True(lo < 2.01f && hi > 5.99f, $"spread {lo}..{hi}");
        Assert.Equal(1f, new GameRandom(5).Range(1f, 1f));
    }

    [Fact]
    public void The_same_seed_gives_the_same_draws_and_another_seed_other_draws()
    {
        var a = new GameRandom(99);
        var b = new GameRandom(99);
        var c = new GameRandom(100);
        // ToList makes the draws once; going over the lazy sequence again would advance the
        // generator and give other numbers.
        var da = Enumerable.Range(0, 50).Select(_ => a.Range(0, 1000)).ToList();
        var db = Enumerable.Range(0, 50).Select(_ => b.Range(0, 1000)).ToList();
        var dc = Enumerable.Range(0, 50).Select(_ => c.Range(0, 1000)).ToList();
        Assert.Equal(da, db);
        Assert.NotEqual(da, dc);
    }

    [Fact]
    public void A_scripted_generator_answers_in_order_records_requests_and_refuses_answers_out_of_range()
    {
        var s = new ScriptedRandom().Then(2, 0.5);
        Assert.Equal(2, s.Range(0, 5));
        Assert.Equal(0.5f, s.Range(0f, 1f));
        // The flag is true for the integer overload and false for the real one.
        Assert.Equal([(0d, 5d, true), (0d, 1d, false)], s.Requests);
        s.Then(9);
        // The integer range 0 to 5 allows 0 to 4, so the queued 9 is refused, not clamped.
        Assert.Throws<InvalidOperationException>(() => s.Range(0, 5));
    }
}
