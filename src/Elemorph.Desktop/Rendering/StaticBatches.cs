using System.Numerics;
using Elemorph.Engine.Rendering;
using EngineColor = Elemorph.Engine.Rendering.Color;
using EngineMesh = Elemorph.Engine.Rendering.Mesh;

namespace Elemorph.Desktop.Rendering;

/// <summary>
/// Merges the level's still geometry into a few meshes per material and area, so walls, floors
/// and props cost one draw each group instead of one instance each. A renderer joins once it has
/// kept its transform, mesh and material for <see cref="SettleFrames"/> frames; one that moves,
/// changes or goes away after joining breaks its batch (the batch's other members are drawn on
/// their own until it is rebuilt without it) and is never merged again. Nothing in the game says
/// which objects are static, so stillness is what counts.
/// </summary>
internal sealed class StaticBatches(MeshCache meshes) : IDisposable
{
    /// <summary>Frames a renderer must stay unchanged before it is merged.</summary>
    public const int SettleFrames = 60;

    /// <summary>Frames between two looks at whether a rebuild is worth it.</summary>
    public const int RebuildInterval = 30;

    /// <summary>New still renderers that make a rebuild worth it once batches exist (a broken batch always does; the first build needs two).</summary>
    public const int RebuildThreshold = 8;

    /// <summary>Merged meshes are cut by area this size (metres), so culling still drops what is off screen.</summary>
    public const float CellSize = 16f;

    private const int MaxVertices = ushort.MaxValue;

    /// <summary>Frames between two sweeps for renderers that are gone.</summary>
    private const int ForgetInterval = 600;

    private readonly Dictionary<MeshRenderer, Tracked> _tracked = new(ReferenceEqualityComparer.Instance);
    private readonly List<Batch> _batches = [];
    private readonly List<MeshRenderer> _forget = [];
    private int _frame;
    private int _lastRebuild = int.MinValue / 2;

    /// <summary>Merged meshes alive now.</summary>
    public int BatchCount => _batches.Count;

    /// <summary>Renderers drawn through a merged mesh this frame.</summary>
    public int MergedRenderers { get; private set; }

    /// <summary>Times the batches were rebuilt (a test and benchmark figure).</summary>
    public int Rebuilds { get; private set; }

    /// <summary>Drops every batch and what it knew, as when another scene becomes active.</summary>
    public void Reset()
    {
        DisposeBatches();
        _tracked.Clear();
        _lastRebuild = int.MinValue / 2;
    }

    /// <summary>Starts a frame; every collected renderer is then passed to <see cref="Track"/>.</summary>
    public void BeginFrame() => _frame++;

    /// <summary>Notes the renderer's state this frame; a change breaks the batch holding it.</summary>
    public void Track(MeshRenderer renderer)
    {
        var state = RenderState.Of(renderer);
        if (!_tracked.TryGetValue(renderer, out var t))
        {
            t = new Tracked { State = state };
            _tracked[renderer] = t;
        }
        else if (t.State != state)
        {
            t.State = state;
            t.StillFrames = 0;
            t.Considered = false;
            if (t.Batch is not null)
            {
                t.Batch.Broken = true;
                t.Batch = null;
                t.Moved = true;
            }
        }
        else
        {
            t.StillFrames++;
        }
        t.SeenFrame = _frame;
    }

    /// <summary>After tracking: a batch whose member was not drawn this frame is broken too; rebuilds when worth it.</summary>
    public void EndTracking()
    {
        MergedRenderers = 0;
        for (int i = 0; i < _batches.Count; i++)
        {
            var b = _batches[i];
            for (int k = 0; !b.Broken && k < b.Members.Length; k++)
            {
                var m = b.Members[k];
                if (m.SeenFrame != _frame)
                {
                    b.Broken = true;
                    m.Batch = null;
                    m.Moved = true;
                }
            }
            if (!b.Broken)
            {
                MergedRenderers += b.Members.Length;
            }
        }
        if (_frame - _lastRebuild >= RebuildInterval && WorthRebuilding())
        {
            Rebuild();
        }
        else if (_frame % ForgetInterval == 0)
        {
            ForgetGone();
        }
    }

    /// <summary>Lets go of renderers not drawn for a while (destroyed creatures), so a long level does not pile them up.</summary>
    private void ForgetGone()
    {
        _forget.Clear();
        foreach (var (renderer, t) in _tracked)
        {
            if (_frame - t.SeenFrame > SettleFrames && t.Batch is null)
            {
                _forget.Add(renderer);
            }
        }
        foreach (var r in _forget)
        {
            _tracked.Remove(r);
        }
        _forget.Clear();
    }

    /// <summary>True when a whole, unbroken batch draws this renderer, so it needs no draw of its own.</summary>
    public bool Covers(MeshRenderer renderer) => _tracked.TryGetValue(renderer, out var t) && t.Batch is { Broken: false };

    /// <summary>Adds the visible batches to the frame's draw list.</summary>
    public void AddVisible(DrawList list, in Matrix4x4 viewProjection, ref int drawn, ref int culled)
    {
        for (int i = 0; i < _batches.Count; i++)
        {
            var b = _batches[i];
            if (b.Broken)
            {
                continue;
            }
            if (!CoordinateMapping.BoxVisible(viewProjection, b.Mesh.Bounds.Min, b.Mesh.Bounds.Max))
            {
                culled += b.Members.Length;
                continue;
            }
            var bounds = b.Mesh.Bounds;
            float reach = bounds.Extents.Length();
            list.Add(b.Mesh, b.Instance, CoordinateMapping.Depth(viewProjection, bounds.Center) + reach, reach);
            drawn += b.Members.Length;
        }
    }

    private bool WorthRebuilding()
    {
        int fresh = 0;
        int needed = _batches.Count == 0 ? 2 : RebuildThreshold;
        for (int i = 0; i < _batches.Count; i++)
        {
            if (_batches[i].Broken)
            {
                return true;
            }
        }
        foreach (var t in _tracked.Values)
        {
            if (Mergeable(t) && t.Batch is null && !t.Considered && ++fresh >= needed)
            {
                return true;
            }
        }
        return false;
    }

    private bool Mergeable(Tracked t) => t.SeenFrame == _frame && !t.Moved && t.StillFrames >= SettleFrames && t.State.Color.A >= 1f;

    private void Rebuild()
    {
        _lastRebuild = _frame;
        Rebuilds++;
        DisposeBatches();
        _forget.Clear();
        var groups = new Dictionary<BatchKey, List<(MeshRenderer Renderer, Tracked Tracked)>>();
        foreach (var (renderer, t) in _tracked)
        {
            if (_frame - t.SeenFrame > SettleFrames)
            {
                _forget.Add(renderer);
                continue;
            }
            t.Batch = null;
            if (!Mergeable(t))
            {
                continue;
            }
            // Looked at once: a renderer left on its own here does not ask for another rebuild.
            t.Considered = true;
            var key = BatchKey.Of(t.State, renderer.Transform.LocalToWorld);
            if (!groups.TryGetValue(key, out var members))
            {
                members = [];
                groups[key] = members;
            }
            members.Add((renderer, t));
        }
        foreach (var r in _forget)
        {
            _tracked.Remove(r);
        }
        _forget.Clear();
        foreach (var (_, members) in groups.OrderBy(g => g.Key.Order))
        {
            // A single object gains nothing from merging; instancing draws it as well.
            if (members.Count < 2)
            {
                continue;
            }
            int start = 0;
            while (start < members.Count)
            {
                int vertices = 0;
                int end = start;
                while (end < members.Count && vertices + members[end].Tracked.State.Mesh.Positions.Length <= MaxVertices)
                {
                    vertices += members[end].Tracked.State.Mesh.Positions.Length;
                    end++;
                }
                if (end == start)
                {
                    start++;
                    continue;
                }
                AddBatch(members, start, end);
                start = end;
            }
        }
    }

    private void AddBatch(List<(MeshRenderer Renderer, Tracked Tracked)> members, int start, int end)
    {
        if (end - start < 2)
        {
            return;
        }
        var parts = new (EngineMesh, Matrix4x4, EngineColor)[end - start];
        var tracked = new Tracked[end - start];
        for (int i = start; i < end; i++)
        {
            var (renderer, t) = members[i];
            parts[i - start] = (t.State.Mesh, renderer.Transform.LocalToWorld, EngineColor.White);
            tracked[i - start] = t;
        }
        var merged = MeshBuilder.Merge(parts, $"static batch {_batches.Count}");
        var first = members[start].Tracked.State;
        var batch = new Batch(merged, tracked, InstanceData.For(Matrix4x4.Identity, first.Material, first.Tint));
        foreach (var t in tracked)
        {
            t.Batch = batch;
        }
        _batches.Add(batch);
    }

    private void DisposeBatches()
    {
        foreach (var b in _batches)
        {
            meshes.Forget(b.Mesh);
            foreach (var m in b.Members)
            {
                if (ReferenceEquals(m.Batch, b))
                {
                    m.Batch = null;
                }
            }
        }
        _batches.Clear();
    }

    public void Dispose() => Reset();

    /// <summary>What a renderer draws: any change of it counts as a move.</summary>
    internal readonly record struct RenderState(EngineMesh Mesh, Material Material, EngineColor Color, EngineColor Emission, float Rim, bool Unlit, EngineColor Tint, int Version)
    {
        public static RenderState Of(MeshRenderer r)
        {
            var m = r.Material;
            return new RenderState(r.Mesh!, m, m.Color, m.Emission, m.RimStrength, m.Unlit, r.Tint, r.Transform.Version);
        }
    }

    /// <summary>Renderers that may share a merged mesh: same shading, same area.</summary>
    private readonly record struct BatchKey(Vector4 Color, Vector4 Emission, float Rim, bool Unlit, int CellX, int CellZ)
    {
        public static BatchKey Of(in RenderState s, in Matrix4x4 model)
        {
            var at = s.Mesh.Bounds.Transformed(model).Center;
            var c = InstanceData.Quantised(RaylibColors.Multiply(s.Color, s.Tint));
            return new BatchKey(c, new Vector4(s.Emission.R, s.Emission.G, s.Emission.B, 0f), s.Rim, s.Unlit,
                (int)MathF.Floor(at.X / CellSize), (int)MathF.Floor(at.Z / CellSize));
        }

        /// <summary>A fixed order for building, so a run builds the same batches every time.</summary>
        public (int, int, float, float, float, float, float, bool) Order => (CellZ, CellX, Color.X, Color.Y, Color.Z, Emission.X, Rim, Unlit);
    }

    private sealed class Tracked
    {
        public RenderState State;
        public int StillFrames;
        public int SeenFrame;
        public bool Moved;
        public bool Considered;
        public Batch? Batch;
    }

    private sealed class Batch(EngineMesh mesh, Tracked[] members, InstanceData instance)
    {
        public EngineMesh Mesh { get; } = mesh;

        public Tracked[] Members { get; } = members;

        public InstanceData Instance { get; } = instance;

        public bool Broken;
    }
}
