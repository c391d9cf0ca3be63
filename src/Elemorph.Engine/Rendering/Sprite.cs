namespace Elemorph.Engine.Rendering;

/// <summary>
/// A picture drawn in code from shapes, so the game ships no image files. The renderer
/// rasterises each instance once into a texture of <see cref="Width"/> x <see cref="Height"/>.
/// Shape coordinates run 0..1 across the sprite with y up (0 = bottom edge), like screen pixels.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, IReadOnlyList<SpriteShape> shapes)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Sprite '{name}' needs a positive size, got {width}x{height}.");
        }
        Name = name;
        Width = width;
        Height = height;
        Shapes = shapes;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Painted in order, later shapes over earlier ones.</summary>
    public IReadOnlyList<SpriteShape> Shapes { get; }

    public override string ToString() => $"Sprite '{Name}' {Width}x{Height}";
}
