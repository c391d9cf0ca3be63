/*
 * Checks what the end of a level does to the panels, stored counters, analytics, vibrations and
 * ads, and how the next level or the retry follows. FlowDriver.Start opens a level on a stored
 * row; the tests then report a win or a failure and read what the recording services saw. The
 * first outcome holds, and a contrary report after it must leave no trace. A win with the panel
 * goes through Win, ToClaim and ClaimToNext, in that order, before the next button is pressed. The
 * shown number is the stored row plus the loops plus one.
 */
using Elemorph.Engine.Services;
using Elemorph.Game.Level;
using Elemorph.Game.Players;
using Elemorph.Game.Services;
using Elemorph.Game.Tests.Support;

namespace Elemorph.Game.Tests.Flow;

public class FlowEndTests
{
    /// <summary>
    /// The number is one-based: row 29 with 3 loops shows 29 + 3 + 1 = 33, and a missing row or
    /// loop count adds 0.
    /// </summary>
    [Theory]
    [InlineData(null, null, "LEVEL 1")]
    [InlineData(7, null, "LEVEL 8")]
    [InlineData(29, 3, "LEVEL 33")]
    public void A_retry_keeps_the_stored_counter_and_shows_the_same_number(int? row, int? loops, string shown)
    {
        using var world = FlowDriver.Start(row, loops);
        Assert.Equal(shown, FlowDriver.Shown);
        world.FailAndRetry();
        Assert.Equal(shown, FlowDriver.Shown);
        // On a fresh install the row is expected to read -99, which tells an absent key from a
        // stored row 0.
        Assert.Equal(row ?? -99, world.StoredRow());
        Assert.Equal(loops ?? 0, world.StoredLoops());
        Assert.False(world.Settings.HasKey(StoredKeys.CurrentLevel) && row is null, "a retry stored a level index");
    }

    [Fact]
    public void Every_win_on_the_last_row_replays_it_and_the_number_keeps_rising()
    {
        using var world = FlowDriver.Start(29);
        var shown = new List<string> { FlowDriver.Shown };
        for (int k = 0; k < 3; k++)
        {
            world.WinAndNext();
            shown.Add(FlowDriver.Shown);
            // There is no row after 29, so a win replays it and raises the loop count instead: 30,
            // then 31, 32 and 33 after three wins.
            Assert.Equal(29, world.Gameplay.PlayedRow);
        }
        Assert.Equal(["LEVEL 30", "LEVEL 31", "LEVEL 32", "LEVEL 33"], shown);
        Assert.Equal(29, world.StoredRow());
        Assert.Equal(3, world.StoredLoops());
        // Analytics gets the same rising number as the label, without the word LEVEL.
        var starts = world.Analytics.Progressions.Where(p => p.Status == ProgressionStatus.Start).Select(p => p.Progression);
        Assert.Equal(["30", "31", "32", "33"], starts);
    }

    [Fact]
    public void A_win_reported_after_a_failure_is_ignored()
    {
        using var world = FlowDriver.Start(2);
        var flow = FlowDriver.Flow;
        flow.levelFaild();
        // The late win is tried by both routes, through the gameplay and straight through the
        // flow.
        world.Win();
        flow.levelComplete();
        // The panel comes up after a wait, so time must pass before the absence of win effects
        // means anything.
        world.Seconds(3f);
        Assert.Equal([(ProgressionStatus.Start, "3"), (ProgressionStatus.Fail, "3")], world.Analytics.Progressions);
        // 30 is the failure's vibration; a win that got through would have added its 25.
        Assert.Equal([30], world.Vibration.Vibrations);
        Assert.Equal(flow.LevelFaildMsg, flow.LevelCompleteMsg!.Value);
        Assert.True(flow.RetryButton!.SceneObject.ActiveInHierarchy);
        Assert.False(flow.NextButton!.SceneObject.ActiveInHierarchy);
        Assert.Empty(world.Ads.MRecsShown);
        Assert.False(FlowDriver.Reward.RewardUI!.ActiveInHierarchy);
        Assert.False(world.Gameplay.KilledAllEnemy && flow.Confetti[0].ActiveSelf, "confetti after a failure");
        Assert.False(flow.Confetti[0].ActiveSelf);
    }

    [Fact]
    public void A_failure_reported_after_a_win_is_ignored_and_the_win_runs_once()
    {
        using var world = FlowDriver.Start(2);
        var flow = FlowDriver.Flow;
        world.Win();
        // The win is reported three times and then a failure twice, by both routes, so repeats and
        // contradictions are covered together.
        world.Win();
        flow.levelComplete();
        flow.levelFaild();
        world.Gameplay.Failed();
        world.ToClaim();
        world.ClaimToNext();
        Assert.Equal([(ProgressionStatus.Start, "3"), (ProgressionStatus.Complete, "3")], world.Analytics.Progressions);
        // Just the first entry is compared with the win's 25, as later steps may add their own;
        // the next check rules out the failure's 30 anywhere in the list.
        Assert.Equal(25, world.Vibration.Vibrations[0]);
        Assert.DoesNotContain(30, world.Vibration.Vibrations);
        Assert.Equal(flow.LevelSucessMsg, flow.LevelCompleteMsg!.Value);
        Assert.False(flow.RetryButton!.SceneObject.ActiveInHierarchy);
        // The panel routine ran once: the authored base of 1 became 0 once, not -10.
        Assert.Equal(0, flow.Score);
        Assert.Single(world.Ads.MRecsShown);
        Assert.True(flow.Confetti[0].ActiveSelf);
    }

    [Fact]
    public void A_level_win_once_the_player_has_died_reports_nothing()
    {
        using var world = FlowDriver.Start(2);
        var player = world.Scene.FindObjectOfType<Player>()!;
        // The death comes before the win but its failure report arrives later, so the win has to
        // be refused in between, which the unset won flag shows.
        player.Die();
        world.Win();
        Assert.False(world.Gameplay.won);
        // The start of the level is the first entry, so a count of two means the failure has been
        // reported.
        world.Until("the failure report", () => world.Analytics.Progressions.Count == 2, 3f);
        world.Win();
        world.Seconds(3f);
        Assert.Equal([(ProgressionStatus.Start, "3"), (ProgressionStatus.Fail, "3")], world.Analytics.Progressions);
        Assert.Empty(world.Ads.MRecsShown);
        Assert.True(FlowDriver.Flow.RetryButton!.SceneObject.ActiveInHierarchy);

        world.PressAndReload(FlowDriver.Flow.RetryButton!);
        // The reloaded level must run at normal speed, whatever the end of the last one did to the
        // time scale.
        Assert.Equal(1f, world.Runtime.Clock.TimeScale);
        Assert.Equal("LEVEL 3", FlowDriver.Shown);
    }

    [Fact]
    public void Pressing_next_twice_advances_once()
    {
        using var world = FlowDriver.Start(5);
        world.Win();
        world.ToClaim();
        world.ClaimToNext();
        var first = world.Gameplay;
        var next = FlowDriver.Flow.NextButton!;
        // Next is asked for three ways: a tap, a direct click and a call to the flow. If more than
        // one counted, row 5 would go past 6 or a second interstitial would show.
        world.TapSettled(next);
        next.Click();
        FlowDriver.Flow.Next();
        world.Seconds(1.5f);
        Assert.NotSame(first, Gameplay.i);
        Assert.Equal(6, world.StoredRow());
        Assert.Equal("LEVEL 7", FlowDriver.Shown);
        Assert.Single(world.Ads.InterstitialsShown);
    }

    [Fact]
    public void Pressing_retry_twice_reloads_once_and_stores_nothing()
    {
        var store = new RecordingStore();
        store.SetInt(StoredKeys.CurrentLevel, 4);
        using var world = FlowDriver.Start(store: store);
        // Counting here leaves the seeded row and the writes made during start-up out of the check
        // at the end.
        int writes = store.Writes.Count;
        var flow = FlowDriver.Flow;
        flow.levelFaild();
        world.Until("the retry button", () => flow.RetryButton!.SceneObject.ActiveInHierarchy, 3f);
        world.TapSettled(flow.RetryButton!);
        flow.RetryButton!.Click();
        int loads = world.Runtime.Scenes.LoadCount;
        world.Seconds(1f);
        Assert.Single(world.Ads.InterstitialsShown);
        // One retry accounts for two scene loads; a second press that counted would push the total
        // higher.
        Assert.Equal(loads + 2, world.Runtime.Scenes.LoadCount);
        Assert.Equal("LEVEL 5", FlowDriver.Shown);
        // Only the new level's own keys (location and sub-level counters) are written; no level counter.
        Assert.DoesNotContain(store.Writes.Skip(writes), w => w.Key is StoredKeys.CurrentLevel or StoredKeys.LoopNumber);
    }

    [Fact]
    public void With_auto_change_a_win_goes_straight_to_the_next_level()
    {
        using var world = FlowDriver.Start(4);
        var flow = FlowDriver.Flow;
        // The switch is set before the win, which reads it to skip the panel and the claim.
        flow.AutoChangeLevel = true;
        var first = world.Gameplay;
        world.Win();
        Assert.Equal([25, 15], world.Vibration.Vibrations);
        // The ad and the completion are checked before any further time is stepped, so they belong
        // to the win itself.
        Assert.Equal([(AdSettings.Current.InterstitialAdUnitId, (string?)null)], world.Ads.InterstitialsShown);
        Assert.Equal((ProgressionStatus.Complete, "5"), world.Analytics.Progressions[^1]);
        Assert.False(flow.LevelCompletePanal!.ActiveSelf);
        // The old level must still stand 0.3 seconds after the win, and the wait below allows 0.5
        // more, so the change falls between 0.3 and 0.8 seconds.
        world.Seconds(0.3f);
        Assert.Same(first, Gameplay.i);
        // Old and new level share build index 1, so the gameplay reference is what tells them
        // apart.
        world.Until("the next level", () => world.Scene.BuildIndex == 1 && !ReferenceEquals(Gameplay.i, first), 0.5f);
        world.Step(2);
        Assert.Empty(world.Ads.MRecsShown);
        Assert.Equal(5, world.StoredRow());
        Assert.Equal("LEVEL 6", FlowDriver.Shown);
    }

    [Fact]
    public void A_failure_shows_the_retry_button_and_the_panel_together_after_the_wait()
    {
        using var world = FlowDriver.Start(1);
        var flow = FlowDriver.Flow;
        flow.levelFaild();
        Assert.False(flow.LevelCompletePanal!.ActiveSelf);
        world.Until("the failure panel", () => flow.LevelCompletePanal.ActiveSelf, 1f);
        // No frame is stepped after the panel is seen, so the button must have appeared with it.
        Assert.True(flow.RetryButton!.SceneObject.ActiveInHierarchy);
        Assert.Equal(flow.LevelFaildColor, flow.LevelCompleteMsg!.Color);
        Assert.Equal(flow.LevelFaildMsg, flow.LevelCompleteMsg.Value);
        Assert.Equal([30], world.Vibration.Vibrations);
        Assert.False(flow.toDisable[0].ActiveSelf);
    }

    [Fact]
    public void With_no_wait_the_panel_and_retry_button_show_within_the_report()
    {
        using var world = FlowDriver.Start(1);
        var flow = FlowDriver.Flow;
        // With a zero wait the panel has to open inside the levelFaild call, since no frame runs
        // before the checks.
        flow.waitbeforePanalShow = 0f;
        flow.levelFaild();
        Assert.True(flow.LevelCompletePanal!.ActiveSelf);
        Assert.True(flow.RetryButton!.SceneObject.ActiveSelf);
    }
}
