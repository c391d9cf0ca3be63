using System.Numerics;
using Elemorph.Engine.Rendering;

namespace Elemorph.Desktop.Ui;

/// <summary>Paints a code-drawn sprite into straight-alpha RGBA bytes, top row first (Raylib's image order).</summary>
public static class SpriteRasterizer
{
    public static byte[] Rasterize(Sprite sprite)
    {
        int w = sprite.Width;
        int h = sprite.Height;
        var pixels = new byte[w * h * 4];
        float pixel = 1f / Math.Min(w, h);
        var shapes = sprite.Shapes;
        for (int row = 0; row < h; row++)
        {
            // Sprite coordinates are y up; image rows go down.
            float y = 1f - (row + 0.5f) / h;
            for (int col = 0; col < w; col++)
            {
                var p = new Vector2((col + 0.5f) / w, y);
                float r = 0, g = 0, b = 0, a = 0;
                for (int s = 0; s < shapes.Count; s++)
                {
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
        return pixels;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
