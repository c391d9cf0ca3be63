/*
 * Checks how joystick input becomes movement, turning, animation state and camera offset on a
 * player in a small scene. Each test builds its own PlayerScene, sets the stick with Steer,
 * advances frames and compares the result on the ground plane. Steer's input stays in force over
 * the following frames, so tests can change other state, such as the agent or recoil, while the
 * stick is held.
 */
using System.Numerics;
using Elemorph.Engine.Mathematics;
using Elemorph.Engine.Navigation;

namespace Elemorph.Game.Tests.Players;

public class SteeringTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Drops the height, so the Y of the result is the world's Z.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static float Yaw(PlayerScene s) => MathUtil.ToEuler(s.Player.Transform.Rotation).Y;

    /// <summary>
    /// Columns are camera pitch and yaw, stick h and v, then the expected world direction. With yaw
    /// 90, pushing the stick forward moves along +X, and a pitch of 40 changes nothing. A
    /// deflection of 0.5 covers half the distance.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 0f, 1f)]
    [InlineData(0f, 90f, 0f, 1f, 1f, 0f)]
    [InlineData(0f, 180f, 0f, 1f, 0f, -1f)]
    [InlineData(0f, 90f, 1f, 0f, 0f, -1f)]
    [InlineData(40f, 90f, 0f, 1f, 1f, 0f)]
    [InlineData(85f, -90f, 0f, 1f, -1f, 0f)]
    [InlineData(30f, 0f, 0f, 0.5f, 0f, 0.5f)]
    public void The_joystick_steers_along_the_camera_yaw_only_at_speed_times_deflection(float pitch, float yaw, float h, float v, float dx, float dz)
    {
        using var s = new PlayerScene();
        s.Camera.Transform.Rotation = MathUtil.Euler(pitch, yaw, 0f);
        s.Player.MovementSpeed = 6f;
        var before = Flat(s.Position);
        s.Steer(h, v);
        s.World.Step(10);
        var moved = Flat(s.Position) - before;
        // Ten frames at speed 6 come to 6 * 10 / 60 = 1 unit at full deflection.
        float distance = 6f * 10 * Frame;
        Assert.Equal(dx * distance, moved.X, 3);
        Assert.Equal(dz * distance, moved.Y, 3);
        Assert.True(s.Player.isMoving);
    }

    /// <summary>
    /// A deflection of exactly 0.1 does not move the player but 0.1001 does. The last row moves
    /// because one axis beyond the limit is enough, whereas 0.1 on both axes is not, although their
    /// combined length is larger.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.1f, false)]
    [InlineData(-0.1f, -0.1f, false)]
    [InlineData(0.1f, -0.1f, false)]
    [InlineData(0.05f, 0f, false)]
    [InlineData(0.1001f, 0f, true)]
    [InlineData(0f, -0.1001f, true)]
    [InlineData(0.1f, 0.2f, true)]
    public void The_dead_zone_is_strict_and_per_axis(float h, float v, bool moves)
    {
        using var s = new PlayerScene();
        Assert.Equal(0.1f, s.Player.MoveDragValue);
        // The player must be running first, so that the resting rows prove a stop and not merely a
        // missing start.
        s.Steer(1f, 0f);
        s.World.Step(3);
        var run = s.Player.GetActiveAnim()!;
        Assert.True(run.GetBool(s.Player.Run));
        var before = Flat(s.Position);
        s.Steer(h, v);
        s.World.Step(2);
        Assert.Equal(moves, s.Player.isMoving);
        Assert.Equal(moves, run.GetBool(s.Player.Run));
        Assert.Equal(moves, Vector2.Distance(before, Flat(s.Position)) > 1e-4f);
    }

    [Fact]
    public void The_turn_is_limited_per_frame_whatever_the_frame_time()
    {
        using var s = new PlayerScene();
        s.Player.RotationSpeed = 10f;
        s.Steer(1f, 0f);
        // Frames of about 8, 100 and 500 ms each turn the player by the same 10 degrees, so
        // RotationSpeed counts degrees per frame, not per second.
        s.World.Runtime.Frame(1f / 120f);
        Assert.Equal(10f, Yaw(s), 2);
        s.World.Runtime.Frame(1f / 10f);
        Assert.Equal(20f, Yaw(s), 2);
        s.World.Runtime.Frame(0.5f);
        Assert.Equal(30f, Yaw(s), 2);
        // Six more frames reach 90 degrees; the other fourteen show that the turn does not
        // overshoot.
        s.World.Step(20);
        Assert.Equal(90f, Yaw(s), 2);
    }

    [Fact]
    public void A_scripted_walk_takes_the_joystick_away_and_holds_the_run()
    {
        using var s = new PlayerScene();
        // With an agent set, the held stick must not move the player, yet the run animation stays
        // on.
        s.Player.agent = s.Player.SceneObject.GetComponent<NavAgent>();
        var before = Flat(s.Position);
        s.Steer(0f, 1f);
        s.World.Step(10);
        Assert.Equal(before, Flat(s.Position));
        Assert.True(s.Player.GetActiveAnim()!.GetBool(s.Player.Run));
        // Clearing the agent hands control back to the stick, which is still held forward.
        s.Player.agent = null;
        s.World.Step(2);
        Assert.True(Flat(s.Position).Y > before.Y + 0.1f);
    }

    [Fact]
    public void Recoil_suspends_steering_and_keeps_the_last_moving_state()
    {
        using var s = new PlayerScene();
        s.Steer(0f, 1f);
        s.World.Step(2);
        s.Player.recoil = true;
        // The stick is released during recoil. Had steering been processed, isMoving would have
        // turned false.
        s.Steer(0f, 0f);
        s.World.Step(3);
        Assert.True(s.Player.isMoving);
    }

    [Fact]
    public void The_camera_distance_pulls_the_rig_offset_by_65_percent_per_frame_above_half_scale()
    {
        using var s = new PlayerScene();
        Assert.Equal(-6f, s.Player.camDistValue);
        s.Player.Transform.LocalScale = new Vector3(1f, 1f, 1f);
        s.Rig.Offset = Vector3.Zero;
        s.World.Step();
        // The offset closes 65 percent of the gap to -3 each frame: from 0 to -1.95, then by 0.65
        // * -1.05 to -2.6325.
        Assert.Equal(-3f * 0.65f, s.Rig.Offset.Y, 4);
        s.World.Step();
        Assert.Equal(-3f * 0.65f + (-3f + 3f * 0.65f) * 0.65f, s.Rig.Offset.Y, 4);

        // A scale of exactly 0.5 is not above the threshold, so the offset must stay where it was.
        s.Player.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        var kept = s.Rig.Offset;
        s.World.Step(3);
        Assert.Equal(kept, s.Rig.Offset);
    }
}
