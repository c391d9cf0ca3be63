/*
 * Checks the walk that the monster's last own-element pickup sets off: the first gate plays, a nav
 * agent takes the monster by the centre line toward a point beyond the battle door, and the battle
 * gate's trigger ends the walk and gives steering back. The walk tests build a Route, start the
 * walk by touching First and then Last or by calling OpenGateEnterIO, and step the world before
 * they look at the player. Two tests put spline followers in a PlayerScene of their own to check
 * rides. The closing class lets a bot play the shipped level up to the walk, then drags the
 * joystick by hand.
 */
using System.Numerics;
using Elemorph.Engine.Navigation;
using Elemorph.Engine.Random;
using Elemorph.Engine.Paths;
using Elemorph.Engine.Physics;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Tweening;
using Elemorph.Engine.Ui;
using Elemorph.Game.Autoplay;
using Elemorph.Game.Level;
using Elemorph.Game.Tests.Support;
using Elemorph.Game.World;
using static Elemorph.Game.Players.Player;

namespace Elemorph.Game.Tests.Players;

/// <summary>
/// Contacts, tweens and the nav agent move on only when the world steps, so each test moves or
/// calls first, steps, and asserts last.
/// </summary>
public class GateTests
{
    /// <summary>
    /// Shared by the door's position and the expected goal of the walk, DoorZ + 7 = 27, so the two
    /// stay in agreement if the door is moved.
    /// </summary>
    private const float DoorZ = 20f;

    /// <summary>
    /// Two fire pickups off the centre line, the gate "1Door", the battle door "2Door" at z 20, the
    /// battle gate (two trigger colliders) at z 25 on the way to z 27, and a floor to walk on.
    /// </summary>
    private sealed class Route : IDisposable
    {
        /// <param name="lateDoors">The doors appear after the monster's first frame, as an environment built by the level controller's later first frame would.</param>
        public Route(bool lateDoors = false)
        {
            // The callback fills First, Last, BattleGate and Images while PlayerScene is being
            // constructed. It must use its own parameter s, because the Scene property is assigned
            // only once the constructor has returned. The monster starts at x 3, in line with both
            // pickups and off the centre line, so the walk has a slide to make.
            Scene = new PlayerScene((scene, s) =>
            {
                First = PlayerScene.Pickup(scene, new Vector3(3f, 0f, 5f), ElementType.Fire);
                Last = PlayerScene.Pickup(scene, new Vector3(3f, 0f, 10f), ElementType.Fire);
                if (!lateDoors)
                {
                    Gate = Door(scene, "1Door", new Vector3(0f, 0f, 14f));
                    BattleDoor = Door(scene, "2Door", new Vector3(0f, 0f, DoorZ));
                }
                // Lies between the battle door at z 20 and the walk's goal at z 27, so the monster
                // crosses it before it could arrive.
                BattleGate = PlayerScene.TriggerBox(scene, "BattleGate", new Vector3(0f, 0f, 25f), secondCollider: true);
                var surface = new SceneObject(scene, "NavSurface").AddComponent<NavSurface>();
                // Covers x from -10 to 10 and z from -10 to 40, which takes in the goal at z 27.
                // The rectangle has to be added before Build.
                surface.AddWalkableRect(new Vector2(-10f, -10f), new Vector2(10f, 40f));
                surface.Build();
                for (int k = 0; k < 2; k++)
                {
                    var image = new SceneObject(scene, "JoystickImage" + k).AddComponent<Image>();
                    Images.Add(image);
                }
                // The spread copies the list as it is now, so the images must be made before this
                // line. Images keeps the same objects for the tests to read their alpha.
                s.Player.joysticImages = [.. Images];
                // A known starting offset. The battle gate is expected to leave (2, 8.5, 10.5),
                // which differs from this on each axis.
                s.Rig.PresetOffset = new Vector3(0f, 6.5f, 8.5f);
            }, start: new Vector3(3f, 0f, 0f));
            if (lateDoors)
            {
                Gate = Door(Scene.Scene, "1Door", new Vector3(0f, 0f, 14f));
                BattleDoor = Door(Scene.Scene, "2Door", new Vector3(0f, 0f, DoorZ));
                // Runs one frame with the doors in place before a test touches a pickup.
                Scene.World.Step();
            }
        }

        public PlayerScene Scene { get; }

        public elementScript First { get; private set; } = null!;

        public elementScript Last { get; private set; } = null!;

        public AuthoredTween Gate { get; private set; } = null!;

        public AuthoredTween BattleDoor { get; private set; } = null!;

        public SceneObject BattleGate { get; private set; } = null!;

        public List<Image> Images { get; } = [];

        /// <summary>
        /// Puts the monster on the pickup and runs one frame, in which the contact is handled.
        /// Without the step, assertions right after the call would still see the state before the
        /// pickup.
        /// </summary>
        public void Touch(elementScript pickup)
        {
            Scene.MoveTo(pickup.Transform.Position);
            Scene.World.Step();
        }

        public void Dispose() => Scene.Dispose();

        /// <summary>
        /// Returns a door whose tween is set up but not started, so IsPlaying turning true shows
        /// that the player started it. It sinks 3 units in 0.5 s; a wait of 1 s is therefore enough
        /// to see it finished.
        /// </summary>
        private static AuthoredTween Door(Scene scene, string name, Vector3 position)
        {
            var obj = new SceneObject(scene, name);
            obj.Transform.Position = position;
            var tween = obj.AddComponent<AuthoredTween>();
            tween.Kind = AuthoredTweenKind.MoveLocal;
            tween.Target = position + new Vector3(0f, -3f, 0f);
            tween.Duration = 0.5f;
            return tween;
        }
    }

    /// <summary>
    /// The same values are read after the first pickup and after the last, so the change can only
    /// come from the last one. The five extra frames give a walk that starts too early time to
    /// show.
    /// </summary>
    [Fact]
    public void The_gate_walk_starts_after_the_last_own_element_pickup_and_not_before()
    {
        using var r = new Route();
        var p = r.Scene.Player;
        r.Touch(r.First);
        r.Scene.World.Step(5);
        Assert.Null(p.agent);
        Assert.NotEqual(8.57f, p.camDistValue);
        Assert.NotNull(p.gateOpen);

        r.Touch(r.Last);
        Assert.NotNull(p.agent);
        Assert.Equal(8.57f, p.camDistValue);
        // The player lets go of the gate once it has played it, which is what keeps a later
        // opening from playing it again.
        Assert.Null(p.gateOpen);
        Assert.True(r.Gate.IsPlaying);
        // The battle door is only held at this point. It plays when the monster reaches the battle
        // gate.
        Assert.Same(r.BattleDoor, p.ioDoor);
        Assert.False(r.BattleDoor.IsPlaying);
        // No bar lies on the floor across the monster: its progress is on the HUD.
        Assert.Null(p.PowerBarParent);
        Assert.All(r.Images, i => Assert.Equal(0f, i.Color.A));

        // The gate sets 1.5, then the last pickup still adds its own step.
        r.Scene.World.Seconds(0.35f);
        // The 0.35 s lets the growth finish. The result is compared to four decimals, so a missing
        // or doubled PickupGrowStep would fail.
        Assert.Equal(1.5f + PickupGrowStep, r.Scene.ScaleX, 4);
        Assert.Equal(2, p.collectedPoints);
    }

    /// <summary>
    /// Follows the two legs of the walk in time: first sideways to x 0, then forward along z.
    /// </summary>
    [Fact]
    public void The_gate_walk_slides_to_the_centre_line_then_walks_toward_seven_beyond_the_battle_door()
    {
        using var r = new Route();
        var p = r.Scene.Player;
        r.Touch(r.First);
        r.Touch(r.Last);
        // The stick is held to the right through the whole walk. Reaching x 0 and staying there
        // therefore also shows that steering is ignored.
        r.Scene.Steer(1f, 0f);
        // The slide takes |x| * 0.15 = 0.45 s.
        r.Scene.World.Seconds(0.3f);
        // 0.3 s into a slide of 0.45 s the monster must be between x 3 and x 0, which rules out a
        // jump to the centre. After 0.25 s more, 0.55 s in all, the slide is over.
        Assert.InRange(r.Scene.Position.X, 0.1f, 2.9f);
        r.Scene.World.Seconds(0.25f);
        Assert.Equal(0f, r.Scene.Position.X, 2);
        Assert.Equal(DoorZ + 7f, p.agent!.Destination.Z, 2);
        Assert.Equal(0f, p.agent.Destination.X, 2);
        float z = r.Scene.Position.Z;
        r.Scene.World.Seconds(0.5f);
        Assert.True(r.Scene.Position.Z > z + 1f);
        Assert.Equal(0f, r.Scene.Position.X, 1);
        Assert.True(p.GetActiveAnim()!.GetBool(p.Run));
    }

    /// <summary>
    /// Covers the end of the walk and the one-time changes that come with the battle.
    /// </summary>
    [Fact]
    public void The_battle_gate_ends_the_walk_releases_the_enemies_raises_the_rig_and_the_speed_once()
    {
        using var r = new Route();
        var p = r.Scene.Player;
        // Read before any pickup, so the later check for speed + 2 covers the pickups and the walk
        // as well as the battle gate.
        float speed = p.MovementSpeed;
        r.Touch(r.First);
        r.Touch(r.Last);
        r.Scene.World.Until("the battle gate", () => r.Scene.Gameplay.inIOZone, 10f);
        Assert.Null(p.agent);
        Assert.Null(p.ioDoor);
        Assert.True(r.BattleDoor.IsPlaying);
        // The trigger's box is switched off once used, so it cannot raise the speed a second time.
        Assert.False(r.BattleGate.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(speed + 2f, p.MovementSpeed);
        Assert.Equal(new Vector3(2f, 8.5f, 10.5f), r.Scene.Rig.PresetOffset);
        Assert.All(r.Images, i => Assert.Equal(0.25f, i.Color.A));
        var navAgent = p.SceneObject.GetComponent<NavAgent>()!;
        // Either state will do: what matters is that the agent no longer drives the monster
        // against the joystick.
        Assert.True(navAgent.IsStopped || !navAgent.Enabled);

        // Steering is back, and stepping on the spent gate again changes nothing.
        float z = r.Scene.Position.Z;
        r.Scene.Steer(0f, 1f);
        r.Scene.World.Step(10);
        Assert.True(r.Scene.Position.Z > z + 0.5f);
        // Moves well away and runs a frame so that the contact ends, then comes back as a new
        // arrival. A gate that still worked would make the speed + 4.
        r.Scene.MoveTo(new Vector3(0f, 0f, 40f));
        r.Scene.World.Step();
        r.Scene.MoveTo(r.BattleGate.Transform.Position);
        r.Scene.World.Step();
        Assert.Equal(speed + 2f, p.MovementSpeed);
    }

    /// <summary>
    /// The doors are missing when the monster has its first frame, so a search made only then would
    /// leave both references empty and no door would play.
    /// </summary>
    [Fact]
    public void Doors_that_appear_after_the_monsters_first_frame_still_open_and_close_once()
    {
        using var r = new Route(lateDoors: true);
        var p = r.Scene.Player;
        r.Touch(r.First);
        r.Touch(r.Last);
        Assert.True(r.Gate.IsPlaying);
        r.Scene.World.Until("the battle gate", () => r.Scene.Gameplay.inIOZone, 10f);
        Assert.True(r.BattleDoor.IsPlaying);
        r.Scene.World.Seconds(1f);
        Assert.False(r.Gate.IsPlaying);

        // Each plays only once: a second opening finds nothing to replay.
        p.OpenGateEnterIO();
        Assert.False(r.Gate.IsPlaying);
        Assert.Null(p.gateOpen);
        Assert.Null(p.ioDoor);
    }

    /// <summary>
    /// The monster is put straight onto the trigger with no pickup taken, so there is no agent to
    /// stop. The battle must begin all the same, and the door reference must be given up.
    /// </summary>
    [Fact]
    public void Without_a_walk_under_way_the_battle_gate_still_does_everything_else()
    {
        using var r = new Route();
        var p = r.Scene.Player;
        float speed = p.MovementSpeed;
        r.Scene.MoveTo(r.BattleGate.Transform.Position);
        r.Scene.World.Step();
        Assert.True(r.Scene.Gameplay.inIOZone);
        Assert.Equal(speed + 2f, p.MovementSpeed);
        Assert.Null(p.ioDoor);
    }

    /// <summary>
    /// At x 0 the slide takes 0 * 0.15 = 0 s, so two frames are enough for the destination to be
    /// set. OpenGateEnterIO is called directly, which skips the pickups.
    /// </summary>
    [Fact]
    public void A_gate_opening_at_x_zero_sends_the_walk_at_once()
    {
        using var r = new Route();
        var p = r.Scene.Player;
        r.Scene.MoveTo(new Vector3(0f, 0f, 2f));
        r.Scene.World.Step();
        p.OpenGateEnterIO();
        r.Scene.World.Step(2);
        Assert.Equal(DoorZ + 7f, p.agent!.Destination.Z, 2);
    }

    /// <summary>
    /// The spent follower is visited first, while the monster has no ride, so a null follower there
    /// means that the start was refused.
    /// </summary>
    [Fact]
    public void A_path_start_acts_only_while_its_box_is_enabled()
    {
        SplineFollower? ride = null;
        SplineFollower? spent = null;
        using var s = new PlayerScene((scene, _) =>
        {
            ride = Follower(scene, new Vector3(0f, 0f, 10f));
            spent = Follower(scene, new Vector3(0f, 0f, 30f));
            // Switches off only the box that GetComponent returns, the same one that a ride
            // switches off when it begins.
            spent.SceneObject.GetComponent<BoxCollider>()!.Enabled = false;
        });
        var p = s.Player;
        s.MoveTo(spent!.Transform.Position);
        s.World.Step();
        Assert.Null(p.follower);
        Assert.Null(p.Transform.Parent);
        Assert.False(spent.Follow);

        s.MoveTo(ride!.Transform.Position);
        s.World.Step();
        Assert.Same(ride, p.follower);
        // The monster rides as a child of the follower, and the follower's box goes off so that
        // the path starts once.
        Assert.Same(ride.Transform, p.Transform.Parent);
        Assert.True(ride.Follow);
        Assert.False(ride.SceneObject.GetComponent<BoxCollider>()!.Enabled);
        // No bar lies on the floor across the monster: its progress is on the HUD.
        Assert.Null(p.PowerBarParent);

        static SplineFollower Follower(Scene scene, Vector3 at)
        {
            var obj = PlayerScene.TriggerBox(scene, "Follower", at, secondCollider: true);
            var f = obj.AddComponent<SplineFollower>();
            f.Path = new Spline([at, at + new Vector3(0f, 0f, 10f)]);
            return f;
        }
    }
    /// <summary>
    /// Checks what a ride takes over (parent, camera priority, movement flag) and that each is
    /// given back at its end.
    /// </summary>
    [Fact]
    public void A_ride_carries_the_monster_along_its_path_and_leaves_it_standing_at_the_end()
    {
        SplineFollower? ride = null;
        Engine.Cameras.VirtualCamera? second = null;
        using var s = new PlayerScene((scene, _) =>
        {
            second = new SceneObject(scene, "SecondCam").AddComponent<Engine.Cameras.VirtualCamera>();
            var obj = PlayerScene.TriggerBox(scene, "Follower", new Vector3(0f, 0f, 5f));
            ride = obj.AddComponent<SplineFollower>();
            ride.Path = new Spline([new Vector3(0f, 0f, 5f), new Vector3(0f, 2f, 10f), new Vector3(0f, 0f, 15f)]);
        });
        var p = s.Player;
        p.FollowSpeed = 9f;
        s.MoveTo(new Vector3(0f, 0f, 5f));
        s.World.Step();
        // The second camera's priority is 11 during the ride and 1 after it, which hands the view
        // over and back.
        Assert.Equal(11, second!.Priority);
        Assert.True(p.isMoving);
        s.World.Seconds(0.5f);
        Assert.Same(ride!.Transform, p.Transform.Parent);
        // A wide range on purpose: it only shows that the ride is under way, past its start at z 5
        // and short of its end at z 15.
        Assert.InRange(s.Position.Z, 6f, 14f);
        s.World.Until("the end of the ride", () => p.follower is null, 5f);
        Assert.Null(p.Transform.Parent);
        Assert.Equal(1, second.Priority);
        Assert.False(p.isMoving);
        // The body has to be non-kinematic and free of its parent again before the steering below
        // can be expected to move it.
        Assert.False(p.rb!.IsKinematic);
        // With precision 0 both values are rounded to whole numbers, so the monster may stop up to
        // about half a unit from the path's end.
        Assert.Equal(15f, s.Position.Z, 0);

        // On its own feet again, the joystick steers.
        float z = s.Position.Z;
        s.Steer(0f, 1f);
        s.World.Step(10);
        Assert.True(s.Position.Z > z + 0.5f);
    }
}

/// <summary>The joystick of the shipped level around the gate walk, played through the input.</summary>
public class ShippedGateJoystickTests
{
    /// <summary>
    /// The bot plays until the player has an agent, which marks the start of the walk. The test
    /// then takes over the input.
    /// </summary>
    [Fact]
    public void The_joystick_fades_out_for_the_gate_walk_and_back_in_at_the_battle_gate()
    {
        using var world = new GameWorld(new GameRandom(6)).StartGame();
        var bot = new AutoplayBot();
        world.Host.BeforeFrame = bot.BeforeFrame;
        world.Until("the gate walk", () => Gameplay.i?._player?.agent is not null, 120f);
        var player = world.Gameplay._player!;
        // Assert.All passes on an empty array, so the count is checked first.
        Assert.Equal(2, player.joysticImages.Length);
        Assert.All(player.joysticImages, i => Assert.Equal(0f, i.Color.A));

        // A drag during the walk moves nothing and shows nothing.
        world.Host.BeforeFrame = null;
        // The bot is taken off so that it cannot overwrite the pointer set by hand. The press gets
        // a frame of its own before the 60 pixel move, so the two arrive as a press followed by a
        // drag.
        var press = new Vector2(270f, 300f);
        world.Runtime.Input.SetPointer(true, press);
        world.Step();
        world.Runtime.Input.SetPointer(true, press + new Vector2(0f, 60f));
        world.Step(5);
        var stick = player.joystick!;
        Assert.True(stick.IsDragging && stick.Background!.Enabled);
        // The stick does take the drag and its background is enabled; only the alpha of 0 keeps it
        // from being seen.
        Assert.Equal(0f, ((Image)stick.Background).Color.A);
        world.Runtime.Input.SetPointer(false, press);

        world.Until("the battle gate", () => world.Gameplay.inIOZone, 20f);
        Assert.All(player.joysticImages, i => Assert.Equal(0.25f, i.Color.A));
        Assert.Equal(0, world.Runtime.ErrorCount);
    }
}
