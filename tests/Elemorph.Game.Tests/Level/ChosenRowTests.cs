using Elemorph.Game.Level;
using Elemorph.Game.Progress;
using Elemorph.Game.Tests.Support;

namespace Elemorph.Game.Tests.Level;

/// <summary>A row chosen for the run (the app's --level) against the stored progress.</summary>
public class ChosenRowTests
{
    private static float StoredFill(Support.GameWorld world) => world.Settings.GetFloat(StoredKeys.CFill, -1f);

    [Fact]
    public void A_row_chosen_below_the_stored_one_plays_on_from_there_and_never_moves_stored_progress_back()
    {
        using var world = FlowDriver.Start(row: 10, seed: s => s.SetFloat(StoredKeys.CFill, 0.33f), chosen: 0);
        Assert.Equal(0, Gameplay.CurrentLevel);
        Assert.Equal("LEVEL 1", FlowDriver.Shown);
        Assert.Equal("Environment fire", world.Gameplay.BuiltEnvironment!.Name);

        world.Win();
        world.ToClaim();
        // Row 0's own fill runs from nothing to two thirds (its item is two rows on).
        Assert.Equal(0f, FlowDriver.Reward.CurrentfillAmount);
        Assert.Equal(0.66f, FlowDriver.Reward.FillTo);
        world.ClaimToNext();
        world.PressAndReload(FlowDriver.Flow.NextButton!);
        Assert.Equal(10, world.StoredRow());
        Assert.Equal(0, world.StoredLoops());
        Assert.Equal(0.33f, StoredFill(world));
        Assert.Equal(10, world.Settings.GetInt(StoredKeys.Reward, 0));
        // The run carries on with the next row, and a retry keeps it.
        Assert.Equal(1, Gameplay.CurrentLevel);
        Assert.Equal("LEVEL 2", FlowDriver.Shown);
        world.FailAndRetry();
        Assert.Equal(1, Gameplay.CurrentLevel);
        Assert.Equal(10, world.StoredRow());
        Assert.Equal(0, world.Runtime.ErrorCount);
    }

    [Theory]
    // The stored row itself, and rows beyond it: the win stores the advance as usual, with that row's fill.
    [InlineData(3, 3, 4, 0.66f)]
    [InlineData(3, 8, 9, 0.66f)]
    [InlineData(3, 29, 29, 0f)]
    public void A_row_chosen_at_or_beyond_the_stored_one_stores_its_advance(int stored, int chosen, int rowAfter, float fillAfter)
    {
        using var world = FlowDriver.Start(row: stored, seed: s => s.SetFloat(StoredKeys.CFill, 0.33f), chosen: chosen);
        Assert.Equal(chosen, Gameplay.CurrentLevel);
        world.WinAndNext();
        Assert.Equal(rowAfter, world.StoredRow());
        Assert.Equal(fillAfter, StoredFill(world));
        Assert.Equal(rowAfter, Gameplay.CurrentLevel);
        Assert.Equal(0, world.Runtime.ErrorCount);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(-1)]
    [InlineData(-7)]
    public void A_negative_stored_row_plays_row_zero_and_fills_and_stores_as_row_zero(int? stored)
    {
        using var world = FlowDriver.Start(row: stored);
        Assert.Equal("LEVEL 1", FlowDriver.Shown);
        var bar = world.Scene.FindObjectOfType<ElementUnlock>(includeInactive: true)!;
        Assert.Equal(1f, bar.slider!.Value);
        world.Win();
        world.ToClaim();
        var reward = FlowDriver.Reward;
        Assert.Equal(0.66f, reward.FillTo);
        Assert.Equal(3, reward.nextIndexTounlock);
        world.ClaimToNext();
        world.PressAndReload(FlowDriver.Flow.NextButton!);
        Assert.Equal(0.66f, StoredFill(world));
        Assert.Equal(1, world.StoredRow());
        Assert.Equal(0, world.Runtime.ErrorCount);
    }
}
