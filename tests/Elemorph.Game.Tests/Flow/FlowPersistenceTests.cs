/*
 * Plays levels against settings kept on disk and checks that progress is still there after the app
 * restarts. A restart is imitated by disposing the world and opening a new store on the same
 * directory, so values can pass between runs through the files alone. Two cases are covered:
 * ordinary progress over three openings, and the loop count on the last row.
 */
using Elemorph.Engine.Diagnostics;
using Elemorph.Engine.Storage;
using Elemorph.Game.Level;
using Elemorph.Game.Tests.Support;

namespace Elemorph.Game.Tests.Flow;

public sealed class FlowPersistenceTests : IDisposable
{
    /// <summary>
    /// The random name gives each test its own directory, since xUnit creates a new instance of the
    /// class per test.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "elemorph-flow-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws when the directory does not exist, so a test that wrote nothing
        // skips it.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    private FileSettingsStore OpenStore() => new(_dir, new LogSink());

    [Fact]
    public void Stored_progress_survives_a_restart_of_the_app()
    {
        // First run: a fresh install wins row 0 over an X3 pad and presses next.
        using (var first = FlowDriver.Start(store: OpenStore()))
        {
            Assert.Equal("LEVEL 1", FlowDriver.Shown);
            // The multiplier is set before the claim, which makes this win pay 30; the second run
            // has to find that sum.
            FlowDriver.Reward.MultiPly = 3;
            first.WinAndNext();
            Assert.Equal("LEVEL 2", FlowDriver.Shown);
        }

        // Second run: a new store reads the same directory.
        var store = OpenStore();
        Assert.Equal(SettingsSource.File, store.LoadedFrom);
        // The -1 fallbacks tell a missing key from a stored value, including a stored 0.
        Assert.Equal(1, store.GetInt(StoredKeys.CurrentLevel, -1));
        Assert.Equal(30, store.GetInt(StoredKeys.Reward, -1));
        Assert.Equal(0.66f, store.GetFloat(StoredKeys.CFill, -1f));
        using (var second = FlowDriver.Start(store: store))
        {
            Assert.Equal(1, Gameplay.CurrentLevel);
            Assert.Equal("LEVEL 2", FlowDriver.Shown);
            Assert.False(FlowDriver.Award(second).SceneObject.ActiveSelf, "the same location was awarded again after a restart");
            var reward = FlowDriver.Reward;
            reward.MultiPly = 10;
            reward.GotGift = true;
            second.Win();
            second.ToClaim();
            // Before the claim the screen still shows the 30 from the first run; the claim adds
            // 200 to it, which gives 230.
            Assert.Equal("30", reward.valuetxt!.Value);
            Assert.Equal(0.66f, reward.CurrentfillAmount);
            second.ClaimToNext();
            Assert.Equal("230", reward.valuetxt.Value);
            second.PressAndReload(FlowDriver.Flow.NextButton!);
            Assert.Equal("LEVEL 3", FlowDriver.Shown);
        }

        var third = OpenStore();
        Assert.Equal(2, third.GetInt(StoredKeys.CurrentLevel, -1));
        Assert.False(third.HasKey(StoredKeys.LoopNumber), "the loop counter was written while rows remain");
        Assert.Equal(230, third.GetInt(StoredKeys.Reward, -1));
        // The fill went from 0.66 back to 0, and that 0 was written: an absent key would read -1.
        Assert.Equal(0f, third.GetFloat(StoredKeys.CFill, -1f));
    }

    [Fact]
    public void A_loop_counter_survives_a_restart_on_the_last_row()
    {
        var store = OpenStore();
        store.SetInt(StoredKeys.CurrentLevel, 29);
        using (var first = FlowDriver.Start(store: store))
        {
            first.WinAndNext();
        }
        using var second = FlowDriver.Start(store: OpenStore());
        // The win on row 29 stored one loop, so the number is 29 + 1 + 1 = 31 while the row played
        // stays 29.
        Assert.Equal("LEVEL 31", FlowDriver.Shown);
        Assert.Equal(29, second.Gameplay.PlayedRow);
    }
}
