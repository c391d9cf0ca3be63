using Elemorph.Engine.Hosting;

namespace Elemorph.Engine.Animation;

/// <summary>Samples every enabled animator once a frame, after the after-update hooks, and fires their events.</summary>
public sealed partial class AnimatorSystem
{
    private readonly Runtime _runtime;

    internal AnimatorSystem(Runtime runtime)
    {
        _runtime = runtime;
    }

    internal Runtime Runtime => _runtime;

    internal void Sample()
    {
        SampleCore();
    }

    partial void SampleCore();
}
