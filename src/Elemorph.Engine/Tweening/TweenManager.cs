using System.Numerics;
using Elemorph.Engine.Diagnostics;
using Elemorph.Engine.Rendering;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Time;

namespace Elemorph.Engine.Tweening;

/// <summary>
/// The runtime's tweens. Tween objects are pooled and handed out as <see cref="TweenHandle"/>
/// values; each frame, in the tween phase after the routines, every running tween advances by
/// game time (or real time when asked). A tween made on a transform, object or component ends
/// silently when that target is destroyed.
/// </summary>
public sealed partial class TweenManager
{
    private const float TimeEpsilon = 1e-5f;

    private readonly FrameClock _clock;
    private readonly CaughtErrors _errors;
    private readonly List<Tween> _tweens = [];
    private readonly Stack<Tween> _pool = new();
    private bool _hasEnded;
    private int _muteCallbacks;

    internal TweenManager(FrameClock clock, CaughtErrors errors)
    {
        _clock = clock;
        _errors = errors;
    }

    /// <summary>Live tweens (running or waiting on their delay), sequence children included.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++)
            {
                if (_tweens[i].Active)
                {
                    n++;
                }
            }
            return n;
        }
    }

    /// <summary>Tweens a float from its value when the tween starts to <paramref name="end"/> over <paramref name="duration"/> seconds.</summary>
    /// <param name="getter">Reads the value (once, at the start).</param>
    /// <param name="setter">Writes the value at every step.</param>
    /// <param name="end">Where the value ends.</param>
    /// <param name="duration">Seconds one pass lasts.</param>
    /// <param name="target">What the tween belongs to: kills and queries by target find it, and it ends when that object or component is destroyed.</param>
    public TweenHandle To(Func<float> getter, Action<float> setter, float end, float duration, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Rent(TweenKind.Float, duration, target);
        t.GetFloat = getter;
        t.SetFloat = setter;
        t.EndFloat = end;
        return new TweenHandle(t);
    }

    /// <summary>Tweens an int, rounding, from its value when the tween starts to <paramref name="end"/>.</summary>
    /// <inheritdoc cref="To(Func{float}, Action{float}, float, float, object?)" path="/param"/>
    public TweenHandle To(Func<int> getter, Action<int> setter, int end, float duration, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Rent(TweenKind.Int, duration, target);
        t.GetInt = getter;
        t.SetInt = setter;
        t.EndInt = end;
        return new TweenHandle(t);
    }

    /// <summary>Tweens a vector from its value when the tween starts to <paramref name="end"/>.</summary>
    /// <inheritdoc cref="To(Func{float}, Action{float}, float, float, object?)" path="/param"/>
    public TweenHandle To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Rent(TweenKind.Vector, duration, target);
        t.GetVector = getter;
        t.SetVector = setter;
        t.EndVector = end;
        return new TweenHandle(t);
    }

    /// <summary>Tweens a colour, channel by channel, from its value when the tween starts to <paramref name="end"/>.</summary>
    /// <inheritdoc cref="To(Func{float}, Action{float}, float, float, object?)" path="/param"/>
    public TweenHandle To(Func<Color> getter, Action<Color> setter, Color end, float duration, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Rent(TweenKind.Color, duration, target);
        t.GetColor = getter;
        t.SetColor = setter;
        t.EndColor = end;
        return new TweenHandle(t);
    }

    /// <summary>An empty sequence; append tweens to play them one after another.</summary>
    public Sequence Sequence(object? target = null) => new(Rent(TweenKind.Sequence, 0f, target));

    /// <summary>A tween on a transform; the transform is its target.</summary>
    internal Tween RentTransform(TweenKind kind, Transform transform, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var t = Rent(kind, duration, transform);
        t.Transform = transform;
        return t;
    }

    private Tween Rent(TweenKind kind, float duration, object? target)
    {
        var t = _pool.Count > 0 ? _pool.Pop() : new Tween();
        t.Reset();
        t.Version++;
        t.Manager = this;
        t.Kind = kind;
        t.Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        t.Target = target;
        t.Active = true;
        _tweens.Add(t);
        return t;
    }

    /// <summary>Completes every live tween with <paramref name="id"/>; returns how many.</summary>
    public int Complete(int id, bool withCallbacks = false)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.Active && t.HasId && t.Id == id && t.Parent is null)
            {
                CompleteTween(t, withCallbacks);
                n++;
            }
        }
        return n;
    }

    /// <summary>Kills every live tween with <paramref name="id"/> where it stands; returns how many.</summary>
    public int Kill(int id)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.Active && t.HasId && t.Id == id)
            {
                KillTween(t);
                n++;
            }
        }
        return n;
    }

    /// <summary>True while a tween with this id runs or waits on its delay.</summary>
    public bool IsTweening(int id)
    {
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.Active && t.HasId && t.Id == id && t.TargetAlive)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Completes every live tween made on <paramref name="target"/>; returns how many.</summary>
    public int CompleteAll(object target, bool withCallbacks = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.Active && t.Parent is null && SameTarget(t.Target, target))
            {
                CompleteTween(t, withCallbacks);
                n++;
            }
        }
        return n;
    }

    /// <summary>Kills every live tween made on <paramref name="target"/>; returns how many.</summary>
    public int KillAll(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.Active && SameTarget(t.Target, target))
            {
                KillTween(t);
                n++;
            }
        }
        return n;
    }

    /// <summary>True while a tween made on <paramref name="target"/> runs or waits on its delay.</summary>
    public bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            // A tween whose target died this frame is over, even before the next advance sweeps it.
            if (t.Active && SameTarget(t.Target, target) && t.TargetAlive)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Kills every tween, e.g. when a run ends.</summary>
    public void KillEverything()
    {
        for (int i = 0; i < _tweens.Count; i++)
        {
            if (_tweens[i].Active)
            {
                KillTween(_tweens[i]);
            }
        }
    }

    // An object and its transform name the same thing, so either finds the other's tweens.
    private static bool SameTarget(object? tweenTarget, object target)
    {
        if (ReferenceEquals(tweenTarget, target))
        {
            return true;
        }
        return (tweenTarget, target) switch
        {
            (Transform tr, SceneObject so) => ReferenceEquals(tr.SceneObject, so),
            (SceneObject so, Transform tr) => ReferenceEquals(tr.SceneObject, so),
            _ => false,
        };
    }
}
