/*
 * Plays the first level in a full GameWorld, from the press that starts it to a win, a failure or
 * a reload. Level loads the scene and hands over the world together with the player found in it.
 * The tests then feed pointer, key, pad and stick input or put the monster straight onto a
 * trigger, step frames, and read the player, the gameplay controller and the recorded analytics.
 * Input stays held until it is released, so a press needs frames both while it is down and after
 * it is let go.
 */
using System.Numerics;
using Elemorph.Engine.Input;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Services;
using Elemorph.Game.Players;
using Elemorph.Game.Progress;
using Elemorph.Game.Tests.Support;
using Elemorph.Game.World;

namespace Elemorph.Game.Tests.Players;

/// <summary>The shipped first level played from the monster's side, with the joystick keys and a few jumps.</summary>
public class LevelRunTests
{
    /// <summary>
    /// Waits for build index 1, then runs three more frames before looking up the player. The
    /// caller owns the returned world and must dispose it.
    /// </summary>
    private static (GameWorld World, Player Player) Level()
    {
        var world = new GameWorld().StartGame();
        world.Until("the level scene", () => world.Scene.BuildIndex == 1, 2f);
        world.Step(3);
        var player = world.Scene.FindObjectOfType<Player>()!;
        return (world, player);
    }

    /// <summary>
    /// Holds the pointer down for one frame and up for the next, so that the game sees both
    /// changes. Two frames have passed on return.
    /// </summary>
    private static void Tap(GameWorld world)
    {
        var at = new Vector2(640f, 300f);
        world.Runtime.Input.SetPointer(true, at);
        world.Step();
        world.Runtime.Input.SetPointer(false, at);
        world.Step();
    }

    [Fact]
    public void Before_the_tap_the_intro_shows_after_it_the_joystick_steers_the_monster_up_the_route()
    {
        var (world, player) = Level();
        // A deconstructed tuple cannot be declared with using, so this extra variable takes on the
        // disposal.
        using var _ = world;
        var first = world.Scene.Find("FirstCam")!.GetComponent<Engine.Cameras.VirtualCamera>()!;
        // The intro camera holds priority 20 until the level starts, then drops to 1 and gives
        // way.
        Assert.Equal(20, first.Priority);
        Assert.False(player.StartGame);

        // Until something starts the level the monster stands at the start.
        float z0 = player.Transform.Position.Z;
        world.Step(10);
        Assert.Equal(z0, player.Transform.Position.Z, 3);

        Tap(world);
        Assert.True(player.StartGame);
        Assert.Equal(1, first.Priority);
        Assert.True(player.joysticGO!.ActiveInHierarchy);
        Assert.Same(world.Scene.FindObjectOfType<VirtualJoystick>(), player.joystick);

        float z = player.Transform.Position.Z;
        world.Runtime.Input.SetKey(Key.W, true);
        world.Seconds(1f);
        Assert.True(player.isMoving);
        // One second at full speed covers MovementSpeed units. At a speed of 7 the range is 5.6 to
        // 7.35, which leaves room for getting up to speed and for frame rounding.
        Assert.InRange(player.Transform.Position.Z - z, 0.8f * player.MovementSpeed, 1.05f * player.MovementSpeed);
        world.Runtime.Input.SetKey(Key.W, false);
        world.Step(2);
        Assert.False(player.isMoving);
        Assert.Equal(0, world.Runtime.ErrorCount);
    }

    /// <summary>
    /// Each row names a device and, after a blank, its key or button; the stick has no second word.
    /// The flag tells whether the same press also steers.
    /// </summary>
    public static TheoryData<string, bool> StartPresses() => new()
    {
        { "key Enter", false },
        { "key Space", false },
        { "key W", true },
        { "key Up", true },
        { "pad a", false },
        { "pad dpadup", true },
        { "stick", true },
    };

    [Theory]
    [MemberData(nameof(StartPresses))]
    public void Confirm_a_movement_key_or_the_pad_starts_the_level_and_a_movement_goes_on_steering(string press, bool moves)
    {
        var (world, player) = Level();
        using var _ = world;
        var input = world.Runtime.Input;
        float z0 = player.Transform.Position.Z;
        string[] words = press.Split(' ');
        // Builds one action for both press and release. A name that does not parse does not throw
        // here but falls back to Key.None or the default button.
        Action<bool> hold = words[0] switch
        {
            "key" => down => input.SetKey(InputNames.TryParseKey(words[1], out var k) ? k : Key.None, down),
            "pad" => down => input.SetPadButton(InputNames.TryParseButton(words[1], out var b) ? b : default, down),
            _ => down => input.SetStick(down ? Vector2.UnitY : Vector2.Zero),
        };
        // The press is kept down past the starting frame, because a movement must go on steering
        // without being pressed a second time.
        hold(true);
        world.Step();
        Assert.True(player.StartGame, $"{press} did not start the level");
        world.Seconds(0.5f);
        hold(false);
        world.Step(2);
        float moved = player.Transform.Position.Z - z0;
        if (moves)
        {
            // Half a second at full speed would give 0.5 times the speed, so 0.3 allows for a slow
            // start but not for a lost press.
            Assert.True(moved > 0.3f * player.MovementSpeed, $"{press} held did not steer the monster ({moved:0.00})");
        }
        else
        {
            Assert.Equal(0f, moved, 3);
        }
    }

    [Fact]
    public void A_press_of_enter_that_closes_the_award_screen_does_not_also_start_the_level()
    {
        var (world, player) = Level();
        using var _ = world;
        // The search includes inactive objects, since the award screen need not be showing before
        // EnableThis.
        var award = world.Scene.FindObjectOfType<ElementUnlockUIScript>(includeInactive: true)!;
        award.EnableThis();
        world.Step();
        var claim = award.SceneObject.GetComponentsInChildren<Engine.Ui.Button>().Single(b => b.Name == "ClaimButton");
        // Without the focus on this button, Enter would not claim the award and the checks below
        // would prove nothing.
        Assert.Same(claim, world.Runtime.Ui.Focused);

        world.Runtime.Input.SetKey(Key.Enter, true);
        world.Step();
        world.Runtime.Input.SetKey(Key.Enter, false);
        world.Step();
        Assert.False(award.SceneObject.ActiveInHierarchy, "Enter on the focused claim did not close the award screen");
        Assert.False(player.StartGame, "the press that closed the award screen also started the level");

        // With the screen gone the same key does start the level, so the earlier press was held
        // back by the screen and not by a dead key.
        world.Runtime.Input.SetKey(Key.Enter, true);
        world.Step();
        Assert.True(player.StartGame);
    }

    [Fact]
    public void Collecting_the_whole_field_opens_the_gate_walks_into_the_arena_and_the_end_room_wins_the_level()
    {
        var (world, player) = Level();
        using var _ = world;
        var gameplay = world.Gameplay;
        Tap(world);
        var label = player.SceneObject.GetComponentInChildren<youtext>()!;

        // A copy, so the loop keeps its order and indexes even if collecting changes allElements.
        var field = new List<elementScript>(gameplay.allElements);
        Assert.True(field.Count >= 15);
        for (int k = 0; k < field.Count; k++)
        {
            var pickup = field[k];
            // Pickups already gone cannot be touched, and those marked notElement do not add to
            // collectedPoints.
            if (!pickup.IsAlive() || pickup.notElement)
            {
                continue;
            }
            // The agent does the walk to the gate and must not appear while element pickups are
            // still left to collect.
            Assert.Null(player.agent);
            player.Transform.Position = pickup.Transform.Position;
            world.Step(2);
            Assert.False(pickup.IsAlive());
        }
        Assert.True(player.monsterChangedOnce);
        Assert.Equal(gameplay.PlayertypeElement, player.MonsterType);
        Assert.True(player.collectedPoints >= 15);
        // The fifteenth collected pickup evolves the monster, so a full field of at least 15
        // brings it to stage one or higher.
        Assert.True(player.MonsterLevel >= 1);
        Assert.NotNull(player.agent);
        Assert.Equal(8.57f, player.camDistValue);
        Assert.False(label.EnabledPointSystem);

        world.Until("the battle gate", () => gameplay.inIOZone, 20f);
        // The agent is dropped at the battle gate, which hands the monster back from the automatic
        // walk.
        Assert.Null(player.agent);
        world.Step(2);
        Assert.True(label.EnabledPointSystem);
        Assert.Contains(gameplay.Enemies, e => e.chaseMode);

        // The arena's outcome belongs to the enemies; here the last real enemy is simply gone.
        for (int k = gameplay.Enemies.Count - 1; k >= 0; k--)
        {
            gameplay.Enemies[k].SceneObject.Destroy();
        }
        // The count is set by hand because the enemies were removed without being killed.
        // KilledAllEnemy is then awaited, not set, so the controller has to notice the empty arena
        // itself.
        gameplay.TotalRealEnemy = 0;
        gameplay.ShowPoint(30);
        world.Until("the arena cleared", () => gameplay.KilledAllEnemy, 3f);
        world.Seconds(1f);

        var pads = new List<MultiplierScript>();
        world.Scene.FindObjectsOfType(pads);
        Assert.NotEmpty(pads);
        // Standing on a multiplier pad begins the end run, and the win follows within five
        // seconds.
        player.Transform.Position = pads[0].Transform.Position;
        world.Step(2);
        Assert.True(player.runningELRS);
        world.Until("the level won", () => gameplay.won, 5f);
        // isDead is also true after a win, so it cannot tell a failure from a success; the
        // progression status does that.
        Assert.True(player.isDead);
        Assert.Single(world.Analytics.Progressions, p => p.Status == ProgressionStatus.Complete);
        Assert.Equal(0, world.Runtime.ErrorCount);
    }
    [Fact]
    public void Dying_on_the_route_fails_the_level_once_and_a_reload_in_the_slowed_second_plays_on_at_full_speed()
    {
        var (world, player) = Level();
        using var _ = world;
        Tap(world);
        var rock = world.Scene.FindWithTag("Obs");
        Assert.NotNull(rock);
        // Health is cut to 5 so that the rock kills the monster within the second allowed below.
        player.health = 5;
        player.Transform.Position = rock.Transform.Position;
        world.Until("the death", () => player.isDead, 1f);
        Assert.Equal(0.5f, world.Runtime.Clock.TimeScale);
        Assert.False(player.joystick!.SceneObject.ActiveSelf);
        // Death halves the time scale, and by the time the failure is reported it is back at 1.
        world.Until("the failure", () => world.Analytics.Progressions.Exists(p => p.Status == ProgressionStatus.Fail), 2f);
        Assert.Equal(1f, world.Runtime.Clock.TimeScale);
        // Leaves time for a second failure report to turn up before the reports are counted.
        world.Seconds(2f);
        Assert.Single(world.Analytics.Progressions, p => p.Status == ProgressionStatus.Fail);

        // A second run, reloaded while the fall is slowed.
        world.Gameplay.ReloadLevel();
        // The level being left has build index 1 too, so the wait also asks for a player that has
        // not started. The old one had, through the tap.
        world.Until("the level scene again", () => world.Scene.BuildIndex == 1 && world.Scene.FindObjectOfType<Player>() is { StartGame: false }, 3f);
        world.Step(3);
        // The earlier player and rock belong to the scene that was unloaded, so both are looked up
        // afresh.
        var again = world.Scene.FindObjectOfType<Player>()!;
        Tap(world);
        again.health = 5;
        again.Transform.Position = world.Scene.FindWithTag("Obs")!.Transform.Position;
        world.Until("the second death", () => again.isDead, 1f);
        // Ten frames after the death the clock is still slowed, which the next check confirms
        // before the reload cuts in.
        world.Step(10);
        Assert.Equal(0.5f, world.Runtime.Clock.TimeScale);
        world.Gameplay.ReloadLevel();
        world.Step(2);
        Assert.Equal(1f, world.Runtime.Clock.TimeScale);
        world.Until("the level scene once more", () => world.Scene.BuildIndex == 1, 3f);
        // Anything still pending from the dead run would have to show up in these two seconds,
        // either as a changed time scale or as an error.
        world.Seconds(2f);
        Assert.Equal(1f, world.Runtime.Clock.TimeScale);
        Assert.Equal(0, world.Runtime.ErrorCount);
    }
}
