using System.Numerics;

namespace Elemorph.Engine.Rendering;

/// <summary>
/// A triangle mesh in the engine's left-handed frame; front faces wind clockwise seen from the
/// front, so cross(b - a, c - a) points outward. Immutable once built, so the renderer uploads each instance once and caches it.
/// </summary>
public sealed class Mesh
{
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

    public string Name { get; }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    /// <summary>Per-vertex colours (multiplied with the material colour), or null for plain white.</summary>
    public Color[]? Colors { get; }

    public int[] Indices { get; }

    public Bounds3 Bounds { get; }

    public int TriangleCount => Indices.Length / 3;

    public override string ToString() => $"Mesh '{Name}' ({Positions.Length} vertices, {TriangleCount} triangles)";
}
