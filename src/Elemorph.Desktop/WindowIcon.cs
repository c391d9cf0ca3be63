using Raylib_cs;

namespace Elemorph.Desktop;

/// <summary>
/// The window's icon, painted here rather than loaded: a round monster, half fire and half ice,
/// with two eyes and a grin, on a transparent ground. Edges are smoothed by sampling each pixel
/// on a 4x4 grid.
/// </summary>
public static unsafe class WindowIcon
{
    public const int Size = 64;

    private const int Samples = 4;

    private static readonly (byte R, byte G, byte B) Fire = (255, 122, 46);
    private static readonly (byte R, byte G, byte B) Ice = (94, 200, 255);
    private static readonly (byte R, byte G, byte B) Ink = (36, 22, 52);
    private static readonly (byte R, byte G, byte B) White = (250, 250, 250);

    /// <summary>The picture as rows of RGBA bytes, top row first.</summary>
    public static byte[] Paint()
    {
        var pixels = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < Samples; sy++)
                {
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        float px = x + (sx + 0.5f) / Samples;
                        float py = y + (sy + 0.5f) / Samples;
                        if (Sample(px, py) is { } c)
                        {
                            r += c.R;
                            g += c.G;
                            b += c.B;
                            a += 1f;
                        }
                    }
                }
                int i = (y * Size + x) * 4;
                if (a > 0f)
                {
                    // Colour averaged over the covered samples; coverage becomes the alpha.
                    pixels[i] = (byte)(r / a);
                    pixels[i + 1] = (byte)(g / a);
                    pixels[i + 2] = (byte)(b / a);
                    pixels[i + 3] = (byte)MathF.Round(255f * a / (Samples * Samples));
                }
            }
        }
        return pixels;
    }

    /// <summary>Hands the picture to the open window (where the platform shows one).</summary>
    public static void Apply()
    {
        byte[] pixels = Paint();
        fixed (byte* data = pixels)
        {
            // The window system copies the pixels, so they need only live through the call.
            var image = new Image
            {
                Data = data,
                Width = Size,
                Height = Size,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Raylib.SetWindowIcon(image);
        }
    }

    /// <summary>The colour at a point of the 64x64 picture, or null where it is transparent.</summary>
    private static (byte R, byte G, byte B)? Sample(float x, float y)
    {
        const float cx = 32f, cy = 34f, radius = 27f, outline = 2.5f;
        float d = Distance(x, y, cx, cy);
        if (d > radius)
        {
            return null;
        }
        if (d > radius - outline)
        {
            return Ink;
        }
        foreach (float ex in (ReadOnlySpan<float>)[22f, 42f])
        {
            if (Distance(x, y, ex + 1f, 29.5f) <= 3.2f)
            {
                return Ink;
            }
            if (Distance(x, y, ex, 28f) <= 7f)
            {
                return White;
            }
        }
        // A grin: the lower part of a ring under the eyes.
        float m = Distance(x, y, cx, 36f);
        if (y > 40f && m is >= 10f and <= 13f)
        {
            return Ink;
        }
        // Fire on the left, ice on the right, split by a gentle wave.
        float split = cx + 3f * MathF.Sin((y - cy) / 6f);
        return x < split ? Fire : Ice;
    }

    private static float Distance(float x, float y, float cx, float cy) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
}
