namespace Elemorph.Engine.Rendering;

/// <summary>
/// A coarser copy of a mesh, for when the mesh is small on screen: renderers may draw
/// <see cref="Mesh"/> in its place once <see cref="Error"/> projects to less than a pixel or so.
/// </summary>
/// <param name="Mesh">The coarser copy, in the same space as the mesh it stands for.</param>
/// <param name="Error">How far, at most, its surface lies from the true shape, in the mesh's own units.</param>
public readonly record struct MeshDetail(Mesh Mesh, float Error);
