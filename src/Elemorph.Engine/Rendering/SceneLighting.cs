using System.Numerics;

namespace Elemorph.Engine.Rendering;

/// <summary>The light of one scene: a directional light, ambient light, sky colour and fog.</summary>
public sealed class SceneLighting
{
    /// <summary>The colour behind everything, where a camera does not clear with its own.</summary>
    public Color Sky { get; set; } = new(0.55f, 0.75f, 0.95f);

    /// <summary>Light that reaches every surface, whichever way it faces.</summary>
    public Color Ambient { get; set; } = new(0.45f, 0.45f, 0.5f);

    /// <summary>The colour of the directional light.</summary>
    public Color LightColor { get; set; } = new(1f, 0.97f, 0.9f);

    /// <summary>Direction the light travels (from the light toward the scene).</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f));

    /// <summary>The colour things fade to with distance.</summary>
    public Color Fog { get; set; } = new(0.55f, 0.75f, 0.95f);

    /// <summary>Distance at which fog fully covers; 0 turns fog off.</summary>
    public float FogDistance { get; set; }
}
