/*
 * Follows the game from launch to the first level: scene 0 moves on to the level scene by itself,
 * or at once through its start button. The tests check what a fresh install plays, what the stored
 * keys read before anything is saved, and that an odd stored scene number cannot lead the start
 * astray.
 */
using Elemorph.Game.Level;
using Elemorph.Game.Players;
using Elemorph.Game.Tests.Support;

namespace Elemorph.Game.Tests.Flow;

public class StartUpTests
{
    [Fact]
    public void A_fresh_start_passes_scene_zero_and_plays_row_zero_of_the_shipped_table()
    {
        using var world = new GameWorld().StartGame();
        Assert.Equal(0, world.Scene.BuildIndex);
        // Nothing is pressed here, so scene 0 has to move on by itself within two seconds.
        world.Until("the level scene", () => world.Scene.BuildIndex == 1, 2f);
        world.Step(3);
        Assert.Equal(0, world.Runtime.ErrorCount);
        Assert.Equal(0, Gameplay.CurrentLevel);
        var gameplay = world.Gameplay;
        Assert.NotNull(gameplay.BuiltEnvironment);
        Assert.NotNull(world.Scene.FindObjectOfType<Player>());
        // The table may place more pickups than this; the check is a lower bound against a level
        // built nearly empty.
        Assert.True(gameplay.allElements.Count >= 15, $"only {gameplay.allElements.Count} pickups registered");
        Assert.Equal("Fire", gameplay.Choise1!.txt!.Value);
        Assert.Equal("Ice", gameplay.Choise2!.txt!.Value);
        Assert.True(gameplay.Choise1.txt.Enabled);
        Assert.Equal(1, gameplay.TotalPoints);
    }

    [Fact]
    public void Every_stored_key_reads_its_default_on_a_fresh_install()
    {
        using var world = new GameWorld();
        var s = world.Settings;
        // The store is empty, so each read returns the default constant passed to it, and the
        // expected values pin those constants.
        Assert.Equal(0, s.GetInt(StoredKeys.CurrentLevel, StoredKeys.CurrentLevelDefault));
        Assert.Equal(0, s.GetInt(StoredKeys.LoopNumber, StoredKeys.LoopNumberDefault));
        Assert.Equal(1, s.GetInt(StoredKeys.LastPlayedLevel, StoredKeys.LastPlayedLevelDefault));
        Assert.Equal(0, s.GetInt(StoredKeys.Reward, StoredKeys.RewardDefault));
        Assert.Equal(0f, s.GetFloat(StoredKeys.CFill, StoredKeys.CFillDefault));
        Assert.Equal(1, s.GetInt(StoredKeys.LastLevelProgressINT, StoredKeys.LastLevelProgressINTDefault));
        Assert.Equal("", s.GetString(StoredKeys.LocationNameSaved, StoredKeys.LocationNameSavedDefault));
    }

    /// <summary>
    /// The stored values include one that matches the level scene's index, one far too high and one
    /// negative; the level scene must load for all three.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(42)]
    [InlineData(-1)]
    public void The_start_button_loads_the_level_scene_even_with_an_edited_stored_scene(int stored)
    {
        using var world = new GameWorld();
        world.Settings.SetInt(StoredKeys.LastPlayedLevel, stored);
        world.StartGame();
        var starter = world.Scene.FindObjectOfType<StartingGame>()!;
        starter.Play();
        // The second press must not queue another load.
        starter.Play();
        world.Until("the level scene", () => world.Scene.BuildIndex == 1, 2f);
        // Scene 0 was itself a load, so it is subtracted; what remains is the single load of the
        // level.
        Assert.Equal(1, world.Runtime.Scenes.LoadCount - 1);
    }
}
