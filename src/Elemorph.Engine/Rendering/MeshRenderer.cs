using Elemorph.Engine.Scenes;

namespace Elemorph.Engine.Rendering;

/// <summary>Draws a mesh at its object's transform; disabling the component hides the mesh.</summary>
public class MeshRenderer : Component
{
    /// <summary>The mesh to draw; nothing is drawn while it is null.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>How the mesh is shaded.</summary>
    public Material Material { get; set; } = new();

    /// <summary>Multiplied with the material colour, per object, so one material can serve many tints.</summary>
    public Color Tint { get; set; } = Color.White;
}
