/*
 * Runs the levels with scripted input and checks the monster or the camera frame by frame.
 * PathRideTests steers a StickDriver through a list of points until the gate walk begins, then
 * looks for a ride or a jump on the way to the battle gate. RideCameraTests plays a key script and
 * measures the camera and the monster through a real ride. Both give GameRandom a fixed seed and
 * wait for Gameplay.i and its player before using them.
 */
using System.Numerics;
using Elemorph.Engine.Cameras;
using Elemorph.Engine.Random;
using Elemorph.Game.Level;
using Elemorph.Game.Tests.Support;

namespace Elemorph.Game.Tests.Players;

/// <summary>Path rides of the shipped routes, played with the stick.</summary>
public class PathRideTests
{
    /// <summary>
    /// Points lie on the ground: the second number is the world's z, although Vector2 calls it Y.
    /// </summary>
    private static Vector2 P(float x, float z) => new(x, z);

    /// <summary>
    /// Row 0 (the fire route) swept out of order: the choice groups, the two lanes but their first
    /// pickup on the right, past the path start on the left, the pickups beyond it, and back down
    /// the left side to the missed pickup, which lies before the path start.
    /// </summary>
    private static readonly Vector2[] LastPickupBeforeThePath =
    [
        P(-1, 3.25f), P(-2.5f, 3.25f), P(-4, 3.25f), P(-4, 4.75f), P(-2.5f, 4.75f), P(-1, 4.75f),
        P(1, 4.75f), P(2.5f, 4.75f), P(4, 4.75f), P(4, 3.25f), P(2.5f, 3.25f), P(1, 3.25f),
        P(-3, 12), P(-3, 15), P(-3, 18), P(-3, 21), P(-3, 24), P(3, 24), P(3, 21), P(3, 18), P(3, 15),
        P(-4, 27), P(-4, 36), P(-4.2f, 40), P(-3.2f, 47), P(-2.77f, 48.6f), P(-1.6f, 49.77f), P(0, 50.2f),
        P(1.6f, 49.77f), P(2.77f, 48.6f), P(3.2f, 47), P(2, 53), P(0, 53), P(-2, 53),
        P(-4, 44), P(-4, 27), P(-4, 13), P(3, 12),
    ];

    [Fact]
    public void The_gate_walk_through_a_path_start_rides_nothing_and_never_jumps()
    {
        using var world = new GameWorld(new GameRandom(8)).StartGame();
        var driver = new StickDriver(LastPickupBeforeThePath);
        // Hooked up before any waiting, since the driver can steer only through the frames that
        // run after this.
        world.Host.BeforeFrame = driver.BeforeFrame;
        // The condition is polled before the level exists, when Gameplay.i may still be null.
        world.Until("the level", () => Gameplay.i?._player is not null && world.Scene.BuildIndex == 1, 3f);
        var gameplay = world.Gameplay;
        var player = gameplay._player!;
        world.Until("the gate walk", () => player.agent is not null, 90f);
        // One point may be left over, because touching the last pickup can open the gate before
        // the driver counts that point as reached.
        Assert.True(driver.Remaining <= 1, $"the gate opened with {driver.Remaining} points of the sweep to go");
        var second = world.Scene.Find("SecondCam")!.GetComponent<VirtualCamera>()!;
        var last = player.Transform.Position;
        float longest = 0f;
        while (!gameplay.inIOZone)
        {
            world.Step();
            // A ride would show as a parent on the monster or as priority 11 on the second camera,
            // so both are checked in every frame of the walk.
            Assert.Null(player.Transform.Parent);
            Assert.NotEqual(11, second.Priority);
            longest = MathF.Max(longest, Vector3.Distance(last, player.Transform.Position));
            last = player.Transform.Position;
            // Ends the loop with a failure if the gate is never reached. The limit is clock time
            // for the whole run, not just for the walk.
            Assert.True(world.Runtime.Clock.Time < 150f, "the gate walk never reached the battle gate");
        }
        Assert.True(longest < 0.5f, $"the monster jumped {longest} units in one frame of the gate walk");
        Assert.Equal(0, world.Runtime.ErrorCount);
    }
}

/// <summary>The view during and after the path rides of the shipped routes, driven by the keys.</summary>
public class RideCameraTests
{
    /// <summary>
    /// Each line holds a time in seconds and an action. The tap at 0.5 s starts the level, and W
    /// stays down until the 30 s at which the test loop ends.
    /// </summary>
    private const string HoldForward = """
        0.50 down 270 700
        0.55 up 270 700
        1.00 key W down
        30.00 key W up
        """;

    [Theory]
    [InlineData(3)]
    [InlineData(6)]
    public void Holding_forward_through_a_path_ride_the_camera_keeps_clear_of_the_monster_and_the_floor(int row)
    {
        using var world = new GameWorld(new GameRandom(1));
        // The row has to be stored before StartGame so that the game starts on it.
        world.Settings.SetInt(StoredKeys.CurrentLevel, row);
        world.StartGame();
        world.Play(HoldForward);
        world.Until("the level", () => Gameplay.i?._player is not null && world.Scene.BuildIndex == 1, 3f);
        var player = Gameplay.i!._player!;
        bool rode = false;
        var last = player.Transform.Position;
        while (world.Runtime.Clock.Time < 30f && !player.isDead)
        {
            world.Step();
            // Remembers a ride from any single frame. Without the check after the loop, a monster
            // that died before reaching the path would pass.
            rode |= player.Riding;
            var me = player.Transform.Position;
            var camera = world.Runtime.Cameras.Main!.Transform.Position;
            float scale = player.Transform.LocalScale.X;
            // The required distance grows with the monster: at scale 1.2 the camera must be at
            // least 3 units away.
            Assert.True(Vector3.Distance(camera, me) >= 2.5f * scale, $"at {world.Runtime.Clock.Time:0.00} s the camera at {camera} was {Vector3.Distance(camera, me):0.00} from the monster at {me} (scale {scale:0.00})");
            Assert.True(camera.Y >= 0.5f, $"at {world.Runtime.Clock.Time:0.00} s the camera was down at {camera}");
            Assert.True(me.Y > -0.1f, $"at {world.Runtime.Clock.Time:0.00} s the monster was below the ground at {me}");
            Assert.True(Vector3.Distance(last, me) < 0.6f, $"at {world.Runtime.Clock.Time:0.00} s the monster jumped from {last} to {me}");
            last = me;
        }
        Assert.True(rode, "the monster never rode the path");
        Assert.Equal(0, world.Runtime.ErrorCount);
    }
}
