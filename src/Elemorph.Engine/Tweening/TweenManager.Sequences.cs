/*
 * Builds a sequence's time line and places its children on it. AddToSequence and AppendInterval
 * shape the line through Cursor, LastStart and Duration, and throw once a live sequence has
 * started. From then on the stepping code calls GotoSequence with a time inside one pass, and
 * GotoChild turns that time into a child's own cycle and progress. Children are therefore
 * positioned from the sequence's time and do not count their own.
 */
namespace Elemorph.Engine.Tweening;

/// <summary>Sequences: a tween whose children play on a shared time line.</summary>
public sealed partial class TweenManager
{
    internal void AddToSequence(Tween seq, int seqVersion, TweenHandle child, float? at, bool join)
    {
        if (seq.Version != seqVersion || !seq.Active)
        {
            return;
        }
        if (seq.Started)
        {
            throw new InvalidOperationException("A sequence cannot change once it has started.");
        }
        if (!child.IsActive)
        {
            return;
        }
        var c = child.Tween!;
        if (c == seq || c.Parent is not null || c.Started)
        {
            throw new InvalidOperationException("A tween can go into one sequence only, before it has started.");
        }
        // An explicit time wins; otherwise a join shares the last appended start and an append
        // begins at Cursor. Appending 2 s and then 1 s gives starts 0 and 2; joining 3 s then
        // starts at 2 and moves Cursor to 5. The child's delay shifts its entry but not LastStart.
        float start = at ?? (join ? seq.LastStart : seq.Cursor);
        float span = c.Duration * c.FiniteCycles;
        float entryStart = start + c.Delay;
        float end = entryStart + span;
        seq.Children.Add(new SequenceEntry(c, c.Version, entryStart, span));
        c.Parent = seq;
        c.ParentVersion = seq.Version;
        if (at is null)
        {
            if (!join)
            {
                seq.LastStart = start;
            }
            seq.Cursor = MathF.Max(seq.Cursor, end);
        }
        seq.Duration = MathF.Max(seq.Duration, end);
    }

    internal void AppendInterval(Tween seq, int seqVersion, float seconds)
    {
        // Written as a negated comparison so that NaN is ignored along with zero and negative
        // intervals.
        if (seq.Version != seqVersion || !seq.Active || !(seconds > 0f))
        {
            return;
        }
        if (seq.Started)
        {
            throw new InvalidOperationException("A sequence cannot change once it has started.");
        }
        seq.LastStart = seq.Cursor;
        seq.Cursor += seconds;
        seq.Duration = MathF.Max(seq.Duration, seq.Cursor);
    }

    /// <summary>Puts every child where it stands at <paramref name="time"/> of one pass.</summary>
    private void GotoSequence(Tween seq, float time, bool backward)
    {
        seq.LastApplied = seq.Duration > 0f ? time / seq.Duration : 1f;
        var children = seq.Children;
        // Children not reached yet go back to their start, latest first, so earlier ones win.
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var e = children[i];
            var c = e.Tween;
            if (c.Version != e.Version || !c.Active || !c.Started || time >= e.Start)
            {
                continue;
            }
            // Only a child that has moved off its start is rewound, so its setter is not called
            // again on every frame before its turn.
            if (c.CompleteFired || c.LastApplied > 0f)
            {
                c.CompleteFired = false;
                c.Cycle = 0;
                ApplyCycle(c, 0f);
            }
        }
        // A child's callback may kill the sequence, so Active is checked before each child.
        for (int i = 0; i < children.Count && seq.Active; i++)
        {
            var e = children[i];
            if (time >= e.Start)
            {
                GotoChild(e, time - e.Start, backward);
            }
        }
    }

    private void GotoChild(SequenceEntry e, float local, bool backward)
    {
        var c = e.Tween;
        if (c.Version != e.Version || !c.Active)
        {
            return;
        }
        if (!c.TargetAlive)
        {
            KillTween(c);
            return;
        }
        if (!c.Started && !Begin(c))
        {
            return;
        }
        // A child with zero duration has zero span and always ends here, which keeps the divisions
        // below away from zero. CompleteFired makes the final value and callbacks happen once
        // until the time moves back inside the span.
        if (local >= e.Span)
        {
            if (!c.CompleteFired)
            {
                c.CompleteFired = true;
                c.Cycle = c.FiniteCycles - 1;
                ApplyFinal(c);
                Invoke(c, c.UpdateCallback);
                if (!backward)
                {
                    Invoke(c, c.CompleteCallback);
                }
            }
            return;
        }
        c.CompleteFired = false;
        // With a duration of 2 and a local time of 5, this is cycle 2 at progress 0.5.
        int cycle = (int)(local / c.Duration);
        c.Cycle = cycle;
        ApplyCycle(c, (local - cycle * c.Duration) / c.Duration);
        Invoke(c, c.UpdateCallback);
    }

    private void CompleteChildren(Tween seq, bool withCallbacks)
    {
        if (!withCallbacks)
        {
            // A counter, not a flag, so nested completions can mute and unmute independently; the
            // finally block keeps it balanced.
            _muteCallbacks++;
        }
        try
        {
            float p = FinalProgress(seq);
            GotoSequence(seq, p * seq.Duration, p < 1f);
        }
        finally
        {
            if (!withCallbacks)
            {
                _muteCallbacks--;
            }
        }
    }
}
