using Elemorph.Game.Level;
using Elemorph.Game.Tests.Support;

namespace Elemorph.Game.Tests;

/// <summary>What a run of the game keeps is its own: two runs in one process never see each other's.</summary>
public class GameRunTests
{
    [Fact]
    public void Two_runs_stepped_in_turns_each_play_and_store_their_own_row()
    {
        using var first = FlowDriver.Start(row: 2);
        using var second = FlowDriver.Start(row: 5);
        var secondLevel = Gameplay.i;

        // The first run is won and moved on between frames of the second, which was made last.
        using (first.Runtime.Enter())
        {
            Assert.Equal(2, Gameplay.CurrentLevel);
            first.Win();
            first.ToClaim();
        }
        second.Step(30);
        using (first.Runtime.Enter())
        {
            first.ClaimToNext();
            first.PressAndReload(FlowDriver.Flow.NextButton!);
            Assert.Equal(3, Gameplay.CurrentLevel);
            Assert.Equal("LEVEL 4", FlowDriver.Shown);
            Assert.NotSame(secondLevel, Gameplay.i);
        }
        second.Step(30);

        Assert.Equal(3, first.StoredRow());
        Assert.Equal(5, Gameplay.CurrentLevel);
        Assert.Same(secondLevel, Gameplay.i);
        Assert.Equal("LEVEL 6", FlowDriver.Shown);
        Assert.Equal(5, second.StoredRow());
        // Each run started its own ad service, once, though the first passed scene 0 again.
        Assert.Single(first.Ads.Calls, c => c == "InitializeSdk()");
        Assert.Single(second.Ads.Calls, c => c == "InitializeSdk()");
        Assert.Equal(0, first.Runtime.ErrorCount + second.Runtime.ErrorCount);
    }

    [Fact]
    public void Outside_any_run_the_row_is_refused_rather_than_read_from_another()
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                Assert.Throws<InvalidOperationException>(() => Gameplay.CurrentLevel);
                Assert.Null(Gameplay.i);
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        using var world = FlowDriver.Start(row: 1);
        thread.Start();
        thread.Join();
        Assert.Null(failure);
        Assert.Equal(1, Gameplay.CurrentLevel);
    }
}
