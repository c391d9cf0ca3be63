using Elemorph.Engine.Rendering;

namespace Elemorph.Engine.Ui;

/// <summary>A sprite (or a plain coloured box when it has none), optionally partly filled.</summary>
public sealed class Image : Graphic
{
    /// <summary>The picture; none draws a plain box of <see cref="Graphic.Color"/>.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Whether the whole picture is drawn or only part of it.</summary>
    public ImageType Type { get; set; }

    /// <summary>How a filled image shows part of the picture.</summary>
    public FillMethod FillMethod { get; set; }

    /// <summary>How much of a filled image is drawn, 0..1.</summary>
    public float FillAmount
    {
        get;
        set => field = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    } = 1f;

    /// <summary>Fit the sprite inside the rect keeping its width/height ratio.</summary>
    public bool PreserveAspect { get; set; }
}
