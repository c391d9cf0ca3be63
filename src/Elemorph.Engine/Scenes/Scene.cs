namespace Elemorph.Engine.Scenes;

/// <summary>
/// A loaded scene: its root objects and what the higher folders keep per scene (its physics world,
/// its lighting). Components of every scene share the run's frame loop, clock, routines and
/// tweens; only objects and those per-scene parts belong to a scene. Queries walk the roots in
/// order, depth first, and see active objects only unless asked.
/// </summary>
public sealed class Scene : IDisposable
{
    private readonly List<SceneObject> _roots = [];

    internal Scene(SceneContext context, int buildIndex, string name)
    {
        Context = context;
        BuildIndex = buildIndex;
        Name = name;
    }

    /// <summary>What the scenes of this run share.</summary>
    internal SceneContext Context { get; }

    /// <summary>What the higher folders keep for this scene (its physics world, its lighting), by type; the disposable ones go with the scene.</summary>
    internal SlotStore Parts { get; } = new();

    /// <summary>Build index the scene was loaded from; -1 for the scene of objects kept across loads.</summary>
    public int BuildIndex { get; }

    /// <summary>The name the scene was registered under.</summary>
    public string Name { get; }

    /// <summary>The scene was replaced (or the run ended); its objects are destroyed.</summary>
    public bool IsUnloaded { get; private set; }

    /// <summary>The objects without a parent, in the order they became roots.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    // Change counters for the caches kept over this scene's objects (the physics world's body
    // look-ups and grid of still colliders): a cache compares the count it last saw instead of
    // walking the objects. They belong to the scene, so two runs never see each other's changes.

    /// <summary>Bumped when a parent changes in this scene, or when something changes which body owns the objects below it.</summary>
    internal int HierarchyVersion { get; private set; }

    // Transforms that a cache holds and that changed (or whose collider shape changed), newest
    // last, in a ring: each cache reads on from where it stopped, so a change costs it one look
    // instead of a walk over everything it holds; one that fell a whole ring behind looks again
    // at everything.
    private const int WatchLogSize = 512;
    private Transform?[]? _watchLog;

    /// <summary>How many watched changes were ever noted; a cache keeps the count it has read up to.</summary>
    internal long WatchLogEnd { get; private set; }

    /// <summary>Bumped when objects move into or out of this scene.</summary>
    internal int Moves { get; private set; }

    internal void NoteHierarchyChange() => HierarchyVersion++;

    /// <summary>A transform that a cache holds (or one above it, or a shape placed by it) changed.</summary>
    internal void NoteWatchedChange(Transform changed)
    {
        _watchLog ??= new Transform?[WatchLogSize];
        _watchLog[(int)(WatchLogEnd & (WatchLogSize - 1))] = changed;
        WatchLogEnd++;
    }

    /// <summary>
    /// The transform of the watched change numbered <paramref name="index"/> (0 up to
    /// <see cref="WatchLogEnd"/>); false when it has been overwritten since, and the reader must
    /// look at everything it holds.
    /// </summary>
    internal bool TryWatchedChange(long index, out Transform changed)
    {
        changed = null!;
        if (_watchLog is null || index < 0 || index >= WatchLogEnd || WatchLogEnd - index > WatchLogSize)
        {
            return false;
        }
        changed = _watchLog[(int)(index & (WatchLogSize - 1))]!;
        return true;
    }

    internal void NoteMove() => Moves++;

    internal void AddRoot(SceneObject obj)
    {
        if (!_roots.Contains(obj))
        {
            _roots.Add(obj);
        }
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    /// <summary>Creates an object in this scene, as a root or under <paramref name="parent"/>.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null) => new(this, name, parent);

    /// <summary>The first <typeparamref name="T"/> in the scene, roots in order and depth first; inactive objects only when asked.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in _roots)
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Adds every <typeparamref name="T"/> of the scene to <paramref name="results"/>, in hierarchy order; inactive objects only when asked.</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var root in _roots)
        {
            root.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>First active object with this name, depth first from the roots.</summary>
    public SceneObject? Find(string name) => First(name, byTag: false);

    /// <summary>First active object with this tag, depth first from the roots.</summary>
    public SceneObject? FindWithTag(string tag) => First(tag, byTag: true);

    private SceneObject? First(string value, bool byTag)
    {
        foreach (var root in _roots)
        {
            var found = FirstIn(root, value, byTag);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    private static SceneObject? FirstIn(SceneObject obj, string value, bool byTag)
    {
        if (!obj.ActiveInHierarchy)
        {
            return null;
        }
        if (byTag ? obj.CompareTag(value) : obj.Name == value)
        {
            return obj;
        }
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            var found = FirstIn(obj.Transform.GetChild(i).SceneObject, value, byTag);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Adds every active object with this tag to <paramref name="results"/>, depth first from the roots.</summary>
    public void FindObjectsWithTag(string tag, List<SceneObject> results)
    {
        foreach (var root in _roots)
        {
            CollectTagged(root, tag, results);
        }
    }

    private static void CollectTagged(SceneObject obj, string tag, List<SceneObject> results)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        if (obj.CompareTag(tag))
        {
            results.Add(obj);
        }
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            CollectTagged(obj.Transform.GetChild(i).SceneObject, tag, results);
        }
    }

    /// <summary>Counts every live object of the scene, active or not.</summary>
    public int CountObjects()
    {
        int n = 0;
        foreach (var root in _roots)
        {
            n += CountIn(root);
        }
        return n;
    }

    private static int CountIn(SceneObject obj)
    {
        int n = 1;
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            n += CountIn(obj.Transform.GetChild(i).SceneObject);
        }
        return n;
    }

    internal void Unload()
    {
        IsUnloaded = true;
        for (int i = _roots.Count - 1; i >= 0; i--)
        {
            if (i < _roots.Count)
            {
                Context.Components.DestroyObject(_roots[i]);
            }
        }
        _roots.Clear();
        Dispose();
    }

    /// <summary>Disposes the scene's disposable parts (its physics world); <see cref="IsUnloaded"/> scenes are disposed already.</summary>
    public void Dispose() => Parts.DisposeValues();

    /// <summary>The build index and name, for logs.</summary>
    public override string ToString() => $"Scene {BuildIndex} '{Name}'";
}
