/*
 * Covers two things a level shows at its start: the award panel for a new location and the
 * ElementUnlock bar that counts the steps to the next element. FlowDriver starts the game at a
 * chosen table row, and the tests read the panel, the bar and the settings, winning and claiming
 * where they need the next row. The location name stored under LocationNameSaved links one level
 * to the next, since the award depends on whether it differs from the current one. Passing
 * claimAward: false leaves an award open for inspection.
 */
using System.Numerics;
using Elemorph.Engine.Rendering;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Ui;
using Elemorph.Game.Content;
using Elemorph.Game.Level;
using Elemorph.Game.Players;
using Elemorph.Game.Progress;
using Elemorph.Game.Tests.Support;

namespace Elemorph.Game.Tests.Progress;

public class AwardScreenTests
{
    /// <summary>
    /// The picture's name serves as the location name, both in the label and in the settings. The
    /// environment must already be built, or the chain fails on null.
    /// </summary>
    private static string LocationOf(GameWorld world) => world.Gameplay.BuiltEnvironment!.GetComponent<EnvironmentLinks>()!.LocationPicture!.Name;

    /// <summary>
    /// Inactive objects are included because the bar switches its own object off when no element is
    /// left.
    /// </summary>
    private static ElementUnlock Bar(GameWorld world) => world.Scene.FindObjectOfType<ElementUnlock>(includeInactive: true)!;

    private static void TapScreen(GameWorld world) => UiPointer.Tap(world.Host, new Vector2(270, 700));

    [Fact]
    public void A_location_is_shown_once_when_it_changes_and_never_on_the_first_start()
    {
        // Rows 0 to 2 play the fire environment, row 3 the ice one.
        using var world = FlowDriver.Start(row: 1, claimAward: false);
        var award = FlowDriver.Award(world);
        string fire = LocationOf(world);
        // The first start stores the location without showing it, which gives later levels a name
        // to compare with.
        Assert.False(award.SceneObject.ActiveSelf, "the award showed on the very first start");
        Assert.Equal(fire, world.Settings.GetString(StoredKeys.LocationNameSaved, ""));
        Assert.Equal(fire, award.locationText!.Value);

        // Row 2 still plays the fire environment, so this step changes the level but not the
        // location.
        world.WinAndNext();
        Assert.Equal(2, Gameplay.CurrentLevel);
        Assert.False(FlowDriver.Award(world).SceneObject.ActiveSelf, "the award showed for the same location");

        world.Win();
        world.ToClaim();
        world.ClaimToNext();
        // The win, claim and reload are done singly here, so that the reload into row 3 can leave
        // the new award unclaimed.
        world.PressAndReload(FlowDriver.Flow.NextButton!, claimAward: false);
        award = FlowDriver.Award(world);
        string ice = LocationOf(world);
        Assert.NotEqual(fire, ice);
        Assert.True(award.SceneObject.ActiveInHierarchy, "a new location showed no award");
        Assert.Equal(ice, award.locationText!.Value);
        Assert.Same(award.toCopyImage!.Sprite, award.displayImage!.Sprite);
        Assert.Equal(ice, world.Settings.GetString(StoredKeys.LocationNameSaved, ""));

        // While the award shows, taps do not start the level and keep the joystick hidden.
        var player = world.Scene.FindObjectOfType<Player>()!;
        for (int k = 0; k < 3; k++)
        {
            TapScreen(world);
        }
        Assert.False(player.StartGame);
        Assert.False(player.joysticGO!.ActiveSelf);
        float z = award.awardImage!.Transform.LocalEulerAngles.Z;
        world.Seconds(1f);
        // One second turns the picture by 25 degrees. IEEERemainder folds both angles into -180 to
        // 180, so a start of 350 expects 375, which folds to 15 just as a reading of 15 does.
        Assert.Equal(MathF.IEEERemainder(z + 25f, 360f), MathF.IEEERemainder(award.awardImage.Transform.LocalEulerAngles.Z, 360f), 2);

        // Claiming hides the award and brings the joystick back but does not start the level; that
        // takes one more tap.
        world.TapSettled(FlowDriver.AwardClaim(world));
        Assert.False(award.SceneObject.ActiveSelf);
        Assert.True(player.joysticGO.ActiveSelf);
        Assert.False(player.StartGame);
        TapScreen(world);
        Assert.True(player.StartGame);
        Assert.Equal(0, world.Runtime.ErrorCount);
    }

    [Fact]
    public void The_same_stored_location_shows_nothing()
    {
        using var world = FlowDriver.Start(row: 0, claimAward: false);
        string fire = LocationOf(world);
        // The first world must be closed before the second starts. The using declaration disposes
        // it again at the end, so Dispose has to accept a second call.
        world.Dispose();
        // Row 2 shares the fire environment of row 0, so the seeded name matches and the very
        // first tap starts the level.
        using var again = FlowDriver.Start(row: 2, seed: s => s.SetString(StoredKeys.LocationNameSaved, fire), claimAward: false);
        Assert.False(FlowDriver.Award(again).SceneObject.ActiveSelf);
        var player = again.Scene.FindObjectOfType<Player>()!;
        TapScreen(again);
        Assert.True(player.StartGame);
    }

    // Unlock pictures of the shipped table sit on rows 2, 5, 7, 10 and 12.
    [Theory]
    [InlineData(1, "green", "green", "yellow", 2, 3)]
    [InlineData(4, "green", "green", "yellow", 5, 6)]
    [InlineData(0, "green", "yellow", "white", 1, 3)]
    [InlineData(3, "green", "yellow", "white", 4, 6)]
    [InlineData(2, "yellow", "white", "white", 3, 6)]
    [InlineData(7, "yellow", "white", "white", 8, 11)]
    public void The_unlock_bar_marks_the_steps_to_the_next_element(int row, string m1, string m2, string m3, int value, int max)
    {
        // The search begins after the current row. Row 1 is one step from the item on row 2: two
        // marks green, the third yellow. Row 0 is two steps away and has one green. Row 2 holds an
        // item itself, so its target is row 5, three steps away, and only the first mark is
        // yellow. The slider shows row + 1 out of item row + 1, here 3 of 6.
        using var world = FlowDriver.Start(row);
        var bar = Bar(world);
        Assert.True(bar.SceneObject.ActiveSelf);
        // Colours are read from the bar's own fields, so a new palette does not break the test. A
        // name other than green or yellow means white.
        Color Of(string name) => name switch { "green" => bar.green, "yellow" => bar.yellow, _ => bar.white };
        Color ShadowOf(string name) => name switch { "green" => bar.greenShadow, "yellow" => bar.yellowShadow, _ => bar.whiteShadow };
        Assert.Equal([Of(m1), Of(m2), Of(m3)], new[] { bar.image1!.Color, bar.image2!.Color, bar.image3!.Color });
        Assert.Equal([ShadowOf(m1), ShadowOf(m2), ShadowOf(m3)], new[] { bar.image1Shadow!.EffectColor, bar.image2Shadow!.EffectColor, bar.image3Shadow!.EffectColor });
        Assert.Equal((0f, (float)value, (float)max), (bar.slider!.MinValue, bar.slider.Value, bar.slider.MaxValue));
        // The slider's maximum is the item's row plus one, so a maximum of 3 points to row 2.
        var item = world.Gameplay.levelM!.Levels[max - 1].NewItem!;
        Assert.Same(item.ElementImg, bar.NextElement!.Sprite);
        Assert.Same(item.PreviousElementImg, bar.CurrentElement!.Sprite);
    }

    [Theory]
    [InlineData(12)]
    [InlineData(14)]
    public void With_no_element_left_the_bar_hides_and_the_award_uses_the_last_picture(int row)
    {
        // Row 12 carries the last picture itself, and only later rows count, so it has as little
        // ahead as row 14. The seeded name matches no location, which makes the award appear.
        using var world = FlowDriver.Start(row, seed: s => s.SetString(StoredKeys.LocationNameSaved, "Somewhere else"), claimAward: false);
        var bar = Bar(world);
        var award = FlowDriver.Award(world);
        Assert.True(bar.nothing);
        Assert.False(bar.SceneObject.ActiveSelf);
        Assert.Same(award.lastEnvImg, award.toCopyImage!.Sprite);
        Assert.True(award.SceneObject.ActiveSelf);
        Assert.Equal(award.lastEnvImg!.Name, award.locationText!.Value);
    }

    [Fact]
    public void Every_row_carrying_an_element_before_the_level_keeps_the_bar_as_authored()
    {
        using var world = new GameWorld();
        ElementUnlock bar = null!;
        ElementUnlockUIScript award = null!;
        var picture = new Sprite("pic", 4, 4, []);
        // Row 1 is the last of two rows that both carry an item. Without a row lacking one, the
        // bar is neither hidden nor flagged as having nothing, although no later item exists.
        world.Settings.SetInt(StoredKeys.CurrentLevel, 1);
        world.Load(scene =>
        {
            var gameplay = new SceneObject(scene, "Gameplay").AddComponent<Gameplay>();
            var item = new newUnlockedItem { ElementImg = picture };
            gameplay.levelM = new LevelManager { Levels = [new() { NewItem = item }, new() { NewItem = item }] };
            award = new SceneObject(scene, "Award").AddComponent<ElementUnlockUIScript>();
            award.SceneObject.SetActive(false);
            bar = new SceneObject(scene, "Bar").AddComponent<ElementUnlock>();
            // Bar and award refer to each other, so the links are set once both exist and before
            // the first step.
            bar.elementUnlockUIScript = award;
            award.elementUnlock = bar;
        });
        world.Step(2);
        Assert.False(bar.nothing);
        Assert.True(bar.SceneObject.ActiveSelf);
    }
}
