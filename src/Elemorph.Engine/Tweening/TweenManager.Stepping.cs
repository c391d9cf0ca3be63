/*
 * Moves running tweens forward once per frame and ends them. Advance steps the top-level tweens;
 * sequence children are skipped there because their parent places them through GotoSequence. Step
 * uses up the delay, calls Begin once, then either applies the current cycle or hands over to
 * Finish. Ending a tween only clears Active and sets _hasEnded, and Sweep returns the dead ones to
 * the pool after the loop, so list indexes stay valid while callbacks run.
 */
using Elemorph.Engine.Scenes;

namespace Elemorph.Engine.Tweening;

/// <summary>Advancing: each frame every running tween steps by its clock, applies its ease and loops, and finishes, completes or dies with its target.</summary>
public sealed partial class TweenManager
{
    internal void Advance()
    {
        var clock = _clock;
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

    /// <summary>
    /// Packs live tweens to the front in their existing order and pools the rest: live, dead, live
    /// leaves write at 2 and drops one slot. It must not run while the list is being walked by
    /// index.
    /// </summary>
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
                // Time left over from the delay counts towards the first step: 0.1 s of delay and
                // a 0.25 s frame leave 0.15 s to play.
                dt = -t.DelayLeft;
                t.DelayLeft = 0f;
            }
            if (!Begin(t))
            {
                return;
            }
        }
        // Zero-length tweens finish on their first step, before anything divides by Duration.
        if (t.Duration <= 0f)
        {
            Finish(t);
            return;
        }
        t.Time += dt;
        // Frame steps summed in floats fall a hair short of round durations; don't let that cost a frame.
        if (t.Time + TimeEpsilon >= t.Duration)
        {
            // A long frame can cross several passes: a time of 2.5 with a duration of 1 gives 2
            // passed and 0.5 left. A negative Loops skips the finish check below, so such a tween
            // repeats until it is killed.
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
            // The epsilon can count a pass slightly early, which would leave a tiny negative time
            // without the clamp.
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

    /// <summary>
    /// On odd yoyo cycles progress is mirrored, so 0.25 becomes 0.75. A setter that throws kills
    /// the tween, so the error is not repeated every frame.
    /// </summary>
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

    /// <summary>
    /// Unlike ApplyCycle, a throwing setter is only reported here; Finish and CompleteTween kill
    /// the tween right afterwards and still go on to its completion callback.
    /// </summary>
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
        // Playing a sequence's children to the end can run callbacks that kill this tween; it then
        // ends without its own completion callback.
        if (!t.Active)
        {
            return;
        }
        Invoke(t, t.UpdateCallback);
        var callback = t.CompleteCallback;
        // Killed before the callback runs, so code in the callback already sees the tween as
        // ended.
        KillTween(t);
        Invoke(t, callback);
    }

    /// <summary>
    /// Jumps to the final state at once, ignoring any delay left. An unstarted tween still reads
    /// its start value first, since a yoyo may end there. Without callbacks, a sequence's children
    /// are muted too.
    /// </summary>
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

    /// <summary>
    /// Stops the tween where it stands, with no callback, and takes its children with it. Active is
    /// cleared before the recursion, so a repeated kill returns early.
    /// </summary>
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
            // A child's object may have been pooled and rented again since it was added; the
            // version check spares the new tween.
            if (c.Tween.Version == c.Version)
            {
                KillTween(c.Tween);
            }
        }
    }

    /// <summary>
    /// Exceptions from user callbacks are caught and reported, so one bad callback cannot stop the
    /// other tweens from advancing.
    /// </summary>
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

    /// <summary>
    /// Names the target by scene path where it has one, so the log entry leads back to the object.
    /// </summary>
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
        _errors.Report($"Tween {t.Kind} ({on}) {what} threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }
}
