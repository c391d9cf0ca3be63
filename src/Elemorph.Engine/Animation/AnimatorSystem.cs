using Elemorph.Engine.Time;

namespace Elemorph.Engine.Animation;

/// <summary>
/// Keeps the animators of the runtime in creation order and samples the enabled ones once a
/// frame, after the after-update hooks, firing their events.
/// <para>
/// Most animators are switched off at any time (every creature carries a model per form and
/// stage, one of them shown), so the frame walks a list of the ones that were on when it was last
/// made, in the same order; it is made again after any animator is created, switched on or off,
/// or destroyed. One switched on by an event during the walk is still sampled in its turn this
/// frame, as a walk of every animator would.
/// </para>
/// </summary>
public sealed class AnimatorSystem
{
    private readonly FrameClock _clock;
    private readonly List<Animator> _animators = [];
    private Animator[] _live = [];
    private int[] _liveIndex = [];
    private int _liveCount;
    private bool _liveStale = true;
    private bool _needsCompaction;

    internal AnimatorSystem(FrameClock clock)
    {
        _clock = clock;
    }

    /// <summary>Animators that exist (enabled or not).</summary>
    public int Count => _animators.Count;

    internal void Register(Animator animator)
    {
        _animators.Add(animator);
        _liveStale = true;
    }

    internal void Unregister(Animator animator)
    {
        _needsCompaction = true;
        _liveStale = true;
    }

    /// <summary>An animator was switched on or off (itself or its object).</summary>
    internal void LiveChanged() => _liveStale = true;

    internal void Sample()
    {
        var clock = _clock;
        float dt = clock.DeltaTime;
        float realDt = clock.UnscaledDeltaTime;
        if (_liveStale)
        {
            CollectLive();
        }
        // Animators made by event receivers wait for the next frame.
        int count = _animators.Count;
        for (int k = 0; k < _liveCount; k++)
        {
            int last = _liveIndex[k];
            SampleOne(_live[k], dt, realDt);
            if (_liveStale)
            {
                // An event switched animators on or off: the rest of the frame goes by the whole list.
                for (int i = last + 1; i < count; i++)
                {
                    SampleOne(_animators[i], dt, realDt);
                }
                break;
            }
        }
        if (_needsCompaction)
        {
            _needsCompaction = false;
            _animators.RemoveAll(static a => a.IsDestroyed || a.SceneObject.IsDestroyed);
            _liveStale = true;
        }
    }

    private static void SampleOne(Animator a, float dt, float realDt)
    {
        if (!a.IsActiveAndEnabled)
        {
            return;
        }
        try
        {
            a.Sample(a.RealTime ? realDt : dt);
        }
        catch (Exception e)
        {
            a.ReportError("animator sample", e);
        }
    }

    private void CollectLive()
    {
        _liveStale = false;
        if (_live.Length < _animators.Count)
        {
            _live = new Animator[_animators.Capacity];
            _liveIndex = new int[_animators.Capacity];
        }
        Array.Clear(_live, 0, _liveCount);
        _liveCount = 0;
        for (int i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            if (a.IsActiveAndEnabled)
            {
                _live[_liveCount] = a;
                _liveIndex[_liveCount++] = i;
            }
        }
    }
}
