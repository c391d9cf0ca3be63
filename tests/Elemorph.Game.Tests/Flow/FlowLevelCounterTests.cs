using Elemorph.Game.Level;
using Elemorph.Game.Tests.Support;

namespace Elemorph.Game.Tests.Flow;

public class FlowLevelCounterTests
{
    // The shipped table has 30 rows, so row 29 is the last.
    [Theory]
    [InlineData(null, null, "LEVEL 1", 1, 0, "LEVEL 2")]
    [InlineData(3, null, "LEVEL 4", 4, 0, "LEVEL 5")]
    [InlineData(13, null, "LEVEL 14", 14, 0, "LEVEL 15")]
    [InlineData(28, null, "LEVEL 29", 29, 0, "LEVEL 30")]
    [InlineData(29, null, "LEVEL 30", 29, 1, "LEVEL 31")]
    [InlineData(29, 4, "LEVEL 34", 29, 5, "LEVEL 35")]
    [InlineData(40, null, "LEVEL 41", 29, 1, "LEVEL 31")]
    // The last row of the earlier 15-row table, stored with laps of it: the player goes on into
    // the rows added since, the shown number still rising.
    [InlineData(14, 4, "LEVEL 19", 15, 5, "LEVEL 21")]
    [InlineData(5, 2, "LEVEL 8", 6, 3, "LEVEL 10")]
    [InlineData(-3, null, "LEVEL 1", 1, 0, "LEVEL 2")]
    // The counter and the shown number stop at the largest int instead of wrapping negative.
    [InlineData(29, int.MaxValue - 40, "LEVEL 2147483637", 29, int.MaxValue - 39, "LEVEL 2147483638")]
    [InlineData(29, int.MaxValue - 5, "LEVEL 2147483647", 29, int.MaxValue - 4, "LEVEL 2147483647")]
    [InlineData(29, int.MaxValue, "LEVEL 2147483647", 29, int.MaxValue, "LEVEL 2147483647")]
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
