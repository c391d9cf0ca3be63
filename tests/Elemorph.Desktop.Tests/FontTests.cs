/*
 * Runs the app on a copy of its content folder that has no fonts folder, then judges the run by
 * its standard error, its log file and a screenshot. CopyWithout must finish the copy before the
 * app starts on it. The text still being drawn is judged by counting White pixels in the top tenth
 * of the picture.
 */
using Elemorph.Desktop.Tests.Support;
using Raylib_cs;

namespace Elemorph.Desktop.Tests;

/// <summary>The UI font comes from the content folder; without it the game says so once and carries on.</summary>
public class FontTests
{
    private static bool White(Color c) => c.R > 235 && c.G > 235 && c.B > 235;

    [WindowFact]
    public void Without_the_shipped_font_the_game_warns_once_and_still_draws_its_text()
    {
        string dir = AppRunner.TempDir();
        string content = Path.Combine(dir, "content");
        CopyWithout(Path.Combine(AppContext.BaseDirectory, "content"), content, "fonts");
        string shot = Path.Combine(dir, "shot.png");
        var r = AppRunner.Run(DisplayProvider.Display, dir, "--content", content, "--screenshot", shot, "--at", "1.5", "--seed", "1");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.StdErr}");

        var warnings = r.StdErr.Split('\n').Where(l => l.Contains("font:", StringComparison.Ordinal)).ToList();
        Assert.True(warnings.Count == 1, r.StdErr);
        Assert.Contains(Path.Combine(content, "fonts", "DejaVuSans.ttf"), warnings[0]);
        // The log must hold the same message, but without the nine-character prefix it has on
        // standard error, so that prefix is cut off before the search.
        Assert.Contains(warnings[0]["warning: ".Length..], File.ReadAllText(Path.Combine(dir, "data", "elemorph", "elemorph.log")));
        using var pic = new Picture(shot);
        Assert.True(pic.Count(0, 0, pic.Width, pic.Height / 10, White) > 300, "the level number is missing");
    }

    private static void CopyWithout(string from, string to, string skipped)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
        foreach (var sub in Directory.GetDirectories(from))
        {
            // The name is compared at each depth of the recursion, so a folder called this is left
            // out wherever it lies in the tree.
            if (Path.GetFileName(sub) != skipped)
            {
                CopyWithout(sub, Path.Combine(to, Path.GetFileName(sub)), skipped);
            }
        }
    }
}
