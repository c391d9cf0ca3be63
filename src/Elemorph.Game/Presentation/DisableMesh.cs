using Elemorph.Engine.Rendering;
using Elemorph.Engine.Scenes;

namespace Elemorph.Game.Presentation;

/// <summary>Stops drawing the mesh of its object, and optionally of its direct children, when play begins.</summary>
public sealed class DisableMesh : Component
{
    public bool DisableChildren;

    protected override void OnStart()
    {
        Hide(SceneObject);
        if (!DisableChildren)
        {
            return;
        }
        for (int k = 0; k < Transform.ChildCount; k++)
        {
            Hide(Transform.GetChild(k).SceneObject);
        }
    }

    private static void Hide(SceneObject obj)
    {
        var renderer = obj.GetComponent<MeshRenderer>();
        if (renderer is not null && renderer.Enabled)
        {
            renderer.Enabled = false;
        }
    }
}
