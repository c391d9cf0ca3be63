using Elemorph.Engine.Mathematics;

namespace Elemorph.Engine.Tweening;

/// <summary>
/// A fluent handle to one tween. It remembers the tween's version, so once the tween has ended
/// (and its pooled object serves another) every call on the handle does nothing.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    internal readonly Tween? Tween;
    internal readonly int Version;

    internal TweenHandle(Tween tween)
        : this(tween, tween.Version)
    {
    }

    internal TweenHandle(Tween tween, int version)
    {
        Tween = tween;
        Version = version;
    }

    /// <summary>A handle to no tween.</summary>
    public static TweenHandle None => default;

    /// <summary>Running or waiting on its delay; false once completed or killed.</summary>
    public bool IsActive => Tween is not null && Tween.Version == Version && Tween.Active;

    /// <summary>Active and not paused.</summary>
    public bool IsPlaying => IsActive && !Tween!.Paused;

    /// <summary>Past its delay, with its start value read.</summary>
    public bool HasStarted => IsActive && Tween!.Started;

    /// <summary>Seconds one pass lasts.</summary>
    public float Duration => IsActive ? Tween!.Duration : 0f;

    /// <summary>Progress of the current pass, 0..1.</summary>
    public float Progress => IsActive && Tween!.Duration > 0f ? Tween.Time / Tween.Duration : 0f;

    /// <summary>Shapes the progress with one of the standard eases.</summary>
    public TweenHandle SetEase(Ease ease)
    {
        if (IsActive)
        {
            Tween!.Ease = ease;
            Tween.Curve = null;
        }
        return this;
    }

    /// <summary>Eases with an authored curve from progress 0..1 onto 0..1.</summary>
    public TweenHandle SetEase(Curve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        if (IsActive)
        {
            Tween!.Curve = curve;
        }
        return this;
    }

    /// <summary>Tags the tween with a number so it can be found, completed or killed by it.</summary>
    public TweenHandle SetId(int id)
    {
        if (IsActive)
        {
            Tween!.HasId = true;
            Tween.Id = id;
        }
        return this;
    }

    /// <summary>Waits this long before starting (and reading its start value); only before it starts.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (IsActive && !Tween!.Started && Tween.Parent is null)
        {
            float d = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
            Tween.Delay = d;
            Tween.DelayLeft = d;
        }
        return this;
    }

    /// <summary>With true, advances by real time, so it runs on while the game is paused or slowed.</summary>
    public TweenHandle SetUpdate(bool realTime)
    {
        if (IsActive)
        {
            Tween!.RealTime = realTime;
        }
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> passes in all (-1: forever).</summary>
    public TweenHandle SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (IsActive && Tween!.Parent is null)
        {
            Tween.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            Tween.LoopType = type;
        }
        return this;
    }

    /// <summary>Adds a call when the tween starts (after its delay, once its start value is read).</summary>
    public TweenHandle OnStart(Action action)
    {
        if (IsActive)
        {
            Tween!.StartCallback += action;
        }
        return this;
    }

    /// <summary>Adds a call at the end of every play (after the last loop); a kill does not call it.</summary>
    public TweenHandle OnComplete(Action action)
    {
        if (IsActive)
        {
            Tween!.CompleteCallback += action;
        }
        return this;
    }

    /// <summary>Called after every advance that changed the value.</summary>
    public TweenHandle OnUpdate(Action action)
    {
        if (IsActive)
        {
            Tween!.UpdateCallback += action;
        }
        return this;
    }

    /// <summary>Holds the tween where it is until <see cref="Play"/>.</summary>
    public TweenHandle Pause()
    {
        if (IsActive)
        {
            Tween!.Paused = true;
        }
        return this;
    }

    /// <summary>Lets a paused tween run on.</summary>
    public TweenHandle Play()
    {
        if (IsActive)
        {
            Tween!.Paused = false;
        }
        return this;
    }

    /// <summary>Jumps to the end value and ends; the completion callback runs only when asked.</summary>
    public void Complete(bool withCallbacks = false)
    {
        if (IsActive)
        {
            Tween!.Manager.CompleteTween(Tween, withCallbacks);
        }
    }

    /// <summary>Ends the tween where it stands, or at its end value with <paramref name="complete"/> (no callback).</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }
        if (complete)
        {
            Tween!.Manager.CompleteTween(Tween, withCallbacks: false);
        }
        else
        {
            Tween!.Manager.KillTween(Tween);
        }
    }

    /// <summary>Whether both handles name the same play of the same tween.</summary>
    public bool Equals(TweenHandle other) => ReferenceEquals(Tween, other.Tween) && Version == other.Version;

    /// <inheritdoc/>
    public override bool Equals(object? obj) => obj is TweenHandle other && Equals(other);

    /// <inheritdoc/>
    public override int GetHashCode() => HashCode.Combine(Tween, Version);

    /// <summary>Whether both handles name the same play of the same tween.</summary>
    public static bool operator ==(TweenHandle left, TweenHandle right) => left.Equals(right);

    /// <summary>Whether the handles name different tweens or plays.</summary>
    public static bool operator !=(TweenHandle left, TweenHandle right) => !left.Equals(right);
}
