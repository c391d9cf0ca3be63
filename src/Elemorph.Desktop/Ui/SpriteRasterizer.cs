using System.Numerics;
using Elemorph.Engine.Rendering;

namespace Elemorph.Desktop.Ui;

/// <summary>
/// Paints a code-drawn sprite into straight-alpha RGBA bytes, top row first (Raylib's image order).
/// Each shape is only evaluated inside its bounding box (coverage is zero beyond half a pixel of
/// a shape), and rows are painted on several threads; neither changes a single byte.
/// </summary>
public static class SpriteRasterizer
{
    /// <summary>Rows per piece of work when painting in parallel.</summary>
    private const int RowsPerBand = 16;

    public static byte[] Rasterize(Sprite sprite) => Rasterize(sprite, parallel: true, skipOutsideBounds: true);

    /// <summary>The same painting with its two shortcuts chosen (the tests hold them to the plain loop).</summary>
    internal static byte[] Rasterize(Sprite sprite, bool parallel, bool skipOutsideBounds)
    {
        int w = sprite.Width;
        int h = sprite.Height;
        var pixels = new byte[w * h * 4];
        var shapes = sprite.Shapes;
        // The pixel boxes each shape can touch: columns c0..c1 and rows r0..r1, inclusive.
        var boxes = new (int C0, int C1, int R0, int R1)[shapes.Count];
        float pixel = 1f / Math.Min(w, h);
        for (int s = 0; s < shapes.Count; s++)
        {
            boxes[s] = skipOutsideBounds ? PixelBox(shapes[s], w, h, pixel) : (0, w - 1, 0, h - 1);
        }
        int bands = (h + RowsPerBand - 1) / RowsPerBand;
        if (parallel && bands > 1)
        {
            Parallel.For(0, bands, band => Paint(sprite, boxes, pixels, band * RowsPerBand, Math.Min(h, (band + 1) * RowsPerBand)));
        }
        else
        {
            Paint(sprite, boxes, pixels, 0, h);
        }
        return pixels;
    }

    private static void Paint(Sprite sprite, (int C0, int C1, int R0, int R1)[] boxes, byte[] pixels, int rowStart, int rowEnd)
    {
        int w = sprite.Width;
        int h = sprite.Height;
        float pixel = 1f / Math.Min(w, h);
        var shapes = sprite.Shapes;
        for (int row = rowStart; row < rowEnd; row++)
        {
            // Sprite coordinates are y up; image rows go down.
            float y = 1f - (row + 0.5f) / h;
            for (int col = 0; col < w; col++)
            {
                var p = new Vector2((col + 0.5f) / w, y);
                float r = 0, g = 0, b = 0, a = 0;
                for (int s = 0; s < shapes.Count; s++)
                {
                    var box = boxes[s];
                    if (col < box.C0 || col > box.C1 || row < box.R0 || row > box.R1)
                    {
                        continue;
                    }
                    var shape = shapes[s];
                    float cov = shape.Coverage(p, pixel) * shape.Color.A;
                    if (cov <= 0f)
                    {
                        continue;
                    }
                    // "Over" compositing in premultiplied form.
                    r = shape.Color.R * cov + r * (1f - cov);
                    g = shape.Color.G * cov + g * (1f - cov);
                    b = shape.Color.B * cov + b * (1f - cov);
                    a = cov + a * (1f - cov);
                }
                int i = (row * w + col) * 4;
                if (a > 0f)
                {
                    pixels[i] = ToByte(r / a);
                    pixels[i + 1] = ToByte(g / a);
                    pixels[i + 2] = ToByte(b / a);
                    pixels[i + 3] = ToByte(a);
                }
            }
        }
    }

    /// <summary>The pixels a shape can cover, with a pixel of margin for its soft edge; the whole sprite for a shape we cannot bound.</summary>
    internal static (int C0, int C1, int R0, int R1) PixelBox(SpriteShape shape, int w, int h, float pixel)
    {
        if (Bounds(shape) is not { } bounds)
        {
            return (0, w - 1, 0, h - 1);
        }
        var min = bounds.Min - new Vector2(pixel);
        var max = bounds.Max + new Vector2(pixel);
        // Column centres sit at (c + 0.5) / w; rows run top down from y = 1.
        int c0 = Math.Max(0, (int)MathF.Floor(min.X * w - 0.5f));
        int c1 = Math.Min(w - 1, (int)MathF.Ceiling(max.X * w - 0.5f));
        int r0 = Math.Max(0, (int)MathF.Floor((1f - max.Y) * h - 0.5f));
        int r1 = Math.Min(h - 1, (int)MathF.Ceiling((1f - min.Y) * h - 0.5f));
        return (c0, c1, r0, r1);
    }

    private static (Vector2 Min, Vector2 Max)? Bounds(SpriteShape shape)
    {
        switch (shape)
        {
            case SpriteShape.Circle c:
                return (c.Center - new Vector2(c.Radius), c.Center + new Vector2(c.Radius));
            case SpriteShape.Ring ring:
                float outer = ring.Radius + ring.Thickness * 0.5f;
                return (ring.Center - new Vector2(outer), ring.Center + new Vector2(outer));
            case SpriteShape.Rect rect:
                return (Vector2.Min(rect.Min, rect.Max), Vector2.Max(rect.Min, rect.Max));
            case SpriteShape.RoundedRect rr:
                return (Vector2.Min(rr.Min, rr.Max), Vector2.Max(rr.Min, rr.Max));
            case SpriteShape.Polygon poly when poly.Points.Count > 0:
                var lo = poly.Points[0];
                var hi = lo;
                for (int i = 1; i < poly.Points.Count; i++)
                {
                    lo = Vector2.Min(lo, poly.Points[i]);
                    hi = Vector2.Max(hi, poly.Points[i]);
                }
                return (lo, hi);
            case SpriteShape.Line line:
                var half = new Vector2(MathF.Abs(line.Width) * 0.5f);
                return (Vector2.Min(line.A, line.B) - half, Vector2.Max(line.A, line.B) + half);
            case SpriteShape.Star star:
                float reach = MathF.Max(MathF.Abs(star.Outer), MathF.Abs(star.Inner));
                return (star.Center - new Vector2(reach), star.Center + new Vector2(reach));
            default:
                return null;
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
