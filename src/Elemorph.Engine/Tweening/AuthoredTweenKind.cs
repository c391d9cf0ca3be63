namespace Elemorph.Engine.Tweening;

/// <summary>What an <see cref="AuthoredTween"/> animates; the meaning of its target vector follows from it.</summary>
public enum AuthoredTweenKind
{
    /// <summary>Local position to the target.</summary>
    MoveLocal,

    /// <summary>World position to the target.</summary>
    MoveWorld,

    /// <summary>Local position by the target, from the recorded start.</summary>
    MoveLocalBy,

    /// <summary>Local Euler angles (degrees) to the target.</summary>
    RotateLocal,

    /// <summary>Local scale to the target.</summary>
    ScaleTo,

    /// <summary>Local scale from the target back to the recorded scale.</summary>
    ScaleFrom,

    /// <summary>Scale swings out by the target and back.</summary>
    PunchScale,

    /// <summary>Local position swings out by the target and back.</summary>
    PunchPosition,

    /// <summary>Alpha of the object's <see cref="IFadeTarget"/> to the target's x.</summary>
    Fade,
}
