using Elemorph.Engine.Time;

namespace Elemorph.Engine.Animation;

/// <summary>
/// Keeps the animators of the runtime in creation order and samples the enabled ones once a
/// frame, after the after-update hooks, firing their events.
/// </summary>
public sealed class AnimatorSystem
{
    private readonly FrameClock _clock;
    private readonly List<Animator> _animators = [];
    private bool _needsCompaction;

    internal AnimatorSystem(FrameClock clock)
    {
        _clock = clock;
    }

    /// <summary>Animators that exist (enabled or not).</summary>
    public int Count => _animators.Count;

    internal void Register(Animator animator) => _animators.Add(animator);

    internal void Unregister(Animator animator) => _needsCompaction = true;

    internal void Sample()
    {
        var clock = _clock;
        float dt = clock.DeltaTime;
        float realDt = clock.UnscaledDeltaTime;
        // Animators made by event receivers wait for the next frame.
        int count = _animators.Count;
        for (int i = 0; i < count; i++)
        {
            var a = _animators[i];
            if (!a.IsActiveAndEnabled)
            {
                continue;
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
        if (_needsCompaction)
        {
            _needsCompaction = false;
            _animators.RemoveAll(static a => a.IsDestroyed || a.SceneObject.IsDestroyed);
        }
    }
}
