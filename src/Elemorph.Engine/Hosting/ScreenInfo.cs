namespace Elemorph.Engine.Hosting;

/// <summary>Size of the drawing surface in pixels; the headless host pretends to a portrait 540x960 window.</summary>
public sealed class ScreenInfo
{
    public int Width { get; private set; } = 540;

    public int Height { get; private set; } = 960;

    /// <summary>Bumped whenever the size changes, so layouts know to redo their work.</summary>
    public int Version { get; private set; }

    public float Aspect => Height == 0 ? 1f : Width / (float)Height;

    public void Resize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height)
        {
            return;
        }
        Width = width;
        Height = height;
        Version++;
    }
}
