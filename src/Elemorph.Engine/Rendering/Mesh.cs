using System.Numerics;

namespace Elemorph.Engine.Rendering;

/// <summary>
/// A triangle mesh in the engine's left-handed frame; front faces wind clockwise seen from the
/// front, so cross(b - a, c - a) points outward. Immutable once built, so the renderer uploads each instance once and caches it.
/// </summary>
public sealed class Mesh
{
    /// <summary>A mesh of the given vertices and triangles; the arrays are kept, not copied.</summary>
    /// <param name="name">The mesh's name, for logs and the renderer's cache.</param>
    /// <param name="positions">Vertex positions.</param>
    /// <param name="normals">One normal per position.</param>
    /// <param name="indices">Three vertex indices per triangle, each within the positions.</param>
    /// <param name="colors">One colour per position, or none for plain white.</param>
    public Mesh(string name, Vector3[] positions, Vector3[] normals, int[] indices, Color[]? colors = null)
    {
        if (normals.Length != positions.Length)
        {
            throw new ArgumentException($"Mesh '{name}': {normals.Length} normals for {positions.Length} positions.", nameof(normals));
        }
        if (colors is not null && colors.Length != positions.Length)
        {
            throw new ArgumentException($"Mesh '{name}': {colors.Length} colours for {positions.Length} positions.", nameof(colors));
        }
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh '{name}': index count {indices.Length} is not a multiple of 3.", nameof(indices));
        }
        foreach (int i in indices)
        {
            if ((uint)i >= (uint)positions.Length)
            {
                throw new ArgumentException($"Mesh '{name}': index {i} is out of range.", nameof(indices));
            }
        }
        Name = name;
        Positions = positions;
        Normals = normals;
        Indices = indices;
        Colors = colors;
        Bounds = Bounds3.FromPoints(positions);
    }

    private Mesh(Mesh full, MeshDetail[] coarser)
    {
        Name = full.Name;
        Positions = full.Positions;
        Normals = full.Normals;
        Indices = full.Indices;
        Colors = full.Colors;
        Bounds = full.Bounds;
        Coarser = coarser;
    }

    /// <summary>
    /// This mesh with coarser copies of itself a renderer may draw when it is small on screen; they
    /// are kept finest first, whatever order they come in.
    /// </summary>
    public Mesh WithCoarser(params ReadOnlySpan<MeshDetail> coarser)
    {
        var levels = coarser.ToArray();
        foreach (var level in levels)
        {
            if (level.Mesh is null || !(level.Error >= 0f) || level.Mesh.Coarser.Count > 0)
            {
                throw new ArgumentException($"Mesh '{Name}': a coarser copy needs a mesh of its own levels and an error of zero or more.", nameof(coarser));
            }
        }
        Array.Sort(levels, static (a, b) => a.Error.CompareTo(b.Error));
        return new Mesh(this, levels);
    }

    /// <summary>The mesh's name, for logs and the renderer's cache.</summary>
    public string Name { get; }

    /// <summary>Vertex positions in the mesh's own space.</summary>
    public Vector3[] Positions { get; }

    /// <summary>Vertex normals, one per position.</summary>
    public Vector3[] Normals { get; }

    /// <summary>Per-vertex colours (multiplied with the material colour), or null for plain white.</summary>
    public Color[]? Colors { get; }

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] Indices { get; }

    /// <summary>The box around every position.</summary>
    public Bounds3 Bounds { get; }

    /// <summary>Coarser copies of this mesh, finest first (none for most meshes); see <see cref="MeshDetail"/>.</summary>
    public IReadOnlyList<MeshDetail> Coarser { get; } = [];

    /// <summary>How many triangles the mesh has.</summary>
    public int TriangleCount => Indices.Length / 3;

    /// <summary>The mesh's name and size, for logs.</summary>
    public override string ToString() => $"Mesh '{Name}' ({Positions.Length} vertices, {TriangleCount} triangles)";
}
