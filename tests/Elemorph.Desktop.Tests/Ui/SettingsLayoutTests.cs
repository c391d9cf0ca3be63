using Elemorph.Desktop.Tests.Support;
using Elemorph.Engine.Storage;
using Elemorph.Game.Autoplay;
using Elemorph.Game.Level;

namespace Elemorph.Desktop.Tests.Ui;

/// <summary>
/// The settings screen, every section of it and its reset question, over the pause panel and
/// the title, at every text size, in windows of every shape; and the game's own screens at the
/// largest text size: nothing over anything else, nothing cut off, nothing shrunk too far.
/// </summary>
public class SettingsLayoutTests
{
    [Theory]
    [InlineData(100)]
    [InlineData(125)]
    [InlineData(150)]
    public void Every_section_lays_out_in_every_window_at_every_text_size(int textSize)
    {
        var store = new MemorySettingsStore();
        store.SetInt(PlayerPreferences.TextSizeKey, textSize);
        // Progress to lose, so the reset question lists every line it can.
        store.SetInt(StoredKeys.CurrentLevel, 4);
        store.SetInt(StoredKeys.LoopNumber, 12);
        store.SetInt(StoredKeys.Reward, 123456);
        store.SetFloat(StoredKeys.CFill, 0.4f);
        store.SetInt(StoredKeys.LastLevelProgressINT, 3);
        store.SetString(StoredKeys.LocationNameSaved, "Frozen Lake Harbour");
        using var game = new LaidOutGame(store);
        var problems = new List<string>();
        game.Check($"title at {textSize}%", problems);
        // Over the title (its button), then over the pause panel.
        game.Settings.Open();
        CheckSections(game, $"settings over the title at {textSize}%", problems);
        game.Settings.Close();
        game.Pause.Open();
        game.Check($"pause at {textSize}%", problems);
        game.Settings.Open();
        CheckSections(game, $"settings over pause at {textSize}%", problems);
        game.Settings.Close();
        game.Pause.Close();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private static void CheckSections(LaidOutGame game, string where, List<string> problems)
    {
        foreach (var section in Enum.GetValues<SettingsPanel.Section>())
        {
            game.Settings.ShowSection(section);
            game.Check($"{where}, {section}", problems);
        }
        // A binding being asked for shows its message under the rows.
        game.Settings.ShowSection(SettingsPanel.Section.Controls);
        game.Settings.FocusRow(SettingsPanel.Row.Confirm);
        game.Settings.Press(Engine.Input.InputAction.Confirm);
        Assert.NotNull(game.Settings.Capturing);
        game.Check($"{where}, Controls asking for a key", problems);
        game.Settings.CaptureKey(Engine.Input.Key.Escape);

        game.Settings.ShowSection(SettingsPanel.Section.Game);
        game.Settings.FocusRow(SettingsPanel.Row.ResetProgress);
        game.Settings.Press(Engine.Input.InputAction.Confirm);
        Assert.True(game.Settings.Confirming);
        Assert.Contains(game.Settings.ToLose, line => line.Contains("LEVEL 17", StringComparison.Ordinal));
        Assert.Contains(game.Settings.ToLose, line => line.Contains("123456", StringComparison.Ordinal));
        game.Check($"{where}, the reset question", problems);
        game.Settings.Press(Engine.Input.InputAction.Back);
    }

    [Fact]
    public void At_the_largest_text_size_the_game_s_screens_still_lay_out()
    {
        var store = new MemorySettingsStore();
        store.SetInt(PlayerPreferences.TextSizeKey, 150);
        using var game = new LaidOutGame(store);
        var problems = new List<string>();
        game.Bot = new AutoplayBot();
        Assert.True(game.Host.RunUntil(() => Gameplay.i is { inIOZone: true }, 120f), $"the bot did not reach the arena ({game.Bot.Activity})");
        Assert.True(game.Host.RunUntil(() => Game.Progress.UnlockSystem.i is { RewardUI.ActiveInHierarchy: true }, 240f), $"the bot did not win ({game.Bot.Activity})");
        game.Bot = null;
        game.Host.RunSeconds(1f);
        game.Check("win at 150%", problems);
        var unlock = Game.Progress.UnlockSystem.i!;
        Engine.Ui.UiPointer.Tap(game.Host, unlock.claimButton!);
        var next = Game.Flow.GameManagerScript.i!.NextButton!;
        Assert.True(game.Host.RunUntil(() => next.SceneObject.ActiveInHierarchy && next.Interactable, 10f), "the next button did not show");
        game.Host.RunSeconds(1f);
        game.Check("reward at 150%", problems);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
