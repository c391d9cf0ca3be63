/*
 * Checks the unlock bar and the reward fill when the next element is three or more rows away. The
 * fixture copies the game content to a temporary folder, rewrites the level table so that only row
 * 9 unlocks something, and loads the result. xUnit creates it once for the test class and disposes
 * it afterwards, which deletes the folder. Tests start their own GameWorld on this shared content,
 * so they must not change it.
 */
using System.Text.RegularExpressions;
using Elemorph.Game.Content;
using Elemorph.Game.Level;
using Elemorph.Game.Progress;
using Elemorph.Game.Tests.Support;

namespace Elemorph.Game.Tests.Progress;

/// <summary>The shipped content with one unlock only, far down the table (row 9).</summary>
public sealed class DistantItemContent : IDisposable
{
    public DistantItemContent()
    {
        var source = GameContent.LocateDirectory();
        // The new Guid keeps runs that happen at the same time out of each other's folder.
        Directory = Path.Combine(Path.GetTempPath(), "elemorph-content-" + Guid.NewGuid().ToString("N"));
        foreach (var file in System.IO.Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(Directory, Path.GetRelativePath(source, file));
            // File.Copy does not create folders, so the target's folder has to exist first.
            System.IO.Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var levels = Path.Combine(Directory, "levels.json");
        int row = 0;
        // Matches are counted from 0 in file order, so the tenth NewItem becomes the unlock and
        // the others null. A row without a NewItem entry would shift the count.
        string text = Regex.Replace(File.ReadAllText(levels), "\"NewItem\": *(\"[^\"]*\"|null)", _ => row++ == 9 ? "\"NewItem\": \"water-form\"" : "\"NewItem\": null");
        File.WriteAllText(levels, text);
        Content = GameContent.Load(Directory);
    }

    public string Directory { get; }

    public GameContent Content { get; }

    public void Dispose() => System.IO.Directory.Delete(Directory, recursive: true);
}

public class DistantItemTests(DistantItemContent fixture) : IClassFixture<DistantItemContent>
{
    /// <summary>
    /// Settings are written before StartGame, so the level starts with them. Without a storedFill
    /// the key stays absent, and the fill starts at 0.
    /// </summary>
    private GameWorld Start(int row, float? storedFill = null)
    {
        var world = new GameWorld();
        world.Settings.SetInt(StoredKeys.CurrentLevel, row);
        if (storedFill is { } f)
        {
            world.Settings.SetFloat(StoredKeys.CFill, f);
        }
        world.StartGame(fixture.Content);
        world.InLevel();
        return world;
    }

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(5, 6f)]
    [InlineData(6, 7f)]
    public void Four_or_more_rows_ahead_mark_only_the_first_step(int row, float sliderValue)
    {
        using var world = Start(row);
        // Confirms the rewrite: Single throws unless exactly one row has an item.
        Assert.Equal(9, fixture.Content.Levels.Levels.Select((l, k) => (l, k)).Single(p => p.l.NewItem is not null).k);
        var bar = world.Scene.FindObjectOfType<ElementUnlock>(includeInactive: true)!;
        Assert.True(bar.SceneObject.ActiveSelf);
        Assert.Equal([bar.yellow, bar.white, bar.white], new[] { bar.image1!.Color, bar.image2!.Color, bar.image3!.Color });
        // Row 6, three ahead, is marked just like row 0, nine ahead. The maximum is 9 + 1 and the
        // value is row + 1.
        Assert.Equal((sliderValue, 10f), (bar.slider!.Value, bar.slider.MaxValue));
    }

    [Theory]
    [InlineData(0, null, 0f)]
    [InlineData(5, 0.33f, 0.33f)]
    [InlineData(6, 0.66f, 0.66f)]
    public void Far_ahead_the_fill_goes_to_a_third_from_wherever_it_stood(int row, float? stored, float from)
    {
        using var world = Start(row, stored);
        var reward = FlowDriver.Reward;
        world.Win();
        world.ToClaim();
        Assert.Equal(from, reward.CurrentfillAmount);
        // The target ignores the starting point: 0 rises to 0.33, 0.33 stays and 0.66 falls.
        Assert.Equal(0.33f, reward.FillTo);
        world.ClaimToNext();
        Assert.Equal(0.33f, reward.CurrentfillAmount);
        Assert.Equal(0.33f, world.Settings.GetFloat(StoredKeys.CFill, -1f));
        Assert.Equal(18, world.Vibration.Vibrations[^1]);
    }
}
