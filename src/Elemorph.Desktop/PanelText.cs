using System.Numerics;
using Elemorph.Engine.Ui;
using Raylib_cs;
using UiRect = Elemorph.Engine.Ui.Rect;

namespace Elemorph.Desktop;

/// <summary>
/// A line of text on one of the host's panels: what it says, the slot it must stay in (pixels, y
/// up), the size it is meant to be drawn at (the player's text size already in it), whether it is
/// bold and how it sits in its slot. A line too wide for its slot is drawn smaller to fit.
/// </summary>
internal readonly record struct PanelText(string Text, UiRect Slot, float Pixels, bool Bold, TextAlign Align = TextAlign.Center)
{
    /// <summary>The size it is drawn at: its own, or smaller to fit its slot's width.</summary>
    public float DrawnPixels(ITextMeasure measure)
    {
        float width = measure.LineWidth(Text, Pixels, Bold);
        return width > Slot.Width && width > 0f ? Pixels * Slot.Width / width : Pixels;
    }

    /// <summary>Where its letters go: placed in its slot by its alignment, centred on the slot's middle line.</summary>
    public UiRect Box(ITextMeasure measure)
    {
        float px = DrawnPixels(measure);
        float width = measure.LineWidth(Text, px, Bold);
        float height = px * TextLayout.LineHeight;
        float x = Align switch
        {
            TextAlign.Left => Slot.X,
            TextAlign.Right => Slot.X + Slot.Width - width,
            _ => Slot.Center.X - width * 0.5f,
        };
        return new UiRect(x, Slot.Center.Y - height * 0.5f, width, height);
    }

    /// <summary>Its layout-check box, with how far it was shrunk from <paramref name="normalPixels"/> (its size at 100% text).</summary>
    public UiBox CheckBox(string owner, ITextMeasure measure, float normalPixels) =>
        new(UiBoxKind.Text, owner + "/" + Text, Box(measure), Text, DrawnPixels(measure) / normalPixels);

    public void Draw(Func<float, bool, Font> fonts, ITextMeasure measure, Color color, int height)
    {
        var box = Box(measure);
        float px = DrawnPixels(measure);
        // Raylib places a line by its top: the box's top, less the half of the line gap above the letters.
        var topLeft = new Vector2(box.X, height - (box.Y + box.Height) + (box.Height - px) * 0.5f);
        Raylib.DrawTextEx(fonts(px, Bold), Text, topLeft, px, px * TextLayout.LetterSpacing, color);
    }

    /// <summary>Fills a rect given in pixels, y up, on a window <paramref name="height"/> pixels high.</summary>
    public static void Fill(UiRect r, Color c, int height, float roundness) =>
        Raylib.DrawRectangleRounded(new Rectangle(r.X, height - r.Y - r.Height, r.Width, r.Height), roundness, 8, c);

    public static UiRect Around(Vector2 centre, Vector2 size) => new(centre.X - size.X * 0.5f, centre.Y - size.Y * 0.5f, size.X, size.Y);
}
