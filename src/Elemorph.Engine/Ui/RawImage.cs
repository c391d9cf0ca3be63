using Elemorph.Engine.Rendering;

namespace Elemorph.Engine.Ui;

/// <summary>A texture stretched over the rect (a plain coloured box when it has none).</summary>
public sealed class RawImage : Graphic
{
    /// <summary>The picture; none draws a plain box of <see cref="Graphic.Color"/>.</summary>
    public Sprite? Texture { get; set; }
}
