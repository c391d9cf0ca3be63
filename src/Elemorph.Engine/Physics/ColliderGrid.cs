using Elemorph.Engine.Scenes;

namespace Elemorph.Engine.Physics;

/// <summary>
/// A hashed uniform grid over the ground plane (x, z) filing colliders by their boxes. A world
/// keeps two: one of the colliders that hold still, built only when the set or a still collider
/// changes, so level geometry costs nothing per step; and one of the moving colliders, built
/// again after every step with boxes grown by a margin, so a collider moved between steps (by an
/// agent, a script, a tween) keeps its cells until it leaves its grown box and is then looked at
/// by every query until the next build. Each entry keeps its place in registration order (its
/// rank) so callers can give the same answers as a scan in that order.
/// </summary>
internal sealed class ColliderGrid
{
    // Entries spanning more cells than this (a huge floor) are checked by every query instead.
    private const int MaxEntryCells = 64;

    // Queries over more cells than this look at every entry rather than walk the cells.
    public const int MaxQueryCells = 256;

    // Filed boxes are grown by at least this, so a hit point rounded onto a cell border still
    // finds its collider in the cell it lies in.
    private const float FilingSlack = 1e-3f;

    private readonly float _margin;
    private readonly float _cellSize;
    private readonly int _bucketMask;
    private Collider[] _entries = new Collider[64];
    private Bounds3[] _bounds = new Bounds3[64];
    private Bounds3[] _filed = new Bounds3[64];
    private int[] _versions = new int[64];
    private int[] _ranks = new int[64];
    private int[] _stamps = new int[64];
    private int[] _sameTransform = new int[64];
    private bool[] _strayed = new bool[64];
    private WorldShape[] _shapes = new WorldShape[64];
    private bool[] _shapeStale = new bool[64];
    private int _count;
    private int _stamp;

    // Per bucket, where its items begin and how many there are; only the buckets a filing used
    // are counted and cleared again, so filing a few creatures does not sweep thousands of buckets.
    private readonly int[] _bucketStart;
    private readonly int[] _bucketSize;
    private readonly int[] _bucketFill;
    private readonly int[] _usedBuckets;
    private int _usedCount;
    private CellItem[] _items = new CellItem[128];
    private int[] _wide = new int[16];
    private int _wideCount;
    private int[] _strays = new int[16];
    private int _strayCount;

    // The entry of each held transform that was filed last; the rest follow through _sameTransform.
    // An entry counts only for the filing that made it: emptying the map at every filing of the
    // moving colliders cleared its whole table each step, so it is emptied only once mostly stale.
    private readonly Dictionary<Transform, (int Entry, int Filing)> _byTransform = new(ReferenceEqualityComparer.Instance);
    private int _filing;

    private int _cellMinX;
    private int _cellMinZ;
    private int _cellMaxX;
    private int _cellMaxZ;

    /// <param name="margin">How far a collider may move from where it was filed before it counts as strayed.</param>
    /// <param name="cellSize">Width of a cell in metres.</param>
    /// <param name="buckets">How many hash buckets the cells share (a power of two).</param>
    public ColliderGrid(float margin, float cellSize, int buckets)
    {
        _margin = margin;
        _cellSize = cellSize;
        _bucketMask = buckets - 1;
        _bucketStart = new int[buckets];
        _bucketSize = new int[buckets];
        _bucketFill = new int[buckets];
        _usedBuckets = new int[buckets];
        RankOrder = (x, y) => _ranks[x].CompareTo(_ranks[y]);
    }

    /// <summary>Orders entry indices by their ranks (made once, so sorting makes no delegate).</summary>
    public Comparison<int> RankOrder { get; }

    public bool Built { get; private set; }

    public int Count => _count;

    /// <summary>Entries every query looks at besides its cells: those too wide to file, and those that strayed.</summary>
    public int AlwaysCount => _wideCount + _strayCount;

    /// <summary>Whether any entry lies in a cell (false: only wide ones, or none).</summary>
    public bool HasCells { get; private set; }

    /// <summary>The cells that hold entries, corner to corner.</summary>
    public int CellMinX => _cellMinX;

    public int CellMinZ => _cellMinZ;

    public int CellMaxX => _cellMaxX;

    public int CellMaxZ => _cellMaxZ;

    public Collider Entry(int i) => _entries[i];

    /// <summary>The entry's box when it was filed (a still entry's box is its box now).</summary>
    public ref readonly Bounds3 BoundsAtFiling(int i) => ref _bounds[i];

    public int Rank(int i) => _ranks[i];

    /// <summary>
    /// The entry's world shape: the copy made when it was filed, read beside the other entries',
    /// until a change of its transform or shape is seen (<see cref="Recheck"/>); then the collider's own.
    /// </summary>
    public ref readonly WorldShape Shape(int i)
    {
        if (_shapeStale[i])
        {
            return ref _entries[i].Shape;
        }
        return ref _shapes[i];
    }

    /// <summary>The i-th entry that every query looks at (see <see cref="AlwaysCount"/>).</summary>
    public int Always(int i) => i < _wideCount ? _wide[i] : _strays[i - _wideCount];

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
        _filing++;
        if (_byTransform.Count > 2 * _count + 64)
        {
            _byTransform.Clear();
        }
        _count = 0;
        _wideCount = 0;
        _strayCount = 0;
        HasCells = false;
        Built = false;
    }

    /// <summary>Drops everything, and forgets the transforms of earlier filings too (the world is going away).</summary>
    public void Release()
    {
        Clear();
        _byTransform.Clear();
    }

    public void Add(Collider c, int rank)
    {
        if (_count == _entries.Length)
        {
            int n = _count * 2;
            Array.Resize(ref _entries, n);
            Array.Resize(ref _bounds, n);
            Array.Resize(ref _filed, n);
            Array.Resize(ref _versions, n);
            Array.Resize(ref _ranks, n);
            Array.Resize(ref _stamps, n);
            Array.Resize(ref _sameTransform, n);
            Array.Resize(ref _strayed, n);
            Array.Resize(ref _shapes, n);
            Array.Resize(ref _shapeStale, n);
        }
        // Reading the shape refreshes the transform, so its next change is noted to the scene.
        _shapes[_count] = c.Shape;
        _shapeStale[_count] = false;
        _bounds[_count] = _shapes[_count].Bounds;
        _filed[_count] = _bounds[_count].Expanded(_margin + FilingSlack);
        _versions[_count] = c.Transform.Version;
        _ranks[_count] = rank;
        _stamps[_count] = 0;
        _strayed[_count] = false;
        var t = c.Transform;
        _sameTransform[_count] = FirstOfTransform(t);
        _byTransform[t] = (_count, _filing);
        _entries[_count++] = c;
        c.GridRefs++;
        t.AddWatcher(1);
    }

    /// <summary>Files the entries into their cells once all are added.</summary>
    public void Finish()
    {
        for (int u = 0; u < _usedCount; u++)
        {
            _bucketSize[_usedBuckets[u]] = 0;
        }
        _usedCount = 0;
        _wideCount = 0;
        _strayCount = 0;
        HasCells = false;
        int total = 0;
        for (int i = 0; i < _count; i++)
        {
            if (!CellRange(_filed[i], MaxEntryCells, out int x0, out int z0, out int x1, out int z1))
            {
                if (_wideCount == _wide.Length)
                {
                    Array.Resize(ref _wide, _wideCount * 2);
                }
                _wide[_wideCount++] = i;
                continue;
            }
            if (!HasCells)
            {
                (_cellMinX, _cellMinZ, _cellMaxX, _cellMaxZ) = (x0, z0, x1, z1);
                HasCells = true;
            }
            else
            {
                _cellMinX = Math.Min(_cellMinX, x0);
                _cellMinZ = Math.Min(_cellMinZ, z0);
                _cellMaxX = Math.Max(_cellMaxX, x1);
                _cellMaxZ = Math.Max(_cellMaxZ, z1);
            }
            for (int x = x0; x <= x1; x++)
            {
                for (int z = z0; z <= z1; z++)
                {
                    int b = Bucket(x, z);
                    if (_bucketSize[b]++ == 0)
                    {
                        _usedBuckets[_usedCount++] = b;
                    }
                    total++;
                }
            }
        }
        int run = 0;
        for (int u = 0; u < _usedCount; u++)
        {
            int b = _usedBuckets[u];
            _bucketStart[b] = run;
            _bucketFill[b] = run;
            run += _bucketSize[b];
        }
        if (_items.Length < total)
        {
            _items = new CellItem[Math.Max(total, _items.Length * 2)];
        }
        for (int i = 0; i < _count; i++)
        {
            if (!CellRange(_filed[i], MaxEntryCells, out int x0, out int z0, out int x1, out int z1))
            {
                continue;
            }
            var item = new CellItem(i, _filed[i]);
            for (int x = x0; x <= x1; x++)
            {
                for (int z = z0; z <= z1; z++)
                {
                    _items[_bucketFill[Bucket(x, z)]++] = item;
                }
            }
        }
        Built = true;
    }

    /// <summary>The entry filed last for <paramref name="t"/>, or -1; the others follow through <see cref="NextOfTransform"/>.</summary>
    public int FirstOfTransform(Transform t) => _byTransform.TryGetValue(t, out var e) && e.Filing == _filing ? e.Entry : -1;

    public int NextOfTransform(int i) => _sameTransform[i];

    /// <summary>
    /// True when a still entry's transform or shape changed since it was filed; such an entry
    /// that moved is flagged <see cref="Collider.Moved"/> at once.
    /// </summary>
    public bool StillChanged(int i)
    {
        var c = _entries[i];
        int v = c.Transform.Version;
        if (v == _versions[i] && !c.ShapeIsDirty)
        {
            return false;
        }
        if (c.BaseVersion >= 0 && v != c.BaseVersion)
        {
            c.Moved = true;
        }
        return true;
    }

    /// <summary>Whether any still entry changed (each one that moved is flagged).</summary>
    public bool AnyStillChanged()
    {
        bool changed = false;
        for (int i = 0; i < _count; i++)
        {
            changed |= StillChanged(i);
        }
        return changed;
    }

    /// <summary>
    /// A moving entry whose transform or shape changed: its filed copy of the shape is no longer
    /// used, and once it has left the box it was filed with, every query looks at it.
    /// </summary>
    public void Recheck(int i)
    {
        _shapeStale[i] = true;
        if (_strayed[i])
        {
            return;
        }
        ref readonly var now = ref _entries[i].Shape.Bounds;
        ref readonly var filed = ref _filed[i];
        if (now.Min.X >= filed.Min.X && now.Min.Z >= filed.Min.Z && now.Max.X <= filed.Max.X && now.Max.Z <= filed.Max.Z)
        {
            return;
        }
        _strayed[i] = true;
        if (_strayCount == _strays.Length)
        {
            Array.Resize(ref _strays, _strayCount * 2);
        }
        _strays[_strayCount++] = i;
    }

    public void RecheckAll()
    {
        for (int i = 0; i < _count; i++)
        {
            Recheck(i);
        }
    }

    /// <summary>Starts a query: from now until the next one, <see cref="FirstVisit"/> is true once per entry.</summary>
    public void BeginVisit()
    {
        if (++_stamp == int.MaxValue)
        {
            _stamp = 1;
            Array.Clear(_stamps, 0, _count);
        }
    }

    public bool FirstVisit(int i)
    {
        if (_stamps[i] == _stamp)
        {
            return false;
        }
        _stamps[i] = _stamp;
        return true;
    }

    /// <summary>The entries filed in cell (x, z), and others that share its bucket; each may appear in many cells.</summary>
    public ReadOnlySpan<CellItem> Cell(int x, int z)
    {
        int b = Bucket(x, z);
        return _items.AsSpan(_bucketStart[b], _bucketSize[b]);
    }

    /// <summary>
    /// Writes into <paramref name="buffer"/> (grown when needed) the entries whose cells meet
    /// <paramref name="area"/>, each once, in no particular order; the caller tests the boxes.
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
        BeginVisit();
        int n = 0;
        for (int w = 0, always = AlwaysCount; w < always; w++)
        {
            int i = Always(w);
            if (FirstVisit(i))
            {
                Put(ref buffer, ref n, i);
            }
        }
        if (HasCells)
        {
            x0 = Math.Max(x0, _cellMinX);
            z0 = Math.Max(z0, _cellMinZ);
            x1 = Math.Min(x1, _cellMaxX);
            z1 = Math.Min(z1, _cellMaxZ);
            for (int x = x0; x <= x1; x++)
            {
                for (int z = z0; z <= z1; z++)
                {
                    foreach (ref readonly var item in Cell(x, z))
                    {
                        if (FirstVisit(item.Entry))
                        {
                            Put(ref buffer, ref n, item.Entry);
                        }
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

    private int Bucket(int x, int z) => (int)(((uint)x * 73856093u) ^ ((uint)z * 19349663u)) & _bucketMask;

    /// <summary>The cells a box covers; false when it is not finite or covers more than <paramref name="maxCells"/>.</summary>
    public bool CellRange(in Bounds3 b, int maxCells, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = z0 = x1 = z1 = 0;
        var min = b.Min;
        var max = b.Max;
        if (!float.IsFinite(min.X) || !float.IsFinite(min.Z) || !float.IsFinite(max.X) || !float.IsFinite(max.Z))
        {
            return false;
        }
        double fx0 = Math.Floor(min.X / _cellSize);
        double fz0 = Math.Floor(min.Z / _cellSize);
        double fx1 = Math.Floor(max.X / _cellSize);
        double fz1 = Math.Floor(max.Z / _cellSize);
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
}
