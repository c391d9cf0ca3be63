using System.Numerics;
using Elemorph.Engine.Scenes;

namespace Elemorph.Engine.Physics;

/// <summary>
/// Contacts and triggers: candidate pairs are sorted into solid contacts, pushed apart where a
/// dynamic body takes part, and trigger pairs whose overlap began since the last step are
/// delivered to both sides.
/// </summary>
public sealed partial class PhysicsWorld
{
    private const int ContactPasses = 2;


    private readonly List<(Collider A, Collider B)> _contactPairs = [];
    private readonly List<(Collider A, Collider B)> _triggerPairs = [];
    private readonly List<(Collider A, Collider B)> _entries = [];
    private HashSet<long> _overlaps = [];
    private int _shoveStamp;
    private HashSet<long> _nextOverlaps = [];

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
        _shoveStamp++;
        BeginSlots();
        if (_pairSlots.Length < _contactPairs.Count)
        {
            _pairSlots = new (int, int)[Math.Max(_contactPairs.Count, _pairSlots.Length * 2)];
        }
        int pairs = _contactPairs.Count;
        for (int i = 0; i < pairs; i++)
        {
            var (a, b) = _contactPairs[i];
            _pairSlots[i] = (SlotOf(a), SlotOf(b));
        }
        for (int pass = 0; pass < ContactPasses; pass++)
        {
            for (int i = 0; i < pairs; i++)
            {
                var (a, b) = _pairSlots[i];
                Resolve(a, b, againstStillOnly: false);
            }
        }
        // Still and kinematic colliders have the last word over a body another body shoved:
        // shoves later in a pass may have pressed it back into the floor or a wall, or against
        // one it did not touch when the pairs were found, and a crowd pressing on it step after
        // step would push it through.
        for (int i = 0; i < pairs; i++)
        {
            var (a, b) = _pairSlots[i];
            if (SlotShoved(a) || SlotShoved(b))
            {
                Resolve(a, b, againstStillOnly: true);
            }
        }
        for (int i = 0; i < _looseCount; i++)
        {
            var c = _loose[i];
            if (c.IsTrigger || !WasShoved(c) || !c.IsActiveAndEnabled)
            {
                continue;
            }
            int slot = SlotOf(c);
            int found = _grid.Gather(ShapeOf(slot).Bounds.Expanded(BroadMargin), ref _gathered);
            // In registration order, as the pairs are met.
            _gathered.AsSpan(0, found).Sort(_grid.RankOrder);
            for (int k = 0; k < found; k++)
            {
                var still = _grid.Entry(_gathered[k]);
                if (!still.IsTrigger && still.SceneObject != c.SceneObject && _grid.BoundsAtFiling(_gathered[k]).Intersects(ShapeOf(slot).Bounds))
                {
                    Resolve(slot, SlotOf(still), againstStillOnly: true);
                }
            }
        }
        WriteBack();
        EndSlots();
    }

    /// <summary>
    /// How much of <paramref name="wanted"/> the body may still be moved by other bodies this step:
    /// no more than <paramref name="reach"/> in all, so a body that stood clear of a wall cannot be
    /// pressed in so deep that the wall pushes it out on the far side.
    /// </summary>
    private float Shove(int body, float wanted, float reach)
    {
        ref var b = ref _bodySlots[body];
        // The last word of floors and walls goes to shoved bodies.
        b.WasShoved = true;
        float shove = MathF.Min(wanted, MathF.Max(0f, reach - b.Shoved));
        b.Shoved += shove;
        return shove;
    }

    /// <summary>How far the shape reaches from its core to its surface: a body shoved less than this keeps its core out of what it touched.</summary>
    private static float Reach(in WorldShape s) => s.IsRounded ? s.Radius : MathF.Min(s.Half.X, MathF.Min(s.Half.Y, s.Half.Z));

    // Only dynamic bodies get a body slot, and only those can be shoved.
    private bool SlotShoved(int slot) => _shapeSlots[slot].Body is int body and >= 0 && _bodySlots[body].WasShoved;

    private bool WasShoved(Collider c) =>
        c.Body is { } rb && rb.ContactSlot.TryGet(this, _shoveStamp, out int body) && _bodySlots[body].WasShoved;

    private void Resolve(int a, int b, bool againstStillOnly)
    {
        int sa = _shapeSlots[a].Body;
        int sb = _shapeSlots[b].Body;
        float ia = sa >= 0 ? _bodySlots[sa].InverseMass : 0f;
        float ib = sb >= 0 ? _bodySlots[sb].InverseMass : 0f;
        float total = ia + ib;
        bool bothMove = ia > 0f && ib > 0f;
        if (total <= 0f || (againstStillOnly && bothMove))
        {
            return;
        }
        float depth = ShapeMath.Penetration(ShapeOf(a), ShapeOf(b), out var normal);
        if (depth <= 0f)
        {
            return;
        }
        if (bothMove)
        {
            if (_bodySlots[sa].Upright || _bodySlots[sb].Upright)
            {
                normal = AlongTheGround(normal, PositionOf(sa) - PositionOf(sb));
            }
            // Bodies deep in each other part over a few steps: a body of a crowd shoved by all
            // its neighbours in one step would be thrown into (and through) whatever stands behind it.
            float shoveA = Shove(sa, depth * ia / total, Reach(ShapeOf(a)));
            float shoveB = Shove(sb, depth * ib / total, Reach(ShapeOf(b)));
            MoveBy(sa, normal * shoveA);
            MoveBy(sb, -(normal * shoveB));
        }
        else if (ia > 0f)
        {
            MoveBy(sa, normal * (depth * ia / total));
        }
        else
        {
            MoveBy(sb, -(normal * (depth * ib / total)));
        }
        // Take out the closing speed along the normal; what slides along it stays.
        var va = sa >= 0 ? _bodySlots[sa].Velocity : Vector3.Zero;
        var vb = sb >= 0 ? _bodySlots[sb].Velocity : Vector3.Zero;
        float closing = Vector3.Dot(va - vb, normal);
        if (closing < 0f)
        {
            float j = -closing / total;
            if (ia > 0f)
            {
                _bodySlots[sa].Velocity = va + normal * (j * ia);
            }
            if (ib > 0f)
            {
                _bodySlots[sb].Velocity = vb - normal * (j * ib);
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
            Deliver(a.SceneObject, b);
            Deliver(b.SceneObject, a);
            if (bodyA.IsAlive() && bodyA!.SceneObject != a.SceneObject && bodyA.SceneObject != b.SceneObject)
            {
                Deliver(bodyA.SceneObject, b);
            }
            if (bodyB.IsAlive() && bodyB!.SceneObject != b.SceneObject && bodyB.SceneObject != a.SceneObject && bodyB != bodyA)
            {
                Deliver(bodyB.SceneObject, a);
            }
        }
        _entries.Clear();
    }

    /// <summary>Tells the trigger receivers of <paramref name="obj"/> that have had their first frame about one entry.</summary>
    private static void Deliver(SceneObject obj, Collider other)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is ITriggerReceiver receiver && c.StartCalled && c.IsActiveAndEnabled)
            {
                try
                {
                    receiver.OnTriggerEnter(other);
                }
                catch (Exception e)
                {
                    c.ReportError("OnTriggerEnter", e);
                }
            }
        }
    }
}
