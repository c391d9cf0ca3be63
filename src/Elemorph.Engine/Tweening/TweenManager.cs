using Elemorph.Engine.Hosting;

namespace Elemorph.Engine.Tweening;

/// <summary>Advances every running tween once a frame, after the routines.</summary>
public sealed partial class TweenManager
{
    private readonly Runtime _runtime;

    internal TweenManager(Runtime runtime)
    {
        _runtime = runtime;
    }

    internal Runtime Runtime => _runtime;

    internal void Advance()
    {
        AdvanceCore();
    }

    partial void AdvanceCore();
}
