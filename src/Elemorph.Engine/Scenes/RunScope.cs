namespace Elemorph.Engine.Scenes;

/// <summary>While it lasts, a run is the current one on its thread; disposing it brings back the one before.</summary>
public readonly struct RunScope : IDisposable
{
    private readonly SceneContext? _previous;
    private readonly bool _entered;

    internal RunScope(SceneContext? previous)
    {
        _previous = previous;
        _entered = true;
    }

    /// <summary>Makes the run that was current before this scope current again.</summary>
    public void Dispose()
    {
        if (_entered)
        {
            SceneContext.Restore(_previous);
        }
    }
}
