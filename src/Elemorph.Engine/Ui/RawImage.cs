using Elemorph.Engine.Rendering;

namespace Elemorph.Engine.Ui;

/// <summary>A texture stretched over the rect (a plain coloured box when it has none).</summary>
public sealed class RawImage : Graphic
{
    public Sprite? Texture { get; set; }
}
