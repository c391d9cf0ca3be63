using System.Numerics;
using Elemorph.Engine.Scenes;

namespace Elemorph.Engine.Tweening;

/// <summary>
/// A tween described by fields, placed on objects by level builders (a door that slides open,
/// a panel that pops in, a button that punches). It never plays by itself: <see cref="Restart"/>
/// plays it from its recorded start, the pose the object had when this component started or
/// when it was first played, whichever came first.
/// </summary>
public sealed class AuthoredTween : Component
{
    private bool _recorded;
    private Vector3 _startLocalPosition;
    private Vector3 _startWorldPosition;
    private Vector3 _startLocalEuler;
    private Vector3 _startScale;
    private float _startAlpha;
    private TweenHandle _handle;
    private bool _completed;

    // Made once: a method group is a new delegate at every play, and doors play mid-level.
    private readonly Action _onTweenComplete;

    /// <summary>An authored tween; it plays only when asked to.</summary>
    public AuthoredTween()
    {
        _onTweenComplete = OnTweenComplete;
    }

    /// <summary>What the tween does.</summary>
    public AuthoredTweenKind Kind = AuthoredTweenKind.MoveLocal;

    /// <summary>Where to go (or by how much, or the punch), read according to <see cref="Kind"/>.</summary>
    public Vector3 Target;

    /// <summary>Seconds one pass lasts.</summary>
    public float Duration = 1f;

    /// <summary>Seconds before it starts.</summary>
    public float Delay;

    /// <summary>How its progress is shaped.</summary>
    public Ease Ease = Ease.Default;

    /// <summary>Passes in all; -1 plays forever.</summary>
    public int Loops = 1;

    /// <summary>What a loop does at the end of a pass: start over or swing back.</summary>
    public LoopType LoopType = LoopType.Restart;

    /// <summary>How RotateLocal turns: the short way, or angle by angle.</summary>
    public RotateMode RotateMode = RotateMode.Fast;

    /// <summary>Swings of a punch.</summary>
    public int Vibrato = 1;

    /// <summary>How far a punch swings back past the start (0..1).</summary>
    public float Elasticity;

    /// <summary>Runs on real time, so it plays while the game is paused.</summary>
    public bool RealTime;

    /// <summary>Tween id (0: none) so other code can find it through the tween manager.</summary>
    public int Id;

    /// <summary>Called each time a play reaches its end.</summary>
    public Action? Completed;

    /// <summary>Whether the tween is running and not paused.</summary>
    public bool IsPlaying => _handle.IsPlaying;

    /// <summary>The running tween, for chaining or inspection (none when not playing).</summary>
    public TweenHandle Handle => _handle;

    /// <inheritdoc/>
    protected internal override void OnStart() => Record();

    /// <summary>Plays from the recorded start, whatever it was doing.</summary>
    public void Restart()
    {
        if (!this.IsAlive())
        {
            return;
        }
        Record();
        _handle.Kill();
        ResetToStart();
        _completed = false;
        _handle = Build();
        if (_handle.IsActive)
        {
            _handle.OnComplete(_onTweenComplete);
        }
    }

    /// <summary>Plays from the recorded start unless it is playing now or has already played to its end.</summary>
    public void Play()
    {
        if (_handle.IsActive || _completed)
        {
            return;
        }
        Restart();
    }

    /// <summary>Jumps to the end pose (playing it first if it never played).</summary>
    public void Complete()
    {
        if (!this.IsAlive())
        {
            return;
        }
        if (!_handle.IsActive)
        {
            if (_completed)
            {
                return;
            }
            Restart();
        }
        _handle.Complete(withCallbacks: true);
    }

    /// <summary>Stops where it stands.</summary>
    public void Kill() => _handle.Kill();

    private void OnTweenComplete()
    {
        _completed = true;
        Completed?.Invoke();
    }

    /// <inheritdoc/>
    protected internal override void OnDestroyed() => _handle.Kill();

    private void Record()
    {
        if (_recorded)
        {
            return;
        }
        _recorded = true;
        var t = Transform;
        _startLocalPosition = t.LocalPosition;
        _startWorldPosition = t.Position;
        _startLocalEuler = t.LocalEulerAngles;
        _startScale = t.LocalScale;
        _startAlpha = GetComponent<IFadeTarget>()?.Alpha ?? 1f;
    }

    private void ResetToStart()
    {
        var t = Transform;
        switch (Kind)
        {
            case AuthoredTweenKind.MoveLocal:
            case AuthoredTweenKind.MoveLocalBy:
            case AuthoredTweenKind.PunchPosition:
                t.LocalPosition = _startLocalPosition;
                break;
            case AuthoredTweenKind.MoveWorld:
                t.Position = _startWorldPosition;
                break;
            case AuthoredTweenKind.RotateLocal:
                t.LocalEulerAngles = _startLocalEuler;
                break;
            case AuthoredTweenKind.ScaleTo:
            case AuthoredTweenKind.PunchScale:
                t.LocalScale = _startScale;
                break;
            case AuthoredTweenKind.ScaleFrom:
                t.LocalScale = Target;
                break;
            case AuthoredTweenKind.Fade:
                if (GetComponent<IFadeTarget>() is { } fade)
                {
                    fade.Alpha = _startAlpha;
                }
                break;
        }
    }

    private TweenHandle Build()
    {
        var t = Transform;
        TweenHandle h;
        switch (Kind)
        {
            case AuthoredTweenKind.MoveLocal:
                h = t.MoveLocalTo(Target, Duration);
                break;
            case AuthoredTweenKind.MoveWorld:
                h = t.MoveTo(Target, Duration);
                break;
            case AuthoredTweenKind.MoveLocalBy:
                h = t.MoveLocalTo(_startLocalPosition + Target, Duration);
                break;
            case AuthoredTweenKind.RotateLocal:
                h = t.RotateLocalTo(Target, Duration, RotateMode);
                break;
            case AuthoredTweenKind.ScaleTo:
                h = t.ScaleTo(Target, Duration);
                break;
            case AuthoredTweenKind.ScaleFrom:
                h = t.ScaleTo(_startScale, Duration);
                break;
            case AuthoredTweenKind.PunchScale:
                h = t.PunchScale(Target, Duration, Vibrato, Elasticity);
                break;
            case AuthoredTweenKind.PunchPosition:
                h = t.PunchPosition(Target, Duration, Vibrato, Elasticity);
                break;
            case AuthoredTweenKind.Fade:
                h = Fade(t);
                if (!h.IsActive)
                {
                    return h;
                }
                break;
            default:
                return TweenHandle.None;
        }
        h.SetEase(Ease).SetDelay(Delay).SetLoops(Loops, LoopType).SetUpdate(RealTime);
        if (Id != 0)
        {
            h.SetId(Id);
        }
        return h;
    }

    // A method of its own: the closure over the fade target would otherwise be made at every
    // play of every kind, as the switch's cases share one scope.
    private TweenHandle Fade(Transform t)
    {
        if (GetComponent<IFadeTarget>() is not { } fade)
        {
            Log.Warning($"AuthoredTween on '{SceneObject.Path}' fades, but the object has no fade target.");
            return TweenHandle.None;
        }
        return this.Tweens.To(() => fade.Alpha, a => fade.Alpha = a, Target.X, Duration, t);
    }
}
