using Elemorph.Game.Level;
using Elemorph.Game.Tests.Support;

namespace Elemorph.Game.Tests.Flow;

public class FlowLevelCounterTests
{
    // The shipped table has 15 rows, so row 14 is the last.
    [Theory]
    [InlineData(null, null, "LEVEL 1", 1, 0, "LEVEL 2")]
    [InlineData(3, null, "LEVEL 4", 4, 0, "LEVEL 5")]
    [InlineData(13, null, "LEVEL 14", 14, 0, "LEVEL 15")]
    [InlineData(14, null, "LEVEL 15", 14, 1, "LEVEL 16")]
    [InlineData(14, 4, "LEVEL 19", 14, 5, "LEVEL 20")]
    [InlineData(20, null, "LEVEL 21", 14, 1, "LEVEL 16")]
    [InlineData(5, 2, "LEVEL 8", 6, 3, "LEVEL 10")]
    [InlineData(-3, null, "LEVEL 1", 1, 0, "LEVEL 2")]
    // The counter and the shown number stop at the largest int instead of wrapping negative.
    [InlineData(14, int.MaxValue - 20, "LEVEL 2147483642", 14, int.MaxValue - 19, "LEVEL 2147483643")]
    [InlineData(14, int.MaxValue - 5, "LEVEL 2147483647", 14, int.MaxValue - 4, "LEVEL 2147483647")]
    [InlineData(14, int.MaxValue, "LEVEL 2147483647", 14, int.MaxValue, "LEVEL 2147483647")]
    public void A_won_level_stores_the_advanced_counter_and_the_next_level_shows_its_number(
        int? row, int? loops, string shownFirst, int rowAfter, int loopsAfter, string shownAfter)
    {
        using var world = FlowDriver.Start(row, loops);
        Assert.Equal(shownFirst, FlowDriver.Shown);
        world.WinAndNext();
        Assert.Equal(rowAfter, world.StoredRow());
        Assert.Equal(loopsAfter, world.StoredLoops());
        Assert.Equal(rowAfter, Gameplay.CurrentLevel);
        Assert.Equal(shownAfter, FlowDriver.Shown);
        Assert.Equal(0, world.Runtime.ErrorCount);
    }
}
