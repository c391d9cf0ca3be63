/*
 * Checks the reward screen after a won level: the total, the coins, the unlock fill, the
 * vibrations and ads, and the wait for the next button. Apart from the percentage test, which
 * builds a lone UnlockSystem, the tests start a level through FlowDriver, prepare the multiplier,
 * gift or stored values, and then go through Win, ToClaim and the claim in that order. They
 * compare the reward component's fields with what was stored. RecordingStore also counts writes,
 * which would expose a reward paid twice.
 */
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Ui;
using Elemorph.Game.Level;
using Elemorph.Game.Progress;
using Elemorph.Game.Tests.Support;

namespace Elemorph.Game.Tests.Progress;

public class RewardScreenTests
{
    /// <summary>
    /// 2147483000 + 10 * 10 + 100 still fits in an int, but 2147483640 + 10 does not and stops at
    /// 2147483647. A negative total is shown and counted as 0, so -500 with a multiplier of 1 ends
    /// at 10, not at -490.
    /// </summary>
    [Theory]
    [InlineData(2147483640, 1, false, "2147483640", 2147483647)]
    [InlineData(2147483000, 10, true, "2147483000", 2147483200)]
    [InlineData(int.MaxValue, 10, true, "2147483647", 2147483647)]
    [InlineData(-500, 1, false, "0", 10)]
    [InlineData(int.MinValue, 3, false, "0", 30)]
    public void The_reward_total_never_wraps_and_a_negative_stored_one_counts_as_none(int stored, int multiplier, bool gift, string shownBefore, int after)
    {
        var store = new RecordingStore();
        store.SetInt(StoredKeys.Reward, stored);
        using var world = FlowDriver.Start(row: 3, store: store);
        var reward = FlowDriver.Reward;
        // Set directly in place of touching a pad. It has to happen after the start, when the
        // component exists, and before the claim uses it.
        reward.MultiPly = multiplier;
        reward.GotGift = gift;
        world.Win();
        world.ToClaim();
        Assert.Equal(shownBefore, reward.valuetxt!.Value);
        world.ClaimToNext();
        Assert.Equal(after, store.GetInt(StoredKeys.Reward, 0));
        Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture), reward.valuetxt.Value);
    }

    /// <summary>
    /// The gain is 10 times the multiplier, with 0 counting as 1, plus 100 for a gift. The gift is
    /// not multiplied: 3 with a gift gives 130, not 330.
    /// </summary>
    [Theory]
    [InlineData(0, false, 10)]
    [InlineData(1, false, 10)]
    [InlineData(3, false, 30)]
    [InlineData(10, false, 100)]
    [InlineData(1, true, 110)]
    [InlineData(3, true, 130)]
    [InlineData(10, true, 200)]
    public void The_claim_adds_the_level_reward_once_even_when_pressed_twice(int multiplier, bool gift, int gain)
    {
        var store = new RecordingStore();
        store.SetInt(StoredKeys.Reward, 40);
        using var world = FlowDriver.Start(row: 3, store: store);
        var reward = FlowDriver.Reward;
        reward.MultiPly = multiplier;
        reward.GotGift = gift;
        // Kept for the end, because a multiplier below 2 leaves the authored label as it is.
        string authoredMulti = reward.MultiTxt!.Value;
        world.Win();
        world.ToClaim();
        Assert.Equal("40", reward.valuetxt!.Value);
        Assert.Equal(gift, reward.GiftPoints!.SceneObject.ActiveSelf);
        var coins = reward.parent!;
        var claim = reward.claimButton!;
        world.TapSettled(claim);
        Assert.Equal(10, coins.ChildCount);
        // The second press goes straight to the button, with no pointer involved. Still ten
        // children means that no second batch of coins was made.
        claim.Click();
        Assert.Equal(10, coins.ChildCount);

        world.Until("the first coin", () => reward.s >= 1, 2f);
        Assert.True(reward.s < 10, "all coins arrived in the same frame");
        // The whole gain is already shown and stored when the first coin arrives, not a tenth for
        // each coin. Leaving the screen before the last coin therefore loses nothing.
        Assert.Equal((40 + gain).ToString(System.Globalization.CultureInfo.InvariantCulture), reward.valuetxt.Value);
        Assert.Equal(40 + gain, store.GetInt(StoredKeys.Reward, 0));

        world.Until("the next button", () => FlowDriver.Flow.NextButton!.SceneObject.ActiveInHierarchy, 10f);
        Assert.Equal(10, reward.s);
        Assert.Equal(0, coins.ChildCount);
        Assert.Equal(40 + gain, store.GetInt(StoredKeys.Reward, 0));
        Assert.Equal(2, store.WritesOf(StoredKeys.Reward)); // the test's own seed, then the one reward
        Assert.Equal(10, world.Vibration.Vibrations.Count(v => v == 15));
        Assert.Equal("10", reward.AddedValueText!.Value);
        Assert.Equal(multiplier >= 2 ? "X" + multiplier : authoredMulti, reward.MultiTxt.Value);
        if (gift)
        {
            Assert.False(reward.GiftPoints.Transform.GetChild(0).SceneObject.ActiveSelf);
        }
        Assert.Equal([AdSettingsId()], world.Ads.MRecsShown);
        Assert.Equal([AdSettingsId()], world.Ads.MRecsHidden);
        Assert.False(reward.RewardUI!.ActiveSelf);
    }

    private static string AdSettingsId() => Elemorph.Game.Services.AdSettings.Current.MRecAdUnitId;

    [Fact]
    public void The_unlock_fill_crosses_an_item_boundary_over_consecutive_levels()
    {
        // Items of the shipped table sit on rows 2 and 5.
        using var world = FlowDriver.Start(row: 0);
        var seen = new List<(int Row, float From, float To, float Stored, int EndVibration)>();
        var percents = new List<int>();
        for (int k = 0; k < 4; k++)
        {
            // Fetched again in each round, because the reload replaces the objects of the level.
            var reward = FlowDriver.Reward;
            int row = Gameplay.CurrentLevel;
            // Stays at -1 if the label never shows, which then fails the range checks below.
            int highest = -1;
            world.Win();
            world.ToClaim();
            float from = reward.CurrentfillAmount;
            world.TapSettled(reward.claimButton!);
            // The condition doubles as a probe: it is evaluated while the frames run, so it can
            // read the label before it is hidden.
            world.Until("the next button", () =>
            {
                if (reward.percentTxt!.SceneObject.ActiveSelf)
                {
                    string text = reward.percentTxt.Value;
                    Assert.EndsWith("%", text);
                    highest = Math.Max(highest, int.Parse(text.TrimEnd('%'), System.Globalization.CultureInfo.InvariantCulture));
                }
                return FlowDriver.Flow.NextButton!.SceneObject.ActiveInHierarchy;
            }, 10f);
            seen.Add((row, from, reward.CurrentfillAmount, world.Settings.GetFloat(StoredKeys.CFill, -1f), world.Vibration.Vibrations[^1]));
            percents.Add(highest);
            world.PressAndReload(FlowDriver.Flow.NextButton!);
        }
        // The target depends on the distance to the next item: 0.66 at two rows, 1 at one row,
        // 0.33 at three. Row 1 fills up for the item on row 2 and stores 0, so that row 2 starts
        // empty towards row 5.
        Assert.Equal((0, 0f, 0.66f, 0.66f, 18), seen[0]);
        Assert.Equal((1, 0.66f, 1f, 0f, 22), seen[1]);
        Assert.Equal((2, 0f, 0.33f, 0.33f, 18), seen[2]);
        Assert.Equal((3, 0.33f, 0.66f, 0.66f, 18), seen[3]);
        // The label is hidden in the frame the fill arrives, so the last shown value may be one short.
        Assert.InRange(percents[0], 65, 66);
        Assert.InRange(percents[1], 99, 100);
        Assert.InRange(percents[2], 32, 33);
        Assert.InRange(percents[3], 65, 66);
    }

    [Fact]
    public void A_won_level_runs_its_feedback_and_ads_in_order_and_waits_the_panel_delay_for_next()
    {
        using var world = FlowDriver.Start(row: 1);
        var flow = FlowDriver.Flow;
        // Drops the ad calls made during the start, so the list begins with the win.
        world.Ads.Clear();
        world.Win();
        world.ToClaim();
        world.TapSettled(FlowDriver.Reward.claimButton!);
        world.Until("the item's completion", () => world.Vibration.Vibrations.Contains(22), 10f);
        float completed = world.Runtime.Clock.Time;
        world.Until("the next button", () => flow.NextButton!.SceneObject.ActiveInHierarchy, 2f);
        // The margins allow for time moving in whole frames.
        Assert.InRange(world.Runtime.Clock.Time - completed, flow.waitbeforePanalShow - 0.02f, flow.waitbeforePanalShow + 0.05f);
        world.PressAndReload(flow.NextButton!);
        // The ten 15s are one for each coin. The fill's arrival adds 18 and the completed item 22.
        // The list is compared whole, so an extra or misplaced vibration fails the test.
        int[] expected = [25, .. Enumerable.Repeat(15, 10), 18, 22, 15];
        Assert.Equal(expected, world.Vibration.Vibrations);
        string mrec = AdSettingsId();
        string interstitial = Elemorph.Game.Services.AdSettings.Current.InterstitialAdUnitId;
        Assert.Equal([$"ShowMRec({mrec})", $"HideMRec({mrec})", $"ShowInterstitial({interstitial})"], world.Ads.Calls.Take(3));
        // After that only the next level's banner.
        Assert.All(world.Ads.Calls.Skip(3), c => Assert.StartsWith("ShowBanner(", c));
    }

    [Fact]
    public void A_stored_fraction_above_the_target_runs_down_to_it()
    {
        // Row 2 aims at the item on row 5, three rows ahead, so the target of 0.33 lies below the
        // seeded 0.66.
        using var world = FlowDriver.Start(row: 2, seed: s => s.SetFloat(StoredKeys.CFill, 0.66f));
        var reward = FlowDriver.Reward;
        world.Win();
        world.ToClaim();
        Assert.Equal(0.66f, reward.CurrentfillAmount);
        Assert.Equal(0.33f, reward.FillTo);
        world.TapSettled(reward.claimButton!);
        // Sampling begins once the panel and the label are both visible, so the list holds only
        // the running fill.
        world.Until("the fill to start", () => reward.AwardBg!.ActiveSelf && reward.percentTxt!.SceneObject.ActiveSelf, 5f);
        var fills = new List<float>();
        world.Until("the next button", () =>
        {
            fills.Add(reward.ItemImg!.FillAmount);
            return FlowDriver.Flow.NextButton!.SceneObject.ActiveInHierarchy;
        }, 5f);
        Assert.True(fills.Count > 30);
        // Each sample is paired with the one after it, and the small margin absorbs float
        // rounding. More than 30 samples rule out a fill that jumps to its target.
        Assert.All(fills.Zip(fills.Skip(1)), p => Assert.True(p.Second <= p.First + 1e-6f, $"fill rose from {p.First} to {p.Second}"));
        Assert.InRange(fills.Max(), 0.6f, 0.66f);
        Assert.Equal(0.33f, reward.CurrentfillAmount);
        Assert.Equal(0.33f, world.Settings.GetFloat(StoredKeys.CFill, -1f));
    }

    [Theory]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(14)]
    public void With_no_later_item_the_screen_goes_from_the_coins_to_the_next_button(int row)
    {
        // Row 12 holds the last item, and only later rows count, so none of the three rows has a
        // target. The seeded 0.33 shows that a leftover fill is reset to 0.
        using var world = FlowDriver.Start(row, seed: s => s.SetFloat(StoredKeys.CFill, 0.33f));
        var reward = FlowDriver.Reward;
        world.Win();
        world.ToClaim();
        Assert.True(reward.nothing);
        world.TapSettled(reward.claimButton!);
        // Once true it stays true, so even a single frame with the unlock half visible is caught.
        bool fillShown = false;
        world.Until("the last coin", () => reward.s >= 10, 3f);
        world.Until("the next button", () =>
        {
            fillShown |= reward.AwardBg!.ActiveSelf || reward.percentTxt!.SceneObject.ActiveSelf;
            return FlowDriver.Flow.NextButton!.SceneObject.ActiveInHierarchy;
        }, 5f);
        Assert.False(fillShown, "the unlock half showed without an item to unlock");
        Assert.Equal(0f, world.Settings.GetFloat(StoredKeys.CFill, -1f));
        // The next button waits only the panel delay after the coins' 0.5 s pause.
        Assert.DoesNotContain(18, world.Vibration.Vibrations);
        Assert.DoesNotContain(22, world.Vibration.Vibrations);
    }

    /// <summary>
    /// The fraction of a percent is cut off, not rounded: 0.999 is 99.9 percent and shows 99%, and
    /// 0.004 shows 0%.
    /// </summary>
    [Theory]
    [InlineData(0.999f, "99%")]
    [InlineData(0.66f, "66%")]
    [InlineData(0.33f, "33%")]
    [InlineData(1f, "100%")]
    [InlineData(0.004f, "0%")]
    public void The_percentage_is_truncated(float fill, string shown)
    {
        using var world = new GameWorld();
        UnlockSystem unlock = null!;
        world.Load(scene =>
        {
            unlock = new SceneObject(scene, "Unlock").AddComponent<UnlockSystem>();
            unlock.percentTxt = new SceneObject(scene, "Percent").AddComponent<Text>();
            unlock.ItemImg = new SceneObject(scene, "Item").AddComponent<Image>();
        });
        world.Step();
        // Switched on after the first step, so that nothing done at the component's start can
        // leave the label hidden. The next step then writes the text and the image from the fill.
        unlock.percentTxt!.SceneObject.SetActive(true);
        unlock.CurrentfillAmount = fill;
        world.Step();
        Assert.Equal(shown, unlock.percentTxt.Value);
        Assert.Equal(fill, unlock.ItemImg!.FillAmount);
    }
}
