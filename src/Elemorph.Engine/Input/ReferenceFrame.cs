using System.Numerics;
using Elemorph.Engine.Rendering;

namespace Elemorph.Engine.Input;

/// <summary>
/// The portrait 540x960 frame in which input scripts give pointer positions, y down like a screen.
/// It sits on the screen as the game's screen canvases do (centred, scaled by the smaller of the
/// width and height ratios, so it always lies inside the window): a position keeps its place on
/// the reference layout whatever the window size (widgets that a wider or taller window moves
/// out to an edge leave it, as they leave the reference).
/// </summary>
public static class ReferenceFrame
{
    /// <summary>The frame's size in pixels: 540 wide, 960 high.</summary>
    public static readonly Vector2 Size = new(540, 960);

    /// <summary>Screen pixels per reference-frame pixel.</summary>
    public static float Scale(ScreenInfo screen) => ScreenInfo.FitScale(new Vector2(screen.Width, screen.Height), Size);

    /// <summary>Reference-frame pixels (y down) to screen pixels (y up).</summary>
    public static Vector2 ToScreen(ScreenInfo screen, Vector2 reference)
    {
        float s = Scale(screen);
        return new Vector2(
            (reference.X - Size.X * 0.5f) * s + screen.Width * 0.5f,
            (Size.Y * 0.5f - reference.Y) * s + screen.Height * 0.5f);
    }

    /// <summary>Screen pixels (y up) to reference-frame pixels (y down).</summary>
    public static Vector2 FromScreen(ScreenInfo screen, Vector2 screenPoint)
    {
        float s = Scale(screen);
        return new Vector2(
            (screenPoint.X - screen.Width * 0.5f) / s + Size.X * 0.5f,
            Size.Y * 0.5f - (screenPoint.Y - screen.Height * 0.5f) / s);
    }
}
