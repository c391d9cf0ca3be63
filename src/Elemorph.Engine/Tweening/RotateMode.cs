namespace Elemorph.Engine.Tweening;

/// <summary>How a rotation tween given in Euler angles turns.</summary>
public enum RotateMode
{
    /// <summary>The short way round (never more than 180 degrees).</summary>
    Fast,

    /// <summary>Angle by angle as written, so 0 to 720 spins twice.</summary>
    FastBeyond360,
}
