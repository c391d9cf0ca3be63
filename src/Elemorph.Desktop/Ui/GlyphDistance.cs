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
    public const float Range = FontSet.AtlasPadding;

    private const double Far = 1e20;

    /// <summary>
    /// Two bytes a texel (distance, coverage) for a <paramref name="width"/> x <paramref name="height"/>
    /// atlas whose coverage is <paramref name="coverage"/> (one byte a texel, rows top first).
    /// </summary>
    public static byte[] Build(ReadOnlySpan<byte> coverage, int width, int height)
    {
        var squared = new double[width * height];
        for (int i = 0; i < squared.Length; i++)
        {
            squared[i] = coverage[i] >= 128 ? 0.0 : Far;
        }
        Parallel.For(0, height, () => new Envelope(width), (y, _, e) =>
        {
            e.Transform(squared, y * width, 1, width);
            return e;
        }, _ => { });
        Parallel.For(0, width, () => new Envelope(height), (x, _, e) =>
        {
            e.Transform(squared, x, width, height);
            return e;
        }, _ => { });
        var result = new byte[width * height * 2];
        for (int i = 0; i < squared.Length; i++)
        {
            // From the nearest inside texel's centre to its edge is about half a texel.
            double d = Math.Max(0.0, Math.Sqrt(squared[i]) - 0.5);
            result[i * 2] = (byte)Math.Round(Math.Min(d / Range, 1.0) * 255.0);
            result[i * 2 + 1] = coverage[i];
        }
        return result;
    }

    /// <summary>One line's squared distance transform, with buffers kept for the next line.</summary>
    private sealed class Envelope(int length)
    {
        private readonly double[] _f = new double[length];
        private readonly double[] _z = new double[length + 1];
        private readonly int[] _v = new int[length];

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
