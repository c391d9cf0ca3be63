using Elemorph.Desktop.Tests.Support;

namespace Elemorph.Desktop.Tests;

/// <summary>Two copies of the app on one data folder: the second never saves over the first's progress.</summary>
public class SecondCopyTests
{
    private static bool WaitFor(Func<bool> condition, System.Diagnostics.Process first)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!condition() && DateTime.UtcNow < deadline && !first.HasExited)
        {
            Thread.Sleep(20);
        }
        return condition();
    }

    private static string[] Listing(string dir) =>
        [.. Directory.GetFiles(dir, "settings.json*").Select(f => $"{Path.GetFileName(f)} {File.GetLastWriteTimeUtc(f):O}").Order(StringComparer.Ordinal)];

    [Fact]
    public void A_second_copy_refuses_with_a_window_saves_nothing_headless_and_a_killed_first_copy_leaves_no_lock()
    {
        string work = AppRunner.TempDir();
        string data = Path.Combine(work, "shared");
        string settings = Path.Combine(data, "settings.json");
        string before;
        // The first copy sits at the start of a level without a player: it saves once, then holds the folder.
        using (var first = AppRunner.Start("--headless", "--frames", "100000000", "--data-dir", data))
        {
            try
            {
                Assert.True(WaitFor(() => File.Exists(settings), first), "the first copy never saved");
                var window = AppRunner.Run(null, work, "--data-dir", data, "--frames", "30");
                Assert.Equal(3, window.ExitCode);
                Assert.Contains("another copy of the game is already running", window.StdErr);

                // By now the first copy has long finished its start-up saves. Headless, the bot wins levels that are never stored.
                before = File.ReadAllText(settings);
                string[] files = Listing(data);
                var headless = AppRunner.Run(null, work, "--headless", "--autoplay", "--seed", "4", "--frames", "9000", "--data-dir", data);
                Assert.Equal(0, headless.ExitCode);
                Assert.Single(headless.StdErr.Split('\n'), l => l.Contains("another copy", StringComparison.Ordinal));
                Assert.Matches("the bot won [1-9]", headless.StdOut);
                Assert.Equal(before, File.ReadAllText(settings));
                Assert.Equal(files, Listing(data));
                Assert.False(first.HasExited, "the first copy stopped by itself");
            }
            finally
            {
                first.Kill(entireProcessTree: true);
                first.WaitForExit();
            }
        }

        // The lock died with the killed copy: the next one starts normally and saves.
        var next = AppRunner.Run(null, work, "--headless", "--frames", "60", "--data-dir", data);
        Assert.Equal(0, next.ExitCode);
        Assert.DoesNotContain("another copy", next.StdErr);
        Assert.NotEqual(before, File.ReadAllText(settings));
    }
}
