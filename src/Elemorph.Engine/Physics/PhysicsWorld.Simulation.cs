using System.Numerics;
using Elemorph.Engine.Scenes;

namespace Elemorph.Engine.Physics;

/// <summary>
/// The physics of one scene: bodies, colliders, triggers and queries. Disposed with its scene.
/// <para>
/// Every step (once a frame, with the frame's game delta; nothing happens at a delta of 0) runs,
/// in order: dynamic bodies integrate and write their transforms; a broad phase finds candidate
/// pairs (colliders that hold still live in a grid and are never revisited; the moving ones are
/// swept against each other on x and looked up in the grid), handed on in the order of a
/// sort-and-sweep on x over all colliders so results do not depend on the grid; solid
/// pairs with a dynamic body are pushed apart (two passes, no friction, no bounce); trigger pairs
/// that overlap now and did not at the last step are collected, then delivered. All of it runs on
/// the calling thread in registration order, so the same inputs give the same run.
/// </para>
/// <para>
/// The shape tests are our own rather than a physics library's: with them, trigger entries,
/// queries and contacts repeat exactly from run to run, never allocate per step, and a trigger
/// is simply a pair that is tested but never pushed. Contacts are positional (no friction,
/// bounce or spin), which is all the creatures and hazards need.
/// </para>
/// <para>
/// Objects kept across loads live in the persistent scene's world, but they meet the active
/// level's colliders: the active world steps both, and queries on either world see both.
/// </para>
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private const float BroadMargin = 0.05f;
    private const int ContactPasses = 2;

    // Cached so sorting does not make a delegate each step.
    private static readonly Comparison<Proxy> ProxyOrder = CompareProxies;
    private static readonly Comparison<Candidate> CandidateOrder = CompareCandidates;
    private static readonly Comparison<(Collider Collider, int Rank)> FoundOrder = (x, y) => x.Rank.CompareTo(y.Rank);

    private readonly ColliderGrid _grid = new();
    private Candidate[] _candidates = new Candidate[64];
    private int[] _gathered = new int[64];
    private (Collider Collider, int Rank)[] _found = new (Collider, int)[32];
    private int _membership;
    private int _seenEpoch = -1;
    private int _seenSceneMoves = -1;

    private readonly List<Collider> _colliders = [];
    private readonly List<RigidBody> _bodies = [];
    private readonly List<(Collider A, Collider B)> _contactPairs = [];
    private readonly List<(Collider A, Collider B)> _triggerPairs = [];
    private readonly List<(Collider A, Collider B)> _entries = [];
    private HashSet<long> _overlaps = [];
    private HashSet<long> _nextOverlaps = [];
    private Proxy[] _proxies = new Proxy[64];
    private int _nextId;
    private bool _disposed;

    /// <summary>Acceleration every dynamic body with gravity on gets, in units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Colliders taking part right now (for tests and diagnostics).</summary>
    public int ColliderCount => _colliders.Count;

    public int BodyCount => _bodies.Count;

    internal void Register(Collider c)
    {
        if (_disposed || c.World == this)
        {
            return;
        }
        c.World?.Unregister(c);
        c.World = this;
        c.Id = ++_nextId;
        c.BaseVersion = -1;
        c.Moved = false;
        _colliders.Add(c);
        _membership++;
    }

    internal void Unregister(Collider c)
    {
        if (c.World != this)
        {
            return;
        }
        c.World = null;
        c.Body = null;
        c.BodyEpoch = -1;
        _colliders.Remove(c);
        _membership++;
    }

    internal void Register(RigidBody b)
    {
        if (_disposed || b.World == this)
        {
            return;
        }
        b.World?.Unregister(b);
        b.World = this;
        _bodies.Add(b);
    }

    internal void Unregister(RigidBody b)
    {
        if (b.World != this)
        {
            return;
        }
        b.World = null;
        _bodies.Remove(b);
    }

    partial void StepCore(float deltaTime)
    {
        if (_disposed || !(deltaTime > 0f))
        {
            return;
        }
        var partner = Partner;
        if (partner is not null && Scene == Scene.Runtime.Scenes.Persistent)
        {
            // The active scene's world steps the kept objects together with its own.
            return;
        }
        int moves = Volatile.Read(ref SceneObject.SceneMoves);
        if (moves != _seenSceneMoves)
        {
            _seenSceneMoves = moves;
            AdoptMovedObjects();
            partner?.AdoptMovedObjects();
            partner = Partner;
        }
        int total = BodyTotal(partner);
        for (int i = 0; i < total; i++)
        {
            var b = BodyAt(i, partner);
            if (b.IsDynamic)
            {
                b.Integrate(deltaTime, b.World?.Gravity ?? Gravity);
            }
        }
        FindPairs(partner);
        ResolveContacts();
        CollectEntries();
        DeliverEntries();
    }

    /// <summary>Objects kept across loads (or re-parented into another scene) take their physics with them.</summary>
    private void AdoptMovedObjects()
    {
        for (int i = _colliders.Count - 1; i >= 0; i--)
        {
            var c = _colliders[i];
            if (c.SceneObject.Scene != Scene && !c.SceneObject.Scene.IsUnloaded)
            {
                Unregister(c);
                c.SceneObject.Scene.Physics.Register(c);
            }
        }
        for (int i = _bodies.Count - 1; i >= 0; i--)
        {
            var b = _bodies[i];
            if (b.SceneObject.Scene != Scene && !b.SceneObject.Scene.IsUnloaded)
            {
                Unregister(b);
                b.SceneObject.Scene.Physics.Register(b);
            }
        }
    }

    private void FindPairs(PhysicsWorld? partner)
    {
        _contactPairs.Clear();
        _triggerPairs.Clear();
        int epoch = Volatile.Read(ref Transform.HierarchyEpoch);
        bool rebuild = false;
        if (_grid.Built && epoch != _seenEpoch)
        {
            // A body or a parent changed somewhere: a still collider may now belong to a body.
            for (int i = 0; i < _grid.Count; i++)
            {
                var c = _grid.Entry(i);
                if (c.BodyEpoch != epoch && c.RefreshBody(epoch) is not null)
                {
                    rebuild = true;
                }
            }
        }
        _seenEpoch = epoch;
        if (rebuild)
        {
            Rebuild(partner);
        }
        else
        {
            EnsureGrid(partner);
        }
        if (UpdateLoose(epoch))
        {
            // Colliders seen for the first time (or that lost their body) hold still now.
            Rebuild(partner);
            UpdateLoose(epoch);
        }

        int count = 0;
        int looseCount = _grid.LooseCount;
        if (_proxies.Length < looseCount)
        {
            _proxies = new Proxy[Math.Max(looseCount, _proxies.Length * 2)];
        }
        for (int i = 0; i < looseCount; i++)
        {
            var c = _grid.Loose(i);
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }
            _proxies[count++] = new Proxy(c.Shape.Bounds.Expanded(BroadMargin), c);
        }
        _proxies.AsSpan(0, count).Sort(ProxyOrder);
        int pairs = 0;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref _proxies[i];
            for (int j = i + 1; j < count; j++)
            {
                ref var q = ref _proxies[j];
                if (q.Bounds.Min.X > p.Bounds.Max.X)
                {
                    break;
                }
                if (p.Bounds.Intersects(q.Bounds))
                {
                    AddCandidate(ref pairs, p.Collider, p.Bounds.Min.X, q.Collider, q.Bounds.Min.X);
                }
            }
            int found = _grid.Gather(p.Bounds.Expanded(BroadMargin), ref _gathered);
            for (int k = 0; k < found; k++)
            {
                int e = _gathered[k];
                var bounds = _grid.EntryBounds(e).Expanded(BroadMargin);
                if (bounds.Intersects(p.Bounds))
                {
                    var other = _grid.Entry(e);
                    if (Precedes(bounds.Min.X, other, p.Bounds.Min.X, p.Collider))
                    {
                        AddCandidate(ref pairs, other, bounds.Min.X, p.Collider, p.Bounds.Min.X);
                    }
                    else
                    {
                        AddCandidate(ref pairs, p.Collider, p.Bounds.Min.X, other, bounds.Min.X);
                    }
                }
            }
        }
        // The order a sweep over every collider would meet the pairs in: contacts resolve in
        // sequence and entries are delivered in this order.
        _candidates.AsSpan(0, pairs).Sort(CandidateOrder);
        for (int i = 0; i < pairs; i++)
        {
            Classify(_candidates[i].A, _candidates[i].B);
            _candidates[i] = default;
        }
        for (int i = 0; i < count; i++)
        {
            _proxies[i] = default;
        }
    }

    /// <summary>Bodies, first sightings and moves of the loose colliders; true when one of them now holds still.</summary>
    private bool UpdateLoose(int epoch)
    {
        bool still = false;
        for (int i = 0; i < _grid.LooseCount; i++)
        {
            var c = _grid.Loose(i);
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }
            var body = c.RefreshBody(epoch);
            int version = c.Transform.Version;
            if (c.BaseVersion < 0)
            {
                c.BaseVersion = version;
            }
            else if (version != c.BaseVersion)
            {
                c.Moved = true;
            }
            if (body is null && !c.Moved)
            {
                still = true;
            }
        }
        return still;
    }

    /// <summary>Rebuilds the grid when colliders came or went or a still one changed.</summary>
    private void EnsureGrid(PhysicsWorld? partner)
    {
        if (!_grid.Built || _grid.Membership != _membership || _grid.Partner != partner ||
            _grid.PartnerMembership != (partner?._membership ?? 0))
        {
            Rebuild(partner);
            return;
        }
        int watch = Volatile.Read(ref Transform.WatchedMoves);
        if (watch != _grid.WatchEpoch)
        {
            _grid.WatchEpoch = watch;
            if (_grid.AnyStillChanged())
            {
                Rebuild(partner);
            }
        }
    }

    private void Rebuild(PhysicsWorld? partner)
    {
        _grid.Clear();
        // Read before the shapes are, so a change made meanwhile is seen next time.
        _grid.WatchEpoch = Volatile.Read(ref Transform.WatchedMoves);
        int total = ColliderTotal(partner);
        for (int i = 0; i < total; i++)
        {
            var c = ColliderAt(i, partner);
            if (c.BaseVersion >= 0 && !c.Moved && c.BodyEpoch >= 0 && c.Body is null)
            {
                _grid.AddStill(c, i);
            }
            else
            {
                _grid.AddLoose(c, i);
            }
        }
        _grid.Finish();
        _grid.Membership = _membership;
        _grid.Partner = partner;
        _grid.PartnerMembership = partner?._membership ?? 0;
    }

    private void AddCandidate(ref int n, Collider a, float ax, Collider b, float bx)
    {
        if (n == _candidates.Length)
        {
            Array.Resize(ref _candidates, n * 2);
        }
        _candidates[n++] = new Candidate(a, ax, WorldRank(a), b, bx, WorldRank(b));
    }

    private int WorldRank(Collider c) => c.World == this ? 0 : 1;

    private bool Precedes(float ax, Collider a, float bx, Collider b)
    {
        int c = ax.CompareTo(bx);
        if (c == 0)
        {
            c = a.Id.CompareTo(b.Id);
        }
        return c != 0 ? c < 0 : WorldRank(a) < WorldRank(b);
    }

    private void Classify(Collider a, Collider b)
    {
        if (a.SceneObject == b.SceneObject || (a.Body is not null && a.Body == b.Body))
        {
            return;
        }
        if (!a.IsTrigger && !b.IsTrigger)
        {
            if ((a.Body?.IsDynamic ?? false) || (b.Body?.IsDynamic ?? false))
            {
                _contactPairs.Add((a, b));
            }
            return;
        }
        // Two colliders that never moved and have no body cannot start touching.
        if (a.Body is not null || b.Body is not null || a.Moved || b.Moved)
        {
            _triggerPairs.Add(a.Id < b.Id ? (a, b) : (b, a));
        }
    }

    private void ResolveContacts()
    {
        for (int pass = 0; pass < ContactPasses; pass++)
        {
            for (int i = 0; i < _contactPairs.Count; i++)
            {
                var (a, b) = _contactPairs[i];
                float depth = ShapeMath.Penetration(a.Shape, b.Shape, out var normal);
                if (depth <= 0f)
                {
                    continue;
                }
                var ba = a.Body;
                var bb = b.Body;
                float ia = ba?.InverseMass ?? 0f;
                float ib = bb?.InverseMass ?? 0f;
                float total = ia + ib;
                if (total <= 0f)
                {
                    continue;
                }
                if (ia > 0f && ib > 0f && (ba!.Upright || bb!.Upright))
                {
                    normal = AlongTheGround(normal, ba!.Transform.Position - bb!.Transform.Position);
                }
                if (ia > 0f)
                {
                    ba!.Transform.Position += normal * (depth * ia / total);
                }
                if (ib > 0f)
                {
                    bb!.Transform.Position -= normal * (depth * ib / total);
                }
                // Take out the closing speed along the normal; what slides along it stays.
                var va = ba?.Velocity ?? Vector3.Zero;
                var vb = bb?.Velocity ?? Vector3.Zero;
                float closing = Vector3.Dot(va - vb, normal);
                if (closing < 0f)
                {
                    float j = -closing / total;
                    if (ia > 0f)
                    {
                        ba!.Velocity = va + normal * (j * ia);
                    }
                    if (ib > 0f)
                    {
                        bb!.Velocity = vb - normal * (j * ib);
                    }
                }
            }
        }
    }

    /// <summary>
    /// A contact normal laid flat; one pointing straight up or down (a body on top of the other)
    /// turns along the line between the two bodies, or a fixed axis when they stand on one spot.
    /// </summary>
    private static Vector3 AlongTheGround(Vector3 normal, Vector3 between)
    {
        var flat = new Vector3(normal.X, 0f, normal.Z);
        if (flat.LengthSquared() > 1e-4f)
        {
            return Vector3.Normalize(flat);
        }
        flat = new Vector3(between.X, 0f, between.Z);
        return flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : Vector3.UnitX;
    }

    private void CollectEntries()
    {
        _entries.Clear();
        _nextOverlaps.Clear();
        for (int i = 0; i < _triggerPairs.Count; i++)
        {
            var (a, b) = _triggerPairs[i];
            if (ShapeMath.Penetration(a.Shape, b.Shape, out _) < 0f)
            {
                continue;
            }
            long key = ((long)a.Id << 32) | (uint)b.Id;
            _nextOverlaps.Add(key);
            if (!_overlaps.Contains(key))
            {
                _entries.Add((a, b));
            }
        }
        (_overlaps, _nextOverlaps) = (_nextOverlaps, _overlaps);
    }

    private void DeliverEntries()
    {
        var components = Scene.Runtime.Components;
        for (int i = 0; i < _entries.Count; i++)
        {
            var (a, b) = _entries[i];
            // An earlier callback may have switched either side off; then this entry is void.
            if (!a.Participates || !b.Participates)
            {
                continue;
            }
            var bodyA = a.Body;
            var bodyB = b.Body;
            components.DispatchTriggerEnter(a.SceneObject, b);
            components.DispatchTriggerEnter(b.SceneObject, a);
            if (bodyA.IsAlive() && bodyA!.SceneObject != a.SceneObject && bodyA.SceneObject != b.SceneObject)
            {
                components.DispatchTriggerEnter(bodyA.SceneObject, b);
            }
            if (bodyB.IsAlive() && bodyB!.SceneObject != b.SceneObject && bodyB.SceneObject != a.SceneObject && bodyB != bodyA)
            {
                components.DispatchTriggerEnter(bodyB.SceneObject, a);
            }
        }
        _entries.Clear();
    }

    /// <summary>
    /// The first solid collider along the ray within <paramref name="maxDistance"/>. Colliders whose
    /// inside holds the origin (such as the caster's own capsule) are skipped, and so are triggers
    /// unless <paramref name="hitTriggers"/>.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = Layers.DefaultRaycastMask, bool hitTriggers = false)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-9f) || !(maxDistance >= 0f))
        {
            return false;
        }
        var dir = direction / len;
        var invDir = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        float best = maxDistance;
        Collider? bestCollider = null;
        int bestRank = int.MaxValue;
        Vector3 bestNormal = default;
        var partner = Partner;
        EnsureGrid(partner);
        for (int i = 0; i < _grid.LooseCount; i++)
        {
            RayTest(_grid.Loose(i), _grid.LooseRank(i), origin, dir, invDir, layerMask, hitTriggers, ref best, ref bestCollider, ref bestRank, ref bestNormal);
        }
        int found = _grid.Gather(ColliderGrid.RayBounds(origin, dir, maxDistance), ref _gathered);
        for (int k = 0; k < found; k++)
        {
            int e = _gathered[k];
            RayTest(_grid.Entry(e), _grid.EntryRank(e), origin, dir, invDir, layerMask, hitTriggers, ref best, ref bestCollider, ref bestRank, ref bestNormal);
        }
        if (bestCollider is null)
        {
            return false;
        }
        hit = new RaycastHit
        {
            Collider = bestCollider,
            Transform = bestCollider.Transform,
            Point = origin + dir * best,
            Normal = bestNormal,
            Distance = best,
        };
        return true;
    }

    // Nearest hit wins; of equal distances the collider registered first, as a scan in order would find.
    private static void RayTest(Collider c, int rank, Vector3 origin, Vector3 dir, Vector3 invDir, int layerMask, bool hitTriggers,
        ref float best, ref Collider? bestCollider, ref int bestRank, ref Vector3 bestNormal)
    {
        if (!Accepts(c, layerMask, hitTriggers))
        {
            return;
        }
        ref var shape = ref c.Shape;
        if (!ShapeMath.RayHitsBounds(shape.Bounds, origin, invDir, best) || ShapeMath.Contains(shape, origin))
        {
            return;
        }
        if (ShapeMath.Raycast(shape, origin, dir, out float t, out var normal) && t <= best)
        {
            if (bestCollider is null || t < best || rank < bestRank)
            {
                best = t;
                bestCollider = c;
                bestRank = rank;
                bestNormal = normal;
            }
        }
    }

    /// <summary>
    /// Fills <paramref name="results"/> with every collider touching the sphere (touching the
    /// surface counts), each collider of an object on its own, and returns how many it wrote;
    /// colliders past the buffer's length are left out.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = Layers.DefaultRaycastMask, bool hitTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!(radius >= 0f))
        {
            return 0;
        }
        var query = WorldShape.Rounded(center, center, radius);
        var partner = Partner;
        EnsureGrid(partner);
        int hits = 0;
        for (int i = 0; i < _grid.LooseCount; i++)
        {
            OverlapTest(_grid.Loose(i), _grid.LooseRank(i), query, layerMask, hitTriggers, ref hits);
        }
        int found = _grid.Gather(query.Bounds.Expanded(1e-4f), ref _gathered);
        for (int k = 0; k < found; k++)
        {
            int e = _gathered[k];
            OverlapTest(_grid.Entry(e), _grid.EntryRank(e), query, layerMask, hitTriggers, ref hits);
        }
        // Registration order, so a short buffer keeps the same colliders a scan in order would.
        _found.AsSpan(0, hits).Sort(FoundOrder);
        int count = Math.Min(hits, results.Length);
        for (int i = 0; i < count; i++)
        {
            results[i] = _found[i].Collider;
        }
        for (int i = 0; i < hits; i++)
        {
            _found[i] = default;
        }
        return count;
    }

    private void OverlapTest(Collider c, int rank, in WorldShape query, int layerMask, bool hitTriggers, ref int hits)
    {
        if (!Accepts(c, layerMask, hitTriggers))
        {
            return;
        }
        ref var shape = ref c.Shape;
        if (!shape.Bounds.Expanded(1e-4f).Intersects(query.Bounds))
        {
            return;
        }
        if (ShapeMath.Penetration(query, shape, out _) >= -1e-5f)
        {
            if (hits == _found.Length)
            {
                Array.Resize(ref _found, hits * 2);
            }
            _found[hits++] = (c, rank);
        }
    }

    /// <summary>
    /// The world of the other loaded scene: objects kept across loads share contacts, triggers
    /// and queries with the active level, as if both scenes were one.
    /// </summary>
    private PhysicsWorld? Partner
    {
        get
        {
            var scenes = Scene.Runtime.Scenes;
            var other = Scene == scenes.Persistent ? scenes.Active : (Scene == scenes.Active ? scenes.Persistent : null);
            var world = other?.PhysicsIfCreated;
            return world is null || world._disposed || world == this ? null : world;
        }
    }

    private int ColliderTotal(PhysicsWorld? partner) => _colliders.Count + (partner?._colliders.Count ?? 0);

    private Collider ColliderAt(int i, PhysicsWorld? partner) => i < _colliders.Count ? _colliders[i] : partner!._colliders[i - _colliders.Count];

    private int BodyTotal(PhysicsWorld? partner) => _bodies.Count + (partner?._bodies.Count ?? 0);

    private RigidBody BodyAt(int i, PhysicsWorld? partner) => i < _bodies.Count ? _bodies[i] : partner!._bodies[i - _bodies.Count];

    // Registered colliders are enabled and active: switching either off unregisters at once.
    private static bool Accepts(Collider c, int layerMask, bool hitTriggers) =>
        (hitTriggers || !c.IsTrigger) && (layerMask & (1 << (c.SceneObject.Layer & 31))) != 0;

    partial void DisposeCore()
    {
        if (_disposed)
        {
            return;
        }
        // Objects that moved to another scene since the last step (kept across a load) go with it.
        AdoptMovedObjects();
        _disposed = true;
        for (int i = 0; i < _colliders.Count; i++)
        {
            _colliders[i].World = null;
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].World = null;
        }
        _grid.Clear();
        _membership++;
        _colliders.Clear();
        _bodies.Clear();
        _overlaps.Clear();
        _nextOverlaps.Clear();
    }

    private readonly struct Proxy(Bounds3 bounds, Collider collider)
    {
        public Bounds3 Bounds { get; } = bounds;

        public Collider Collider { get; } = collider;
    }

    private readonly struct Candidate(Collider a, float ax, int aw, Collider b, float bx, int bw)
    {
        public Collider A { get; } = a;

        public float AX { get; } = ax;

        public int AW { get; } = aw;

        public Collider B { get; } = b;

        public float BX { get; } = bx;

        public int BW { get; } = bw;
    }

    private static int CompareCandidates(Candidate x, Candidate y)
    {
        int c = CandidateKey(x.AX, x.A.Id, x.AW, y.AX, y.A.Id, y.AW);
        return c != 0 ? c : CandidateKey(x.BX, x.B.Id, x.BW, y.BX, y.B.Id, y.BW);
    }

    private static int CandidateKey(float x1, int id1, int w1, float x2, int id2, int w2)
    {
        int c = x1.CompareTo(x2);
        if (c == 0)
        {
            c = id1.CompareTo(id2);
        }
        return c != 0 ? c : w1.CompareTo(w2);
    }

    private static int CompareProxies(Proxy x, Proxy y)
    {
        int c = x.Bounds.Min.X.CompareTo(y.Bounds.Min.X);
        return c != 0 ? c : x.Collider.Id.CompareTo(y.Collider.Id);
    }
}
