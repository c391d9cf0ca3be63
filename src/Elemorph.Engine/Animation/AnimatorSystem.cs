using Elemorph.Engine.Scenes;
using Elemorph.Engine.Time;

namespace Elemorph.Engine.Animation;

/// <summary>
/// Keeps the animators of the runtime in creation order and samples the enabled ones once a
/// frame, after the after-update hooks, firing their events. The walk goes over the ones switched
/// on (see <see cref="LiveList{T}"/>): a creature carries an animator per form and stage, and
/// shows one.
/// </summary>
public sealed class AnimatorSystem
{
    private readonly FrameClock _clock;
    private readonly LiveList<Animator> _animators = new();
    private bool _needsCompaction;

    internal AnimatorSystem(FrameClock clock)
    {
        _clock = clock;
    }

    /// <summary>Animators that exist (enabled or not).</summary>
    public int Count => _animators.Count;

    internal void Register(Animator animator) => _animators.Add(animator);

    internal void Unregister(Animator animator)
    {
        _needsCompaction = true;
        _animators.MarkStale();
    }

    /// <summary>An animator was switched on or off (itself or its object).</summary>
    internal void LiveChanged() => _animators.MarkStale();

    internal void Sample()
    {
        var clock = _clock;
        // Animators made by event receivers wait for the next frame.
        var sample = new SampleCall(clock.DeltaTime, clock.UnscaledDeltaTime);
        _animators.ForEachLive(ref sample);
        if (_needsCompaction)
        {
            _needsCompaction = false;
            _animators.Compact();
        }
    }

    private readonly struct SampleCall(float dt, float realDt) : ILiveVisitor<Animator>
    {
        public void Visit(Animator a)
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
    }
}
