/*
 * Checks the monster's first frame, its point label, and what remains of it for others once it is
 * destroyed. The PlayerScene constructor has already run one frame, so first-frame results can be
 * read at once. Later changes go in through the gameplay controller, the input or the scene
 * objects, and a test steps the world before reading what the label, the cameras or the rig made
 * of them.
 */
using System.Numerics;
using Elemorph.Engine.Mathematics;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Ui;
using Elemorph.Game.Players;

namespace Elemorph.Game.Tests.Players;

public class PointLabelAndLifetimeTests
{
    // The number's text shows or hides; its canvas stays, as the health bar hangs in it.
    private static bool Shown(youtext label) =>
        label.SceneObject.GetComponentInChildren<Text>(includeInactive: true) is { } text && text.SceneObject.ActiveInHierarchy;

    [Fact]
    public void The_point_label_stays_hidden_until_the_arena_then_shows_the_points_facing_the_camera()
    {
        using var s = new PlayerScene();
        // Turns the camera off its default direction, so the facing check at the end cannot pass
        // by chance.
        s.Camera.Transform.Rotation = MathUtil.Euler(35f, 20f, 0f);
        var label = s.Player.SceneObject.GetComponentInChildren<youtext>()!;
        var text = label.SceneObject.GetComponentInChildren<Text>(includeInactive: true)!;
        Assert.False(label.EnabledPointSystem);
        Assert.False(Shown(label));

        s.Gameplay.UpdatePoint(6);
        s.World.Step(3);
        // The total has already gone up by 6, but outside the arena points alone do not bring the
        // label up.
        Assert.False(Shown(label));

        // Set by hand in place of the walk to the gate; the label reacts to it in the next frame.
        s.Gameplay.inIOZone = true;
        s.World.Step();
        Assert.True(label.EnabledPointSystem);
        Assert.True(Shown(label));
        s.World.Step();
        // The total starts at 1, so adding 6 makes 7.
        Assert.Equal("7", text.Value);

        // ShowPoint replaces the number and does not add to it: the label reads 23, not 30.
        s.Gameplay.ShowPoint(23);
        s.World.Step();
        Assert.Equal("23", text.Value);
        var forward = s.Camera.Transform.Forward;
        // The label takes on the camera's own forward direction, so it lies parallel to the view
        // and is not aimed at the camera's position.
        Assert.True(Vector3.Distance(forward, label.Transform.Forward) < 1e-3f);
    }

    [Fact]
    public void A_destroyed_monster_is_no_longer_the_level_player_nor_the_camera_target()
    {
        using var s = new PlayerScene();
        Assert.Same(s.Player, s.Gameplay._player);
        Assert.Same(s.Player.Transform, s.Rig.Player);
        s.Player.SceneObject.Destroy();
        s.World.Step();
        // The reference is null by now, as the next line shows, so IsAlive has to accept null.
        Assert.False(s.Gameplay._player.IsAlive());
        Assert.Null(s.Gameplay._player);
        Assert.Null(s.Rig.Player);

        // What still calls the player finds none, and the rig stays where it was.
        var rigAt = s.Rig.Transform.Position;
        s.Gameplay.EnemyKilledByPlaYer();
        s.Gameplay.UpdatePoint(3);
        s.Gameplay.ChangeAllEnemieTypes(Player.ElementType.Fire);
        // Gives the rig time to drift if it were still following something.
        s.World.Seconds(1f);
        Assert.Equal(rigAt, s.Rig.Transform.Position);
        Assert.Equal(0, s.World.Runtime.ErrorCount);
    }

    [Fact]
    public void The_first_frame_sets_power_stage_cameras_and_the_point_total()
    {
        // Declared outside the builder, which fills them while the constructor runs. The cameras
        // and Tut must be in the scene before the first frame, because that frame sets the
        // priorities.
        Engine.Cameras.VirtualCamera? first = null;
        Engine.Cameras.VirtualCamera? second = null;
        SceneObject? tut = null;
        using var s = new PlayerScene((scene, _) =>
        {
            first = new SceneObject(scene, "FirstCam").AddComponent<Engine.Cameras.VirtualCamera>();
            second = new SceneObject(scene, "SecondCam").AddComponent<Engine.Cameras.VirtualCamera>();
            tut = new SceneObject(scene, "Tut");
        });
        var p = s.Player;
        Assert.Equal((5, 5, 0), (p.Power, p.initialPower, p.MonsterLevel));
        Assert.Equal(Player.ElementType.None, p.MonsterType);
        Assert.Equal((20, 9), (first!.Priority, second!.Priority));
        Assert.Equal(1, s.Gameplay.TotalPoints);
        Assert.Equal(-6f, p.camDistValue);
        Assert.Equal(p.health, (int)p.PlayerHealthBar!.MaxValue);
        Assert.False(p.StartGame);
        Assert.Equal(Elemorph.Game.Services.AdSettings.Current.BannerAdUnitId, Assert.Single(s.World.Ads.BannersShown));

        // The first tap starts the level once; later taps change nothing.
        var input = s.World.Runtime.Input;
        input.SetPointer(true, new Vector2(100f, 100f));
        s.World.Step();
        input.SetPointer(false, new Vector2(100f, 100f));
        s.World.Step();
        Assert.True(p.StartGame);
        Assert.Equal(1, first.Priority);
        Assert.False(tut!.ActiveSelf);
        // A marker value: if a later tap ran the start again, the priority would fall back to 1.
        first.Priority = 5;
        input.SetPointer(true, new Vector2(100f, 100f));
        s.World.Step();
        Assert.Equal(5, first.Priority);
    }
}
