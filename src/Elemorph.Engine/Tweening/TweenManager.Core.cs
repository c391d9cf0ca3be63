using System.Numerics;
using Elemorph.Engine.Rendering;
using Elemorph.Engine.Scenes;

namespace Elemorph.Engine.Tweening;

/// <summary>
/// The runtime's tweens. Tween objects are pooled and handed out as <see cref="TweenHandle"/>
/// values; each frame, in the tween phase, every running tween advances by game time (or real
/// time when asked). A tween made on a transform, object or component ends silently when that
/// target is destroyed.
/// </summary>
public sealed partial class TweenManager
{
    private const float TimeEpsilon = 1e-5f;

    private readonly List<Tween> _tweens = [];
    private readonly Stack<Tween> _pool = new();
    private bool _hasEnded;
    private int _muteCallbacks;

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

    partial void AdvanceCore()
    {
        var clock = _runtime.Clock;
        float dt = clock.DeltaTime;
        float realDt = clock.UnscaledDeltaTime;
        // Tweens made during this phase (say in a completion callback) start next frame.
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.Active || t.Parent is not null || t.Paused)
            {
                continue;
            }
            if (!t.TargetAlive)
            {
                KillTween(t);
                continue;
            }
            Step(t, t.RealTime ? realDt : dt);
        }
        Sweep();
    }

    private void Sweep()
    {
        if (!_hasEnded)
        {
            return;
        }
        _hasEnded = false;
        int write = 0;
        for (int read = 0; read < _tweens.Count; read++)
        {
            var t = _tweens[read];
            if (t.Active)
            {
                _tweens[write++] = t;
            }
            else
            {
                t.Reset();
                _pool.Push(t);
            }
        }
        _tweens.RemoveRange(write, _tweens.Count - write);
    }

    private void Step(Tween t, float dt)
    {
        if (!t.Started)
        {
            if (t.DelayLeft > 0f)
            {
                t.DelayLeft -= dt;
                if (t.DelayLeft > 0f)
                {
                    return;
                }
                dt = -t.DelayLeft;
                t.DelayLeft = 0f;
            }
            if (!Begin(t))
            {
                return;
            }
        }
        if (t.Duration <= 0f)
        {
            Finish(t);
            return;
        }
        t.Time += dt;
        // Frame steps summed in floats fall a hair short of round durations; don't let that cost a frame.
        if (t.Time + TimeEpsilon >= t.Duration)
        {
            int passed = Math.Max(1, (int)((t.Time + TimeEpsilon) / t.Duration));
            if (t.Loops >= 0 && t.Cycle + passed >= t.FiniteCycles)
            {
                Finish(t);
                return;
            }
            if (t.Kind == TweenKind.Sequence)
            {
                // Play the children out to the end of this pass before the next one begins.
                bool wasBackward = t.LoopType == LoopType.Yoyo && (t.Cycle & 1) == 1;
                GotoSequence(t, wasBackward ? 0f : t.Duration, wasBackward);
                if (!t.Active)
                {
                    return;
                }
            }
            t.Cycle += passed;
            t.Time = MathF.Max(0f, t.Time - passed * t.Duration);
        }
        ApplyCycle(t, t.Time / t.Duration);
        Invoke(t, t.UpdateCallback);
    }

    /// <summary>Reads the start value and calls the start callback; false if the tween ended meanwhile.</summary>
    private bool Begin(Tween t)
    {
        t.Started = true;
        try
        {
            t.ReadStart();
        }
        catch (Exception e)
        {
            Report(t, "start value", e);
            KillTween(t);
            return false;
        }
        Invoke(t, t.StartCallback);
        return t.Active;
    }

    private void ApplyCycle(Tween t, float p)
    {
        bool backward = t.LoopType == LoopType.Yoyo && (t.Cycle & 1) == 1;
        float q = backward ? 1f - p : p;
        if (t.Kind == TweenKind.Sequence)
        {
            GotoSequence(t, q * t.Duration, backward);
            return;
        }
        try
        {
            t.Apply(q);
        }
        catch (Exception e)
        {
            Report(t, "setter", e);
            KillTween(t);
        }
    }

    /// <summary>Where a full play ends: the end value, or the start after an even number of yoyo passes.</summary>
    private static float FinalProgress(Tween t) =>
        t.LoopType == LoopType.Yoyo && t.Loops > 1 && ((t.Loops - 1) & 1) == 1 ? 0f : 1f;

    private void ApplyFinal(Tween t)
    {
        float p = FinalProgress(t);
        if (t.Kind == TweenKind.Sequence)
        {
            GotoSequence(t, p * t.Duration, p < 1f);
            return;
        }
        try
        {
            t.Apply(p);
        }
        catch (Exception e)
        {
            Report(t, "setter", e);
        }
    }

    private void Finish(Tween t)
    {
        ApplyFinal(t);
        if (!t.Active)
        {
            return;
        }
        Invoke(t, t.UpdateCallback);
        var callback = t.CompleteCallback;
        KillTween(t);
        Invoke(t, callback);
    }

    internal void CompleteTween(Tween t, bool withCallbacks)
    {
        if (!t.Active)
        {
            return;
        }
        if (!t.TargetAlive)
        {
            KillTween(t);
            return;
        }
        if (!t.Started)
        {
            t.Started = true;
            try
            {
                t.ReadStart();
            }
            catch (Exception e)
            {
                Report(t, "start value", e);
                KillTween(t);
                return;
            }
            if (withCallbacks)
            {
                Invoke(t, t.StartCallback);
                if (!t.Active)
                {
                    return;
                }
            }
        }
        if (t.Kind == TweenKind.Sequence)
        {
            CompleteChildren(t, withCallbacks);
        }
        else
        {
            ApplyFinal(t);
        }
        var callback = t.CompleteCallback;
        KillTween(t);
        if (withCallbacks)
        {
            Invoke(t, callback);
        }
    }

    internal void KillTween(Tween t)
    {
        if (!t.Active)
        {
            return;
        }
        t.Active = false;
        _hasEnded = true;
        for (int i = 0; i < t.Children.Count; i++)
        {
            var c = t.Children[i];
            if (c.Tween.Version == c.Version)
            {
                KillTween(c.Tween);
            }
        }
    }

    private void Invoke(Tween t, Action? callback)
    {
        if (callback is null || _muteCallbacks > 0)
        {
            return;
        }
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Report(t, "callback", e);
        }
    }

    private void Report(Tween t, string what, Exception e)
    {
        string on = t.Target switch
        {
            Transform tr => tr.SceneObject.Path,
            SceneObject so => so.Path,
            Component c => c.ToString(),
            null => "no target",
            _ => t.Target.GetType().Name,
        };
        _runtime.Log.Error($"Tween {t.Kind} ({on}) {what} threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        _runtime.ErrorCount++;
    }
}
