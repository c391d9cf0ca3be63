using System.Numerics;
using Raylib_cs;
using EngineMesh = Elemorph.Engine.Rendering.Mesh;

namespace Elemorph.Desktop.Rendering;

/// <summary>
/// One frame's visible instances, grouped into one draw per mesh. Opaque instances are drawn near
/// to far by the depth of their far side, so what hides behind them fails the depth test before it
/// is shaded. Small ones go first, one draw per mesh (sorted within it, and from mesh to mesh by
/// its nearest instance); then the large ones (floors, walls, the level's wide base: anything
/// spanning much of the view) in one near-to-far order of their own, neighbours of one mesh
/// sharing a draw, so a wide floor never covers the screen before the pieces standing on it.
/// Translucent ones keep their place after the opaque ones, and only neighbours of the same mesh
/// share a draw, so blending comes out as it would with one draw per object. Reuses its storage
/// from frame to frame.
/// </summary>
internal sealed class DrawList
{
    /// <summary>Frames a mesh may go undrawn before its group is let go (levels bring new meshes).</summary>
    private const int ForgetAfterFrames = 600;

    /// <summary>
    /// An instance whose bounding sphere's radius spans more than this share of the view's
    /// half-height (an eighth of the view's height) is large: drawn after the small ones, in depth order.
    /// </summary>
    public const float LargeSpan = 0.25f;

    private readonly Dictionary<EngineMesh, Group> _groups = new(ReferenceEqualityComparer.Instance);
    private readonly List<Group> _order = [];
    private readonly List<Group> _stale = [];
    private Entry[] _translucent = new Entry[64];
    private int _translucentCount;
    private Entry[] _large = new Entry[32];
    private float[] _largeDepths = new float[32];
    private int _largeCount;
    private readonly List<Run> _runs = [];
    private InstanceData[] _staging = new InstanceData[256];
    private int _staged;
    private float _viewScale = 1f;
    private int _frame;

    /// <summary>Instances added this frame.</summary>
    public int Count { get; private set; }

    /// <summary>Draw calls the last <see cref="Draw"/> made.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles the last <see cref="Draw"/> sent.</summary>
    public int Triangles { get; private set; }

    /// <summary>Starts a frame whose projection scales y by <paramref name="projectionYScale"/> (half-heights per unit at unit depth).</summary>
    public void Clear(float projectionYScale)
    {
        _viewScale = projectionYScale;
        _frame++;
        for (int i = 0; i < _order.Count; i++)
        {
            _order[i].Count = 0;
        }
        Array.Clear(_translucent, 0, _translucentCount);
        _translucentCount = 0;
        Array.Clear(_large, 0, _largeCount);
        _largeCount = 0;
        Count = 0;
    }

    /// <summary>
    /// Adds an instance of <paramref name="mesh"/> whose farthest point lies <paramref name="depth"/>
    /// ahead of the camera and whose points lie within <paramref name="reach"/> of its centre.
    /// </summary>
    public void Add(EngineMesh mesh, in InstanceData instance, float depth, float reach)
    {
        Count++;
        if (instance.Translucent)
        {
            if (_translucentCount == _translucent.Length)
            {
                Array.Resize(ref _translucent, _translucent.Length * 2);
            }
            _translucent[_translucentCount++] = new Entry(mesh, instance);
            return;
        }
        // Judged at its centre, or as filling the view when the camera may be inside it.
        if (reach * _viewScale > LargeSpan * MathF.Max(depth - reach, reach))
        {
            if (_largeCount == _large.Length)
            {
                Array.Resize(ref _large, _large.Length * 2);
                Array.Resize(ref _largeDepths, _largeDepths.Length * 2);
            }
            _largeDepths[_largeCount] = depth;
            _large[_largeCount++] = new Entry(mesh, instance);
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

    /// <summary>The draws of the frame in their order, once <see cref="Arrange"/> has run.</summary>
    public IReadOnlyList<Run> Runs => _runs;

    /// <summary>The instance records in upload order, once <see cref="Arrange"/> has run.</summary>
    public ReadOnlySpan<InstanceData> Staged => _staging.AsSpan(0, _staged);

    /// <summary>Sorts the frame's instances into upload order and the draws that take them.</summary>
    public void Arrange()
    {
        _runs.Clear();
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
        if (_largeCount > 1)
        {
            Array.Sort(_largeDepths, _large, 0, _largeCount);
        }
        total += _largeCount + _translucentCount;
        if (_staging.Length < total)
        {
            Array.Resize(ref _staging, (int)BitOperations.RoundUpToPowerOf2((uint)total));
        }
        int at = 0;
        for (int i = 0; i < _order.Count; i++)
        {
            var g = _order[i];
            if (g.Count == 0)
            {
                continue;
            }
            g.Items.AsSpan(0, g.Count).CopyTo(_staging.AsSpan(at));
            _runs.Add(new Run(g.Mesh, at, g.Count, false));
            at += g.Count;
        }
        at = AddRuns(_large, _largeCount, at, false);
        _staged = AddRuns(_translucent, _translucentCount, at, true);
    }

    /// <summary>Uploads the frame's instances once and draws them: one call per mesh for the small ones, then the large and the translucent runs.</summary>
    public void Draw(MeshCache meshes, InstancedDrawer drawer)
    {
        Arrange();
        drawer.Upload(Staged);
        int calls = 0;
        int triangles = 0;
        // Opaque instances replace what is behind them: blending would only cost a read per pixel.
        Rlgl.DisableColorBlend();
        bool blending = false;
        for (int i = 0; i < _runs.Count; i++)
        {
            var run = _runs[i];
            if (run.Blended && !blending)
            {
                Rlgl.EnableColorBlend();
                blending = true;
            }
            if (meshes.TryGet(run.Mesh, out var gpu))
            {
                drawer.Draw(gpu, run.First, run.Count);
                calls++;
                triangles += run.Mesh.TriangleCount * run.Count;
            }
        }
        if (!blending)
        {
            Rlgl.EnableColorBlend();
        }
        DrawCalls = calls;
        Triangles = triangles;
        ForgetStale();
    }

    /// <summary>Stages entries in their order from record <paramref name="at"/>, neighbours of one mesh in one run; returns the next free record.</summary>
    private int AddRuns(Entry[] entries, int count, int at, bool blended)
    {
        for (int i = 0; i < count;)
        {
            var mesh = entries[i].Mesh;
            int run = 0;
            for (; i + run < count && ReferenceEquals(entries[i + run].Mesh, mesh); run++)
            {
                _staging[at + run] = entries[i + run].Instance;
            }
            _runs.Add(new Run(mesh, at, run, blended));
            at += run;
            i += run;
        }
        return at;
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

    /// <summary>One draw: <paramref name="Count"/> instances of <paramref name="Mesh"/> from staged record <paramref name="First"/>, blended or not.</summary>
    public readonly record struct Run(EngineMesh Mesh, int First, int Count, bool Blended);

    /// <summary>An instance drawn in a place of its own in the order (large or translucent).</summary>
    private readonly record struct Entry(EngineMesh Mesh, InstanceData Instance);

    private sealed class Group(EngineMesh mesh)
    {
        public EngineMesh Mesh { get; } = mesh;

        public InstanceData[] Items = new InstanceData[8];

        public float[] Depths = new float[8];

        public int Count;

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
