using Elemorph.Engine.Mathematics;

namespace Elemorph.Engine.Animation;

/// <summary>One curve of a clip: drives one property of one part over the clip's time (seconds).</summary>
public sealed class AnimationTrack
{
    public AnimationTrack()
    {
    }

    public AnimationTrack(string partPath, AnimatedProperty property, Curve curve)
    {
        PartPath = partPath;
        Property = property;
        Curve = curve;
    }

    /// <summary>'/' separated path of the part below the animator's object; "" is the object itself.</summary>
    public string PartPath { get; set; } = "";

    public AnimatedProperty Property { get; set; }

    /// <summary>Offset (degrees for rotations) or, for scale, the factor; 0 and 1 are rest.</summary>
    public Curve Curve { get; set; } = Curve.Constant(0f);
}
