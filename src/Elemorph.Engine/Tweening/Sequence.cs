namespace Elemorph.Engine.Tweening;

/// <summary>
/// Builds a sequence: tweens appended play one after another, joined ones alongside the last
/// appended one. The sequence itself is a tween (<see cref="Handle"/>) with its own ease-free
/// time line, loops and callbacks. It can only be built before it starts.
/// </summary>
public sealed class Sequence
{
    private readonly Tween _tween;
    private readonly int _version;

    internal Sequence(Tween tween)
    {
        _tween = tween;
        _version = tween.Version;
        // A sequence's own time runs straight; its children carry their eases.
        tween.Ease = Ease.Linear;
    }

    /// <summary>The sequence as a tween: to kill, pause or wait on it.</summary>
    public TweenHandle Handle => new(_tween, _version);

    /// <summary>Seconds one pass of the sequence lasts so far.</summary>
    public float Duration => _tween.Version == _version ? _tween.Duration : 0f;

    /// <summary>Adds a tween to play after everything appended so far.</summary>
    public Sequence Append(TweenHandle tween)
    {
        _tween.Manager.AddToSequence(_tween, _version, tween, null, join: false);
        return this;
    }

    /// <summary>Plays <paramref name="tween"/> at the same time as the last appended one.</summary>
    public Sequence Join(TweenHandle tween)
    {
        _tween.Manager.AddToSequence(_tween, _version, tween, null, join: true);
        return this;
    }

    /// <summary>Plays <paramref name="tween"/> at <paramref name="atSeconds"/> of the sequence, whatever comes before.</summary>
    public Sequence Insert(float atSeconds, TweenHandle tween)
    {
        _tween.Manager.AddToSequence(_tween, _version, tween, MathF.Max(0f, atSeconds), join: false);
        return this;
    }

    /// <summary>Adds a pause of <paramref name="seconds"/> after everything appended so far.</summary>
    public Sequence AppendInterval(float seconds)
    {
        _tween.Manager.AppendInterval(_tween, _version, seconds);
        return this;
    }

    /// <summary>Adds a call at the end of every play of the sequence.</summary>
    public Sequence OnComplete(Action action)
    {
        Handle.OnComplete(action);
        return this;
    }

    /// <summary>Adds a call when the sequence starts (after its delay).</summary>
    public Sequence OnStart(Action action)
    {
        Handle.OnStart(action);
        return this;
    }

    /// <summary>Plays the sequence <paramref name="loops"/> times in all (-1 forever), each pass as <paramref name="type"/> says.</summary>
    public Sequence SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Handle.SetLoops(loops, type);
        return this;
    }

    /// <summary>Gives the sequence an id that kills and queries by id find.</summary>
    public Sequence SetId(int id)
    {
        Handle.SetId(id);
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before the sequence starts.</summary>
    public Sequence SetDelay(float seconds)
    {
        Handle.SetDelay(seconds);
        return this;
    }

    /// <summary>Runs the sequence on real time (it plays while the game is paused) or game time.</summary>
    public Sequence SetUpdate(bool realTime)
    {
        Handle.SetUpdate(realTime);
        return this;
    }

    /// <summary>The sequence as a tween handle.</summary>
    public static implicit operator TweenHandle(Sequence sequence) => sequence.Handle;
}
