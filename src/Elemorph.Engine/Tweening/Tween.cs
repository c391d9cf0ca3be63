/*
 * Holds the data of one tween in a single flat object and turns progress into values on what it
 * animates. Kind decides which fields and delegates matter. ReadStart captures the start value
 * (and, for a look-at, computes the end rotation), after which Apply blends from the stored start
 * and end for whatever progress it is given. Time is not advanced here, so the code that drives
 * the tween must keep that order of calls. Reset puts the object back to defaults for reuse.
 */
using System.Numerics;
using Elemorph.Engine.Mathematics;
using Elemorph.Engine.Rendering;
using Elemorph.Engine.Scenes;

namespace Elemorph.Engine.Tweening;

/// <summary>
/// One pooled tween. Handles carry the version they were made with, so a handle to a tween that
/// ended (and maybe now serves another) finds a different version and does nothing.
/// </summary>
internal sealed class Tween
{
    /// <summary>
    /// Must be set before a handle or sequence is used, as both call through it without a null
    /// check.
    /// </summary>
    public TweenManager Manager = null!;
    /// <summary>
    /// Compared with the number stored in each handle: a handle made at version 7 goes inert once
    /// this is 8.
    /// </summary>
    public int Version;
    public bool Active;
    public bool Started;
    public bool Paused;
    public bool HasId;
    public int Id;
    public object? Target;
    public TweenKind Kind;
    public float Duration;
    public float Delay;
    /// <summary>
    /// Set together with Delay by SetDelay, so the full wait stays known while this holds what
    /// remains.
    /// </summary>
    public float DelayLeft;
    public float Time;
    /// <summary>
    /// Passes in all; SetLoops stores -1 for forever and otherwise at least 1.
    /// </summary>
    public int Loops;
    public LoopType LoopType;
    public int Cycle;
    public Ease Ease;
    /// <summary>
    /// Wins over Ease when not null, so choosing a standard ease through a handle also clears it.
    /// </summary>
    public Curve? Curve;
    public bool RealTime;
    public Action? StartCallback;
    public Action? CompleteCallback;
    public Action? UpdateCallback;

    /// <summary>
    /// Only the getter and setter that match Kind are called, and without a null check, so both
    /// must be set for a value tween.
    /// </summary>
    public Func<float>? GetFloat;
    public Action<float>? SetFloat;
    public Func<int>? GetInt;
    public Action<int>? SetInt;
    public Func<Vector3>? GetVector;
    public Action<Vector3>? SetVector;
    public Func<Color>? GetColor;
    public Action<Color>? SetColor;
    public Transform? Transform;
    public int Axis;
    public RotateMode RotateMode;

    public float StartFloat;
    public float EndFloat;
    public int StartInt;
    public int EndInt;
    public Vector3 StartVector;
    /// <summary>
    /// Its meaning follows Kind: a destination, Euler degrees, a point to look at, or the offset of
    /// a punch.
    /// </summary>
    public Vector3 EndVector;
    public Color StartColor;
    public Color EndColor;
    public Quaternion StartRotation;
    public Quaternion EndRotation;
    public float Power;
    /// <summary>
    /// Number of arcs for a jump, or the vibrato of a punch.
    /// </summary>
    public int Count;
    public float Elasticity;

    // Sequence bookkeeping: the owning sequence of a child, and the children of a sequence.
    public Tween? Parent;
    public int ParentVersion;
    /// <summary>
    /// The list lives as long as the pooled tween; Reset empties it rather than replacing it.
    /// </summary>
    public readonly List<SequenceEntry> Children = [];
    public float Cursor;
    public float LastStart;
    public bool CompleteFired;
    public float LastApplied;

    /// <summary>Cycles a full play lasts; forever counts as one inside a sequence.</summary>
    public int FiniteCycles => Loops <= 0 ? 1 : Loops;

    /// <summary>
    /// Clears the delegates, target and transform so an idle tween keeps no objects alive through
    /// them. Version, Kind and the start and end values are left as they are, so the next user must
    /// set the kind and end value itself.
    /// </summary>
    public void Reset()
    {
        Active = false;
        Started = false;
        Paused = false;
        HasId = false;
        Id = 0;
        Target = null;
        Duration = 0f;
        Delay = 0f;
        DelayLeft = 0f;
        Time = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Cycle = 0;
        Ease = Ease.Default;
        Curve = null;
        RealTime = false;
        StartCallback = null;
        CompleteCallback = null;
        UpdateCallback = null;
        GetFloat = null;
        SetFloat = null;
        GetInt = null;
        SetInt = null;
        GetVector = null;
        SetVector = null;
        GetColor = null;
        SetColor = null;
        Transform = null;
        Axis = 0;
        RotateMode = RotateMode.Fast;
        Power = 0f;
        Count = 0;
        Elasticity = 0f;
        Parent = null;
        ParentVersion = 0;
        Children.Clear();
        Cursor = 0f;
        LastStart = 0f;
        CompleteFired = false;
        LastApplied = 0f;
    }

    /// <summary>True while the object the tween was made on is alive (free tweens always are).</summary>
    public bool TargetAlive => Target switch
    {
        null => true,
        Transform t => t.IsAlive(),
        SceneObject o => o.IsAlive(),
        Component c => c.IsAlive(),
        _ => true,
    };

    /// <summary>Reads the start value; called once, when the tween starts after its delay.</summary>
    public void ReadStart()
    {
        switch (Kind)
        {
            case TweenKind.Float:
                StartFloat = GetFloat!();
                break;
            case TweenKind.Int:
                StartInt = GetInt!();
                break;
            case TweenKind.Vector:
                StartVector = GetVector!();
                break;
            case TweenKind.Color:
                StartColor = GetColor!();
                break;
            case TweenKind.Position:
            case TweenKind.JumpWorld:
                StartVector = Transform!.Position;
                break;
            case TweenKind.LocalPosition:
            case TweenKind.JumpLocal:
            case TweenKind.PunchPosition:
                StartVector = Transform!.LocalPosition;
                break;
            case TweenKind.PositionAxis:
                StartFloat = Component(Transform!.Position, Axis);
                break;
            case TweenKind.LocalPositionAxis:
                StartFloat = Component(Transform!.LocalPosition, Axis);
                break;
            case TweenKind.Rotation:
                StartRotation = Transform!.Rotation;
                break;
            // The direction depends on where the transform stands now, so the end rotation can
            // only be found here. A point closer than about 0.000001 units gives no usable
            // direction, and the tween then holds its present rotation.
            case TweenKind.LookAt:
                StartRotation = Transform!.Rotation;
                var dir = EndVector - Transform.Position;
                EndRotation = dir.LengthSquared() > 1e-12f ? MathUtil.LookRotation(dir, Vector3.UnitY) : StartRotation;
                break;
            case TweenKind.LocalRotation:
                StartRotation = Transform!.LocalRotation;
                break;
            case TweenKind.LocalEuler:
                StartVector = Transform!.LocalEulerAngles;
                break;
            case TweenKind.LocalScale:
            case TweenKind.PunchScale:
                StartVector = Transform!.LocalScale;
                break;
        }
    }

    /// <summary>Sets the value for linear progress <paramref name="p"/> (0..1) of one pass.</summary>
    public void Apply(float p)
    {
        // Stores the linear progress, before any easing.
        LastApplied = p;
        // Punches shape their own swing, so by default their time runs straight.
        var ease = Ease == Ease.Default && Kind is TweenKind.PunchScale or TweenKind.PunchPosition ? Ease.Linear : Ease;
        // The result may lie outside 0..1 with a curve or an overshooting ease; the float and
        // vector blends then run past their ends instead of clamping.
        float e = Curve is not null ? Curve.Evaluate(p) : Eases.Evaluate(ease, p);
        switch (Kind)
        {
            case TweenKind.Float:
                SetFloat!(StartFloat + (EndFloat - StartFloat) * e);
                break;
            case TweenKind.Int:
                // Rounds to the nearest whole number, with halves going to the even one: 0 to 5 at
                // e = 0.5 is 2.5 and sets 2.
                SetInt!((int)MathF.Round(StartInt + (EndInt - StartInt) * e));
                break;
            case TweenKind.Vector:
                SetVector!(Vector3.Lerp(StartVector, EndVector, e));
                break;
            case TweenKind.Color:
                SetColor!(Color.Lerp(StartColor, EndColor, e));
                break;
            case TweenKind.Position:
                Transform!.Position = Vector3.Lerp(StartVector, EndVector, e);
                break;
            case TweenKind.LocalPosition:
                Transform!.LocalPosition = Vector3.Lerp(StartVector, EndVector, e);
                break;
            case TweenKind.PositionAxis:
                // Reads the position afresh and replaces one component, so tweens on different
                // axes can run together without undoing each other.
                Transform!.Position = WithComponent(Transform.Position, Axis, StartFloat + (EndFloat - StartFloat) * e);
                break;
            case TweenKind.LocalPositionAxis:
                Transform!.LocalPosition = WithComponent(Transform.LocalPosition, Axis, StartFloat + (EndFloat - StartFloat) * e);
                break;
            case TweenKind.Rotation:
            case TweenKind.LookAt:
                Transform!.Rotation = Quaternion.Slerp(StartRotation, EndRotation, e);
                break;
            case TweenKind.LocalRotation:
                Transform!.LocalRotation = Quaternion.Slerp(StartRotation, EndRotation, e);
                break;
            case TweenKind.LocalEuler:
                // Blends the angles before building the rotation, which keeps full turns: 0 to 720
                // degrees at e = 0.5 is 360, where a quaternion blend would see no turn at all.
                Transform!.LocalRotation = MathUtil.Euler(Vector3.Lerp(StartVector, EndVector, e));
                break;
            case TweenKind.LocalScale:
                Transform!.LocalScale = Vector3.Lerp(StartVector, EndVector, e);
                break;
            case TweenKind.PunchScale:
                // The swing is added to the recorded start and is zero at both ends, so the scale
                // returns to exactly where it began.
                Transform!.LocalScale = StartVector + EndVector * Punch(e, Count, Elasticity);
                break;
            case TweenKind.PunchPosition:
                Transform!.LocalPosition = StartVector + EndVector * Punch(e, Count, Elasticity);
                break;
            case TweenKind.JumpLocal:
                Transform!.LocalPosition = Jump(e);
                break;
            case TweenKind.JumpWorld:
                Transform!.Position = Jump(e);
                break;
        }
    }

    private Vector3 Jump(float e)
    {
        var v = Vector3.Lerp(StartVector, EndVector, e);
        float jumps = Count < 1 ? 1 : Count;
        // Splits progress into arcs and keeps the fraction within the current one: e = 0.75 with 2
        // jumps gives 1.5, so f = 0.5, the top of the second arc.
        float f = e * jumps;
        f -= MathF.Floor(f);
        // Keeps an overshooting ease from starting another arc after landing: e = 1.1 with 2 jumps
        // would otherwise give f = 0.2.
        if (e >= 1f || e <= 0f)
        {
            f = 0f;
        }
        // A parabola per jump, peaking at jumpPower half way through it.
        v.Y += Power * 4f * f * (1f - f);
        return v;
    }

    /// <summary>
    /// The swing of a punch at progress <paramref name="t"/>: out to 1 and back to 0 over
    /// <paramref name="vibrato"/> decaying oscillations; back-swings past the start reach
    /// <paramref name="elasticity"/> of the forward ones. Zero at both ends.
    /// </summary>
    internal static float Punch(float t, int vibrato, float elasticity)
    {
        if (t <= 0f || t >= 1f)
        {
            return 0f;
        }
        // An odd number of half-sine swings, so the last one is a forward swing: vibrato 2 gives
        // out, back, out.
        int swings = Math.Max(1, vibrato) * 2 - 1;
        float x = t * swings;
        // Rounding can lift x to the full swing count just below t = 1, so the index is capped at
        // the last swing.
        int k = Math.Min((int)x, swings - 1);
        float phase = x - k;
        float decay = 1f - (float)k / swings;
        // Even swings go forward and odd ones past the start. With vibrato 2, elasticity 0.5 and t
        // = 0.5, k is 1, phase 0.5 and decay 2/3, giving about -0.33; elasticity 0 rests at the
        // start instead.
        float amplitude = (k & 1) == 0 ? decay : -decay * Math.Clamp(elasticity, 0f, 1f);
        return amplitude * MathF.Sin(phase * MathF.PI);
    }

    private static float Component(Vector3 v, int axis) => axis switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };

    /// <summary>
    /// Changes its own copy of the vector, so the caller must assign the result back. Axis values
    /// other than 0 and 1 mean z, as in Component.
    /// </summary>
    private static Vector3 WithComponent(Vector3 v, int axis, float value)
    {
        switch (axis)
        {
            case 0:
                v.X = value;
                break;
            case 1:
                v.Y = value;
                break;
            default:
                v.Z = value;
                break;
        }
        return v;
    }
}
