namespace Elemorph.Engine.Animation;

/// <summary>The part property a track drives. Position and rotation tracks are offsets from the bind pose; scale tracks are factors.</summary>
public enum AnimatedProperty
{
    PositionX,
    PositionY,
    PositionZ,
    RotationX,
    RotationY,
    RotationZ,
    ScaleX,
    ScaleY,
    ScaleZ,
    ScaleUniform,
}
