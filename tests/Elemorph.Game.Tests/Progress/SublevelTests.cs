/*
 * Checks what scene components do with the stored LastLevelProgressINT counter: envINT advances
 * it, and SublevelProgressManager reads it to choose which layout's objects are active. Tests that
 * need a stored value put it in the store before the scene is loaded. Each one then steps one
 * frame and reads back the store or the objects' ActiveSelf.
 */
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Storage;
using Elemorph.Game.Level;
using Elemorph.Game.Progress;
using Elemorph.Game.Tests.Support;

namespace Elemorph.Game.Tests.Progress;

public class SublevelTests
{
    /// <summary>
    /// A missing counter ends at 2, just as a stored 1 does. Only 3 wraps to 1: 7 goes on to 8, so
    /// values above the cycle are not pulled back.
    /// </summary>
    [Theory]
    [InlineData(null, 2)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 1)]
    [InlineData(7, 8)]
    public void The_counter_cycles_one_two_three(int? stored, int expected)
    {
        var settings = new MemorySettingsStore();
        if (stored is { } s)
        {
            settings.SetInt(StoredKeys.LastLevelProgressINT, s);
        }
        using var world = new GameWorld(settings: settings);
        world.Load(scene => new SceneObject(scene, "Counter").AddComponent<envINT>());
        world.Step();
        Assert.Equal(expected, settings.GetInt(StoredKeys.LastLevelProgressINT, 0));
    }

    /// <summary>
    /// Stored values count from 1, so 2 picks the second layout: it hides crossed, although two
    /// other layouts list it as active. With 1, shared stays on although the unchosen second layout
    /// lists it too. 5 matches no layout and leaves all four objects active.
    /// </summary>
    [Theory]
    [InlineData(1, true, false, true, false)]
    [InlineData(2, true, true, false, false)]
    [InlineData(3, false, false, true, true)]
    [InlineData(5, true, true, true, true)]
    public void The_chosen_layout_wins_over_the_others(int stored, bool sharedA, bool onlySecond, bool inChosenAndOtherHidden, bool third)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(StoredKeys.LastLevelProgressINT, stored);
        using var world = new GameWorld(settings: settings);
        SceneObject shared = null!, second = null!, crossed = null!, thirdObj = null!;
        world.Load(scene =>
        {
            shared = scene.CreateObject("shared");
            second = scene.CreateObject("second");
            crossed = scene.CreateObject("crossed");
            thirdObj = scene.CreateObject("third");
            var manager = scene.CreateObject("Manager").AddComponent<SublevelProgressManager>();
            manager.levelObjects =
            [
                new() { objectsActive = [shared, crossed] },
                new() { objectsActive = [shared, second], objectsUnactive = [crossed] },
                new() { objectsActive = [thirdObj, crossed] },
            ];
        });
        world.Step();
        Assert.Equal(sharedA, shared.ActiveSelf);
        Assert.Equal(onlySecond, second.ActiveSelf);
        Assert.Equal(inChosenAndOtherHidden, crossed.ActiveSelf);
        Assert.Equal(third, thirdObj.ActiveSelf);
    }

    [Fact]
    public void A_short_layout_list_is_read_no_further_than_its_end()
    {
        using var world = new GameWorld();
        var obj = default(SceneObject)!;
        world.Load(scene =>
        {
            obj = scene.CreateObject("a");
            scene.CreateObject("Manager").AddComponent<SublevelProgressManager>().levelObjects = [new() { objectsActive = [obj] }];
        });
        world.Step();
        Assert.True(obj.ActiveSelf);
        // With one layout where the test above has three, a read past the end would show up as an
        // error here.
        Assert.Equal(0, world.Runtime.ErrorCount);
    }
}
