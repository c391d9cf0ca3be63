using System.Numerics;
using Elemorph.Engine.Mathematics;
using Elemorph.Engine.Scenes;

namespace Elemorph.Engine.Tweening;

/// <summary>
/// Tweens of a transform, made on the runtime the transform lives in. The transform is the
/// tween's target: its tweens are found by it and end with its object.
/// </summary>
public static class TransformTweens
{
    /// <summary>Moves to a world position.</summary>
    public static TweenHandle MoveTo(this Transform t, Vector3 worldTarget, float duration) =>
        Vector(t, TweenKind.Position, worldTarget, duration);

    /// <summary>Moves to a local position.</summary>
    public static TweenHandle MoveLocalTo(this Transform t, Vector3 localTarget, float duration) =>
        Vector(t, TweenKind.LocalPosition, localTarget, duration);

    /// <summary>Moves the world x to <paramref name="worldValue"/>, leaving the other axes to others.</summary>
    public static TweenHandle MoveXTo(this Transform t, float worldValue, float duration) => Axis(t, TweenKind.PositionAxis, 0, worldValue, duration);

    /// <summary>Moves the world y to <paramref name="worldValue"/>, leaving the other axes to others.</summary>
    public static TweenHandle MoveYTo(this Transform t, float worldValue, float duration) => Axis(t, TweenKind.PositionAxis, 1, worldValue, duration);

    /// <summary>Moves the world z to <paramref name="worldValue"/>, leaving the other axes to others.</summary>
    public static TweenHandle MoveZTo(this Transform t, float worldValue, float duration) => Axis(t, TweenKind.PositionAxis, 2, worldValue, duration);

    /// <summary>Moves the local x to <paramref name="localValue"/>, leaving the other axes to others.</summary>
    public static TweenHandle MoveLocalXTo(this Transform t, float localValue, float duration) => Axis(t, TweenKind.LocalPositionAxis, 0, localValue, duration);

    /// <summary>Moves the local y to <paramref name="localValue"/>, leaving the other axes to others.</summary>
    public static TweenHandle MoveLocalYTo(this Transform t, float localValue, float duration) => Axis(t, TweenKind.LocalPositionAxis, 1, localValue, duration);

    /// <summary>Moves the local z to <paramref name="localValue"/>, leaving the other axes to others.</summary>
    public static TweenHandle MoveLocalZTo(this Transform t, float localValue, float duration) => Axis(t, TweenKind.LocalPositionAxis, 2, localValue, duration);

    /// <summary>Turns to a world rotation the short way.</summary>
    public static TweenHandle RotateTo(this Transform t, Quaternion worldTarget, float duration)
    {
        var tween = Rent(t, TweenKind.Rotation, duration);
        tween.EndRotation = Quaternion.Normalize(worldTarget);
        return new TweenHandle(tween);
    }

    /// <summary>Turns to local Euler angles (degrees): the short way, or angle by angle as written.</summary>
    public static TweenHandle RotateLocalTo(this Transform t, Vector3 localEuler, float duration, RotateMode mode = RotateMode.Fast)
    {
        if (mode == RotateMode.Fast)
        {
            var tween = Rent(t, TweenKind.LocalRotation, duration);
            tween.EndRotation = MathUtil.Euler(localEuler);
            return new TweenHandle(tween);
        }
        return Vector(t, TweenKind.LocalEuler, localEuler, duration);
    }

    /// <summary>Turns to face <paramref name="worldPoint"/> (the direction is taken when the tween starts).</summary>
    public static TweenHandle LookAtTween(this Transform t, Vector3 worldPoint, float duration) =>
        Vector(t, TweenKind.LookAt, worldPoint, duration);

    /// <summary>Scales to a local scale.</summary>
    public static TweenHandle ScaleTo(this Transform t, Vector3 localScale, float duration) =>
        Vector(t, TweenKind.LocalScale, localScale, duration);

    /// <summary>Scales to the same local scale on every axis.</summary>
    public static TweenHandle ScaleTo(this Transform t, float uniform, float duration) =>
        Vector(t, TweenKind.LocalScale, new Vector3(uniform), duration);

    /// <summary>Swings the scale out by <paramref name="punch"/> and back to where it started.</summary>
    public static TweenHandle PunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 1, float elasticity = 0f) =>
        Punch(t, TweenKind.PunchScale, punch, duration, vibrato, elasticity);

    /// <summary>Swings the local position out by <paramref name="punch"/> and back to where it started.</summary>
    public static TweenHandle PunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 1, float elasticity = 0f) =>
        Punch(t, TweenKind.PunchPosition, punch, duration, vibrato, elasticity);

    /// <summary>Hops to a local position in <paramref name="numJumps"/> arcs that rise <paramref name="jumpPower"/> above the straight line.</summary>
    public static TweenHandle JumpLocalTo(this Transform t, Vector3 localEnd, float jumpPower, int numJumps, float duration) =>
        Jump(t, TweenKind.JumpLocal, localEnd, jumpPower, numJumps, duration);

    /// <summary>Hops to a world position in <paramref name="numJumps"/> arcs that rise <paramref name="jumpPower"/> above the straight line.</summary>
    public static TweenHandle JumpTo(this Transform t, Vector3 worldEnd, float jumpPower, int numJumps, float duration) =>
        Jump(t, TweenKind.JumpWorld, worldEnd, jumpPower, numJumps, duration);

    private static Tween Rent(Transform t, TweenKind kind, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        return t.SceneObject.Tweens.RentTransform(kind, t, duration);
    }

    private static TweenHandle Vector(Transform t, TweenKind kind, Vector3 end, float duration)
    {
        var tween = Rent(t, kind, duration);
        tween.EndVector = end;
        return new TweenHandle(tween);
    }

    private static TweenHandle Axis(Transform t, TweenKind kind, int axis, float end, float duration)
    {
        var tween = Rent(t, kind, duration);
        tween.Axis = axis;
        tween.EndFloat = end;
        return new TweenHandle(tween);
    }

    private static TweenHandle Punch(Transform t, TweenKind kind, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        var tween = Rent(t, kind, duration);
        tween.EndVector = punch;
        tween.Count = Math.Max(1, vibrato);
        tween.Elasticity = elasticity;
        return new TweenHandle(tween);
    }

    private static TweenHandle Jump(Transform t, TweenKind kind, Vector3 end, float power, int jumps, float duration)
    {
        var tween = Rent(t, kind, duration);
        tween.EndVector = end;
        tween.Power = power;
        tween.Count = Math.Max(1, jumps);
        return new TweenHandle(tween);
    }
}
