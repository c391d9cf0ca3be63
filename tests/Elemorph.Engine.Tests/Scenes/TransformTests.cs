using System.Numerics;
using Elemorph.Engine.Mathematics;
using Elemorph.Engine.Tests.Support;

namespace Elemorph.Engine.Tests.Scenes;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]     // yaw right turns forward to +x
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f)]
    [InlineData(-90f, 0f, 0f, 0f, 1f, 0f)]    // pitch up by -90 about x
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    public void Euler_angles_turn_forward_in_the_left_handed_frame(float x, float y, float z, float fx, float fy, float fz)
    {
        Near(new Vector3(fx, fy, fz), MathUtil.Rotate(MathUtil.Euler(x, y, z), MathUtil.Forward));
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(45f, 0f, 180f)]
    public void Euler_round_trips(float x, float y, float z)
    {
        var q = MathUtil.Euler(x, y, z);
        var back = MathUtil.Euler(MathUtil.ToEuler(q));
        Assert.True(MathUtil.Angle(q, back) < 0.01f);
    }

    [Fact]
    public void Look_rotation_points_forward_along_the_direction()
    {
        var dir = Vector3.Normalize(new Vector3(1, 0.5f, -2));
        Near(dir, MathUtil.Rotate(MathUtil.LookRotation(dir), MathUtil.Forward));
        Near(MathUtil.Up, MathUtil.Rotate(MathUtil.LookRotation(new Vector3(3, 0, 0)), MathUtil.Up));
    }

    [Fact]
    public void Rotate_towards_turns_at_most_the_given_degrees()
    {
        var from = Quaternion.Identity;
        var to = MathUtil.Euler(0, 90, 0);
        Assert.Equal(10f, MathUtil.Angle(from, MathUtil.RotateTowards(from, to, 10f)), 2);
        Assert.Equal(0f, MathUtil.Angle(to, MathUtil.RotateTowards(from, to, 100f)), 2);
    }

    [Fact]
    public void World_pose_composes_parent_and_child_and_reparenting_keeps_it()
    {
        using var t = new TestRuntime();
        var parent = t.Create("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = t.Create("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(new Vector3(1, 0, 0), child.Transform.Forward);

        child.Transform.SetParent(null);
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(new Vector3(2, 2, 2), child.Transform.LocalScale);

        var other = t.Create("o");
        other.Transform.Position = new Vector3(0, 5, 0);
        child.Transform.SetParent(other.Transform);
        Near(new Vector3(12, -5, 0), child.Transform.LocalPosition);
        Near(new Vector3(12, 0, 0), child.Transform.Position);
    }

    [Fact]
    public void Setting_world_position_under_a_moved_parent_updates_children()
    {
        using var t = new TestRuntime();
        var parent = t.Create("p");
        var child = t.Create("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        _ = child.Transform.Position;
        parent.Transform.Position = new Vector3(0, 3, 0);
        Near(new Vector3(1, 3, 0), child.Transform.Position);
    }

    // A root put under a parent of the other loaded scene used to stay listed among that scene's
    // roots as well, so it was found, dumped and destroyed twice.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_root_parented_into_the_other_scene_is_a_child_there_and_no_root(bool keptIntoLevel)
    {
        using var t = new TestRuntime();
        var level = t.Active;
        var kept = t.Runtime.Scenes.Persistent;
        var journal = new List<string>();
        var mover = t.Create("mover");
        mover.AddComponent(new Probe { Journal = journal, Label = "m" });
        var anchor = t.Create("anchor");
        (keptIntoLevel ? mover : anchor).DontDestroyOnLoad();
        var target = keptIntoLevel ? level : kept;

        mover.Transform.SetParent(anchor.Transform);

        Assert.Same(target, mover.Scene);
        Assert.Equal(["anchor"], target.Roots.Select(r => r.Name));
        Assert.DoesNotContain(mover, (keptIntoLevel ? kept : level).Roots);
        Assert.Equal("anchor/mover", mover.Path);
        Assert.Equal(2, target.CountObjects());
        journal.Clear();
        if (keptIntoLevel)
        {
            t.Runtime.Scenes.LoadNow(1);
        }
        else
        {
            anchor.Destroy();
        }
        Assert.Equal(["m.disable", "m.destroyed"], journal);
    }
}
