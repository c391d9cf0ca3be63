/*
 * Drives the save notice through real level flow, with a settings store on a temporary folder
 * whose disk operations can be made to fail. One test makes a write fail and then recover; the
 * other makes the first read fail and expects saving to stay blocked. What reached the disk is
 * judged separately from what the notice says, by opening a new store or reading the file.
 */
using Elemorph.Engine.Diagnostics;
using Elemorph.Engine.Storage;
using Elemorph.Game.Level;
using Elemorph.Game.Presentation;
using Elemorph.Game.Tests.Autoplay;
using Elemorph.Game.Tests.Support;

namespace Elemorph.Game.Tests.Presentation;

/// <summary>The line the player reads while progress is not being saved, driven by a real store over a failing disk.</summary>
public class SaveNoticeTests
{
    /// <summary>
    /// Looks the label up anew on each call, because a level change replaces the scene and its
    /// objects.
    /// </summary>
    private static Engine.Ui.Text Notice(GameWorld world) =>
        world.Scene.FindObjectOfType<SaveNotice>()?.label ?? throw new InvalidOperationException("No save notice in the level.");

    [Fact]
    public void A_reward_that_could_not_be_saved_shows_the_notice_and_the_next_press_saves_it()
    {
        using var dir = new TempFolder();
        var disk = new FaultInjectingFileSystem();
        var store = new FileSettingsStore(dir.Path, new LogSink(), disk);
        using var world = FlowDriver.Start(store: store);
        var notice = Notice(world);
        Assert.False(notice.SceneObject.ActiveInHierarchy);

        // The failure is set before the win, so the write that follows claiming the reward meets
        // it.
        disk.Fail(StorageOperation.FlushToDisk, "settings.json.tmp");
        world.Win();
        world.ToClaim();
        world.ClaimToNext();
        Assert.True(notice.SceneObject.ActiveInHierarchy, "no notice after the reward failed to save");
        Assert.Equal(SaveNotice.RetryingText, notice.Value);
        // A new store without the failing disk sees what was really written; the default of 0
        // shows the reward is not there yet.
        Assert.Equal(0, new FileSettingsStore(dir.Path, new LogSink()).GetInt(StoredKeys.Reward, 0));

        disk.Heal();
        world.PressAndReload(FlowDriver.Flow.NextButton!);
        Assert.False(Notice(world).SceneObject.ActiveInHierarchy);
        var stored = new FileSettingsStore(dir.Path, new LogSink());
        // The retry must bring the earlier reward of 10 along with the new level number.
        Assert.Equal(10, stored.GetInt(StoredKeys.Reward, 0));
        Assert.Equal(1, stored.GetInt(StoredKeys.CurrentLevel, 0));
    }

    [Fact]
    public void A_settings_file_that_could_not_be_read_is_told_from_the_first_frame_and_never_written()
    {
        using var dir = new TempFolder();
        string file = Path.Combine(dir.Path, FileSettingsStore.FileName);
        const string progress = """{"ints":{"CurrentLevel":4,"Reward":90},"floats":{},"strings":{}}""";
        File.WriteAllText(file, progress);
        var disk = new FaultInjectingFileSystem();
        // Just one read fails. The file is readable afterwards, yet the store must not overwrite
        // progress it could not load.
        disk.Fail(StorageOperation.Read, FileSettingsStore.FileName, new UnauthorizedAccessException("Permission denied"), times: 1);
        using var world = FlowDriver.Start(store: new FileSettingsStore(dir.Path, new LogSink(), disk));

        var notice = Notice(world);
        Assert.True(notice.SceneObject.ActiveInHierarchy);
        Assert.Equal(SaveNotice.BlockedText, notice.Value);
        world.WinAndNext();
        Assert.Equal(SaveNotice.BlockedText, Notice(world).Value);
        // Comparing the whole text proves that winning a level left the file untouched.
        Assert.Equal(progress, File.ReadAllText(file));
    }
}
