using System.Runtime.InteropServices;
using Raylib_cs;
using EngineMesh = Elemorph.Engine.Rendering.Mesh;

namespace Elemorph.Desktop.Rendering;

/// <summary>
/// Uploads each engine mesh once, on first draw, and keeps the GPU copy for as long as the
/// mesh instance lives (meshes are immutable, so the instance is the key). Triangle winding is
/// flipped here: see <see cref="CoordinateMapping"/>.
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    private readonly Dictionary<EngineMesh, Mesh> _uploaded = new(ReferenceEqualityComparer.Instance);

    public int Count => _uploaded.Count;

    public bool TryGet(EngineMesh mesh, out Mesh gpu)
    {
        if (_uploaded.TryGetValue(mesh, out gpu))
        {
            return gpu.VaoId != 0 || gpu.VertexCount > 0;
        }
        gpu = Upload(mesh);
        _uploaded[mesh] = gpu;
        // Its coarser copies go up with it, so one first drawn mid-fight costs nothing then.
        foreach (var level in mesh.Coarser)
        {
            if (!_uploaded.ContainsKey(level.Mesh))
            {
                _uploaded[level.Mesh] = Upload(level.Mesh);
            }
        }
        return gpu.VertexCount > 0;
    }

    /// <summary>Frees the GPU copy of a mesh that will not be drawn again (a replaced merged batch).</summary>
    public void Forget(EngineMesh mesh)
    {
        if (_uploaded.Remove(mesh, out var gpu) && gpu.VertexCount > 0)
        {
            Raylib.UnloadMesh(gpu);
        }
    }

    public static Mesh Upload(EngineMesh mesh)
    {
        int n = mesh.Positions.Length;
        if (n == 0 || n > ushort.MaxValue)
        {
            // Raylib indexes with 16 bits; the game's meshes stay far below that.
            Console.Error.WriteLine($"elemorph: mesh '{mesh.Name}' has {n} vertices; skipped (0 or more than 65535).");
            return default;
        }
        var gpu = new Mesh(n, mesh.TriangleCount);
        gpu.Vertices = (float*)NativeMemory.Alloc((nuint)(n * 3), sizeof(float));
        gpu.Normals = (float*)NativeMemory.Alloc((nuint)(n * 3), sizeof(float));
        gpu.Colors = (byte*)NativeMemory.Alloc((nuint)(n * 4), 1);
        gpu.Indices = (ushort*)NativeMemory.Alloc((nuint)mesh.Indices.Length, sizeof(ushort));
        for (int i = 0; i < n; i++)
        {
            var p = mesh.Positions[i];
            var nn = mesh.Normals[i];
            gpu.Vertices[i * 3] = p.X;
            gpu.Vertices[i * 3 + 1] = p.Y;
            gpu.Vertices[i * 3 + 2] = p.Z;
            gpu.Normals[i * 3] = nn.X;
            gpu.Normals[i * 3 + 1] = nn.Y;
            gpu.Normals[i * 3 + 2] = nn.Z;
            var c = mesh.Colors is null ? Engine.Rendering.Color.White : mesh.Colors[i];
            gpu.Colors[i * 4] = RaylibColors.ToByte(c.R);
            gpu.Colors[i * 4 + 1] = RaylibColors.ToByte(c.G);
            gpu.Colors[i * 4 + 2] = RaylibColors.ToByte(c.B);
            gpu.Colors[i * 4 + 3] = RaylibColors.ToByte(c.A);
        }
        var idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            gpu.Indices[i] = (ushort)idx[i];
            gpu.Indices[i + 1] = (ushort)idx[i + 2];
            gpu.Indices[i + 2] = (ushort)idx[i + 1];
        }
        Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var gpu in _uploaded.Values)
        {
            if (gpu.VertexCount > 0)
            {
                Raylib.UnloadMesh(gpu);
            }
        }
        _uploaded.Clear();
    }
}
