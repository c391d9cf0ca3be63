/*
 * Steps a PlayerScene frame by frame and compares positions with values worked out by hand, at 60
 * frames a second. One test covers the camera rig that follows the monster, the other a
 * PlayerController moved by pointer input. Both depend on exact frame counts, so an added step
 * changes the expected numbers.
 */
using System.Numerics;
using Elemorph.Engine.Scenes;
using Elemorph.Game.Players;

namespace Elemorph.Game.Tests.Players;

/// <summary>The camera rig that trails the monster, and the stand-alone swipe runner.</summary>
public class CompanionTests
{
    [Fact]
    public void The_rig_keeps_the_monster_x_and_closes_its_rate_of_the_gap_to_the_summed_offsets_per_second()
    {
        using var s = new PlayerScene();
        var rig = s.Rig;
        // The scale is changed to show that it plays no part in the rig's target.
        s.Player.Transform.LocalScale = new Vector3(0.5f);
        s.Player.Transform.Position = new Vector3(2f, 0f, 10f);
        rig.Offset = new Vector3(9f, 1f, 2f);
        rig.PresetOffset = new Vector3(9f, 3f, 4f);
        rig.lerpValue = 6f;
        rig.Transform.Position = Vector3.Zero;
        s.World.Step();
        var p = s.Player.Transform.Position;
        // Only the y and z offsets are summed, 1 + 3 and 2 + 4; the 9s in x must have no effect.
        // From the origin, one frame at rate 6 covers 6/60, a tenth of the way.
        var target = new Vector3(p.X, p.Y + 4f, p.Z - 6f);
        var expected = target * (6f / 60f);
        Assert.True(Vector3.Distance(expected, rig.Transform.Position) < 1e-3f, $"rig at {rig.Transform.Position}, expected {expected}");

        // 1000/60 is far above 1, so the step has to be capped at the whole gap; the rig lands on
        // the target instead of overshooting.
        rig.lerpValue = 1000f;
        s.World.Step();
        p = s.Player.Transform.Position;
        Assert.True(Vector3.Distance(new Vector3(p.X, p.Y + 4f, p.Z - 6f), rig.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void The_swipe_runner_runs_forward_slides_with_the_drag_and_keeps_drifting_after_release_to_the_bound()
    {
        PlayerController? runner = null;
        using var s = new PlayerScene((scene, _) =>
        {
            var obj = new SceneObject(scene, "Runner");
            runner = obj.AddComponent<PlayerController>();
            runner.player = obj.Transform;
            runner.speed = 6f;
            runner.slideSpeed = 1f;
        });
        Assert.Same(runner, PlayerController.instance);
        var t = runner!.player!;
        var input = s.World.Runtime.Input;
        float z = t.Position.Z;

        input.SetPointer(true, new Vector2(500f, 300f));
        s.World.Step();
        // The first pressed frame has no earlier pointer position to compare with, so there is no
        // slide.
        Assert.Equal(0f, t.Position.X, 4);
        input.SetPointer(true, new Vector2(520f, 300f));
        s.World.Step();
        Assert.Equal(0.2f, t.Position.X, 4);
        input.SetPointer(false, new Vector2(520f, 300f));
        s.World.Step();
        // The 20-pixel drag gave 0.2, and the same 0.2 is added again in the frame of release.
        Assert.Equal(0.4f, t.Position.X, 4);
        s.World.Step(40);
        // Forty more frames at 0.2 would reach 8.4, so 4.1 is the bound. Forward motion ran
        // through all 43 frames, giving 4.3.
        Assert.Equal(4.1f, t.Position.X, 4);
        Assert.Equal(z + 6f * 43 / 60f, t.Position.Z, 2);
    }
}
