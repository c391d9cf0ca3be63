/*
 * Takes one screenshot of the app two seconds in and checks it by counting coloured pixels in
 * areas given as fractions of the picture's size. Orange and Cyan find the pickups in the middle
 * third, and White finds the labels and the level number above. The fixed seed keeps the run
 * repeatable.
 */
using Elemorph.Desktop.Tests.Support;
using Raylib_cs;

namespace Elemorph.Desktop.Tests;

/// <summary>The game's first level as a player first sees it.</summary>
public class GameStartScreenTests
{
    private static bool Orange(Color c) => c.R > 200 && c.G is > 60 and < 200 && c.B < 90;

    /// <summary>
    /// White also has high blue and green, so the limit on red is what keeps the label text out.
    /// </summary>
    private static bool Cyan(Color c) => c.B > 200 && c.G > 150 && c.R < 170;

    private static bool White(Color c) => c.R > 235 && c.G > 235 && c.B > 235;

    [WindowFact]
    public void The_first_level_shows_the_route_the_two_offered_elements_and_their_labels()
    {
        string dir = AppRunner.TempDir();
        string target = Path.Combine(dir, "start.png");
        var r = AppRunner.Run(DisplayProvider.Display, dir, "--screenshot", target, "--at", "2", "--seed", "1");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.StdErr}");
        using var pic = new Picture(target);
        int w = pic.Width, h = pic.Height;
        // Row 0 offers Fire on the left and Ice on the right of the start area.
        int fireLeft = pic.Count(0, h / 3, w / 2, h * 2 / 3, Orange);
        int iceRight = pic.Count(w / 2, h / 3, w, h * 2 / 3, Cyan);
        int iceLeft = pic.Count(0, h / 3, w / 2, h * 2 / 3, Cyan);
        // The left side may hold some cyan, but less than a quarter of the right: 500 pixels on
        // the right allow at most 124 on the left.
        Assert.True(iceRight > 400 && iceRight > iceLeft * 4, $"ice pickups: {iceRight} px right, {iceLeft} left");
        Assert.True(fireLeft > 400, $"fire pickups: {fireLeft} px on the left");
        // The labels and the level number are white text.
        Assert.True(pic.Count(0, h / 4, w / 2, h / 3 + 40, White) > 300, "the Fire label is missing");
        Assert.True(pic.Count(w / 2, h / 4, w, h / 3 + 40, White) > 300, "the Ice label is missing");
        Assert.True(pic.Count(0, 0, w, h / 10, White) > 500, "the level number is missing");
        // A run can end with status 0 and still have reported errors, so standard error is
        // searched as well.
        Assert.DoesNotContain(r.StdErr.Split('\n'), line => line.StartsWith("error:", StringComparison.Ordinal));
    }
}
