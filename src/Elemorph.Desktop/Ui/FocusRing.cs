using Raylib_cs;

namespace Elemorph.Desktop.Ui;

/// <summary>
/// The mark of the focused button or slider: a white ring with a dark edge just outside it, so it
/// reads on light and dark backgrounds alike and by its shape, not its colour. It keeps a few
/// pixels' width in the smallest window.
/// </summary>
internal static class FocusRing
{
    /// <summary>Draws the ring around <paramref name="rect"/> (window pixels, y down) at the interface scale <paramref name="scale"/>.</summary>
    public static void Draw(Rectangle rect, float scale, float roundness = 0.3f)
    {
        float gap = MathF.Max(2f, 8f * scale);
        float thick = MathF.Max(3f, 9f * scale);
        float edge = MathF.Max(1.5f, 3f * scale);
        var inner = Grow(rect, gap);
        Raylib.DrawRectangleRoundedLinesEx(Grow(inner, edge), roundness, 12, thick + edge * 2f, new Color(10, 12, 20, 220));
        Raylib.DrawRectangleRoundedLinesEx(inner, roundness, 12, thick, Color.White);
    }

    private static Rectangle Grow(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + by * 2f, r.Height + by * 2f);
}
