using System.Numerics;

namespace Elemorph.Engine.Navigation;

/// <summary>
/// A dense grid over the ground plane (x, z) of the agents' positions, rebuilt for every
/// separation pass, so each agent compares itself only with the agents near it instead of with
/// every other one. The cells are at least as wide as two of the largest radius, so the cells an
/// agent's reach overlaps hold every agent it can touch. Neighbours come back sorted by agent
/// index, so the pushes add up in the same order as a scan over all pairs would add them.
/// </summary>
internal sealed class AgentGrid
{
    // Spread-out agents would make a dense grid huge; past this many cells per agent the cells grow.
    private const int CellsPerAgent = 4;

    private Vector2[] _points = new Vector2[16];
    private int[] _cellOf = new int[16];
    private int[] _sorted = new int[16];
    private int[] _cellStart = new int[64];
    private float _minX;
    private float _minZ;
    private float _cell = 1f;
    private int _width;
    private int _height;
    private int _count;
    private float _maxRadius;

    /// <summary>Files the agents by position (xz); <paramref name="maxRadius"/> is the largest of their radii.</summary>
    public void Build(ReadOnlySpan<Vector2> points, float maxRadius)
    {
        int n = points.Length;
        _count = n;
        _maxRadius = MathF.Max(maxRadius, 0f);
        if (_points.Length < n)
        {
            int size = Math.Max(n, _points.Length * 2);
            _points = new Vector2[size];
            _cellOf = new int[size];
            _sorted = new int[size];
        }
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            var p = points[i];
            _points[i] = p;
            minX = MathF.Min(minX, p.X);
            minZ = MathF.Min(minZ, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxZ = MathF.Max(maxZ, p.Y);
        }
        _minX = minX;
        _minZ = minZ;
        float spanX = maxX - minX, spanZ = maxZ - minZ;
        // A NaN or infinite position would make the cell count meaningless: one cell holds everything then.
        if (!float.IsFinite(spanX) || !float.IsFinite(spanZ))
        {
            _cell = float.PositiveInfinity;
            _width = _height = 1;
        }
        else
        {
            _cell = MathF.Max(2f * _maxRadius, 1e-3f);
            long limit = (long)CellsPerAgent * n + 16;
            while ((long)(spanX / _cell + 1) * (long)(spanZ / _cell + 1) > limit)
            {
                _cell *= 2f;
            }
            _width = (int)(spanX / _cell) + 1;
            _height = (int)(spanZ / _cell) + 1;
        }
        int cells = _width * _height;
        if (_cellStart.Length < cells + 1)
        {
            _cellStart = new int[Math.Max(cells + 1, _cellStart.Length * 2)];
        }
        Array.Clear(_cellStart, 0, cells + 1);
        for (int i = 0; i < n; i++)
        {
            int c = CellIndex(CellX(_points[i].X), CellZ(_points[i].Y));
            _cellOf[i] = c;
            _cellStart[c + 1]++;
        }
        for (int c = 0; c < cells; c++)
        {
            _cellStart[c + 1] += _cellStart[c];
        }
        // Filling in index order keeps every cell's agents sorted by index.
        for (int i = 0; i < n; i++)
        {
            int c = _cellOf[i];
            _sorted[_cellStart[c]++] = i;
        }
        for (int c = cells; c > 0; c--)
        {
            _cellStart[c] = _cellStart[c - 1];
        }
        _cellStart[0] = 0;
    }

    /// <summary>
    /// Writes into <paramref name="into"/> the agents after <paramref name="index"/> whose cells lie
    /// within <paramref name="radius"/> plus the largest radius of it, in index order; returns how many.
    /// <paramref name="into"/> must hold as many agents as were filed.
    /// </summary>
    public int NeighboursAfter(int index, float radius, Span<int> into)
    {
        var p = _points[index];
        float reach = MathF.Max(radius, 0f) + _maxRadius;
        int x0 = CellX(p.X - reach), x1 = CellX(p.X + reach);
        int z0 = CellZ(p.Y - reach), z1 = CellZ(p.Y + reach);
        int found = 0;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int c = CellIndex(x, z);
                for (int k = _cellStart[c], end = _cellStart[c + 1]; k < end; k++)
                {
                    int j = _sorted[k];
                    if (j > index)
                    {
                        into[found++] = j;
                    }
                }
            }
        }
        into[..found].Sort();
        return found;
    }

    public int Count => _count;

    private int CellX(float x) => float.IsInfinity(_cell) ? 0 : Math.Clamp((int)MathF.Floor((x - _minX) / _cell), 0, _width - 1);

    private int CellZ(float z) => float.IsInfinity(_cell) ? 0 : Math.Clamp((int)MathF.Floor((z - _minZ) / _cell), 0, _height - 1);

    private int CellIndex(int x, int z) => z * _width + x;
}
