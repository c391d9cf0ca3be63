/*
 * Checks how touching pickups changes the monster's form, size, count and stage, and the camera
 * factor. Field lays a row of pickups into a PlayerScene, and Touch puts the monster onto one and
 * runs the frames in which the trigger is entered. The first element pickup fixes the monster's
 * element; after that a matching pickup counts and another one does not. Counts and forms can be
 * read right after a touch, but the scale only once the growth has run out, for which the tests
 * wait 0.4 s.
 */
using System.Numerics;
using Elemorph.Engine.Physics;
using Elemorph.Engine.Scenes;
using Elemorph.Game.World;
using static Elemorph.Game.Players.Player;

namespace Elemorph.Game.Tests.Players;

public class PickupGrowthTests
{
    private const float Start = 0.9f;

    /// <summary>The monster with a row of pickups 5 apart along +z, all of one element.</summary>
    private sealed class Field : IDisposable
    {
        /// <summary>
        /// The callback runs inside the PlayerScene constructor, before the Scene property is set,
        /// so it may use only its own parameter and Pickups. The monster starts at x = -10, clear
        /// of the row at x = 0, so nothing is collected in the first frame.
        /// </summary>
        public Field(int count, ElementType element = ElementType.Fire, bool notElementFirst = false)
        {
            Scene = new PlayerScene((scene, _) =>
            {
                for (int k = 0; k < count; k++)
                {
                    // Index 0 stands at z = 5 and index 3 at z = 20. Only index 0 can be a plain
                    // gem.
                    Pickups.Add(PlayerScene.Pickup(scene, new Vector3(0f, 0f, 5f * (k + 1)), element, notElementFirst && k == 0));
                }
            }, start: new Vector3(-10f, 0f, 0f));
        }

        public PlayerScene Scene { get; }

        public List<elementScript> Pickups { get; } = [];

        /// <summary>
        /// Moves the monster without walking, so no pickup in between is touched.
        /// </summary>
        public void Touch(elementScript pickup, int frames = 1)
        {
            Scene.MoveTo(pickup.Transform.Position);
            Scene.World.Step(frames);
        }

        public void Dispose() => Scene.Dispose();
    }

    [Fact]
    public void The_first_element_pickup_decides_the_form_converts_the_field_and_is_collected_itself()
    {
        using var f = new Field(4, ElementType.Air);
        var p = f.Scene.Player;
        Assert.Equal(ElementType.None, p.MonsterType);
        // One pickup is made different on purpose; the others are Air already and would not show
        // whether the field gets converted.
        f.Pickups[2].ChangeElementType(ElementType.Bat);
        f.Touch(f.Pickups[0]);
        Assert.True(p.monsterChangedOnce);
        Assert.Equal(ElementType.Air, p.MonsterType);
        Assert.Equal(ElementType.Air, f.Scene.Gameplay.PlayertypeElement);
        Assert.Equal(ElementType.Air, f.Pickups[2].elementType);
        Assert.False(f.Pickups[0].IsAlive());
        Assert.Equal(1, p.collectedPoints);
        // Single throws if two bodies are active, so this also proves that the former one was
        // hidden.
        var shown = p._monsters.Single(m => m.SceneObject.ActiveSelf);
        Assert.Equal(ElementType.Air, shown.identity);
        f.Scene.World.Seconds(0.4f);
        Assert.Equal(Start + PickupGrowStep, f.Scene.ScaleX, 4);
        Assert.Equal(-6f + 1.5f, p.camDistValue, 4);
    }

    [Fact]
    public void Pickups_in_quick_succession_each_add_a_full_step()
    {
        using var f = new Field(5);
        for (int k = 0; k < 4; k++)
        {
            // Each touch comes one frame after the last, while growth is still running. Unlike
            // kills, pickups add up: 0.9 + 4 * 0.0625 = 1.15.
            f.Touch(f.Pickups[k]);
        }
        f.Scene.World.Seconds(0.4f);
        Assert.Equal(Start + 4 * PickupGrowStep, f.Scene.ScaleX, 4);
        Assert.Equal(Start + 4 * PickupGrowStep, f.Scene.Player.Transform.LocalScale.Z, 4);
        Assert.Equal(4, f.Scene.Player.collectedPoints);
    }

    [Fact]
    public void The_fifteenth_pickup_evolves_to_stage_one_and_the_sixteenth_keeps_it()
    {
        using var f = new Field(18);
        var p = f.Scene.Player;
        for (int k = 0; k < 14; k++)
        {
            f.Touch(f.Pickups[k], 2);
            Assert.Equal(0, p.MonsterLevel);
        }
        // Taken before the fifteenth touch, because GetActiveAnim returns another object once the
        // monster has evolved.
        var stageZero = p.GetActiveAnim();
        f.Touch(f.Pickups[14], 2);
        Assert.Equal(15, p.collectedPoints);
        Assert.Equal(1, p.MonsterLevel);
        Assert.Same(p.MonsterStage[1], p.GetActiveAnim());
        Assert.NotSame(stageZero, p.GetActiveAnim());
        Assert.Equal("Transform", p.GetActiveAnim()!.CurrentStateName(1));
        f.Touch(f.Pickups[15], 2);
        Assert.Equal(16, p.collectedPoints);
        Assert.Equal(1, p.MonsterLevel);
        Assert.Same(p.MonsterStage[1], p.GetActiveAnim());
        // Growth stops once the x scale has reached 1.6: twelve steps took it from 0.9 to 1.65.
        f.Scene.World.Seconds(0.4f);
        // Eleven steps reach 1.5875, which is still under the limit, so the twelfth is made in
        // full and the later pickups add none.
        Assert.Equal(Start + 12 * PickupGrowStep, f.Scene.ScaleX, 4);
    }

    /// <summary>
    /// The limit is tested before a step and does not shorten it: 1.55 grows to 1.6125, past 1.6,
    /// while exactly 1.6 no longer grows.
    /// </summary>
    [Theory]
    [InlineData(1.6f, 1.6f)]
    [InlineData(1.7f, 1.7f)]
    [InlineData(1.55f, 1.6125f)]
    public void At_x_scale_1_6_a_pickup_still_counts_but_does_not_grow(float scale, float expected)
    {
        using var f = new Field(3);
        // This touch settles the element, and its growth has to finish before the scale is set by
        // hand, or it would go on changing that scale.
        f.Touch(f.Pickups[0]);
        f.Scene.World.Seconds(0.4f);
        f.Scene.Player.Transform.LocalScale = new Vector3(scale, scale, scale);
        f.Touch(f.Pickups[1]);
        f.Scene.World.Seconds(0.4f);
        Assert.Equal(expected, f.Scene.ScaleX, 4);
        Assert.Equal(2, f.Scene.Player.collectedPoints);
    }

    [Fact]
    public void The_camera_factor_rises_by_1_5_per_pickup_until_8_57_and_never_stays_above_10()
    {
        using var f = new Field(4);
        var p = f.Scene.Player;
        // 8 + 1.5 = 9.5 is already beyond 8.57, so the second pickup adds nothing.
        p.camDistValue = 8f;
        f.Touch(f.Pickups[0]);
        Assert.Equal(9.5f, p.camDistValue, 4);
        f.Touch(f.Pickups[1]);
        Assert.Equal(9.5f, p.camDistValue, 4);
        // A value above 10 is pulled back to 10 by the next pickup, even though that pickup no
        // longer raises it.
        p.camDistValue = 12f;
        f.Touch(f.Pickups[2]);
        Assert.Equal(10f, p.camDistValue, 4);
    }

    [Fact]
    public void A_pickup_of_another_element_flashes_the_error_and_neither_grows_nor_counts()
    {
        using var f = new Field(4);
        var p = f.Scene.Player;
        f.Touch(f.Pickups[0]);
        f.Scene.World.Seconds(0.4f);
        // Changed only after the first touch, since that touch converts the field and would undo
        // an earlier change.
        f.Pickups[1].ChangeElementType(ElementType.Water);
        // Drops the vibration of the first pickup, so the list compared below holds only what the
        // wrong one causes.
        f.Scene.World.Vibration.Vibrations.Clear();
        f.Touch(f.Pickups[1]);
        Assert.False(f.Pickups[1].IsAlive());
        Assert.Equal("ErrorFlash", p.ErrorAnim!.CurrentStateName(0));
        Assert.Equal([20], f.Scene.World.Vibration.Vibrations);
        Assert.Equal(1, p.collectedPoints);
        Assert.Equal(ElementType.Fire, p.MonsterType);
        f.Scene.World.Seconds(0.4f);
        Assert.Equal(Start + PickupGrowStep, f.Scene.ScaleX, 4);
    }

    [Fact]
    public void A_plain_gem_is_collected_without_deciding_the_element()
    {
        using var f = new Field(3, ElementType.Earth, notElementFirst: true);
        var p = f.Scene.Player;
        f.Touch(f.Pickups[0]);
        Assert.False(f.Pickups[0].IsAlive());
        Assert.False(p.monsterChangedOnce);
        Assert.Equal(ElementType.None, p.MonsterType);
        // The gem leaves both the count and the element alone, so the next pickup is still the one
        // that decides the form.
        Assert.Equal(0, p.collectedPoints);
        Assert.Equal([15], f.Scene.World.Vibration.Vibrations);
        f.Touch(f.Pickups[1]);
        Assert.Equal(ElementType.Earth, p.MonsterType);
        Assert.Equal(1, p.collectedPoints);
    }

    [Fact]
    public void A_pickup_entered_through_two_colliders_in_one_step_acts_once()
    {
        using var f = new Field(3);
        // A second trigger on the same object, overlapping the first, so that one physics step
        // enters both.
        var second = f.Pickups[1].SceneObject.AddComponent<BoxCollider>();
        second.IsTrigger = true;
        second.Size = new Vector3(1.5f, 1.5f, 1.5f);
        second.Center = new Vector3(0f, 0.6f, 0f);
        f.Touch(f.Pickups[0]);
        f.Scene.World.Seconds(0.4f);
        f.Touch(f.Pickups[1]);
        f.Scene.World.Seconds(0.4f);
        // Acting once per collider would give 3 points and a scale of 1.0875 in place of 2 and
        // 1.025.
        Assert.Equal(2, f.Scene.Player.collectedPoints);
        Assert.Equal(Start + 2 * PickupGrowStep, f.Scene.ScaleX, 4);
    }
}
