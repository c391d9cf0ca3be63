using Elemorph.Desktop.Tests.Support;

namespace Elemorph.Desktop.Tests;

/// <summary>
/// The recorded bot run of <see cref="ReplayTests"/> replayed in a window: a class of its own, so
/// the long windowed replay starts as soon as the recording is made, beside the headless checks.
/// </summary>
public class ReplayWindowTests
{
    [WindowFact]
    public void The_recorded_bot_run_replayed_in_a_window_stores_the_same_progress()
    {
        var rec = ReplayTests.Recorded;
        Assert.True(rec.Result.ExitCode == 0, rec.Result.StdErr);
        string dir = AppRunner.TempDir();
        // A window of half the reference size draws a quarter of the pixels; the run it replays is
        // laid out in the reference frame, so the progress it stores is the same at any size.
        var r = AppRunner.Run(DisplayProvider.Display, dir, "--replay", rec.Script, "--fast", "--window", "270x480", "--data-dir", Path.Combine(dir, "window"));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.StdErr}");
        Assert.Equal(rec.Settings, File.ReadAllText(Path.Combine(dir, "window", "settings.json")));
    }
}
