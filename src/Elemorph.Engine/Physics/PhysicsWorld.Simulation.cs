using System.Numerics;
using Elemorph.Engine.Scenes;

namespace Elemorph.Engine.Physics;

/// <summary>
/// The physics of one scene: bodies, colliders, triggers and queries. Disposed with its scene.
/// <para>
/// Every step (once a frame, with the frame's game delta; nothing happens at a delta of 0) runs,
/// in order: dynamic bodies integrate and write their transforms; every collider's world shape
/// is read from its transform; a sort-and-sweep broad phase on x finds candidate pairs; solid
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
    }

    internal void Unregister(Collider c)
    {
        if (c.World != this)
        {
            return;
        }
        c.World = null;
        c.Body = null;
        _colliders.Remove(c);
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
        AdoptMovedObjects();
        partner?.AdoptMovedObjects();
        partner = Partner;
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
        int n = ColliderTotal(partner);
        if (_proxies.Length < n)
        {
            _proxies = new Proxy[Math.Max(n, _proxies.Length * 2)];
        }
        int count = 0;
        for (int i = 0; i < n; i++)
        {
            var c = ColliderAt(i, partner);
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }
            var body = c.AttachedBody;
            c.Body = body is not null && body.IsActiveAndEnabled ? body : null;
            int version = c.Transform.Version;
            if (c.BaseVersion < 0)
            {
                c.BaseVersion = version;
            }
            else if (version != c.BaseVersion)
            {
                c.Moved = true;
            }
            var bounds = c.Shape.Bounds.Expanded(BroadMargin);
            _proxies[count++] = new Proxy(bounds, c);
        }
        _proxies.AsSpan(0, count).Sort(ProxyOrder);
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
                if (!p.Bounds.Intersects(q.Bounds))
                {
                    continue;
                }
                Classify(p.Collider, q.Collider);
            }
        }
        for (int i = 0; i < count; i++)
        {
            _proxies[i] = default;
        }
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
        Vector3 bestNormal = default;
        var partner = Partner;
        int total = ColliderTotal(partner);
        for (int i = 0; i < total; i++)
        {
            var c = ColliderAt(i, partner);
            if (!Accepts(c, layerMask, hitTriggers))
            {
                continue;
            }
            ref var shape = ref c.Shape;
            if (!ShapeMath.RayHitsBounds(shape.Bounds, origin, invDir, best) || ShapeMath.Contains(shape, origin))
            {
                continue;
            }
            if (ShapeMath.Raycast(shape, origin, dir, out float t, out var normal) && t <= best)
            {
                if (bestCollider is null || t < best)
                {
                    best = t;
                    bestCollider = c;
                    bestNormal = normal;
                }
            }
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
        int count = 0;
        var partner = Partner;
        int total = ColliderTotal(partner);
        for (int i = 0; i < total && count < results.Length; i++)
        {
            var c = ColliderAt(i, partner);
            if (!Accepts(c, layerMask, hitTriggers))
            {
                continue;
            }
            ref var shape = ref c.Shape;
            if (!shape.Bounds.Expanded(1e-4f).Intersects(query.Bounds))
            {
                continue;
            }
            if (ShapeMath.Penetration(query, shape, out _) >= -1e-5f)
            {
                results[count++] = c;
            }
        }
        return count;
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

    private static int CompareProxies(Proxy x, Proxy y)
    {
        int c = x.Bounds.Min.X.CompareTo(y.Bounds.Min.X);
        return c != 0 ? c : x.Collider.Id.CompareTo(y.Collider.Id);
    }
}
