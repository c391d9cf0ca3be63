namespace Elemorph.Engine.Animation;

/// <summary>Keeps the animators of the runtime in creation order and samples the enabled ones.</summary>
public sealed partial class AnimatorSystem
{
    private readonly List<Animator> _animators = [];
    private bool _needsCompaction;

    /// <summary>Animators that exist (enabled or not).</summary>
    public int Count => _animators.Count;

    internal void Register(Animator animator) => _animators.Add(animator);

    internal void Unregister(Animator animator) => _needsCompaction = true;

    partial void SampleCore()
    {
        var clock = _runtime.Clock;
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
                _runtime.Components.Report(a, "animator sample", e);
            }
        }
        if (_needsCompaction)
        {
            _needsCompaction = false;
            _animators.RemoveAll(static a => a.IsDestroyed || a.SceneObject.IsDestroyed);
        }
    }
}
