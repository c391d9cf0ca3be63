using System.Numerics;
using Elemorph.Engine.Rendering;
using Elemorph.Engine.Scenes;

namespace Elemorph.Engine.Ui;

/// <summary>A drop shadow of the <see cref="Graphic"/> on the same object, drawn under it.</summary>
public sealed class Shadow : Component
{
    /// <summary>The shadow's colour.</summary>
    public Color EffectColor { get; set; } = new(0, 0, 0, 0.5f);

    /// <summary>Offset in local units (reference pixels), y up: the default falls right and down.</summary>
    public Vector2 EffectDistance { get; set; } = new(4, -4);
}
