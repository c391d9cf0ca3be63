using System.Numerics;
using Raylib_cs;
using EngineMesh = Elemorph.Engine.Rendering.Mesh;

namespace Elemorph.Desktop.Rendering;

/// <summary>
/// One frame's visible instances, grouped into one draw per mesh. Opaque instances are drawn near
/// to far by the depth of their far side, within each mesh's draw and from mesh to mesh by its
/// nearest instance, so what hides behind them fails the depth test before it is shaded (wide
/// floors and the level's base come last and are shaded only where nothing covers them); translucent ones keep their place after the opaque
/// ones, and only neighbours of the same mesh share a draw, so blending comes out as it would
/// with one draw per object. Reuses its storage from frame to frame.
/// </summary>
internal sealed class DrawList
{
    /// <summary>Frames a mesh may go undrawn before its group is let go (levels bring new meshes).</summary>
    private const int ForgetAfterFrames = 600;

    private readonly Dictionary<EngineMesh, Group> _groups = new(ReferenceEqualityComparer.Instance);
    private readonly List<Group> _order = [];
    private readonly List<Group> _stale = [];
    private EngineMesh[] _translucentMeshes = new EngineMesh[64];
    private InstanceData[] _translucent = new InstanceData[64];
    private int _translucentCount;
    private InstanceData[] _staging = new InstanceData[256];
    private int _frame;

    /// <summary>Instances added this frame.</summary>
    public int Count { get; private set; }

    /// <summary>Draw calls the last <see cref="Draw"/> made.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles the last <see cref="Draw"/> sent.</summary>
    public int Triangles { get; private set; }

    public void Clear()
    {
        _frame++;
        for (int i = 0; i < _order.Count; i++)
        {
            _order[i].Count = 0;
        }
        _translucentCount = 0;
        Count = 0;
    }

    /// <summary>Adds an instance of <paramref name="mesh"/> whose farthest point lies <paramref name="depth"/> ahead of the camera.</summary>
    public void Add(EngineMesh mesh, in InstanceData instance, float depth)
    {
        Count++;
        if (instance.Translucent)
        {
            if (_translucentCount == _translucent.Length)
            {
                Array.Resize(ref _translucent, _translucent.Length * 2);
                Array.Resize(ref _translucentMeshes, _translucentMeshes.Length * 2);
            }
            _translucentMeshes[_translucentCount] = mesh;
            _translucent[_translucentCount++] = instance;
            return;
        }
        if (!_groups.TryGetValue(mesh, out var group))
        {
            group = new Group(mesh);
            _groups[mesh] = group;
            _order.Add(group);
        }
        group.Add(instance, depth);
        group.LastFrame = _frame;
    }

    /// <summary>Uploads the frame's instances once and draws them: one call per mesh, then the translucent runs.</summary>
    public void Draw(MeshCache meshes, InstancedDrawer drawer)
    {
        int total = 0;
        for (int i = 0; i < _order.Count; i++)
        {
            var g = _order[i];
            total += g.Count;
            if (g.Count > 1)
            {
                Array.Sort(g.Depths, g.Items, 0, g.Count);
            }
        }
        _order.Sort(NearestFirst);
        total += _translucentCount;
        if (_staging.Length < total)
        {
            Array.Resize(ref _staging, (int)BitOperations.RoundUpToPowerOf2((uint)total));
        }
        int at = 0;
        for (int i = 0; i < _order.Count; i++)
        {
            var g = _order[i];
            g.Items.AsSpan(0, g.Count).CopyTo(_staging.AsSpan(at));
            g.First = at;
            at += g.Count;
        }
        int translucentFirst = at;
        _translucent.AsSpan(0, _translucentCount).CopyTo(_staging.AsSpan(at));
        drawer.Upload(_staging.AsSpan(0, total));

        int calls = 0;
        int triangles = 0;
        // Opaque instances replace what is behind them: blending would only cost a read per pixel.
        Rlgl.DisableColorBlend();
        for (int i = 0; i < _order.Count; i++)
        {
            var g = _order[i];
            if (g.Count > 0 && meshes.TryGet(g.Mesh, out var gpu))
            {
                drawer.Draw(gpu, g.First, g.Count);
                calls++;
                triangles += g.Mesh.TriangleCount * g.Count;
            }
        }
        Rlgl.EnableColorBlend();
        for (int i = 0; i < _translucentCount;)
        {
            var mesh = _translucentMeshes[i];
            int run = 1;
            while (i + run < _translucentCount && ReferenceEquals(_translucentMeshes[i + run], mesh))
            {
                run++;
            }
            if (meshes.TryGet(mesh, out var gpu))
            {
                drawer.Draw(gpu, translucentFirst + i, run);
                calls++;
                triangles += mesh.TriangleCount * run;
            }
            i += run;
        }
        Array.Clear(_translucentMeshes, 0, _translucentCount);
        DrawCalls = calls;
        Triangles = triangles;
        ForgetStale();
    }

    private void ForgetStale()
    {
        if (_frame % 120 != 0)
        {
            return;
        }
        for (int i = 0; i < _order.Count; i++)
        {
            if (_frame - _order[i].LastFrame > ForgetAfterFrames)
            {
                _stale.Add(_order[i]);
            }
        }
        for (int i = 0; i < _stale.Count; i++)
        {
            _groups.Remove(_stale[i].Mesh);
            _order.Remove(_stale[i]);
        }
        _stale.Clear();
    }

    /// <summary>Meshes with an instance this frame by their nearest one; the rest after them.</summary>
    private static readonly Comparison<Group> NearestFirst = static (a, b) =>
        a.Count == 0 || b.Count == 0 ? b.Count.CompareTo(a.Count) : a.Depths[0].CompareTo(b.Depths[0]);

    private sealed class Group(EngineMesh mesh)
    {
        public EngineMesh Mesh { get; } = mesh;

        public InstanceData[] Items = new InstanceData[8];

        public float[] Depths = new float[8];

        public int Count;

        public int First;

        public int LastFrame;

        public void Add(in InstanceData instance, float depth)
        {
            if (Count == Items.Length)
            {
                Array.Resize(ref Items, Items.Length * 2);
                Array.Resize(ref Depths, Depths.Length * 2);
            }
            Depths[Count] = depth;
            Items[Count++] = instance;
        }
    }
}
