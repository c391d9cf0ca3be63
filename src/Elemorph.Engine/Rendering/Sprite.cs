namespace Elemorph.Engine.Rendering;

/// <summary>
/// A picture drawn in code from shapes, so the game ships no image files. The renderer
/// rasterises each instance once into a texture of <see cref="Width"/> x <see cref="Height"/>.
/// Shape coordinates run 0..1 across the sprite with y up (0 = bottom edge), like screen pixels.
/// </summary>
public sealed class Sprite
{
    /// <summary>A sprite of <paramref name="width"/> by <paramref name="height"/> pixels painted from <paramref name="shapes"/> in order; the size must be positive.</summary>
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

    /// <summary>The sprite's name, for logs and the renderer's cache.</summary>
    public string Name { get; }

    /// <summary>Width in pixels of the texture it is painted into.</summary>
    public int Width { get; }

    /// <summary>Height in pixels of the texture it is painted into.</summary>
    public int Height { get; }

    /// <summary>Painted in order, later shapes over earlier ones.</summary>
    public IReadOnlyList<SpriteShape> Shapes { get; }

    /// <summary>The sprite's name and size, for logs.</summary>
    public override string ToString() => $"Sprite '{Name}' {Width}x{Height}";
}
