namespace Elemorph.Engine.Ui;

public enum CanvasMode
{
    /// <summary>Drawn over the 3D view in screen pixels.</summary>
    ScreenOverlay,

    /// <summary>Placed in the world; positions and sizes are world units.</summary>
    World,
}
