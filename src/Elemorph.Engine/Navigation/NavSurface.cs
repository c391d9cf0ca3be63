using System.Numerics;
using Elemorph.Engine.Scenes;

namespace Elemorph.Engine.Navigation;

/// <summary>
/// The walkable floor of a scene, authored in the xz plane at <see cref="Height"/>: walkable
/// rectangles and polygons minus obstacle rectangles, polygons and circles. <see cref="Build"/>
/// rasterises it into a grid of <see cref="CellSize"/> cells, keeping <see cref="AgentRadius"/>
/// clear of obstacles and of the walkable area's edge, and paths are A* over that grid
/// smoothed by line of sight. Polygon points are (x, z).
/// </summary>
public sealed class NavSurface : Component
{
    private readonly List<Vector2[]> _walkable = [];
    private readonly List<Vector2[]> _obstacles = [];
    private readonly List<(Vector2 Center, float Radius)> _circles = [];
    private readonly List<Vector2> _smoothed = [];
    private readonly List<Vector2> _turns = [];
    private NavGrid? _grid;

    /// <summary>Side of a grid cell in world units: smaller is finer and slower to build.</summary>
    public float CellSize { get; set; } = 0.5f;

    /// <summary>Floor height (y) of the walkable area; agents walk at it.</summary>
    public float Height { get; set; }

    /// <summary>Clearance kept from obstacles and edges when the grid is built.</summary>
    public float AgentRadius { get; set; } = 0.5f;

    /// <summary>Bumped by every build, so agents know their paths are stale.</summary>
    public int BuildVersion { get; private set; }

    /// <summary>Whether the grid has been built (agents walk only on a built surface).</summary>
    public bool IsBuilt => _grid is not null;

    internal NavGrid? Grid => _grid;

    /// <summary>Adds a walkable rectangle on the ground (x, z).</summary>
    public void AddWalkableRect(Vector2 min, Vector2 max) => _walkable.Add(Rect(min, max));

    /// <summary>Adds a walkable polygon on the ground (x, z).</summary>
    public void AddWalkablePolygon(IReadOnlyList<Vector2> xz) => _walkable.Add(Polygon(xz));

    /// <summary>Cuts a rectangle out of the walkable area.</summary>
    public void AddObstacleRect(Vector2 min, Vector2 max) => _obstacles.Add(Rect(min, max));

    /// <summary>Cuts a polygon out of the walkable area.</summary>
    public void AddObstaclePolygon(IReadOnlyList<Vector2> xz) => _obstacles.Add(Polygon(xz));

    /// <summary>Cuts a circle of radius <paramref name="r"/> around <paramref name="c"/> out of the walkable area.</summary>
    public void AddObstacleCircle(Vector2 c, float r) => _circles.Add((c, MathF.Abs(r)));

    /// <summary>Forgets every authored area (the built grid stays until the next build).</summary>
    public void ClearAreas()
    {
        _walkable.Clear();
        _obstacles.Clear();
        _circles.Clear();
    }

    /// <summary>Rasterises the authored areas; call again after changing them.</summary>
    public void Build()
    {
        if (!(CellSize > 1e-3f))
        {
            throw new InvalidOperationException($"NavSurface on '{Name}': cell size must be positive, was {CellSize}.");
        }
        if (_walkable.Count == 0)
        {
            _grid = null;
            BuildVersion++;
            return;
        }
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var poly in _walkable)
        {
            foreach (var p in poly)
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }
        float cs = CellSize;
        int w = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cs));
        int h = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / cs));
        var inside = new bool[w * h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                var c = new Vector2(min.X + (x + 0.5f) * cs, min.Y + (y + 0.5f) * cs);
                bool ok = false;
                foreach (var poly in _walkable)
                {
                    if (PointInPolygon(c, poly))
                    {
                        ok = true;
                        break;
                    }
                }
                inside[y * w + x] = ok;
            }
        }
        float r = MathF.Max(0f, AgentRadius);
        var walkable = new bool[w * h];
        int reach = (int)MathF.Ceiling(r / cs);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int idx = y * w + x;
                if (!inside[idx])
                {
                    continue;
                }
                var c = new Vector2(min.X + (x + 0.5f) * cs, min.Y + (y + 0.5f) * cs);
                walkable[idx] = !NearEdge(inside, w, h, x, y, reach, r / cs) && !NearObstacle(c, r);
            }
        }
        _grid = new NavGrid(min, cs, w, h, walkable);
        // Room for the turns of a path across the whole grid, so a long path allocates nothing.
        _turns.Capacity = Math.Max(_turns.Capacity, Math.Min(w * h, 2 * (w + h)));
        _smoothed.Capacity = Math.Max(_smoothed.Capacity, _turns.Capacity);
        BuildVersion++;
    }

    /// <summary>
    /// Fills <paramref name="path"/> with corner points from <paramref name="from"/> towards
    /// <paramref name="to"/> (start first, at <see cref="Height"/>). When the target can't be
    /// reached the path ends at the nearest reachable point and the result is false.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        var grid = _grid;
        if (grid is null)
        {
            return false;
        }
        var a = new Vector2(from.X, from.Z);
        var b = new Vector2(to.X, to.Z);
        int start = CellOf(grid, a);
        if (start < 0)
        {
            return false;
        }
        if (!grid.Walkable(grid.CellX(a.X), grid.CellY(a.Y)))
        {
            a = grid.CellCenter(start);
        }
        int component = grid.ComponentOf(start);
        int goalCell = grid.CellX(b.X) is int gx && grid.CellY(b.Y) is int gy && grid.Walkable(gx, gy) ? gy * grid.Width + gx : -1;
        bool reached = goalCell >= 0 && grid.ComponentOf(goalCell) == component;
        if (!reached)
        {
            goalCell = grid.NearestWalkable(b, component);
            b = grid.CellCenter(goalCell);
        }
        int n = grid.Search(start, goalCell, out var cells);
        if (n == 0)
        {
            return false;
        }
        // Only the cells where the grid path turns can become corners of the smoothed path.
        _turns.Clear();
        for (int i = 1; i < n - 1; i++)
        {
            if (cells[i] - cells[i - 1] != cells[i + 1] - cells[i])
            {
                _turns.Add(grid.CellCenter(cells[i]));
            }
        }
        _smoothed.Clear();
        _smoothed.Add(a);
        // String pulling: from each corner, walk the turns ahead while they stay in sight; the
        // last one seen becomes the next corner.
        var anchorPoint = a;
        int k = 0;
        while (k < _turns.Count)
        {
            if (!grid.LineOfSight(anchorPoint, _turns[k]))
            {
                if (k > 0 && _turns[k - 1] != anchorPoint)
                {
                    anchorPoint = _turns[k - 1];
                    _smoothed.Add(anchorPoint);
                    continue;
                }
                // The start was off the grid path: take this turn as a corner anyway.
                anchorPoint = _turns[k];
                _smoothed.Add(anchorPoint);
            }
            k++;
        }
        if (_turns.Count > 0 && !grid.LineOfSight(anchorPoint, b) && _turns[^1] != anchorPoint)
        {
            _smoothed.Add(_turns[^1]);
        }
        if (_smoothed[^1] != b)
        {
            _smoothed.Add(b);
        }
        for (int i = 0; i < _smoothed.Count; i++)
        {
            path.Add(new Vector3(_smoothed[i].X, Height, _smoothed[i].Y));
        }
        return reached;
    }

    /// <summary>The walkable point nearest to <paramref name="p"/> (a walkable point is itself), at <see cref="Height"/>.</summary>
    public Vector3 NearestWalkable(Vector3 p)
    {
        var grid = _grid;
        if (grid is null)
        {
            return new Vector3(p.X, Height, p.Z);
        }
        var q = new Vector2(p.X, p.Z);
        if (grid.Walkable(grid.CellX(q.X), grid.CellY(q.Y)))
        {
            return new Vector3(p.X, Height, p.Z);
        }
        int cell = grid.NearestWalkable(q);
        if (cell < 0)
        {
            return new Vector3(p.X, Height, p.Z);
        }
        var c = grid.CellCenter(cell);
        return new Vector3(c.X, Height, c.Y);
    }

    /// <summary>Whether an agent may stand at <paramref name="p"/> (only x and z count).</summary>
    public bool IsWalkable(Vector3 p)
    {
        var grid = _grid;
        return grid is not null && grid.Walkable(grid.CellX(p.X), grid.CellY(p.Z));
    }

    internal bool IsWalkable(Vector2 p)
    {
        var grid = _grid;
        return grid is not null && grid.Walkable(grid.CellX(p.X), grid.CellY(p.Y));
    }

    private static int CellOf(NavGrid grid, Vector2 p)
    {
        int x = grid.CellX(p.X), y = grid.CellY(p.Y);
        return grid.Walkable(x, y) ? y * grid.Width + x : grid.NearestWalkable(p);
    }

    /// <inheritdoc/>
    protected internal override void OnEnable() => this.Navigation.AddSurface(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => this.Navigation.RemoveSurface(this);

    private static bool NearEdge(bool[] inside, int w, int h, int x, int y, int reach, float radiusCells)
    {
        if (reach == 0)
        {
            return false;
        }
        float r2 = radiusCells * radiusCells;
        for (int dy = -reach; dy <= reach; dy++)
        {
            for (int dx = -reach; dx <= reach; dx++)
            {
                // Distance from this centre to the nearest point of the neighbour cell.
                float ex = MathF.Max(0f, MathF.Abs(dx) - 0.5f);
                float ey = MathF.Max(0f, MathF.Abs(dy) - 0.5f);
                if (ex * ex + ey * ey >= r2)
                {
                    continue;
                }
                int nx = x + dx, ny = y + dy;
                if (nx < 0 || ny < 0 || nx >= w || ny >= h || !inside[ny * w + nx])
                {
                    return true;
                }
            }
        }
        return false;
    }

    private bool NearObstacle(Vector2 c, float r)
    {
        foreach (var poly in _obstacles)
        {
            if (FarFromBox(c, poly, r))
            {
                continue;
            }
            if (PointInPolygon(c, poly) || DistanceToPolygonEdge(c, poly) < r)
            {
                return true;
            }
        }
        foreach (var (center, radius) in _circles)
        {
            if (Vector2.Distance(c, center) < radius + r)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Quick reject before the exact tests: the point is farther than <paramref name="r"/> from the polygon's box.</summary>
    private static bool FarFromBox(Vector2 c, Vector2[] poly, float r)
    {
        var min = poly[0];
        var max = poly[0];
        for (int i = 1; i < poly.Length; i++)
        {
            min = Vector2.Min(min, poly[i]);
            max = Vector2.Max(max, poly[i]);
        }
        return c.X < min.X - r || c.X > max.X + r || c.Y < min.Y - r || c.Y > max.Y + r;
    }

    private static Vector2[] Rect(Vector2 min, Vector2 max)
    {
        var lo = Vector2.Min(min, max);
        var hi = Vector2.Max(min, max);
        return [lo, new Vector2(hi.X, lo.Y), hi, new Vector2(lo.X, hi.Y)];
    }

    private static Vector2[] Polygon(IReadOnlyList<Vector2> xz)
    {
        ArgumentNullException.ThrowIfNull(xz);
        if (xz.Count < 3)
        {
            throw new ArgumentException($"A polygon needs at least 3 points, got {xz.Count}.", nameof(xz));
        }
        var copy = new Vector2[xz.Count];
        for (int i = 0; i < copy.Length; i++)
        {
            copy[i] = xz[i];
        }
        return copy;
    }

    private static bool PointInPolygon(Vector2 p, Vector2[] poly)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[i];
            var b = poly[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
            {
                inside = !inside;
            }
        }
        return inside;
    }

    private static float DistanceToPolygonEdge(Vector2 p, Vector2[] poly)
    {
        float best = float.MaxValue;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            var a = poly[j];
            var ab = poly[i] - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }
}
