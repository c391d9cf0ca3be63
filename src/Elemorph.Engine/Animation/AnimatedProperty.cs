namespace Elemorph.Engine.Animation;

/// <summary>The part property a track drives. Position and rotation tracks are offsets from the bind pose; scale tracks are factors.</summary>
public enum AnimatedProperty
{
    /// <summary>Offset along the part's local x.</summary>
    PositionX,
    /// <summary>Offset along the part's local y.</summary>
    PositionY,
    /// <summary>Offset along the part's local z.</summary>
    PositionZ,
    /// <summary>Turn about the part's x, in degrees.</summary>
    RotationX,
    /// <summary>Turn about the part's y, in degrees.</summary>
    RotationY,
    /// <summary>Turn about the part's z, in degrees.</summary>
    RotationZ,
    /// <summary>Scale factor on x.</summary>
    ScaleX,
    /// <summary>Scale factor on y.</summary>
    ScaleY,
    /// <summary>Scale factor on z.</summary>
    ScaleZ,
    /// <summary>Scale factor on every axis.</summary>
    ScaleUniform,
}
