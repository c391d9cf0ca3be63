using Elemorph.Desktop.Tests.Support;
using Elemorph.Engine.Input;

namespace Elemorph.Desktop.Tests;

/// <summary>The settings screen costs the frame nothing while it stays open: its texts are made when a value changes.</summary>
[Collection(InProcessRaylib.Name)]
public class SettingsPanelTests
{
    [WindowFact]
    public void Open_and_unchanged_each_section_of_the_settings_screen_allocates_nothing_frame_after_frame() => InProcessRaylib.Run(() =>
    {
        using var game = new WindowedGame(AppRunner.TempDir());
        // Past the level's first seconds, whose drawing builds what it keeps.
        game.Frames(60);
        game.Hands.Tap(Key.Escape);
        game.Frames(2);
        game.Hands.Tap(Key.Down);
        game.Frames(1);
        game.Hands.Tap(Key.Enter);
        game.Frames(2);
        var settings = game.Host.SettingsPanel!;
        Assert.True(settings.IsOpen, "Settings did not open from the pause panel");
        // Each section as the player goes through them: Right on the selector shows the next.
        foreach (var section in Enum.GetValues<SettingsPanel.Section>())
        {
            Assert.Equal(section, settings.Current);
            // A section's first frame makes the texts it had not shown yet.
            game.Frames(2);
            // Something outside the screen now and then makes a few bytes in one frame; a screen
            // that allocates as it draws does so in every window of frames.
            long[] spent = [Spent(game, 20), Spent(game, 20), Spent(game, 20)];
            Assert.True(spent.Min() == 0, $"the {section} section allocated {string.Join(", ", spent)} bytes in three runs of 20 frames");
            game.Hands.Tap(Key.Right);
            game.Frames(1);
        }
    });

    // Frames drawn straight through the host: the test harness's frame formats a message each time.
    private static long Spent(WindowedGame game, int frames)
    {
        using var current = game.Runtime.Enter();
        bool ran = true;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            ran &= game.Host.RunFrame(out _);
        }
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(ran, "the host stopped");
        return spent;
    }
}
