namespace Elemorph.Engine.Rendering;

/// <summary>How a mesh is shaded: base colour, emission added on top, an optional unlit mode and a rim light.</summary>
public sealed class Material
{
    /// <summary>White and fully emissive: the material swapped in for a hit flash.</summary>
    public static readonly Material Flash = new() { Name = "Flash", Color = Color.White, Emission = Color.White, Unlit = true, RimStrength = 0f };

    /// <summary>The material's name, for logs.</summary>
    public string Name { get; set; } = "Material";

    /// <summary>The base colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Light the surface gives off itself, added to the lit colour.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Ignore the light: colour (plus emission) is drawn as is.</summary>
    public bool Unlit { get; set; }

    /// <summary>Brightening at grazing angles, which keeps creatures readable against the ground.</summary>
    public float RimStrength { get; set; } = 0.35f;

    /// <summary>The material's name, for logs.</summary>
    public override string ToString() => $"Material '{Name}'";
}
