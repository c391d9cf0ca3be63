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
    private readonly List<Collider> _colliders = [];
    private readonly List<RigidBody> _bodies = [];
    private int _membership;
    private SeenCounts _seenMoves;
    private int _nextId;
    private bool _disposed;

    internal PhysicsWorld(Scene scene)
    {
        Scene = scene;
    }

    /// <summary>The scene whose objects this world simulates.</summary>
    public Scene Scene { get; }

    /// <summary>Acceleration every dynamic body with gravity on gets, in units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Colliders taking part right now (for tests and diagnostics).</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Rigid bodies taking part right now (for tests and diagnostics).</summary>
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

    internal void Step(float deltaTime)
    {
        if (_disposed || !(deltaTime > 0f))
        {
            return;
        }
        var partner = Partner;
        if (partner is not null && Scene == Scene.Context.Scenes.Persistent)
        {
            // The active scene's world steps the kept objects together with its own.
            return;
        }
        if (_seenMoves.Update(Scene.Moves, partner, partner?.Scene.Moves ?? 0))
        {
            AdoptMovedObjects();
            partner?.AdoptMovedObjects();
            partner = Partner;
        }
        // The bodies are about to move: the moving grid is filed again at the next query, so the
        // moves read during the step need not be checked against it.
        _movingStale = true;
        if (partner is not null)
        {
            partner._movingStale = true;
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

    /// <summary>
    /// The world of the other loaded scene: objects kept across loads share contacts, triggers
    /// and queries with the active level, as if both scenes were one.
    /// </summary>
    private PhysicsWorld? Partner
    {
        get
        {
            var scenes = Scene.Context.Scenes;
            var other = Scene == scenes.Persistent ? scenes.Active : (Scene == scenes.Active ? scenes.Persistent : null);
            var world = other?.PhysicsIfCreated;
            return world is null || world._disposed || world == this ? null : world;
        }
    }

    private int ColliderTotal(PhysicsWorld? partner) => _colliders.Count + (partner?._colliders.Count ?? 0);

    private Collider ColliderAt(int i, PhysicsWorld? partner) => i < _colliders.Count ? _colliders[i] : partner!._colliders[i - _colliders.Count];

    private int BodyTotal(PhysicsWorld? partner) => _bodies.Count + (partner?._bodies.Count ?? 0);

    private RigidBody BodyAt(int i, PhysicsWorld? partner) => i < _bodies.Count ? _bodies[i] : partner!._bodies[i - _bodies.Count];

    /// <summary>Lets go of every collider and body (objects that moved to another scene take theirs along); the scene does it when it unloads.</summary>
    public void Dispose()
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
        _grid.Release();
        _moving.Release();
        ClearLoose();
        _membership++;
        _colliders.Clear();
        _bodies.Clear();
        _overlaps.Clear();
        _nextOverlaps.Clear();
    }

    /// <summary>A change counter of this world's scene and the same counter of its partner's scene, as last seen.</summary>
    private struct SeenCounts
    {
        private bool _seen;
        private int _own;
        private int _partner;
        private PhysicsWorld? _partnerWorld;

        /// <summary>True the first time, and when either count moved or the partner is another world since the last call.</summary>
        public bool Update(int own, PhysicsWorld? partnerWorld, int partner)
        {
            bool changed = !_seen || own != _own || partner != _partner || partnerWorld != _partnerWorld;
            _seen = true;
            _own = own;
            _partner = partner;
            _partnerWorld = partnerWorld;
            return changed;
        }
    }
}
