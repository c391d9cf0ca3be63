using Elemorph.Engine.Scenes;

namespace Elemorph.Engine.Rendering;

/// <summary>A soft round shadow on the ground under the object (at the nearest floor below, or y = 0).</summary>
public sealed class BlobShadow : Component
{
    /// <summary>Radius in world units (scaled by the object's horizontal scale).</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>How dark the shadow is at its centre, 0..1.</summary>
    public float Opacity { get; set; } = 0.35f;
}
