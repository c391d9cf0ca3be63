namespace Elemorph.Engine.Time;

/// <summary>
/// Timed routines: C# iterators that yield <see cref="Wait"/> values. Starting one runs it to its
/// first wait at once; each frame, after the updates, every routine whose wait is over resumes,
/// in start order, by the times of <see cref="FrameClock"/>. A routine belongs to a component and
/// ends when that component is destroyed or its object is deactivated. Entries are pooled, so the steady-state frame allocates nothing.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly FrameClock _clock;
    private readonly List<Entry> _active = [];
    private readonly Stack<Entry> _pool = new();
    private bool _hasEnded;

    internal RoutineScheduler(FrameClock clock)
    {
        _clock = clock;
    }

    /// <summary>Routines waiting or running.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var e in _active)
            {
                if (e.Running)
                {
                    n++;
                }
            }
            return n;
        }
    }

    internal RoutineHandle Start(IRoutineOwner owner, IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!owner.RoutinesMayRun)
        {
            // Like a routine on an inactive object elsewhere: it never runs. Disposed all the
            // same, so a reusable routine handed over is free again.
            routine.Dispose();
            return RoutineHandle.None;
        }
        var entry = _pool.Count > 0 ? _pool.Pop() : new Entry();
        entry.Version++;
        entry.Owner = owner;
        entry.Routine = routine;
        entry.Running = true;
        _active.Add(entry);
        var handle = new RoutineHandle(entry, entry.Version);
        Advance(entry);
        return handle;
    }

    /// <summary>
    /// Makes room for <paramref name="count"/> routines in all, running or not, so starting them
    /// makes no new entry: a level calls this before a fight, whose meals and hits start routines.
    /// Room already there is kept, so asking again for the same is free.
    /// </summary>
    internal void Reserve(int count)
    {
        for (int have = _active.Count + _pool.Count; have < count; have++)
        {
            _pool.Push(new Entry());
        }
        _active.EnsureCapacity(count);
    }

    internal void Stop(RoutineHandle handle)
    {
        if (handle.Entry is { } e && e.Version == handle.Version && e.Running)
        {
            End(e);
        }
    }

    internal void StopAll(IRoutineOwner owner)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var e = _active[i];
            if (e.Running && ReferenceEquals(e.Owner, owner))
            {
                End(e);
            }
        }
    }

    internal void Resume()
    {
        var clock = _clock;
        int frame = clock.FrameCount;
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var e = _active[i];
            if (!e.Running)
            {
                continue;
            }
            if (!e.Owner!.RoutinesMayRun)
            {
                End(e);
                continue;
            }
            if (e.YieldFrame >= frame)
            {
                continue;
            }
            bool ready = e.Kind switch
            {
                WaitKind.NextFrame => true,
                WaitKind.GameSeconds => clock.PreciseTime + 1e-6 >= e.ResumeAt,
                WaitKind.RealSeconds => clock.PreciseRealTime + 1e-6 >= e.ResumeAt,
                WaitKind.Until => SafeCondition(e),
                _ => true,
            };
            if (ready && e.Running)
            {
                Advance(e);
            }
        }
        if (_hasEnded)
        {
            _hasEnded = false;
            for (int i = _active.Count - 1; i >= 0; i--)
            {
                var e = _active[i];
                if (!e.Running)
                {
                    _active.RemoveAt(i);
                    e.Owner = null;
                    e.Routine = null;
                    e.Condition = null;
                    _pool.Push(e);
                }
            }
        }
    }

    private bool SafeCondition(Entry e)
    {
        try
        {
            return e.Condition!();
        }
        catch (Exception ex)
        {
            e.Owner!.ReportRoutineError("routine condition", ex);
            End(e);
            return false;
        }
    }

    private void Advance(Entry e)
    {
        bool more;
        try
        {
            more = e.Routine!.MoveNext();
        }
        catch (Exception ex)
        {
            e.Owner!.ReportRoutineError("routine", ex);
            more = false;
        }
        if (!e.Running)
        {
            // Stopped from inside its own step.
            return;
        }
        if (!more)
        {
            End(e);
            return;
        }
        var wait = e.Routine!.Current;
        var clock = _clock;
        e.Kind = wait.Kind;
        e.YieldFrame = clock.FrameCount;
        e.Condition = wait.Condition;
        e.ResumeAt = wait.Kind switch
        {
            WaitKind.GameSeconds => clock.PreciseTime + wait.Duration,
            WaitKind.RealSeconds => clock.PreciseRealTime + wait.Duration,
            _ => 0,
        };
    }

    private void End(Entry e)
    {
        e.Running = false;
        _hasEnded = true;
        var routine = e.Routine;
        e.Routine = null;
        try
        {
            routine?.Dispose();
        }
        catch (Exception ex)
        {
            e.Owner?.ReportRoutineError("routine dispose", ex);
        }
        // The entry stays in the list until the next sweep so indices stay stable.
    }

    internal sealed class Entry
    {
        public int Version;
        public IRoutineOwner? Owner;
        public IEnumerator<Wait>? Routine;
        public bool Running;
        public WaitKind Kind;
        public double ResumeAt;
        public int YieldFrame;
        public Func<bool>? Condition;
    }
}
