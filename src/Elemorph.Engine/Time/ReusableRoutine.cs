using System.Collections;

namespace Elemorph.Engine.Time;

/// <summary>
/// A timed routine written as a small state machine, so that one object serves every run of it:
/// a C# iterator is a new object at every start, which a routine the fight starts at every meal
/// cannot afford. A derived class claims the object with <see cref="Begin"/> when it is handed
/// out (only while <see cref="IsRunning"/> is false) and does its work in <see cref="Step"/>;
/// the object is free again once it has run out, thrown or been stopped (the scheduler disposes
/// every routine it ends or refuses).
/// </summary>
public abstract class ReusableRoutine : IEnumerator<Wait>
{
    private const int Idle = -1;

    private int _step = Idle;
    private bool _inStep;
    private bool _stopAsked;
    private Wait _current;

    /// <summary>True from <see cref="Begin"/> until the run ends; a running routine can't be handed out again.</summary>
    public bool IsRunning => _step != Idle;

    /// <summary>The wait the last step ended on.</summary>
    public Wait Current => _current;

    object IEnumerator.Current => _current;

    /// <summary>Claims the routine for a new run, which starts at step 0.</summary>
    /// <exception cref="InvalidOperationException">The routine is still running.</exception>
    protected void Begin()
    {
        if (IsRunning)
        {
            throw new InvalidOperationException($"{GetType().Name} is still running; start another only once it has ended.");
        }
        _step = 0;
    }

    /// <summary>Runs step <paramref name="step"/> (0 first, then 1, ...) up to its wait; false when the routine is over.</summary>
    protected abstract bool Step(int step, out Wait wait);

    /// <summary>Lets go of what the run held, once it has ended.</summary>
    protected virtual void Clear()
    {
    }

    /// <inheritdoc/>
    public bool MoveNext()
    {
        if (_step == Idle || _inStep)
        {
            return false;
        }
        int step = _step++;
        bool more;
        _inStep = true;
        try
        {
            more = Step(step, out _current);
        }
        catch
        {
            _inStep = false;
            End();
            throw;
        }
        _inStep = false;
        if (!more || _stopAsked)
        {
            // A step that stopped its own routine (its owner went) ends it here, as an iterator would.
            End();
            return false;
        }
        return true;
    }

    /// <summary>Not supported: a run starts with <see cref="Begin"/>.</summary>
    public void Reset() => throw new NotSupportedException();

    /// <summary>Ends the run (the scheduler calls this when it stops or refuses the routine).</summary>
    public void Dispose()
    {
        if (_inStep)
        {
            _stopAsked = true;
            return;
        }
        if (_step != Idle)
        {
            End();
        }
        GC.SuppressFinalize(this);
    }

    private void End()
    {
        _step = Idle;
        _stopAsked = false;
        _current = default;
        Clear();
    }
}
