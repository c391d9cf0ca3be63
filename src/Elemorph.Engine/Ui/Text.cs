using Elemorph.Engine.Rendering;

namespace Elemorph.Engine.Ui;

/// <summary>A line (or lines, split at '\n') of text, vertically centred in its rect.</summary>
public sealed class Text : Graphic
{
    /// <summary>The text shown.</summary>
    public string Value { get; set; } = "";

    /// <summary>Height of a line in the canvas's local units (reference pixels on a screen canvas).</summary>
    public float FontSize { get; set; } = 48f;

    /// <summary>How lines sit across the rect.</summary>
    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Whether the bold face is used.</summary>
    public bool Bold { get; set; }

    /// <summary>The outline's colour (clear: none).</summary>
    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Outline thickness in the same units as <see cref="FontSize"/>; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>
    /// When the text (with its outline) is wider or taller than its rect, it is drawn smaller so
    /// it fits, never larger: a long number or a larger text setting stays inside its box.
    /// </summary>
    public bool ShrinkToFit { get; set; }
}
