using System.Numerics;

namespace Elemorph.Engine.Rendering;

/// <summary>Size of the drawing surface in pixels; the headless host pretends to a portrait 540x960 window.</summary>
public sealed class ScreenInfo
{
    /// <summary>Width in pixels.</summary>
    public int Width { get; private set; } = 540;

    /// <summary>Height in pixels.</summary>
    public int Height { get; private set; } = 960;

    /// <summary>Bumped whenever the size changes, so layouts know to redo their work.</summary>
    public int Version { get; private set; }

    /// <summary>Width over height.</summary>
    public float Aspect => Height == 0 ? 1f : Width / (float)Height;

    /// <summary>
    /// Screen pixels per reference pixel when a layout authored for <paramref name="reference"/>
    /// pixels is shown on <paramref name="screen"/> pixels: 0 matches the width, 1 the height, and
    /// values between blend the two logarithmically.
    /// </summary>
    public static float MatchScale(Vector2 screen, Vector2 reference, float match)
    {
        float w = MathF.Log2(MathF.Max(1f, screen.X) / MathF.Max(1f, reference.X));
        float h = MathF.Log2(MathF.Max(1f, screen.Y) / MathF.Max(1f, reference.Y));
        return MathF.Pow(2f, w + (h - w) * Math.Clamp(match, 0f, 1f));
    }

    /// <summary>
    /// Screen pixels per reference pixel when a layout authored for <paramref name="reference"/>
    /// pixels must show whole on <paramref name="screen"/> pixels: the smaller of the two ratios, so
    /// the reference fits inside the screen and a window of another shape only adds room along
    /// one side.
    /// </summary>
    public static float FitScale(Vector2 screen, Vector2 reference) =>
        MathF.Min(MathF.Max(1f, screen.X) / MathF.Max(1f, reference.X), MathF.Max(1f, screen.Y) / MathF.Max(1f, reference.Y));

    /// <summary>Sets the size (at least 1 by 1); a change bumps <see cref="Version"/>.</summary>
    public void Resize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height)
        {
            return;
        }
        Width = width;
        Height = height;
        Version++;
    }
}
