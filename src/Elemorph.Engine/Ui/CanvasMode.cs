namespace Elemorph.Engine.Ui;

/// <summary>Where a canvas is drawn.</summary>
public enum CanvasMode
{
    /// <summary>Drawn over the 3D view in screen pixels.</summary>
    ScreenOverlay,

    /// <summary>Placed in the world; positions and sizes are world units.</summary>
    World,
}
