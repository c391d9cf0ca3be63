namespace Elemorph.Engine.Scenes;

/// <summary>
/// Components the frame calls in a fixed order (creation order), with a list of the ones that
/// were switched on when it was last made: most of a crowd's components sit on switched-off
/// objects (every creature carries a model per form and stage, one of them shown), and a walk
/// over all of them each frame was a large part of it. The owner marks the list stale whenever
/// one of its components is added, removed or switched on or off.
/// </summary>
internal sealed class LiveList<T> where T : Component
{
    private readonly List<T> _all = [];
    private T[] _live = [];
    private int[] _index = [];
    private int _liveCount;
    private bool _stale = true;

    /// <summary>Every component held, switched on or not.</summary>
    public int Count => _all.Count;

    public void Add(T item)
    {
        _all.Add(item);
        _stale = true;
    }

    public void MarkStale() => _stale = true;

    /// <summary>Drops the destroyed components.</summary>
    public void Compact()
    {
        _all.RemoveAll(static c => c.IsDestroyed || c.SceneObject.IsDestroyed);
        _stale = true;
    }

    /// <summary>
    /// Visits, in order, the components that were switched on when the list was last made (the
    /// visitor still checks each). When a visit switches components on or off, the rest of the
    /// walk goes over every component after the one visited, as a walk of all of them would; the
    /// ones added meanwhile wait for the next walk.
    /// </summary>
    public void ForEachLive<TVisitor>(ref TVisitor visitor) where TVisitor : struct, ILiveVisitor<T>
    {
        if (_stale)
        {
            Collect();
        }
        int count = _all.Count;
        for (int k = 0; k < _liveCount; k++)
        {
            int at = _index[k];
            visitor.Visit(_live[k]);
            if (_stale)
            {
                for (int i = at + 1; i < count; i++)
                {
                    visitor.Visit(_all[i]);
                }
                return;
            }
        }
    }

    private void Collect()
    {
        _stale = false;
        if (_live.Length < _all.Count)
        {
            _live = new T[_all.Capacity];
            _index = new int[_all.Capacity];
        }
        else
        {
            Array.Clear(_live, 0, _liveCount);
        }
        _liveCount = 0;
        for (int i = 0; i < _all.Count; i++)
        {
            var c = _all[i];
            if (c.IsActiveAndEnabled)
            {
                _live[_liveCount] = c;
                _index[_liveCount++] = i;
            }
        }
    }
}
