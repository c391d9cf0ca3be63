using Elemorph.Engine.Rendering;
using Elemorph.Engine.Scenes;

namespace Elemorph.Engine.Ui;

/// <summary>Something drawn by the user interface; the box comes from the <see cref="UiRect"/> on the same object.</summary>
public abstract class Graphic : Component
{
    /// <summary>The colour the graphic is drawn with (multiplied with its picture).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Presses on this graphic are taken by the user interface (and hidden from the game).</summary>
    public bool RaycastTarget { get; set; }
}
