using Elemorph.Engine.Hosting;

namespace Elemorph.Engine.Navigation;

/// <summary>Moves every path-finding agent once a frame, after the tweens and before physics.</summary>
public sealed partial class NavigationSystem
{
    private readonly Runtime _runtime;

    internal NavigationSystem(Runtime runtime)
    {
        _runtime = runtime;
    }

    internal Runtime Runtime => _runtime;

    internal void Step()
    {
        StepCore();
    }

    partial void StepCore();
}
