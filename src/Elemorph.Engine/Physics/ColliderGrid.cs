using System.Numerics;

namespace Elemorph.Engine.Physics;

/// <summary>
/// The broad phase of one world: colliders that hold still sit in a hashed uniform grid over
/// the ground plane (x, z), the rest ("loose": bodies, colliders that have moved, ones not yet
/// stepped) in a plain list. Building happens only when the set or a still collider changes,
/// so level geometry costs nothing per step. Each entry keeps its place in registration order
/// (its rank) so callers can give the same answers as a scan in that order.
/// </summary>
internal sealed class ColliderGrid
{
    private const float CellSize = 4f;
    private const int BucketCount = 1024;
    private const int BucketMask = BucketCount - 1;

    // Entries spanning more cells than this (a huge floor) are checked by every query instead.
    private const int MaxEntryCells = 64;

    // Queries over more cells than this look at every entry rather than walk the cells.
    private const int MaxQueryCells = 256;

    private Collider[] _entries = new Collider[64];
    private Bounds3[] _bounds = new Bounds3[64];
    private int[] _versions = new int[64];
    private int[] _ranks = new int[64];
    private int[] _stamps = new int[64];
    private int _count;
    private int _stamp;

    private readonly int[] _bucketStart = new int[BucketCount + 1];
    private readonly int[] _bucketFill = new int[BucketCount];
    private int[] _items = new int[128];
    private int[] _wide = new int[16];
    private int _wideCount;

    private Collider[] _loose = new Collider[32];
    private int[] _looseRanks = new int[32];
    private int _looseCount;

    public bool Built { get; private set; }

    public int Membership { get; set; }

    public PhysicsWorld? Partner { get; set; }

    public int PartnerMembership { get; set; }

    /// <summary>The watched-change counts of the world's scene and of the partner's when the grid was built or last checked.</summary>
    public int WatchEpoch { get; set; }

    public int PartnerWatchEpoch { get; set; }

    public int Count => _count;

    public int LooseCount => _looseCount;

    public Collider Entry(int i) => _entries[i];

    public ref readonly Bounds3 EntryBounds(int i) => ref _bounds[i];

    public int EntryRank(int i) => _ranks[i];

    public Collider Loose(int i) => _loose[i];

    public int LooseRank(int i) => _looseRanks[i];

    /// <summary>Drops everything and lets go of the transforms it watched.</summary>
    public void Clear()
    {
        for (int i = 0; i < _count; i++)
        {
            var c = _entries[i];
            c.GridRefs--;
            c.Transform.AddWatcher(-1);
            _entries[i] = null!;
        }
        for (int i = 0; i < _looseCount; i++)
        {
            _loose[i] = null!;
        }
        _count = 0;
        _looseCount = 0;
        _wideCount = 0;
        Built = false;
        Partner = null;
    }

    public void AddStill(Collider c, int rank)
    {
        if (_count == _entries.Length)
        {
            int n = _count * 2;
            Array.Resize(ref _entries, n);
            Array.Resize(ref _bounds, n);
            Array.Resize(ref _versions, n);
            Array.Resize(ref _ranks, n);
            Array.Resize(ref _stamps, n);
        }
        // Reading the shape refreshes the transform, so its next change marks it dirty and bumps the watch.
        _bounds[_count] = c.Shape.Bounds;
        _versions[_count] = c.Transform.Version;
        _ranks[_count] = rank;
        _stamps[_count] = 0;
        _entries[_count++] = c;
        c.GridRefs++;
        c.Transform.AddWatcher(1);
    }

    public void AddLoose(Collider c, int rank)
    {
        if (_looseCount == _loose.Length)
        {
            Array.Resize(ref _loose, _looseCount * 2);
            Array.Resize(ref _looseRanks, _looseCount * 2);
        }
        _looseRanks[_looseCount] = rank;
        _loose[_looseCount++] = c;
    }

    /// <summary>Files the still entries into their cells once all are added.</summary>
    public void Finish()
    {
        Array.Clear(_bucketStart);
        _wideCount = 0;
        int total = 0;
        for (int i = 0; i < _count; i++)
        {
            if (!CellRange(_bounds[i], MaxEntryCells, out int x0, out int z0, out int x1, out int z1))
            {
                if (_wideCount == _wide.Length)
                {
                    Array.Resize(ref _wide, _wideCount * 2);
                }
                _wide[_wideCount++] = i;
                continue;
            }
            for (int x = x0; x <= x1; x++)
            {
                for (int z = z0; z <= z1; z++)
                {
                    _bucketStart[Bucket(x, z) + 1]++;
                    total++;
                }
            }
        }
        for (int b = 0; b < BucketCount; b++)
        {
            _bucketStart[b + 1] += _bucketStart[b];
        }
        if (_items.Length < total)
        {
            _items = new int[Math.Max(total, _items.Length * 2)];
        }
        Array.Copy(_bucketStart, _bucketFill, BucketCount);
        for (int i = 0; i < _count; i++)
        {
            if (!CellRange(_bounds[i], MaxEntryCells, out int x0, out int z0, out int x1, out int z1))
            {
                continue;
            }
            for (int x = x0; x <= x1; x++)
            {
                for (int z = z0; z <= z1; z++)
                {
                    _items[_bucketFill[Bucket(x, z)]++] = i;
                }
            }
        }
        Built = true;
    }

    /// <summary>
    /// True when a still entry's transform or shape changed since it was filed; such an entry
    /// that moved is flagged <see cref="Collider.Moved"/> at once.
    /// </summary>
    public bool AnyStillChanged()
    {
        bool changed = false;
        for (int i = 0; i < _count; i++)
        {
            var c = _entries[i];
            int v = c.Transform.Version;
            if (v != _versions[i] || c.ShapeIsDirty)
            {
                changed = true;
                if (c.BaseVersion >= 0 && v != c.BaseVersion)
                {
                    c.Moved = true;
                }
            }
        }
        return changed;
    }

    /// <summary>
    /// Writes into <paramref name="buffer"/> (grown when needed) the still entries whose cells
    /// meet <paramref name="area"/>, each once, in no particular order; the caller tests the boxes.
    /// </summary>
    public int Gather(in Bounds3 area, ref int[] buffer)
    {
        if (!CellRange(area, MaxQueryCells, out int x0, out int z0, out int x1, out int z1))
        {
            if (buffer.Length < _count)
            {
                buffer = new int[Math.Max(_count, buffer.Length * 2)];
            }
            for (int i = 0; i < _count; i++)
            {
                buffer[i] = i;
            }
            return _count;
        }
        if (++_stamp == int.MaxValue)
        {
            _stamp = 1;
            Array.Clear(_stamps, 0, _count);
        }
        int stamp = _stamp;
        int n = 0;
        for (int w = 0; w < _wideCount; w++)
        {
            int i = _wide[w];
            _stamps[i] = stamp;
            Put(ref buffer, ref n, i);
        }
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                int b = Bucket(x, z);
                for (int k = _bucketStart[b], end = _bucketStart[b + 1]; k < end; k++)
                {
                    int i = _items[k];
                    if (_stamps[i] != stamp)
                    {
                        _stamps[i] = stamp;
                        Put(ref buffer, ref n, i);
                    }
                }
            }
        }
        return n;
    }

    private static void Put(ref int[] buffer, ref int n, int value)
    {
        if (n == buffer.Length)
        {
            Array.Resize(ref buffer, n * 2);
        }
        buffer[n++] = value;
    }

    private static int Bucket(int x, int z) => (int)(((uint)x * 73856093u) ^ ((uint)z * 19349663u)) & BucketMask;

    /// <summary>The cells a box covers; false when it is not finite or covers more than <paramref name="maxCells"/>.</summary>
    private static bool CellRange(in Bounds3 b, int maxCells, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = z0 = x1 = z1 = 0;
        var min = b.Min;
        var max = b.Max;
        if (!float.IsFinite(min.X) || !float.IsFinite(min.Z) || !float.IsFinite(max.X) || !float.IsFinite(max.Z))
        {
            return false;
        }
        double fx0 = Math.Floor(min.X / CellSize);
        double fz0 = Math.Floor(min.Z / CellSize);
        double fx1 = Math.Floor(max.X / CellSize);
        double fz1 = Math.Floor(max.Z / CellSize);
        double cells = (fx1 - fx0 + 1) * (fz1 - fz0 + 1);
        if (!(cells <= maxCells) || fx0 < int.MinValue / 2 || fx1 > int.MaxValue / 2 || fz0 < int.MinValue / 2 || fz1 > int.MaxValue / 2)
        {
            return false;
        }
        x0 = (int)fx0;
        z0 = (int)fz0;
        x1 = (int)fx1;
        z1 = (int)fz1;
        return true;
    }

    public static Bounds3 RayBounds(Vector3 origin, Vector3 dir, float distance)
    {
        var end = origin + dir * distance;
        return new Bounds3(Vector3.Min(origin, end), Vector3.Max(origin, end));
    }
}
