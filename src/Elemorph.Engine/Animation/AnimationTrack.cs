using Elemorph.Engine.Mathematics;

namespace Elemorph.Engine.Animation;

/// <summary>One curve of a clip: drives one property of one part over the clip's time (seconds).</summary>
public sealed class AnimationTrack
{
    /// <summary>An empty track, for object initialisers.</summary>
    public AnimationTrack()
    {
    }

    /// <summary>A track driving <paramref name="property"/> of the part at <paramref name="partPath"/> by <paramref name="curve"/>.</summary>
    public AnimationTrack(string partPath, AnimatedProperty property, Curve curve)
    {
        PartPath = partPath;
        Property = property;
        Curve = curve;
    }

    /// <summary>'/' separated path of the part below the animator's object; "" is the object itself.</summary>
    public string PartPath { get; set; } = "";

    /// <summary>The property the curve drives.</summary>
    public AnimatedProperty Property { get; set; }

    /// <summary>Offset (degrees for rotations) or, for scale, the factor; 0 and 1 are rest.</summary>
    public Curve Curve { get; set; } = Curve.Constant(0f);
}
