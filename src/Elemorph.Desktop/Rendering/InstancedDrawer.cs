using System.Numerics;
using Raylib_cs;

namespace Elemorph.Desktop.Rendering;

/// <summary>
/// Draws many instances of one uploaded mesh in one call: the frame's instance data goes to the
/// GPU once, in one buffer, and each draw points the mesh's vertex array at its own slice of it.
/// Raylib's own instanced call makes and frees a buffer per draw and carries no colour, so we go
/// through rlgl.
/// </summary>
internal sealed unsafe class InstancedDrawer : IDisposable
{
    private const int GlFloat = 0x1406;
    private readonly int[] _locations;
    private readonly int[] _sizes;
    private readonly int[] _offsets;
    private uint _buffer;
    private int _capacity;

    public InstancedDrawer(Shader shader)
    {
        // The matrix takes four consecutive locations from its first; the rest are one vec4 each.
        int transform = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        string[] vectors = ["instanceNormal0", "instanceNormal1", "instanceNormal2", "instanceColor", "instanceEmission"];
        _locations = new int[4 + vectors.Length];
        _sizes = new int[_locations.Length];
        _offsets = new int[_locations.Length];
        for (int i = 0; i < 4; i++)
        {
            _locations[i] = transform < 0 ? -1 : transform + i;
        }
        for (int i = 0; i < vectors.Length; i++)
        {
            _locations[4 + i] = Raylib.GetShaderLocationAttrib(shader, vectors[i]);
        }
        for (int i = 0; i < _locations.Length; i++)
        {
            _sizes[i] = 4;
            _offsets[i] = i * 4 * sizeof(float);
        }
        if (transform < 0)
        {
            throw new InvalidOperationException("The instanced lighting shader has no instance transform attribute.");
        }
    }

    /// <summary>Instance records the buffer holds without growing.</summary>
    public int Capacity => _capacity;

    /// <summary>Sends this frame's instances to the GPU; draws then refer to them by index.</summary>
    public void Upload(ReadOnlySpan<InstanceData> instances)
    {
        if (instances.IsEmpty)
        {
            return;
        }
        fixed (InstanceData* p = instances)
        {
            if (instances.Length > _capacity)
            {
                if (_buffer != 0)
                {
                    Rlgl.UnloadVertexBuffer(_buffer);
                }
                _capacity = Math.Max(256, (int)BitOperations.RoundUpToPowerOf2((uint)instances.Length));
                _buffer = Rlgl.LoadVertexBuffer(null, _capacity * InstanceData.Stride, true);
            }
            Rlgl.UpdateVertexBuffer(_buffer, p, instances.Length * InstanceData.Stride, 0);
        }
    }

    /// <summary>Draws <paramref name="count"/> instances of <paramref name="mesh"/> from record <paramref name="first"/> of the uploaded ones.</summary>
    public void Draw(in Mesh mesh, int first, int count)
    {
        if (count <= 0 || mesh.VaoId == 0)
        {
            return;
        }
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(_buffer);
        int start = first * InstanceData.Stride;
        for (int i = 0; i < _locations.Length; i++)
        {
            int loc = _locations[i];
            if (loc < 0)
            {
                continue;
            }
            Rlgl.SetVertexAttribute((uint)loc, _sizes[i], GlFloat, false, InstanceData.Stride, start + _offsets[i]);
            Rlgl.EnableVertexAttribute((uint)loc);
            Rlgl.SetVertexAttributeDivisor((uint)loc, 1);
        }
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        if (_buffer != 0)
        {
            Rlgl.UnloadVertexBuffer(_buffer);
            _buffer = 0;
        }
    }
}
