/*
 * Checks which renderers DisableMesh switches off and when it does so. Each test builds a small
 * object tree inside the world's Load callback, so the component is configured before its first
 * frame, then steps the world and reads the Enabled flags. The cases cover the reach into
 * children, objects with nothing to hide, and objects that become active late.
 */
using Elemorph.Engine.Physics;
using Elemorph.Engine.Rendering;
using Elemorph.Engine.Scenes;
using Elemorph.Game.Presentation;
using Elemorph.Game.Tests.Support;

namespace Elemorph.Game.Tests.Presentation;

public class DisableMeshTests
{
    /// <summary>
    /// Adds a renderer with a chosen starting state, so a case can begin with a mesh that is
    /// already off.
    /// </summary>
    private static MeshRenderer Mesh(SceneObject obj, bool enabled = true)
    {
        var r = obj.AddComponent<MeshRenderer>();
        r.Enabled = enabled;
        return r;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Play_hides_its_own_mesh_and_the_direct_children_only_when_asked(bool children)
    {
        using var world = new GameWorld();
        MeshRenderer own = null!, child = null!, grandchild = null!, skinned = null!;
        BoxCollider box = null!;
        DisableMesh hider = null!;
        world.Load(scene =>
        {
            var root = scene.CreateObject("Rock");
            own = Mesh(root);
            box = root.AddComponent<BoxCollider>();
            var a = scene.CreateObject("A", root.Transform);
            child = Mesh(a);
            // Sits two levels below the root and must stay visible even when children are
            // included.
            grandchild = Mesh(scene.CreateObject("A1", a.Transform));
            // A skinned renderer on a direct child must follow the same switch as a plain one.
            skinned = scene.CreateObject("B", root.Transform).AddComponent<SkinnedMeshRenderer>();
            // A child with no renderer must be passed over without raising an error.
            scene.CreateObject("C (no mesh)", root.Transform);
            hider = root.AddComponent<DisableMesh>();
            hider.DisableChildren = children;
        });
        // Loading alone hides nothing; the change comes with the first step.
        Assert.True(own.Enabled);
        world.Step();
        Assert.False(own.Enabled);
        // The direct child is hidden exactly when the flag is set, hence the negation.
        Assert.Equal(!children, child.Enabled);
        Assert.Equal(!children, skinned.Enabled);
        Assert.True(grandchild.Enabled);
        // Only meshes: the object's other parts and activity stay as they were.
        Assert.True(box.Enabled);
        Assert.True(own.SceneObject.ActiveSelf);
        Assert.True(hider.Enabled);
        Assert.Equal(0, world.Runtime.ErrorCount);
    }

    [Fact]
    public void An_object_without_a_mesh_or_with_one_already_off_is_left_as_it_is()
    {
        using var world = new GameWorld();
        MeshRenderer child = null!;
        SceneObject bare = null!;
        world.Load(scene =>
        {
            bare = scene.CreateObject("Empty");
            // The parent has no renderer and the child's is off from the start, so the component
            // must neither fail on the first nor toggle the second on.
            child = Mesh(scene.CreateObject("Off", bare.Transform), enabled: false);
            bare.AddComponent<DisableMesh>().DisableChildren = true;
        });
        world.Step(2);
        Assert.False(child.Enabled);
        Assert.Null(bare.GetComponent<MeshRenderer>());
        Assert.Equal(0, world.Runtime.ErrorCount);
    }

    [Fact]
    public void It_acts_on_its_first_active_frame_not_while_inactive()
    {
        using var world = new GameWorld();
        SceneObject obj = null!;
        MeshRenderer mesh = null!;
        world.Load(scene =>
        {
            obj = scene.CreateObject("Late");
            mesh = Mesh(obj);
            obj.AddComponent<DisableMesh>();
            obj.SetActive(false);
        });
        // Three frames pass while the object is inactive, and the mesh must remain on; the hiding
        // waits for activation.
        world.Step(3);
        Assert.True(mesh.Enabled);
        obj.SetActive(true);
        world.Step();
        Assert.False(mesh.Enabled);
        // Switched on again by a binding, it stays on: the hiding happens once.
        mesh.Enabled = true;
        world.Step(3);
        Assert.True(mesh.Enabled);
    }
}
