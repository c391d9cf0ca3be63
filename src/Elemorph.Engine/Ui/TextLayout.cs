using System.Numerics;

namespace Elemorph.Engine.Ui;

/// <summary>
/// Where a <see cref="Text"/> lands: the size it is drawn at, its lines, and the box its ink and
/// outline take on the screen. The renderer draws by these rules and layout checks measure by
/// them, so what is checked is what is drawn.
/// </summary>
public static class TextLayout
{
    /// <summary>Distance between the baselines of two lines, as a multiple of the font size.</summary>
    public const float LineHeight = 1.15f;

    /// <summary>Space added after each character, as a fraction of the font size.</summary>
    public const float LetterSpacing = 0.02f;

    /// <summary>How many lines the text has ('\n' splits them).</summary>
    public static int LineCount(string value)
    {
        int lines = 1;
        foreach (char c in value)
        {
            if (c == '\n')
            {
                lines++;
            }
        }
        return lines;
    }

    /// <summary>The line that starts at <paramref name="start"/>; moves <paramref name="start"/> past it. False when none is left.</summary>
    public static bool NextLine(string value, ref int start, out ReadOnlySpan<char> line)
    {
        if (start > value.Length)
        {
            line = default;
            return false;
        }
        int end = value.IndexOf('\n', start);
        if (end < 0)
        {
            end = value.Length;
        }
        line = value.AsSpan(start, end - start);
        start = end + 1;
        return true;
    }

    /// <summary>The width of the text's longest line at <paramref name="fontSize"/>.</summary>
    public static float Width(string value, float fontSize, bool bold, ITextMeasure measure)
    {
        float widest = 0f;
        int start = 0;
        while (NextLine(value, ref start, out var line))
        {
            widest = MathF.Max(widest, measure.LineWidth(line, fontSize, bold));
        }
        return widest;
    }

    /// <summary>
    /// The font size the text is drawn at inside a rect of <paramref name="room"/> (the same units
    /// as <see cref="Text.FontSize"/>): its own, or with <see cref="Text.ShrinkToFit"/> its own
    /// times the player's text size, as much smaller as its lines and outline need to fit.
    /// </summary>
    public static float DrawnSize(Text text, Vector2 room, ITextMeasure measure)
    {
        float size = text.FontSize;
        if (!text.ShrinkToFit || size <= 0f || string.IsNullOrEmpty(text.Value))
        {
            return size;
        }
        // A label that fits its rect may grow with the player's text size; the rect still bounds it.
        size *= text.Ui.TextScale;
        // The outline keeps its width while the letters shrink.
        float outline = 2f * Outline(text, 1f);
        float width = Width(text.Value, size, text.Bold, measure);
        float height = LineCount(text.Value) * LineHeight * size;
        float fit = 1f;
        if (width + outline > room.X)
        {
            fit = (room.X - outline) / width;
        }
        if (height + outline > room.Y)
        {
            fit = MathF.Min(fit, (room.Y - outline) / height);
        }
        return size * Math.Clamp(fit, 0f, 1f);
    }

    /// <summary>How far the outline reaches beyond the letters, for <paramref name="unitsToPixels"/> pixels per unit (none when there is no outline).</summary>
    public static float Outline(Text text, float unitsToPixels) =>
        text.OutlineWidth > 0f && text.OutlineColor.A > 0f ? MathF.Max(1f, text.OutlineWidth * unitsToPixels) * 1.2f : 0f;

    /// <summary>
    /// The box on the screen (pixels, y up) that a text on a screen canvas takes as drawn: its
    /// longest line's width placed by its alignment, its lines' height centred on its rect, and
    /// its outline around them. Empty at the rect's centre when there is nothing to draw.
    /// </summary>
    public static Rect ScreenBounds(Text text, ITextMeasure measure)
    {
        var rect = text.SceneObject.GetComponent<UiRect>();
        if (rect is null)
        {
            return default;
        }
        return Bounds(text, rect.ScreenRect, MathF.Abs(text.Transform.LossyScale.Y), measure);
    }

    /// <summary>
    /// The box a text takes as drawn when its rect lands on the screen as <paramref name="box"/>
    /// (pixels, y up) at <paramref name="unitsToPixels"/> pixels per unit of its font size: its
    /// longest line's width placed by its alignment, its lines' height centred on the box, and its
    /// outline around them. Empty at the box's centre when there is nothing to draw.
    /// </summary>
    public static Rect Bounds(Text text, Rect box, float unitsToPixels, ITextMeasure measure)
    {
        var rect = text.SceneObject.GetComponent<UiRect>();
        float px = DrawnSize(text, rect?.Size ?? box.Size, measure) * unitsToPixels;
        if (string.IsNullOrEmpty(text.Value) || px < 1f)
        {
            return new Rect(box.Center.X, box.Center.Y, 0f, 0f);
        }
        float width = Width(text.Value, px, text.Bold, measure);
        float height = LineCount(text.Value) * LineHeight * px;
        float x = text.Align switch
        {
            TextAlign.Left => box.X,
            TextAlign.Right => box.X + box.Width - width,
            _ => box.Center.X - width * 0.5f,
        };
        float o = Outline(text, unitsToPixels);
        return new Rect(x - o, box.Center.Y - height * 0.5f - o, width + 2f * o, height + 2f * o);
    }

    /// <summary>
    /// The screen box of a world text seen at an angle (a number lying on the floor): the corners
    /// of its drawn bounds, in its own plane, each projected by <paramref name="project"/>.
    /// False when a corner is behind the camera.
    /// </summary>
    public static bool ProjectedBounds(Text text, ProjectToScreen project, ITextMeasure measure, out Rect bounds)
    {
        bounds = default;
        var rect = text.SceneObject.GetComponent<UiRect>();
        if (rect is null)
        {
            return false;
        }
        // Measured at a hundred pixels to the unit, as a world canvas's units are tiny, then taken back to units.
        const float Reference = 100f;
        var size = rect.Size * Reference;
        var local = Bounds(text, new Rect(-rect.Pivot.X * size.X, -rect.Pivot.Y * size.Y, size.X, size.Y), Reference, measure);
        var toWorld = text.Transform.LocalToWorld;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int k = 0; k < 4; k++)
        {
            float x = (k & 1) == 0 ? local.X : local.X + local.Width;
            float y = (k & 2) == 0 ? local.Y : local.Y + local.Height;
            var corner = Vector3.Transform(new Vector3(x / Reference, y / Reference, 0f), toWorld);
            if (!project(corner, out var at, out _, out _))
            {
                return false;
            }
            minX = MathF.Min(minX, at.X);
            minY = MathF.Min(minY, at.Y);
            maxX = MathF.Max(maxX, at.X);
            maxY = MathF.Max(maxY, at.Y);
        }
        bounds = new Rect(minX, minY, maxX - minX, maxY - minY);
        return true;
    }

    /// <summary>Whether a world text faces away from the view enough that its upright box would misstate it (it lies flat, or stands edge on).</summary>
    public static bool SeenAtAnAngle(Text text, ProjectToScreen project)
    {
        var t = text.Transform;
        var at = t.Position;
        if (!project(at, out var centre, out _, out float pixelsPerUnit) || !project(at + t.Up, out var above, out _, out _))
        {
            return false;
        }
        return Vector2.Distance(centre, above) < 0.85f * pixelsPerUnit;
    }
}
