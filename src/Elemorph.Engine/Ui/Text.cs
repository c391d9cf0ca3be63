using Elemorph.Engine.Rendering;

namespace Elemorph.Engine.Ui;

/// <summary>A line (or lines, split at '\n') of text, vertically centred in its rect.</summary>
public sealed class Text : Graphic
{
    public string Value { get; set; } = "";

    /// <summary>Height of a line in the canvas's local units (reference pixels on a screen canvas).</summary>
    public float FontSize { get; set; } = 48f;

    public TextAlign Align { get; set; } = TextAlign.Center;

    public bool Bold { get; set; }

    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Outline thickness in the same units as <see cref="FontSize"/>; 0 draws none.</summary>
    public float OutlineWidth { get; set; }
}
