using Elemorph.Engine.Scenes;

namespace Elemorph.Engine.Physics;

/// <summary>
/// The broad phase: colliders that hold still live in a grid that is rebuilt only when colliders
/// come, go or change; the moving ones are swept against each other on x and looked up in the
/// grid, and the candidate pairs are put in the order a sweep over every collider would meet them.
/// For queries the moving ones are filed in a second grid after each step; changes between steps
/// reach both grids through the scene's log of watched transforms.
/// </summary>
public sealed partial class PhysicsWorld
{
    private const float BroadMargin = 0.05f;

    // How far a moving collider may go from where it was filed before every query looks at it.
    // Bodies and agents move before the step, and the grid is filed after it, so this covers only
    // what moves between steps (a script's nudge); a wider box puts every creature in more cells.
    private const float MovingMargin = 0.05f;

    // Still geometry is large and sparse; moving colliders are creatures about a metre wide, and
    // finer cells put fewer of a crowd in the cells a short sensing ray crosses. Queries walk the
    // fine cells and look up the still cell holding each, which needs the one to be a whole
    // multiple of the other.
    internal const float StillCellSize = 4f;
    internal const float MovingCellSize = StillCellSize / CellsPerStillCell;
    private const int CellsPerStillCell = 4;

    private readonly ColliderGrid _grid = new(0f, StillCellSize, 1024);
    private readonly ColliderGrid _moving = new(MovingMargin, MovingCellSize, 4096);
    private Collider[] _loose = new Collider[32];
    private int[] _looseRanks = new int[32];
    private int _looseCount;
    private bool _movingStale = true;
    private GridKey _built;
    private long _logRead;
    private long _partnerLogRead;
    private Candidate[] _candidates = new Candidate[64];
    private long[] _candidateKeys = new long[64];
    private Candidate[] _stillLed = new Candidate[64];
    private Candidate[] _ordered = new Candidate[64];
    private int[] _stillGroup = new int[64];
    private Candidate[] _stillSorted = new Candidate[64];
    private readonly Candidate[] _groupLeader = new Candidate[MaxStillLeaders];
    private readonly int[] _groupSize = new int[MaxStillLeaders];
    private readonly int[] _groupStart = new int[MaxStillLeaders];
    private readonly int[] _groupOrder = new int[MaxStillLeaders];
    private long[] _proxyKeys = new long[64];
    private int[] _gathered = new int[64];
    private Proxy[] _proxies = new Proxy[64];
    private SeenCounts _seenHierarchy;

    /// <summary>Sees the candidate pairs of each step in the order they are handed on (for tests).</summary>
    internal delegate void PairOrderObserver(ReadOnlySpan<Candidate> pairs);

    internal PairOrderObserver? PairsOrdered { get; set; }

    private void FindPairs(PhysicsWorld? partner)
    {
        _contactPairs.Clear();
        _triggerPairs.Clear();
        bool hierarchyChanged = _seenHierarchy.Update(Scene.HierarchyVersion, partner, partner?.Scene.HierarchyVersion ?? 0);
        bool rebuild = false;
        if (_grid.Built && hierarchyChanged)
        {
            // A body or a parent changed somewhere: a still collider may now belong to a body.
            for (int i = 0; i < _grid.Count; i++)
            {
                var c = _grid.Entry(i);
                if (c.RefreshBody() is not null)
                {
                    rebuild = true;
                }
            }
        }
        if (rebuild)
        {
            Rebuild(partner);
        }
        else
        {
            EnsureGrid(partner);
        }
        if (UpdateLoose())
        {
            // Colliders seen for the first time (or that lost their body) hold still now.
            Rebuild(partner);
            UpdateLoose();
        }

        int count = 0;
        int looseCount = _looseCount;
        if (_proxies.Length < looseCount)
        {
            _proxies = new Proxy[Math.Max(looseCount, _proxies.Length * 2)];
            _proxyKeys = new long[_proxies.Length];
        }
        for (int i = 0; i < looseCount; i++)
        {
            var c = _loose[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }
            var bounds = c.Shape.Bounds.Expanded(BroadMargin);
            _proxyKeys[count] = PackKey(SortableBits(bounds.Min.X), (uint)c.Id);
            _proxies[count++] = new Proxy(bounds, c);
        }
        // By x, then id: a sort on one primitive key beats a sort through a comparison.
        _proxyKeys.AsSpan(0, count).Sort(_proxies.AsSpan(0, count));
        // Pairs led by a moving collider come out led in sweep order already (the proxies are in
        // it), each run of one leader to be ordered by its second sides; pairs led by a still
        // collider are kept apart, in the order of their (moving) second sides, and merged in.
        bool tied = false;
        for (int i = 1; i < count; i++)
        {
            tied |= _proxyKeys[i] == _proxyKeys[i - 1];
        }
        int pairs = 0;
        int stillLed = 0;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref _proxies[i];
            int run = pairs;
            for (int j = i + 1; j < count; j++)
            {
                ref var q = ref _proxies[j];
                if (q.Bounds.Min.X > p.Bounds.Max.X)
                {
                    break;
                }
                if (p.Bounds.Intersects(q.Bounds))
                {
                    AddCandidate(ref _candidates, ref pairs, p.Collider, p.Bounds.Min.X, q.Collider, q.Bounds.Min.X);
                }
            }
            int found = _grid.Gather(p.Bounds.Expanded(BroadMargin), ref _gathered);
            for (int k = 0; k < found; k++)
            {
                int e = _gathered[k];
                var bounds = _grid.BoundsAtFiling(e).Expanded(BroadMargin);
                if (bounds.Intersects(p.Bounds))
                {
                    var other = _grid.Entry(e);
                    if (Precedes(bounds.Min.X, other, p.Bounds.Min.X, p.Collider))
                    {
                        AddCandidate(ref _stillLed, ref stillLed, other, bounds.Min.X, p.Collider, p.Bounds.Min.X);
                    }
                    else
                    {
                        AddCandidate(ref _candidates, ref pairs, p.Collider, p.Bounds.Min.X, other, bounds.Min.X);
                    }
                }
            }
            InsertionSort(_candidates.AsSpan(run, pairs - run));
        }
        // The order a sweep over every collider would meet the pairs in: contacts resolve in
        // sequence and entries are delivered in this order.
        var ordered = tied
            ? SortAll(pairs, stillLed)
            : MergeInSweepOrder(_candidates.AsSpan(0, pairs), SortStillLed(stillLed));
        PairsOrdered?.Invoke(ordered);
        for (int i = 0; i < ordered.Length; i++)
        {
            Classify(ordered[i].A, ordered[i].B);
        }
        ordered.Clear();
        _candidates.AsSpan(0, pairs).Clear();
        _stillLed.AsSpan(0, stillLed).Clear();
        for (int i = 0; i < count; i++)
        {
            _proxies[i] = default;
        }
    }

    /// <summary>Bodies, first sightings and moves of the loose colliders; true when one of them now holds still.</summary>
    private bool UpdateLoose()
    {
        bool still = false;
        for (int i = 0; i < _looseCount; i++)
        {
            var c = _loose[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }
            var body = c.RefreshBody();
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

    /// <summary>Rebuilds the grid when colliders came or went or a still one changed; notes moving ones that strayed.</summary>
    private void EnsureGrid(PhysicsWorld? partner)
    {
        if (!_grid.Built || _built != GridKey.Of(this, partner))
        {
            Rebuild(partner);
            return;
        }
        bool changed = ReadChanges(Scene, ref _logRead);
        if (partner is not null)
        {
            changed |= ReadChanges(partner.Scene, ref _partnerLogRead);
        }
        if (changed)
        {
            Rebuild(partner);
        }
        else if (!_movingStale && _moving.AlwaysCount > 16 + _moving.Count / 8)
        {
            // Many have strayed since the last filing: filing them again is cheaper than looking at them all.
            _movingStale = true;
        }
    }

    /// <summary>Both grids up to date for a query: the moving colliders are filed where they are now if a step moved them.</summary>
    private void EnsureQueryGrids(PhysicsWorld? partner)
    {
        EnsureGrid(partner);
        if (_movingStale)
        {
            _moving.Clear();
            for (int i = 0; i < _looseCount; i++)
            {
                _moving.Add(_loose[i], _looseRanks[i]);
            }
            _moving.Finish();
            _movingStale = false;
        }
    }

    /// <summary>Looks at the transforms of <paramref name="scene"/> that changed since the last look; true when a still collider changed.</summary>
    private bool ReadChanges(Scene scene, ref long read)
    {
        long end = scene.WatchLogEnd;
        if (read == end)
        {
            return false;
        }
        bool changed = false;
        if (!scene.TryWatchedChange(read, out _))
        {
            // Fallen a whole log behind: look at everything.
            changed = _grid.AnyStillChanged();
            if (!_movingStale)
            {
                _moving.RecheckAll();
            }
        }
        else
        {
            for (long k = read; k < end; k++)
            {
                scene.TryWatchedChange(k, out var t);
                for (int e = _grid.FirstOfTransform(t); e >= 0; e = _grid.NextOfTransform(e))
                {
                    changed |= _grid.StillChanged(e);
                }
                if (!_movingStale)
                {
                    for (int e = _moving.FirstOfTransform(t); e >= 0; e = _moving.NextOfTransform(e))
                    {
                        _moving.Recheck(e);
                    }
                }
            }
        }
        read = end;
        return changed;
    }

    private void Rebuild(PhysicsWorld? partner)
    {
        _grid.Clear();
        _moving.Clear();
        ClearLoose();
        _movingStale = true;
        // Read before the shapes are, so a change made meanwhile is seen next time.
        _logRead = Scene.WatchLogEnd;
        _partnerLogRead = partner?.Scene.WatchLogEnd ?? 0;
        int total = ColliderTotal(partner);
        for (int i = 0; i < total; i++)
        {
            var c = ColliderAt(i, partner);
            if (c.BaseVersion >= 0 && !c.Moved && c.BodyEpoch >= 0 && c.Body is null)
            {
                _grid.Add(c, i);
            }
            else
            {
                if (_looseCount == _loose.Length)
                {
                    Array.Resize(ref _loose, _looseCount * 2);
                    Array.Resize(ref _looseRanks, _looseCount * 2);
                }
                _looseRanks[_looseCount] = i;
                _loose[_looseCount++] = c;
            }
        }
        _grid.Finish();
        _built = GridKey.Of(this, partner);
        Presize(total);
    }

    /// <summary>
    /// Grows the per-step buffers for a crowd of <paramref name="colliders"/> at once, when the set
    /// changes, so a crowd that bunches up mid-fight does not grow them one step at a time.
    /// </summary>
    private void Presize(int colliders)
    {
        // Doubled at least, so creatures coming in one by one do not grow them every time.
        int pairs = colliders * 4;
        if (_candidates.Length < pairs)
        {
            Array.Resize(ref _candidates, Grown(_candidates.Length, pairs));
        }
        if (_contactPairs.Capacity < pairs)
        {
            _contactPairs.Capacity = Grown(_contactPairs.Capacity, pairs);
        }
        if (_triggerPairs.Capacity < pairs)
        {
            _triggerPairs.Capacity = Grown(_triggerPairs.Capacity, pairs);
            _entries.Capacity = Math.Max(_entries.Capacity, _triggerPairs.Capacity);
        }
        // The contact slots: a collider or body each at most, a pair each at most.
        if (_shapeSlots.Length < colliders)
        {
            Array.Resize(ref _shapeSlots, Grown(_shapeSlots.Length, colliders));
        }
        if (_bodySlots.Length < colliders)
        {
            Array.Resize(ref _bodySlots, Grown(_bodySlots.Length, colliders));
        }
        if (_pairSlots.Length < pairs)
        {
            Array.Resize(ref _pairSlots, Grown(_pairSlots.Length, pairs));
        }
        if (_stillLed.Length < pairs)
        {
            Array.Resize(ref _stillLed, Grown(_stillLed.Length, pairs));
        }
        if (_stillSorted.Length < _stillLed.Length)
        {
            Array.Resize(ref _stillSorted, _stillLed.Length);
        }
        if (_stillGroup.Length < _stillLed.Length)
        {
            Array.Resize(ref _stillGroup, _stillLed.Length);
        }
        if (_ordered.Length < _candidates.Length + _stillLed.Length)
        {
            Array.Resize(ref _ordered, _candidates.Length + _stillLed.Length);
        }
        if (_candidateKeys.Length < _ordered.Length)
        {
            Array.Resize(ref _candidateKeys, _ordered.Length);
        }
        if (_proxies.Length < colliders)
        {
            Array.Resize(ref _proxies, Grown(_proxies.Length, colliders));
        }
        if (_proxyKeys.Length < _proxies.Length)
        {
            Array.Resize(ref _proxyKeys, _proxies.Length);
        }
        if (_gathered.Length < colliders)
        {
            Array.Resize(ref _gathered, Grown(_gathered.Length, colliders));
        }
    }

    private static int Grown(int now, int needed) => Math.Max(needed, now * 2);

    private void ClearLoose()
    {
        Array.Clear(_loose, 0, _looseCount);
        _looseCount = 0;
    }

    /// <summary>What the grids were built from: the membership of this world and of its partner.</summary>
    private readonly record struct GridKey(int Membership, PhysicsWorld? Partner, int PartnerMembership)
    {
        public static GridKey Of(PhysicsWorld world, PhysicsWorld? partner) => new(world._membership, partner, partner?._membership ?? 0);
    }

    private void AddCandidate(ref Candidate[] list, ref int n, Collider a, float ax, Collider b, float bx)
    {
        if (n == list.Length)
        {
            Array.Resize(ref list, n * 2);
        }
        list[n++] = new Candidate(a, ax, WorldRank(a), b, bx, WorldRank(b));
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

    private readonly struct Proxy(Bounds3 bounds, Collider collider)
    {
        public Bounds3 Bounds { get; } = bounds;

        public Collider Collider { get; } = collider;
    }

    internal readonly struct Candidate(Collider a, float ax, int aw, Collider b, float bx, int bw)
    {
        public Collider A { get; } = a;

        public float AX { get; } = ax;

        public int AW { get; } = aw;

        public Collider B { get; } = b;

        public float BX { get; } = bx;

        public int BW { get; } = bw;
    }

    internal static int CompareCandidates(Candidate x, Candidate y)
    {
        int c = CandidateKey(x.AX, x.A.Id, x.AW, y.AX, y.A.Id, y.AW);
        return c != 0 ? c : CandidateKey(x.BX, x.B.Id, x.BW, y.BX, y.B.Id, y.BW);
    }

    // Pairs led by still colliders are grouped by leader (the floor, walls); past this many
    // leaders a general sort is cheaper than finding each pair's group.
    private const int MaxStillLeaders = 16;

    /// <summary>Orders pairs that share their leader by insertion: they are few (a creature's neighbours and walls) or nearly in order already.</summary>
    private static void InsertionSort(Span<Candidate> run)
    {
        for (int i = 1; i < run.Length; i++)
        {
            var moving = run[i];
            int j = i - 1;
            while (j >= 0 && CompareCandidates(run[j], moving) > 0)
            {
                run[j + 1] = run[j];
                j--;
            }
            run[j + 1] = moving;
        }
    }

    /// <summary>
    /// The pairs led by still colliders in sweep order: each leader's pairs were made in the sweep
    /// order of their second sides, so grouping them by leader, stably, and putting the few
    /// groups in order is all it takes.
    /// </summary>
    private Span<Candidate> SortStillLed(int n)
    {
        var list = _stillLed.AsSpan(0, n);
        if (_stillGroup.Length < n)
        {
            Array.Resize(ref _stillGroup, Math.Max(n, _stillGroup.Length * 2));
        }
        if (_stillSorted.Length < n)
        {
            Array.Resize(ref _stillSorted, Math.Max(n, _stillSorted.Length * 2));
        }
        int groups = 0;
        for (int i = 0; i < n; i++)
        {
            int g = 0;
            while (g < groups && !SameLeader(_groupLeader[g], list[i]))
            {
                g++;
            }
            if (g == groups)
            {
                if (groups == MaxStillLeaders)
                {
                    SortInSweepOrder(list);
                    return list;
                }
                _groupLeader[g] = list[i];
                _groupSize[g] = 0;
                _groupOrder[g] = g;
                groups++;
            }
            _groupSize[g]++;
            _stillGroup[i] = g;
        }
        // The groups by their leaders (insertion: there are few), then where each one starts.
        for (int i = 1; i < groups; i++)
        {
            int moving = _groupOrder[i];
            int j = i - 1;
            while (j >= 0 && CompareCandidates(_groupLeader[_groupOrder[j]], _groupLeader[moving]) > 0)
            {
                _groupOrder[j + 1] = _groupOrder[j];
                j--;
            }
            _groupOrder[j + 1] = moving;
        }
        for (int k = 0, start = 0; k < groups; k++)
        {
            int g = _groupOrder[k];
            _groupStart[g] = start;
            start += _groupSize[g];
        }
        for (int i = 0; i < n; i++)
        {
            _stillSorted[_groupStart[_stillGroup[i]]++] = list[i];
        }
        for (int g = 0; g < groups; g++)
        {
            _groupLeader[g] = default;
        }
        return _stillSorted.AsSpan(0, n);
    }

    // The same leader: the same collider (its x is its box's, the same for all its pairs) in the same world.
    private static bool SameLeader(in Candidate x, in Candidate y) => ReferenceEquals(x.A, y.A) && x.AW == y.AW;

    /// <summary>Two lists each in sweep order merged into one, in <see cref="_ordered"/>.</summary>
    private Span<Candidate> MergeInSweepOrder(Span<Candidate> led, Span<Candidate> still)
    {
        int total = led.Length + still.Length;
        if (_ordered.Length < total)
        {
            _ordered = new Candidate[Math.Max(total, _ordered.Length * 2)];
        }
        var output = _ordered.AsSpan(0, total);
        int i = 0, j = 0, k = 0;
        while (i < led.Length && j < still.Length)
        {
            output[k++] = CompareCandidates(led[i], still[j]) <= 0 ? led[i++] : still[j++];
        }
        led[i..].CopyTo(output[k..]);
        still[j..].CopyTo(output[(k + led.Length - i)..]);
        still.Clear();
        return output;
    }

    /// <summary>Every pair through the general sort (proxies tied on x and id, from two worlds).</summary>
    private Span<Candidate> SortAll(int led, int still)
    {
        int total = led + still;
        if (_ordered.Length < total)
        {
            _ordered = new Candidate[Math.Max(total, _ordered.Length * 2)];
        }
        var output = _ordered.AsSpan(0, total);
        _candidates.AsSpan(0, led).CopyTo(output);
        _stillLed.AsSpan(0, still).CopyTo(output[led..]);
        SortInSweepOrder(output);
        return output;
    }

    /// <summary><see cref="SortInSweepOrder(Span{Candidate}, Span{long})"/> with this world's key buffer.</summary>
    private void SortInSweepOrder(Span<Candidate> candidates)
    {
        if (_candidateKeys.Length < candidates.Length)
        {
            _candidateKeys = new long[Math.Max(candidates.Length, _candidateKeys.Length * 2)];
        }
        SortInSweepOrder(candidates, _candidateKeys.AsSpan(0, candidates.Length));
    }

    /// <summary>
    /// Puts the candidates in <see cref="CompareCandidates"/> order: by the first side's x and id
    /// packed in one primitive key, then each run of pairs with the same first side by the second
    /// side's, so no sort goes through a comparison.
    /// </summary>
    internal static void SortInSweepOrder(Span<Candidate> candidates, Span<long> keys)
    {
        int pairs = candidates.Length;
        for (int i = 0; i < pairs; i++)
        {
            keys[i] = PackKey(SortableBits(candidates[i].AX), (uint)candidates[i].A.Id);
        }
        keys.Sort(candidates);
        for (int start = 0; start < pairs;)
        {
            int end = start + 1;
            while (end < pairs && keys[end] == keys[start])
            {
                end++;
            }
            if (end - start > 1)
            {
                SortRun(candidates[start..end], keys[start..end]);
            }
            start = end;
        }
    }

    // A run shares its first side's x and id (in all but a rare cross-world tie, the same
    // collider), so the second side's x and id order it; what is left (worlds) an insertion settles.
    private static void SortRun(Span<Candidate> run, Span<long> keys)
    {
        for (int i = 0; i < run.Length; i++)
        {
            keys[i] = PackKey(SortableBits(run[i].BX), (uint)run[i].B.Id);
        }
        // A collider met with a crowd (the floor under every creature) makes a long run.
        keys.Sort(run);
        InsertionSort(run);
    }

    /// <summary>Two unsigned halves as one signed key that sorts by the first, then the second.</summary>
    private static long PackKey(uint high, uint low) => (long)((((ulong)high << 32) | low) ^ 0x8000_0000_0000_0000ul);

    /// <summary>
    /// A float's bits as an unsigned number in the order <see cref="float.CompareTo(float)"/> gives:
    /// negatives first, -0 the same as 0, NaN before everything.
    /// </summary>
    private static uint SortableBits(float x)
    {
        if (float.IsNaN(x))
        {
            return 0u;
        }
        uint bits = BitConverter.SingleToUInt32Bits(x + 0f);
        return (bits & 0x8000_0000u) != 0 ? ~bits : bits | 0x8000_0000u;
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
}
