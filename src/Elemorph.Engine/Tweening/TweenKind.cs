namespace Elemorph.Engine.Tweening;

/// <summary>What a pooled tween drives; the transform kinds need no delegates at all.</summary>
internal enum TweenKind
{
    Float,
    Int,
    Vector,
    Color,
    Position,
    LocalPosition,
    PositionAxis,
    LocalPositionAxis,
    Rotation,
    LocalRotation,
    LocalEuler,
    LookAt,
    LocalScale,
    PunchScale,
    PunchPosition,
    JumpLocal,
    JumpWorld,
    Sequence,
}
