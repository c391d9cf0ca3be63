/*
 * Checks that transforms give the right world pose through parenting, moves and scene changes. The
 * pose tests read a world matrix or position first, so that a cached result exists, then change
 * something and compare the next read. Expected values are either worked out by hand and compared
 * with a tolerance, or rebuilt from the local pose and compared exactly. The last test follows an
 * object into another scene and uses its probe's journal to see how often it is torn down.
 */
using System.Numerics;
using Elemorph.Engine.Mathematics;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Tests.Support;

namespace Elemorph.Engine.Tests.Scenes;

public class TransformTests
{
    /// <summary>
    /// Compares the straight-line distance, not each axis, and that distance must be strictly below
    /// eps.
    /// </summary>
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
        // The parent's quarter turn takes local +Z to world +X and its scale doubles the offset,
        // so (0,0,1) becomes (2,0,0), and adding the parent's 10 gives (12,0,0).
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(new Vector3(1, 0, 0), child.Transform.Forward);

        child.Transform.SetParent(null);
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        // With no parent left, the parent's scale of 2 has to move into the child's own local
        // scale for the world pose to stay the same.
        Near(new Vector3(2, 2, 2), child.Transform.LocalScale);

        var other = t.Create("o");
        other.Transform.Position = new Vector3(0, 5, 0);
        child.Transform.SetParent(other.Transform);
        // The new parent is neither turned nor scaled, so the local position is a plain
        // difference: (12,0,0) minus (0,5,0).
        Near(new Vector3(12, -5, 0), child.Transform.LocalPosition);
        Near(new Vector3(12, 0, 0), child.Transform.Position);
    }

    // A root only moved keeps the rest of its world matrix from the last refresh; whatever else
    // changed in between (a turn, a scale, a parent come and gone) must rebuild it whole.
    public static TheoryData<string> PoseChanges => ["move", "turn then move", "move then turn", "scale then move", "parent then move", "unparent then move", "move twice"];

    [Theory]
    [MemberData(nameof(PoseChanges))]
    public void A_moved_root_has_the_world_matrix_built_from_its_pose(string change)
    {
        using var t = new TestRuntime();
        var holder = t.Create("holder");
        holder.Transform.Position = new Vector3(4, 1, -2);
        holder.Transform.Rotation = MathUtil.Euler(10, 70, 0);
        var obj = t.Create("obj");
        var tr = obj.Transform;
        tr.LocalPosition = new Vector3(1, 2, 3);
        tr.LocalRotation = MathUtil.Euler(0, 30, 0);
        tr.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        // This read builds the matrix from the starting pose, so the change below acts on a cached
        // matrix and not on one never built.
        _ = tr.LocalToWorld;
        var moveTo = new Vector3(-3, 0.5f, 7);
        switch (change)
        {
            case "move":
                tr.Position = moveTo;
                break;
            case "turn then move":
                tr.Rotation = MathUtil.Euler(0, 120, 0);
                tr.Position = moveTo;
                break;
            case "move then turn":
                tr.Position = moveTo;
                tr.Rotation = MathUtil.Euler(0, 120, 0);
                break;
            case "scale then move":
                tr.LocalScale = new Vector3(2, 3, 2);
                tr.Position = moveTo;
                break;
            case "parent then move":
                tr.SetParent(holder.Transform, keepWorldPose: false);
                // Reading while parented caches a matrix that includes the holder's turn. If the
                // later move only replaced the translation, that turn would remain in the result.
                _ = tr.LocalToWorld;
                tr.SetParent(null, keepWorldPose: false);
                tr.LocalPosition = moveTo;
                break;
            case "unparent then move":
                tr.SetParent(holder.Transform, keepWorldPose: false);
                _ = tr.LocalToWorld;
                // Keeping the world pose rewrites the local values to include the holder's pose,
                // so the object ends up with a different local rotation than it started with.
                tr.SetParent(null, keepWorldPose: true);
                _ = tr.LocalToWorld;
                tr.LocalPosition = moveTo;
                break;
            case "move twice":
                tr.Position = new Vector3(9, 9, 9);
                tr.Position = moveTo;
                // The read between the moves makes the last one start from a matrix that was
                // itself refreshed after a move.
                _ = tr.LocalToWorld;
                tr.Position = moveTo + Vector3.UnitX;
                break;
        }
        // The object is a root again in all the cases, so its local pose alone must give the world
        // matrix. The comparison is exact, with no tolerance for drift.
        var expected = Transform.LocalMatrix(tr.LocalPosition, tr.LocalRotation, tr.LocalScale);
        Assert.Equal(expected, tr.LocalToWorld);
        Assert.Equal(tr.LocalRotation, tr.Rotation);
    }

    [Fact]
    public void Setting_world_position_under_a_moved_parent_updates_children()
    {
        using var t = new TestRuntime();
        var parent = t.Create("p");
        var child = t.Create("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Caches the child's world position before the parent moves; without this read a missed
        // update of the child would go unnoticed.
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
        // The mover always ends in the anchor's scene: the level when the mover was the kept
        // object, the persistent scene when the anchor was.
        var target = keptIntoLevel ? level : kept;

        mover.Transform.SetParent(anchor.Transform);

        Assert.Same(target, mover.Scene);
        Assert.Equal(["anchor"], target.Roots.Select(r => r.Name));
        Assert.DoesNotContain(mover, (keptIntoLevel ? kept : level).Roots);
        Assert.Equal("anchor/mover", mover.Path);
        Assert.Equal(2, target.CountObjects());
        // Drops the entries from creation and enabling, so only the teardown is compared below.
        journal.Clear();
        if (keptIntoLevel)
        {
            // Loading another scene tears down the level, and the mover with it. The persistent
            // scene outlives a load, so the other case destroys the anchor itself.
            t.Runtime.Scenes.LoadNow(1);
        }
        else
        {
            anchor.Destroy();
        }
        Assert.Equal(["m.disable", "m.destroyed"], journal);
    }
}
