using Elemorph.Desktop.Tests.Support;
using Elemorph.Engine.Diagnostics;
using Elemorph.Engine.Storage;
using Elemorph.Engine.Ui;
using Elemorph.Game.Autoplay;
using Elemorph.Game.Flow;
using Elemorph.Game.Level;
using Elemorph.Game.Progress;

namespace Elemorph.Desktop.Tests.Ui;

/// <summary>
/// Every screen of a level, reached as a player reaches it and with the house ads on, laid out in
/// windows of every shape: no two texts (measured as the font draws them) over each other, no
/// text or button cut off by the window, under an ad or half under a panel.
/// </summary>
public class ScreenLayoutTests
{
    /// <summary>
    /// The bot plays the first level from its intro to the reward, with a settings file the game
    /// could not read (so the line about unsaved progress shows throughout); the pause panel is
    /// opened in the arena. Intro, play, pause, the end panel with the reward to claim, the unlock
    /// filling and the next button are each checked in every window.
    /// </summary>
    [Fact]
    public void From_the_intro_to_the_next_button_every_screen_lays_out_in_every_window()
    {
        using var game = new LaidOutGame(BlockedStore());
        var problems = new List<string>();
        // The two element choices' names stand in the world ahead: each window shows them whole.
        game.Check("intro", problems, (w, h, boxes) =>
        {
            var choices = boxes.Where(b => b.Kind == UiBoxKind.WorldText && b.Path.Contains("Choise", StringComparison.Ordinal)).ToList();
            Assert.True(choices.Count == 2, $"{choices.Count} choice labels in view at {w}x{h}");
            foreach (var choice in choices)
            {
                Assert.True(UiBoxes.Inside(choice.Rect, new Rect(0, 0, w, h)), $"{choice.Name} {choice.Rect} is cut off at {w}x{h}");
            }
        });
        Assert.True(game.Notice.SceneObject.ActiveInHierarchy, "the line about unsaved progress does not show");

        game.Bot = new AutoplayBot();
        Assert.True(game.Host.RunUntil(() => Gameplay.i is { inIOZone: true }, 120f), $"the bot did not reach the arena ({game.Bot.Activity})");
        game.Host.RunSeconds(1f);
        game.Check("play", problems);
        game.Pause.Open();
        game.Check("pause", problems);
        game.Pause.Close();

        Assert.True(game.Host.RunUntil(() => UnlockSystem.i is { RewardUI.ActiveInHierarchy: true }, 240f), $"the bot did not win ({game.Bot.Activity})");
        game.Bot = null;
        var unlock = UnlockSystem.i!;
        game.Host.RunSeconds(1f);
        Assert.True(game.Ads.MRecVisible, "the medium rectangle is off");
        game.Check("win", problems);

        UiPointer.Tap(game.Host, unlock.claimButton!);
        Assert.True(game.Host.RunUntil(() => unlock.AwardBg!.ActiveInHierarchy && unlock.percentTxt!.Value != "0%", 10f), "the unlock did not start filling");
        game.Check("reward, filling", problems);
        var next = GameManagerScript.i!.NextButton!;
        Assert.True(game.Host.RunUntil(() => next.SceneObject.ActiveInHierarchy && next.Interactable, 10f), "the next button did not show");
        game.Host.RunSeconds(1f);
        game.Check("reward, next", problems);

        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.Equal(6 * LaidOutGame.Windows.Length, game.Checked);
        Assert.Equal(0, game.Runtime.ErrorCount);
    }

    /// <summary>A failure (the level's flow told of it, as a fatal bite tells it) shows the message and the retry button.</summary>
    [Fact]
    public void The_failure_panel_lays_out_in_every_window()
    {
        using var game = new LaidOutGame(new MemorySettingsStore());
        UiPointer.Tap(game.Host, game.Centre);
        game.Host.RunSeconds(1f);
        GameManagerScript.i!.levelFaild();
        var retry = GameManagerScript.i!.RetryButton!;
        Assert.True(game.Host.RunUntil(() => retry.SceneObject.ActiveInHierarchy && retry.Interactable, 10f), "the retry button did not show");
        game.Host.RunSeconds(1f);
        var problems = new List<string>();
        game.Check("failure", problems);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.Equal(LaidOutGame.Windows.Length, game.Checked);
    }

    /// <summary>A returning player whose stored place is the fire land meets the ice land's award at the fourth level.</summary>
    [Fact]
    public void The_award_of_a_new_location_lays_out_in_every_window()
    {
        var store = new MemorySettingsStore();
        store.SetInt(StoredKeys.CurrentLevel, 3);
        store.SetString(StoredKeys.LocationNameSaved, FireLand());
        using var game = new LaidOutGame(store);
        var award = game.Runtime.Scenes.FindObjectOfType<ElementUnlockUIScript>(includeInactive: true)!;
        Assert.True(award.SceneObject.ActiveInHierarchy, "no award for the new location");
        game.Host.RunSeconds(1f);
        var problems = new List<string>();
        game.Check("award", problems);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.Equal(LaidOutGame.Windows.Length, game.Checked);
    }

    private static string FireLand()
    {
        using var game = new LaidOutGame(new MemorySettingsStore());
        return game.Runtime.Settings.GetString(StoredKeys.LocationNameSaved, "");
    }

    /// <summary>A settings file that exists but could not be read: the run saves nothing and says so.</summary>
    private static FileSettingsStore BlockedStore()
    {
        string dir = AppRunner.TempDir();
        File.WriteAllText(Path.Combine(dir, FileSettingsStore.FileName), """{"ints":{},"floats":{},"strings":{}}""");
        var disk = new FaultInjectingFileSystem();
        disk.Fail(StorageOperation.Read, FileSettingsStore.FileName, new UnauthorizedAccessException("Permission denied"), times: 1);
        return new FileSettingsStore(dir, new LogSink(), disk);
    }
}
