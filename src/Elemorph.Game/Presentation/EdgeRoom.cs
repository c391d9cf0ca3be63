using System.Numerics;
using Elemorph.Game.Content;

namespace Elemorph.Game.Presentation;

/// <summary>
/// Where a screen-edge arrow's centre may stand, in screen pixels (y up): inside the window,
/// above the banner strip and below the HUD's top block, so the whole arrow shows. The rivals'
/// arrows go round its ellipse, the arrow back to the pickups along its sides.
/// </summary>
public readonly record struct EdgeRoom(float MinX, float MaxX, float MinY, float MaxY)
{
    /// <summary>
    /// The room in a window of <paramref name="width"/> by <paramref name="height"/> pixels at
    /// the interface's <paramref name="scale"/> for an arrow <paramref name="size"/> pixels wide,
    /// kept <paramref name="margin"/> reference pixels from the window, the banner and the HUD,
    /// and out of the top <paramref name="topClear"/> reference pixels.
    /// </summary>
    public static EdgeRoom For(float width, float height, float scale, float size, float margin, float topClear)
    {
        float half = size * 0.5f;
        float inset = half + margin * scale;
        return new EdgeRoom(inset, width - inset, height * Screens.BannerStripShare + inset, height - topClear * scale - half);
    }

    /// <summary>True when the window is too small for a whole arrow.</summary>
    public bool IsEmpty => MaxX <= MinX || MaxY <= MinY;

    public Vector2 Centre => new((MinX + MaxX) * 0.5f, (MinY + MaxY) * 0.5f);

    /// <summary>Half the room's width and height, the radii of its ellipse (none when it has no room).</summary>
    public float HalfWidth => MathF.Max(0f, (MaxX - MinX) * 0.5f);

    public float HalfHeight => MathF.Max(0f, (MaxY - MinY) * 0.5f);

    /// <summary>Where the ray from the centre along <paramref name="direction"/> leaves the room.</summary>
    public Vector2 Exit(Vector2 direction)
    {
        var centre = Centre;
        float tx = direction.X > 0f ? (MaxX - centre.X) / direction.X : direction.X < 0f ? (MinX - centre.X) / direction.X : float.MaxValue;
        float ty = direction.Y > 0f ? (MaxY - centre.Y) / direction.Y : direction.Y < 0f ? (MinY - centre.Y) / direction.Y : float.MaxValue;
        float t = MathF.Max(0f, MathF.Min(tx, ty));
        return centre + direction * t;
    }

    /// <summary>The point toward <paramref name="angle"/> (radians from up, positive to the right) on the room's ellipse; its centre when it has no room.</summary>
    public Vector2 OnEllipse(float angle)
    {
        var centre = Centre;
        return new Vector2(centre.X + HalfWidth * MathF.Sin(angle), centre.Y + HalfHeight * MathF.Cos(angle));
    }
}
