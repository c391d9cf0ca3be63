using Elemorph.Engine.Rendering;

namespace Elemorph.Engine.Ui;

/// <summary>A sprite (or a plain coloured box when it has none), optionally partly filled.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; }

    public FillMethod FillMethod { get; set; }

    public float FillAmount
    {
        get;
        set => field = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    } = 1f;

    /// <summary>Fit the sprite inside the rect keeping its width/height ratio.</summary>
    public bool PreserveAspect { get; set; }
}
