/*
 * Checks which content folder ContentLocator.Locate picks, given an optional override and the
 * executable's folder. Build lays out a small tree in a temporary folder and Bin names the
 * executable's place in it. An answer has either a Directory and no Problem, or no Directory and a
 * Problem naming the places tried. The last test checks the refusal through the app itself.
 */
using Elemorph.Desktop.Tests.Support;

namespace Elemorph.Desktop.Tests;

/// <summary>Where the app looks for its content: --content, next to the executable, the source checkout.</summary>
public class ContentLocatorTests
{
    // A folder tree: "app/bin" holds the executable; entries are folders, or files when they end in a name with a dot.
    [Theory]
    [InlineData("beside", new[] { "app/bin/content" }, null, "app/bin/content")]
    [InlineData("checkout", new[] { "app/content", "app/Elemorph.slnx", "app/bin" }, null, "app/content")]
    [InlineData("beside before checkout", new[] { "app/content", "app/Elemorph.slnx", "app/bin/content" }, null, "app/bin/content")]
    [InlineData("an empty folder beside is still taken, so its loader names what is missing", new[] { "app/bin/content", "app/content/levels.json", "app/Elemorph.slnx" }, null, "app/bin/content")]
    [InlineData("override", new[] { "app/bin/content", "mine" }, "mine", "mine")]
    public void The_first_folder_that_exists_is_taken(string why, string[] tree, string? overrideDir, string expected)
    {
        string root = Build(tree);
        // The override is made absolute under the temporary root, and null stays null to mean that
        // none was given. In the "checkout" row app/bin has no content folder, so the search
        // reaches app, which holds both content and Elemorph.slnx.
        var found = ContentLocator.Locate(overrideDir is null ? null : Path.Combine(root, overrideDir), Bin(root));
        Assert.True(found.Directory == Path.Combine(root, expected), $"{why}: got {found.Directory} ({found.Problem})");
        Assert.Null(found.Problem);
    }

    /// <summary>
    /// In the first row app/content exists but is not taken, because no Elemorph.slnx marks a
    /// checkout. In the second the folder beside the executable would do, yet a missing override is
    /// an error and does not fall back to it.
    /// </summary>
    [Theory]
    [InlineData("no checkout marker", new[] { "app/content", "app/bin" }, null, new[] { "app/bin/content", "Elemorph.slnx", "--content" })]
    [InlineData("override missing", new[] { "app/bin/content" }, "gone", new[] { "--content", "gone" })]
    public void A_missing_folder_is_refused_naming_where_it_was_looked_for(string why, string[] tree, string? overrideDir, string[] named)
    {
        string root = Build(tree);
        var found = ContentLocator.Locate(overrideDir is null ? null : Path.Combine(root, overrideDir), Bin(root));
        Assert.Null(found.Directory);
        foreach (var part in named)
        {
            Assert.True(found.Problem!.Contains(part.Replace('/', Path.DirectorySeparatorChar), StringComparison.Ordinal), $"{why}: '{found.Problem}' does not name {part}");
        }
    }

    [Fact]
    public void The_app_refuses_a_content_folder_that_is_not_there_before_it_runs()
    {
        string dir = AppRunner.TempDir();
        var r = AppRunner.Run(display: null, dir, "--headless", "--frames", "10", "--content", Path.Combine(dir, "nowhere"));
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(Path.Combine(dir, "nowhere"), r.StdErr);
        Assert.DoesNotContain("ran ", r.StdOut);
    }

    // As AppContext.BaseDirectory gives it: with a trailing separator.
    private static string Bin(string root) => Path.Combine(root, "app", "bin") + Path.DirectorySeparatorChar;

    private static string Build(string[] tree)
    {
        string root = AppRunner.TempDir();
        foreach (var entry in tree)
        {
            string path = Path.Combine(root, entry.Replace('/', Path.DirectorySeparatorChar));
            // Only the last part of the path decides, so a dot in the temporary root does no harm.
            // A folder with a dot in its own name cannot be described this way.
            if (Path.GetFileName(path).Contains('.'))
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllText(path, "");
            }
            else
            {
                Directory.CreateDirectory(path);
            }
        }
        return root;
    }
}
