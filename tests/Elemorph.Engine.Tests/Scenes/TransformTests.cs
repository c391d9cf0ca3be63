using System.Numerics;
using Elemorph.Engine.Mathematics;
using Elemorph.Engine.Tests.Support;

namespace Elemorph.Engine.Tests.Scenes;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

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
