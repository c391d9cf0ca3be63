namespace Elemorph.Desktop.Ui;

/// <summary>
/// Turns a font atlas's coverage into the texture outlines are drawn from: each texel keeps its
/// coverage and gains its distance to the nearest glyph edge, so one texture read tells an
/// outline pixel how far it lies from the letter (an exact Euclidean distance transform, two
/// passes of the lower-envelope method, rows then columns).
/// </summary>
internal static class GlyphDistance
{
    /// <summary>The distance, in texels, that the stored 0..255 range spans: the reach of the widest outline the atlas has room for.</summary>
    public const float Range = 12f;

    private const double Far = 1e20;

    /// <summary>
    /// Two bytes a texel (distance, coverage) for a <paramref name="width"/> x <paramref name="height"/>
    /// atlas whose coverage is <paramref name="coverage"/> (one byte a texel, rows top first).
    /// </summary>
    public static byte[] Build(ReadOnlySpan<byte> coverage, int width, int height) =>
        Build(coverage.ToArray(), width, height, [new Region(0, 0, width, height)], 0);

    /// <summary>
    /// The same for a font atlas, worked out only in each glyph's <paramref name="regions"/> grown
    /// by <paramref name="padding"/> (the glyphs lie farther apart than that, so none sees another);
    /// elsewhere a texel is as far as the range reaches.
    /// </summary>
    public static byte[] Build(byte[] coverage, int width, int height, Region[] regions, int padding)
    {
        var result = new byte[width * height * 2];
        for (int i = 0; i < coverage.Length; i++)
        {
            result[i * 2] = 255;
            result[i * 2 + 1] = coverage[i];
        }
        // One thread: it runs beside the game, which keeps the other cores.
        var squared = Array.Empty<double>();
        Envelope? rows = null, columns = null;
        foreach (var g in regions)
        {
            int x0 = Math.Max(0, g.X - padding);
            int y0 = Math.Max(0, g.Y - padding);
            int x1 = Math.Min(width, g.X + g.Width + padding);
            int y1 = Math.Min(height, g.Y + g.Height + padding);
            int w = x1 - x0;
            int h = y1 - y0;
            if (w <= 0 || h <= 0)
            {
                continue;
            }
            if (squared.Length < w * h)
            {
                squared = new double[w * h];
            }
            for (int y = 0; y < h; y++)
            {
                for (int x = 0; x < w; x++)
                {
                    squared[y * w + x] = coverage[(y0 + y) * width + x0 + x] >= 128 ? 0.0 : Far;
                }
            }
            if (rows is null || rows.Length < w)
            {
                rows = new Envelope(w);
            }
            for (int y = 0; y < h; y++)
            {
                rows.Transform(squared, y * w, 1, w);
            }
            if (columns is null || columns.Length < h)
            {
                columns = new Envelope(h);
            }
            for (int x = 0; x < w; x++)
            {
                columns.Transform(squared, x, w, h);
            }
            for (int y = 0; y < h; y++)
            {
                for (int x = 0; x < w; x++)
                {
                    // From the nearest inside texel's centre to its edge is about half a texel.
                    double d = Math.Max(0.0, Math.Sqrt(squared[y * w + x]) - 0.5);
                    result[((y0 + y) * width + x0 + x) * 2] = (byte)Math.Round(Math.Min(d / Range, 1.0) * 255.0);
                }
            }
        }
        return result;
    }

    /// <summary>A glyph's rectangle in the atlas, in texels.</summary>
    public readonly record struct Region(int X, int Y, int Width, int Height);

    /// <summary>One line's squared distance transform, with buffers kept for the next line.</summary>
    private sealed class Envelope(int length)
    {
        private readonly double[] _f = new double[length];
        private readonly double[] _z = new double[length + 1];
        private readonly int[] _v = new int[length];

        public int Length => length;

        public void Transform(double[] grid, int start, int stride, int n)
        {
            for (int q = 0; q < n; q++)
            {
                _f[q] = grid[start + q * stride];
            }
            int k = 0;
            _v[0] = 0;
            _z[0] = double.NegativeInfinity;
            _z[1] = double.PositiveInfinity;
            for (int q = 1; q < n; q++)
            {
                double s = Intersection(q, _v[k]);
                while (s <= _z[k])
                {
                    k--;
                    s = Intersection(q, _v[k]);
                }
                k++;
                _v[k] = q;
                _z[k] = s;
                _z[k + 1] = double.PositiveInfinity;
            }
            k = 0;
            for (int q = 0; q < n; q++)
            {
                while (_z[k + 1] < q)
                {
                    k++;
                }
                double dq = q - _v[k];
                grid[start + q * stride] = dq * dq + _f[_v[k]];
            }
        }

        private double Intersection(int q, int p) => (_f[q] + (double)q * q - (_f[p] + (double)p * p)) / (2.0 * q - 2.0 * p);
    }
}
