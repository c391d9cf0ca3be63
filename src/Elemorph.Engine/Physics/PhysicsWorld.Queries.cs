using System.Numerics;

namespace Elemorph.Engine.Physics;

/// <summary>Queries: rays and sphere overlaps over this world and its partner, in the order a scan of every collider would give.</summary>
public sealed partial class PhysicsWorld
{
    private static readonly Comparison<(Collider Collider, int Rank)> FoundOrder = (x, y) => x.Rank.CompareTo(y.Rank);

    private (Collider Collider, int Rank)[] _found = new (Collider, int)[32];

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

    // Registered colliders are enabled and active: switching either off unregisters at once.
    private static bool Accepts(Collider c, int layerMask, bool hitTriggers) =>
        (hitTriggers || !c.IsTrigger) && (layerMask & (1 << (c.SceneObject.Layer & 31))) != 0;
}
