using Elemorph.Desktop.Tests.Support;
using Raylib_cs;

namespace Elemorph.Desktop.Tests;

/// <summary>
/// The release of <see cref="ReleaseTests"/> in a window: a class of its own, so it starts as
/// soon as the one release build is done, beside the headless run.
/// </summary>
public class ReleaseWindowTests
{
    private static bool White(Color c) => c.R > 235 && c.G > 235 && c.B > 235;

    [WindowFact]
    public void The_unpacked_release_draws_the_title_screen_in_its_own_font()
    {
        var release = ReleaseTests.ReleaseBuild.Get();
        string cwd = AppRunner.TempDir();
        string shot = Path.Combine(cwd, "title.png");
        var r = release.Run(DisplayProvider.Display, cwd, "--screenshot", shot, "--at", "1.5", "--seed", "1");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.StdErr}");
        Assert.Contains($"font: DejaVu Sans from {Path.Combine(release.Folder, "content", "fonts", "DejaVuSans.ttf")}", ReleaseTests.ReleaseBuild.LogOf(cwd));

        using var pic = new Picture(shot);
        var colours = new HashSet<(byte, byte, byte)>();
        for (int y = 0; y < pic.Height; y += 8)
        {
            for (int x = 0; x < pic.Width; x += 8)
            {
                var c = pic.At(x, y);
                colours.Add((c.R, c.G, c.B));
            }
        }
        Assert.True(colours.Count > 50, $"the screenshot is nearly blank ({colours.Count} colours)");
        Assert.True(pic.Count(0, 0, pic.Width, pic.Height / 10, White) > 500, "the level number is missing");
    }
}
