using System.Numerics;

namespace Elemorph.Engine.Physics;

/// <summary>
/// Queries: rays, sphere overlaps and the nearest collider over this world and its partner, in
/// the order a scan of every collider would give. Both grids are walked together: a ray cell by
/// cell along its path until the nearest hit so far lies before the next cell, the nearest
/// collider ring by ring around its point until no unseen collider can be nearer.
/// </summary>
public sealed partial class PhysicsWorld
{
    private static readonly Comparison<(Collider Collider, int Rank)> FoundOrder = (x, y) => x.Rank.CompareTo(y.Rank);

    // A walk over more cells than this (a ray across a world spread thin) tests every collider instead.
    private const int MaxWalkCells = 2048;

    // Cell borders and hit points are computed apart; a cell this little past the best hit is still looked in.
    private const float WalkSlack = 1e-3f;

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
        var ray = new RayQuery(origin, dir, maxDistance, layerMask, hitTriggers);
        EnsureQueryGrids(Partner);
        _grid.BeginVisit();
        _moving.BeginVisit();
        RayTestAlways(_grid, ref ray);
        RayTestAlways(_moving, ref ray);
        if (!WalkRay(ref ray))
        {
            RayTestAll(_grid, ref ray);
            RayTestAll(_moving, ref ray);
        }
        if (ray.Collider is null)
        {
            return false;
        }
        hit = new RaycastHit
        {
            Collider = ray.Collider,
            Transform = ray.Collider.Transform,
            Point = origin + dir * ray.Best,
            Normal = ray.Normal,
            Distance = ray.Best,
        };
        return true;
    }

    /// <summary>
    /// Walks the cells the ray crosses in the order it crosses them, testing what is filed there,
    /// and stops once the nearest hit lies before the next cell; false when the walk would be too
    /// long and the caller should test everything.
    /// </summary>
    private bool WalkRay(ref RayQuery ray)
    {
        if (!CellExtent(out int minX, out int minZ, out int maxX, out int maxZ))
        {
            return true;
        }
        const float S = MovingCellSize;
        var o = ray.Origin;
        var d = ray.Dir;
        // The part of the ray over the filed cells, on x and z.
        float t0 = 0f;
        float t1 = ray.Best;
        if (!ClipSlab(o.X, d.X, minX * S, (maxX + 1) * S, ref t0, ref t1) || !ClipSlab(o.Z, d.Z, minZ * S, (maxZ + 1) * S, ref t0, ref t1))
        {
            return true;
        }
        var start = o + d * t0;
        int x = Math.Clamp(FloorCell(start.X), minX, maxX);
        int z = Math.Clamp(FloorCell(start.Z), minZ, maxZ);
        int stepX = d.X > 0f ? 1 : (d.X < 0f ? -1 : 0);
        int stepZ = d.Z > 0f ? 1 : (d.Z < 0f ? -1 : 0);
        if (stepX == 0 && stepZ == 0)
        {
            // Straight up or down: one cell.
            RayTestCell(_grid, StillCellOf(x), StillCellOf(z), ref ray);
            RayTestCell(_moving, x, z, ref ray);
            return true;
        }
        if (!float.IsFinite(t1))
        {
            return false;
        }
        var end = o + d * t1;
        int xEnd = Math.Clamp(FloorCell(end.X), minX, maxX);
        int zEnd = Math.Clamp(FloorCell(end.Z), minZ, maxZ);
        if ((long)Math.Abs(xEnd - x) + Math.Abs(zEnd - z) + 1 > MaxWalkCells)
        {
            return false;
        }
        float enter = t0;
        // A ray never comes back to a still cell it has left, so each is tested once, when entered.
        int stillX = int.MinValue, stillZ = int.MinValue;
        for (int guard = 0; guard <= MaxWalkCells; guard++)
        {
            if (enter > ray.Best + WalkSlack)
            {
                return true;
            }
            int sx = StillCellOf(x), sz = StillCellOf(z);
            if (sx != stillX || sz != stillZ)
            {
                RayTestCell(_grid, sx, sz, ref ray);
                (stillX, stillZ) = (sx, sz);
            }
            RayTestCell(_moving, x, z, ref ray);
            // The next border each way, worked out from the cell so no error builds up along the walk.
            float nextX = stepX == 0 ? float.PositiveInfinity : ((stepX > 0 ? x + 1 : x) * S - o.X) / d.X;
            float nextZ = stepZ == 0 ? float.PositiveInfinity : ((stepZ > 0 ? z + 1 : z) * S - o.Z) / d.Z;
            if (nextX <= nextZ)
            {
                enter = nextX;
                x += stepX;
            }
            else
            {
                enter = nextZ;
                z += stepZ;
            }
            if (!(enter <= t1 + WalkSlack) || x < minX || x > maxX || z < minZ || z > maxZ)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Narrows [t0, t1] to where the ray lies between lo and hi on one axis; false when it never does.</summary>
    private static bool ClipSlab(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f)
        {
            return o >= lo && o <= hi;
        }
        float a = (lo - o) / d;
        float b = (hi - o) / d;
        if (a > b)
        {
            (a, b) = (b, a);
        }
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }

    /// <summary>The fine (moving) cell holding <paramref name="v"/> on one axis.</summary>
    private static int FloorCell(float v)
    {
        double c = Math.Floor(v / MovingCellSize);
        return c < int.MinValue / 2 ? int.MinValue / 2 : c > int.MaxValue / 2 ? int.MaxValue / 2 : (int)c;
    }

    /// <summary>The still cell a fine cell lies in.</summary>
    private static int StillCellOf(int fine) => fine >= 0 ? fine / CellsPerStillCell : -((CellsPerStillCell - 1 - fine) / CellsPerStillCell);

    /// <summary>The fine cells either grid has entries in, corner to corner; false when neither has any.</summary>
    private bool CellExtent(out int minX, out int minZ, out int maxX, out int maxZ)
    {
        minX = minZ = int.MaxValue;
        maxX = maxZ = int.MinValue;
        if (_grid.HasCells)
        {
            minX = FineClamp((long)_grid.CellMinX * CellsPerStillCell);
            minZ = FineClamp((long)_grid.CellMinZ * CellsPerStillCell);
            maxX = FineClamp((long)_grid.CellMaxX * CellsPerStillCell + CellsPerStillCell - 1);
            maxZ = FineClamp((long)_grid.CellMaxZ * CellsPerStillCell + CellsPerStillCell - 1);
        }
        if (_moving.HasCells)
        {
            minX = Math.Min(minX, _moving.CellMinX);
            minZ = Math.Min(minZ, _moving.CellMinZ);
            maxX = Math.Max(maxX, _moving.CellMaxX);
            maxZ = Math.Max(maxZ, _moving.CellMaxZ);
        }
        return minX <= maxX;
    }

    private static int FineClamp(long c) => (int)Math.Clamp(c, int.MinValue / 2, int.MaxValue / 2);

    private static void RayTestAlways(ColliderGrid g, ref RayQuery ray)
    {
        for (int w = 0, n = g.AlwaysCount; w < n; w++)
        {
            int i = g.Always(w);
            if (g.FirstVisit(i))
            {
                RayTest(g, i, ref ray);
            }
        }
    }

    private static void RayTestCell(ColliderGrid g, int x, int z, ref RayQuery ray)
    {
        foreach (ref readonly var item in g.Cell(x, z))
        {
            if (RayMeetsFootprint(item, ref ray) && g.FirstVisit(item.Entry))
            {
                RayTest(g, item.Entry, ref ray);
            }
        }
    }

    private static void RayTestAll(ColliderGrid g, ref RayQuery ray)
    {
        for (int i = 0; i < g.Count; i++)
        {
            if (g.FirstVisit(i))
            {
                RayTest(g, i, ref ray);
            }
        }
    }

    // Nearest hit wins; of equal distances the collider registered first, as a scan in order would find.
    // The shape is the grid's copy, so a miss never reads the collider; whether the ray starts
    // inside it (the caster's own capsule) and whether the ray takes it at all (trigger, layer)
    // are asked only of a hit that would count.
    private static void RayTest(ColliderGrid g, int entry, ref RayQuery ray)
    {
        ref readonly var shape = ref g.Shape(entry);
        if (!ShapeMath.RayHitsBounds(shape.Bounds, ray.Origin, ray.InvDir, ray.Best))
        {
            return;
        }
        if (ShapeMath.Raycast(shape, ray.Origin, ray.Dir, out float t, out var normal) && t <= ray.Best)
        {
            int rank = g.Rank(entry);
            if (ray.Collider is null || t < ray.Best || rank < ray.Rank)
            {
                if (ShapeMath.Contains(shape, ray.Origin))
                {
                    return;
                }
                var c = g.Entry(entry);
                if (!Accepts(c, ray.LayerMask, ray.HitTriggers))
                {
                    return;
                }
                ray.Best = t;
                ray.Collider = c;
                ray.Rank = rank;
                ray.Normal = normal;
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
        EnsureQueryGrids(Partner);
        int hits = 0;
        foreach (var g in (ReadOnlySpan<ColliderGrid>)[_grid, _moving])
        {
            int found = g.Gather(query.Bounds.Expanded(1e-4f), ref _gathered);
            for (int k = 0; k < found; k++)
            {
                int e = _gathered[k];
                OverlapTest(g.Entry(e), g.Rank(e), query, layerMask, hitTriggers, ref hits);
            }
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
    /// The collider whose surface lies nearest to <paramref name="point"/>, within
    /// <paramref name="maxDistance"/>: the hit's point is that nearest surface point, its normal
    /// points from there toward <paramref name="point"/>, and of equal distances the collider
    /// registered first wins. As with rays, colliders whose inside holds the point (the asker's
    /// own) are skipped, and so are triggers unless <paramref name="hitTriggers"/>.
    /// </summary>
    public bool ClosestCollider(Vector3 point, float maxDistance, out RaycastHit hit, int layerMask = Layers.DefaultRaycastMask, bool hitTriggers = false)
    {
        hit = default;
        if (!(maxDistance >= 0f) || !float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(point.Z))
        {
            return false;
        }
        var near = new NearQuery(point, maxDistance, layerMask, hitTriggers);
        EnsureQueryGrids(Partner);
        _grid.BeginVisit();
        _moving.BeginVisit();
        foreach (var g in (ReadOnlySpan<ColliderGrid>)[_grid, _moving])
        {
            for (int w = 0, n = g.AlwaysCount; w < n; w++)
            {
                int i = g.Always(w);
                if (g.FirstVisit(i))
                {
                    NearTest(g.Entry(i), g.Rank(i), ref near);
                }
            }
        }
        if (!WalkRings(ref near))
        {
            foreach (var g in (ReadOnlySpan<ColliderGrid>)[_grid, _moving])
            {
                for (int i = 0; i < g.Count; i++)
                {
                    if (g.FirstVisit(i))
                    {
                        NearTest(g.Entry(i), g.Rank(i), ref near);
                    }
                }
            }
        }
        if (near.Collider is null)
        {
            return false;
        }
        var away = point - near.Closest;
        hit = new RaycastHit
        {
            Collider = near.Collider,
            Transform = near.Collider.Transform,
            Point = near.Closest,
            Normal = near.Best > 0f ? away / near.Best : Vector3.Zero,
            Distance = near.Best,
        };
        return true;
    }

    /// <summary>
    /// Tests the cells in square rings around the point's cell, nearest ring first, and stops once
    /// every cell left lies farther than the nearest collider found; false when that would take
    /// too many cells and the caller should test everything.
    /// </summary>
    private bool WalkRings(ref NearQuery near)
    {
        if (!CellExtent(out int minX, out int minZ, out int maxX, out int maxZ))
        {
            return true;
        }
        const float S = MovingCellSize;
        var p = near.Point;
        int cx = FloorCell(p.X);
        int cz = FloorCell(p.Z);
        int visited = 0;
        // Rings before this one hold no filed cell.
        long first = Math.Max(Math.Max(0L, Math.Max((long)minX - cx, (long)cx - maxX)), Math.Max((long)minZ - cz, (long)cz - maxZ));
        for (long r = first; ; r++)
        {
            // Nothing outside the square of rings 0..r-1 is nearer than its border.
            if (r > 0)
            {
                float border = MathF.Min(
                    MathF.Min(p.X - (cx - r + 1) * S, (cx + r) * S - p.X),
                    MathF.Min(p.Z - (cz - r + 1) * S, (cz + r) * S - p.Z));
                if (border > near.Best)
                {
                    return true;
                }
            }
            long x0 = cx - r, x1 = cx + r, z0 = cz - r, z1 = cz + r;
            if (x0 < minX && x1 > maxX && z0 < minZ && z1 > maxZ)
            {
                // The square holds every filed cell.
                return true;
            }
            for (long x = Math.Max(x0, minX); x <= Math.Min(x1, maxX); x++)
            {
                bool edgeX = x == x0 || x == x1;
                for (long z = Math.Max(z0, minZ); z <= Math.Min(z1, maxZ); z++)
                {
                    if (!edgeX && z != z0 && z != z1)
                    {
                        // Inside the ring: jump to its far side.
                        z = Math.Max(z, z1 - 1);
                        continue;
                    }
                    if (++visited > MaxWalkCells)
                    {
                        return false;
                    }
                    NearTestCell(_grid, StillCellOf((int)x), StillCellOf((int)z), ref near);
                    NearTestCell(_moving, (int)x, (int)z, ref near);
                }
            }
        }
    }

    private static void NearTestCell(ColliderGrid g, int x, int z, ref NearQuery near)
    {
        foreach (ref readonly var item in g.Cell(x, z))
        {
            int i = item.Entry;
            if (FootprintDistance(item, near.Point) <= near.Best && g.FirstVisit(i))
            {
                NearTest(g.Entry(i), g.Rank(i), ref near);
            }
        }
    }

    private static void NearTest(Collider c, int rank, ref NearQuery near)
    {
        if (!Accepts(c, near.LayerMask, near.HitTriggers))
        {
            return;
        }
        ref var shape = ref c.Shape;
        var p = near.Point;
        var b = shape.Bounds;
        if (Vector3.Distance(Vector3.Clamp(p, b.Min, b.Max), p) > near.Best || ShapeMath.Contains(shape, p))
        {
            return;
        }
        var q = ShapeMath.ClosestPoint(shape, p);
        float d = Vector3.Distance(q, p);
        if (d < near.Best || (d == near.Best && (near.Collider is null || rank < near.Rank)))
        {
            near.Best = d;
            near.Closest = q;
            near.Collider = c;
            near.Rank = rank;
        }
    }

    // How far the point lies from a box on the ground plane alone: never more than from the box itself.
    private static float FootprintDistance(in CellItem b, Vector3 p)
    {
        float dx = MathF.Max(0f, MathF.Max(b.MinX - p.X, p.X - b.MaxX));
        float dz = MathF.Max(0f, MathF.Max(b.MinZ - p.Z, p.Z - b.MaxZ));
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    // The ray's reach into an entry's filed box on the ground plane, as RayHitsBounds does in 3D
    // (an entry met in a cell has not strayed, so on x and z its collider lies inside that box).
    private static bool RayMeetsFootprint(in CellItem b, ref RayQuery ray)
    {
        var o = ray.Origin;
        var inv = ray.InvDir;
        float t1 = (b.MinX - o.X) * inv.X, t2 = (b.MaxX - o.X) * inv.X;
        float tMin = MathF.Min(t1, t2), tMax = MathF.Max(t1, t2);
        t1 = (b.MinZ - o.Z) * inv.Z;
        t2 = (b.MaxZ - o.Z) * inv.Z;
        tMin = MathF.Max(tMin, MathF.Min(t1, t2));
        tMax = MathF.Min(tMax, MathF.Max(t1, t2));
        // NaN from 0 * infinity (origin on a slab plane) must not reject, hence the negated tests.
        return !(tMax < MathF.Max(tMin, 0f)) && !(tMin > ray.Best);
    }

    /// <summary>What a nearest-collider query asks and the nearest collider it has found so far.</summary>
    private struct NearQuery(Vector3 point, float maxDistance, int layerMask, bool hitTriggers)
    {
        public readonly Vector3 Point = point;
        public readonly int LayerMask = layerMask;
        public readonly bool HitTriggers = hitTriggers;
        public float Best = maxDistance;
        public Vector3 Closest;
        public Collider? Collider;
        public int Rank = int.MaxValue;
    }

    // Registered colliders are enabled and active: switching either off unregisters at once.
    private static bool Accepts(Collider c, int layerMask, bool hitTriggers) =>
        (hitTriggers || !c.IsTrigger) && (layerMask & (1 << (c.SceneObject.Layer & 31))) != 0;

    /// <summary>What a ray query asks and the nearest hit it has found so far.</summary>
    private struct RayQuery(Vector3 origin, Vector3 dir, float maxDistance, int layerMask, bool hitTriggers)
    {
        public readonly Vector3 Origin = origin;
        public readonly Vector3 Dir = dir;
        public readonly Vector3 InvDir = new(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        public readonly int LayerMask = layerMask;
        public readonly bool HitTriggers = hitTriggers;
        public float Best = maxDistance;
        public Collider? Collider;
        public int Rank = int.MaxValue;
        public Vector3 Normal;
    }
}
