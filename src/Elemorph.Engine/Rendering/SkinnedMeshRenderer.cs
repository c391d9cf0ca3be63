namespace Elemorph.Engine.Rendering;

/// <summary>Drawn exactly like a <see cref="MeshRenderer"/>; exists so authored content can name the skinned variant.</summary>
public sealed class SkinnedMeshRenderer : MeshRenderer
{
}
