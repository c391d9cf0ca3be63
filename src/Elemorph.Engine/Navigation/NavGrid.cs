using System.Numerics;

namespace Elemorph.Engine.Navigation;

/// <summary>
/// The walkable grid of a surface and shortest paths over it (8 neighbours, no corner cutting),
/// with a line-of-sight test for smoothing. Its buffers are kept between searches, so planning
/// allocates nothing once they have grown.
/// </summary>
internal sealed class NavGrid
{
    private static readonly int[] StepX = [1, -1, 0, 0, 1, 1, -1, -1];
    private static readonly int[] StepY = [0, 0, 1, -1, 1, -1, 1, -1];
    private const float Diagonal = 1.41421356f;

    private readonly bool[] _walkable;
    private const int MaxFields = 8;

    private readonly int[] _stack;
    private readonly int[] _cells;
    private readonly int[] _component;
    private readonly List<Field> _fields = [];
    private long _useClock;

    public NavGrid(Vector2 origin, float cellSize, int width, int height, bool[] walkable)
    {
        Origin = origin;
        CellSize = cellSize;
        Width = width;
        Height = height;
        _walkable = walkable;
        int n = width * height;
        _stack = new int[n];
        _cells = new int[n];
        _component = new int[n];
        LabelComponents();
    }

    public Vector2 Origin { get; }

    public float CellSize { get; }

    public int Width { get; }

    public int Height { get; }

    public int WalkableCount { get; private set; }

    public bool InBounds(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height;

    public bool Walkable(int x, int y) => InBounds(x, y) && _walkable[y * Width + x];

    public int CellX(float x) => (int)MathF.Floor((x - Origin.X) / CellSize);

    public int CellY(float z) => (int)MathF.Floor((z - Origin.Y) / CellSize);

    public Vector2 CellCenter(int index) => new(Origin.X + (index % Width + 0.5f) * CellSize, Origin.Y + (index / Width + 0.5f) * CellSize);

    public int ComponentOf(int index) => _component[index];

    /// <summary>Nearest walkable cell to a point, searched ring by ring; -1 if the grid has none.</summary>
    public int NearestWalkable(Vector2 p, int component = -1)
    {
        int cx = Math.Clamp(CellX(p.X), 0, Width - 1);
        int cy = Math.Clamp(CellY(p.Y), 0, Height - 1);
        int best = -1;
        float bestD = float.MaxValue;
        int maxRing = Math.Max(Width, Height);
        for (int ring = 0; ring <= maxRing; ring++)
        {
            // A cell found in ring k is at least (k - 1) cells away; stop once no ring can do better.
            if (best >= 0 && (ring - 1) * CellSize > MathF.Sqrt(bestD))
            {
                break;
            }
            for (int y = cy - ring; y <= cy + ring; y++)
            {
                for (int x = cx - ring; x <= cx + ring; x++)
                {
                    if (Math.Max(Math.Abs(x - cx), Math.Abs(y - cy)) != ring || !Walkable(x, y))
                    {
                        continue;
                    }
                    int idx = y * Width + x;
                    if (component >= 0 && _component[idx] != component)
                    {
                        continue;
                    }
                    float d = Vector2.DistanceSquared(CellCenter(idx), p);
                    if (d < bestD)
                    {
                        bestD = d;
                        best = idx;
                    }
                }
            }
        }
        return best;
    }

    /// <summary>
    /// The cells of a shortest path from <paramref name="start"/> to <paramref name="goal"/> (start
    /// first) in an internal buffer; returns how many (0 when they are not connected). Paths come
    /// from a search grown out of the goal and kept for the last few goals: aimed at the first
    /// asker, then grown evenly once others share the goal, so agents chasing the same target
    /// mostly just walk down what is already known. Equal-length routes may then differ with the
    /// order agents asked in; the same calls in the same order always give the same paths.
    /// </summary>
    public int Search(int start, int goal, out int[] cells)
    {
        cells = _cells;
        if (_component[start] < 0 || _component[start] != _component[goal])
        {
            return 0;
        }
        var field = FieldFor(goal);
        Grow(field, start);
        int count = 0;
        for (int c = start; c >= 0 && count < _cells.Length; c = field.At(c).Next)
        {
            _cells[count++] = c;
            if (c == goal)
            {
                return count;
            }
        }
        return 0;
    }

    private Field FieldFor(int goal)
    {
        _useClock++;
        Field? oldest = null;
        for (int i = 0; i < _fields.Count; i++)
        {
            var f = _fields[i];
            if (f.Goal == goal)
            {
                f.LastUse = _useClock;
                return f;
            }
            if (oldest is null || f.LastUse < oldest.LastUse)
            {
                oldest = f;
            }
        }
        Field field;
        if (_fields.Count < MaxFields)
        {
            field = new Field(_walkable.Length);
            _fields.Add(field);
        }
        else
        {
            field = oldest!;
        }
        field.Reset(goal);
        field.LastUse = _useClock;
        return field;
    }

    /// <summary>
    /// Dijkstra from the goal, grown only until <paramref name="start"/> is settled and resumed by
    /// later searches to the same goal; each settled cell knows its next step toward the goal.
    /// </summary>
    private void Grow(Field field, int start)
    {
        var open = field.Open;
        int w = Width, h = Height;
        var walkable = _walkable;
        if (field.At(start).Closed)
        {
            return;
        }
        if (field.Target == Field.Fresh)
        {
            // The first asker aims the search at itself (A*), which is all a lone wanderer needs.
            field.Target = start;
        }
        else if (field.Target >= 0 && field.Target != start)
        {
            // A second asker means a shared goal (the player): from here on grow evenly (Dijkstra)
            // so every later agent finds its cell on the way. Settled cells keep their exact
            // distances, since any consistent estimate keeps the settled set exact.
            field.Target = Field.Even;
            for (int i = 0; i < open.Count; i++)
            {
                open.SetKey(i, field.At(open.CellAt(i)).Dist);
            }
            open.Heapify();
        }
        // The cell the search is aimed at, on the grid (no division per neighbour for the estimate).
        int target = field.Target;
        int tx = target >= 0 ? target % w : 0, ty = target >= 0 ? target / w : 0;
        while (!field.At(start).Closed && open.TryPop(out _, out int current))
        {
            // Stale entries stay in the queue when a cell gets a shorter distance; skip them.
            ref var node = ref field.At(current);
            if (node.Closed)
            {
                continue;
            }
            float d = node.Dist;
            node.Closed = true;
            int x = current % w, y = current / w;
            bool left = x > 0 && walkable[current - 1];
            bool right = x < w - 1 && walkable[current + 1];
            bool down = y > 0 && walkable[current - w];
            bool up = y < h - 1 && walkable[current + w];
            if (left)
            {
                Relax(field, current, current - 1, d + 1f, Estimate(x - 1, y, target, tx, ty));
            }
            if (right)
            {
                Relax(field, current, current + 1, d + 1f, Estimate(x + 1, y, target, tx, ty));
            }
            if (down)
            {
                Relax(field, current, current - w, d + 1f, Estimate(x, y - 1, target, tx, ty));
            }
            if (up)
            {
                Relax(field, current, current + w, d + 1f, Estimate(x, y + 1, target, tx, ty));
            }
            // Diagonals only past two open sides, so paths never cut a blocked corner.
            float dd = d + Diagonal;
            if (right && up && walkable[current + w + 1])
            {
                Relax(field, current, current + w + 1, dd, Estimate(x + 1, y + 1, target, tx, ty));
            }
            if (right && down && walkable[current - w + 1])
            {
                Relax(field, current, current - w + 1, dd, Estimate(x + 1, y - 1, target, tx, ty));
            }
            if (left && up && walkable[current + w - 1])
            {
                Relax(field, current, current + w - 1, dd, Estimate(x - 1, y + 1, target, tx, ty));
            }
            if (left && down && walkable[current - w - 1])
            {
                Relax(field, current, current - w - 1, dd, Estimate(x - 1, y - 1, target, tx, ty));
            }
        }
    }

    private static void Relax(Field field, int from, int to, float nd, float estimate)
    {
        ref var node = ref field.At(to);
        if (nd < node.Dist - 1e-5f && !node.Closed)
        {
            node.Dist = nd;
            node.Next = from;
            field.Open.Push(nd + estimate, to);
        }
    }

    /// <summary>
    /// Octile distance in cells to the target at (<paramref name="bx"/>, <paramref name="by"/>):
    /// exact on an empty grid, never more than the true cost; 0 when the search aims at no cell.
    /// </summary>
    private static float Estimate(int ax, int ay, int target, int bx, int by)
    {
        if (target < 0)
        {
            return 0f;
        }
        int dx = Math.Abs(ax - bx), dy = Math.Abs(ay - by);
        return dx > dy ? dx + (Diagonal - 1f) * dy : dy + (Diagonal - 1f) * dx;
    }

    /// <summary>True when the straight segment crosses walkable cells only (every cell it touches).</summary>
    public bool LineOfSight(Vector2 a, Vector2 b)
    {
        float ax = (a.X - Origin.X) / CellSize, ay = (a.Y - Origin.Y) / CellSize;
        float bx = (b.X - Origin.X) / CellSize, by = (b.Y - Origin.Y) / CellSize;
        int x = (int)MathF.Floor(ax), y = (int)MathF.Floor(ay);
        int ex = (int)MathF.Floor(bx), ey = (int)MathF.Floor(by);
        float dx = bx - ax, dy = by - ay;
        int sx = Math.Sign(dx), sy = Math.Sign(dy);
        float tdx = sx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tdy = sy != 0 ? MathF.Abs(1f / dy) : float.PositiveInfinity;
        float tx = sx > 0 ? (x + 1 - ax) * tdx : (sx < 0 ? (ax - x) * tdx : float.PositiveInfinity);
        float ty = sy > 0 ? (y + 1 - ay) * tdy : (sy < 0 ? (ay - y) * tdy : float.PositiveInfinity);
        int guard = Math.Abs(ex - x) + Math.Abs(ey - y) + 2;
        while (guard-- > 0)
        {
            if (!Walkable(x, y))
            {
                return false;
            }
            if (x == ex && y == ey)
            {
                return true;
            }
            if (MathF.Abs(tx - ty) < 1e-6f)
            {
                // Through a corner: both side cells must be open too.
                if (!Walkable(x + sx, y) || !Walkable(x, y + sy))
                {
                    return false;
                }
                x += sx;
                y += sy;
                tx += tdx;
                ty += tdy;
            }
            else if (tx < ty)
            {
                x += sx;
                tx += tdx;
            }
            else
            {
                y += sy;
                ty += tdy;
            }
        }
        return Walkable(ex, ey);
    }

    private void LabelComponents()
    {
        Array.Fill(_component, -1);
        int label = 0;
        int walkable = 0;
        for (int i = 0; i < _walkable.Length; i++)
        {
            if (!_walkable[i])
            {
                continue;
            }
            walkable++;
            if (_component[i] >= 0)
            {
                continue;
            }
            // Flood fill with the same moves the search may take.
            int top = 0;
            _stack[top++] = i;
            _component[i] = label;
            while (top > 0)
            {
                int c = _stack[--top];
                int x = c % Width, y = c / Width;
                for (int k = 0; k < 8; k++)
                {
                    int nx = x + StepX[k], ny = y + StepY[k];
                    if (!Walkable(nx, ny) || (k >= 4 && (!Walkable(nx, y) || !Walkable(x, ny))))
                    {
                        continue;
                    }
                    int ni = ny * Width + nx;
                    if (_component[ni] < 0)
                    {
                        _component[ni] = label;
                        _stack[top++] = ni;
                    }
                }
            }
            label++;
        }
        WalkableCount = walkable;
    }

    /// <summary>A binary min-heap of (distance, cell) kept in one array; ties go to the lower cell index.</summary>
    private sealed class OpenQueue(int capacity)
    {
        private (float Key, int Cell)[] _items = new (float, int)[capacity];
        private int _count;

        public int Count => _count;

        public void Clear() => _count = 0;

        public int CellAt(int i) => _items[i].Cell;

        public void SetKey(int i, float key) => _items[i].Key = key;

        public void Heapify()
        {
            for (int i = _count / 2 - 1; i >= 0; i--)
            {
                var item = _items[i];
                int j = i;
                while (true)
                {
                    int l = j * 2 + 1;
                    if (l >= _count)
                    {
                        break;
                    }
                    int m = l + 1 < _count && Less(_items[l + 1].Key, _items[l + 1].Cell, _items[l].Key, _items[l].Cell) ? l + 1 : l;
                    if (!Less(_items[m].Key, _items[m].Cell, item.Key, item.Cell))
                    {
                        break;
                    }
                    _items[j] = _items[m];
                    j = m;
                }
                _items[j] = item;
            }
        }

        public void Push(float key, int cell)
        {
            if (_count == _items.Length)
            {
                Array.Resize(ref _items, _items.Length * 2);
            }
            int i = _count++;
            while (i > 0)
            {
                int p = (i - 1) >> 1;
                if (!Less(key, cell, _items[p].Key, _items[p].Cell))
                {
                    break;
                }
                _items[i] = _items[p];
                i = p;
            }
            _items[i] = (key, cell);
        }

        public bool TryPop(out float key, out int cell)
        {
            if (_count == 0)
            {
                key = 0f;
                cell = -1;
                return false;
            }
            (key, cell) = _items[0];
            var last = _items[--_count];
            int i = 0;
            while (true)
            {
                int l = i * 2 + 1;
                if (l >= _count)
                {
                    break;
                }
                int m = l + 1 < _count && Less(_items[l + 1].Key, _items[l + 1].Cell, _items[l].Key, _items[l].Cell) ? l + 1 : l;
                if (!Less(_items[m].Key, _items[m].Cell, last.Key, last.Cell))
                {
                    break;
                }
                _items[i] = _items[m];
                i = m;
            }
            _items[i] = last;
            return true;
        }

        private static bool Less(float ka, int ca, float kb, int cb) => ka < kb || (ka == kb && ca < cb);
    }

    private sealed class Field(int size)
    {
        public int Goal { get; private set; } = -1;

        public const int Fresh = -2;
        public const int Even = -1;

        /// <summary>The cell the search is aimed at, or <see cref="Even"/> once several agents share the goal.</summary>
        public int Target { get; set; } = Fresh;

        public long LastUse { get; set; }

        // A cell's search state counts only when stamped with this search's generation, so a new
        // goal starts without clearing the whole grid (many hunters chasing many quarries start
        // new searches every frame).
        private readonly Node[] _nodes = new Node[size];
        private int _generation;

        // Sized for a search over much of the grid up front, so long paths planned mid-fight allocate nothing.
        public OpenQueue Open { get; } = new(Math.Clamp(size, 256, 16384));

        public void Reset(int goal)
        {
            Goal = goal;
            if (++_generation == int.MaxValue)
            {
                Array.Clear(_nodes);
                _generation = 1;
            }
            Open.Clear();
            Target = Fresh;
            At(goal).Dist = 0f;
            Open.Push(0f, goal);
        }

        /// <summary>The cell's state in this search: unreached (no distance, no next step, open) until written.</summary>
        public ref Node At(int cell)
        {
            ref var node = ref _nodes[cell];
            if (node.Generation != _generation)
            {
                node = new Node { Dist = float.MaxValue, Next = -1, Generation = _generation };
            }
            return ref node;
        }
    }

    /// <summary>One cell's state in a search toward a goal.</summary>
    private struct Node
    {
        public float Dist;
        public int Next;
        public int Generation;
        public bool Closed;
    }
}
