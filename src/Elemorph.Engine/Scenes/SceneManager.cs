namespace Elemorph.Engine.Scenes;

/// <summary>
/// Scenes registered by build index, the active scene and the scene of objects kept across
/// loads. A load takes effect at the end of the frame in which it was asked for ("at once"),
/// or at the end of the next frame (asynchronously); either way the old scene's objects are
/// destroyed before the new scene is built. A load asked for while another is pending is ignored.
/// </summary>
public sealed class SceneManager
{
    private readonly SceneContext _context;
    private readonly Dictionary<int, (string Name, Action<Scene> Build)> _registry = [];
    private PendingLoad? _pending;

    internal SceneManager(SceneContext context)
    {
        _context = context;
        Persistent = new Scene(context, -1, "Kept across loads");
        Active = new Scene(context, -2, "Empty");
    }

    /// <summary>Raised after a scene has been unloaded, before the next is built.</summary>
    public event Action<Scene>? SceneUnloaded;

    /// <summary>The scene being played; an empty placeholder until the first load.</summary>
    public Scene Active { get; private set; }

    /// <summary>Holds objects marked to survive scene loads.</summary>
    public Scene Persistent { get; }

    /// <summary>How many scene loads have completed; lets tests wait for a reload.</summary>
    public int LoadCount { get; private set; }

    /// <summary>A load was asked for and has not taken effect yet.</summary>
    public bool IsLoading => _pending is not null;

    /// <summary>Registers the builder of a scene under its build index (registering an index again replaces its builder).</summary>
    public void Register(int buildIndex, string name, Action<Scene> build) => _registry[buildIndex] = (name, build);

    /// <summary>Whether a scene is registered under this build index.</summary>
    public bool IsRegistered(int buildIndex) => _registry.ContainsKey(buildIndex);

    /// <summary>Replaces the active scene at the end of this frame. Returns false when ignored.</summary>
    public bool LoadScene(int buildIndex)
    {
        RequireRegistered(buildIndex);
        if (_pending is not null)
        {
            return false;
        }
        _pending = new PendingLoad(buildIndex, new AsyncSceneLoad(), framesToWait: 0);
        return true;
    }

    /// <summary>Starts loading while the current scene keeps running; the returned operation reports when done. A request during another load returns that load's operation.</summary>
    public AsyncSceneLoad LoadSceneAsync(int buildIndex)
    {
        RequireRegistered(buildIndex);
        if (_pending is not null)
        {
            return _pending.Operation;
        }
        _pending = new PendingLoad(buildIndex, new AsyncSceneLoad(), framesToWait: 1);
        return _pending.Operation;
    }

    /// <summary>Loads a scene right now, outside the frame loop (the host's first scene, tests).</summary>
    public Scene LoadNow(int buildIndex)
    {
        RequireRegistered(buildIndex);
        _pending = null;
        return Switch(buildIndex);
    }

    internal void ApplyPending()
    {
        if (_pending is null)
        {
            return;
        }
        if (_pending.FramesToWait > 0)
        {
            _pending.FramesToWait--;
            return;
        }
        var load = _pending;
        _pending = null;
        Switch(load.BuildIndex);
        load.Operation.IsDone = true;
    }

    private Scene Switch(int buildIndex)
    {
        var (name, build) = _registry[buildIndex];
        using var current = _context.Enter();
        var old = Active;
        old.Unload();
        SceneUnloaded?.Invoke(old);
        var scene = new Scene(_context, buildIndex, name);
        Active = scene;
        using (_context.Components.Batch())
        {
            build(scene);
        }
        LoadCount++;
        return scene;
    }

    private void RequireRegistered(int buildIndex)
    {
        if (!_registry.ContainsKey(buildIndex))
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "No scene is registered under this build index.");
        }
    }

    /// <summary>First <typeparamref name="T"/> in the active scene, then in the kept scene.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        Active.FindObjectOfType<T>(includeInactive) ?? Persistent.FindObjectOfType<T>(includeInactive);

    /// <summary>Adds every <typeparamref name="T"/> of the active scene, then of the kept scene, to <paramref name="results"/>.</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        Active.FindObjectsOfType(results, includeInactive);
        Persistent.FindObjectsOfType(results, includeInactive);
    }

    /// <summary>The first active object with this name in the active scene, else in the kept scene.</summary>
    public SceneObject? Find(string name) => Active.Find(name) ?? Persistent.Find(name);

    private sealed class PendingLoad(int buildIndex, AsyncSceneLoad operation, int framesToWait)
    {
        public int BuildIndex { get; } = buildIndex;
        public AsyncSceneLoad Operation { get; } = operation;
        public int FramesToWait { get; set; } = framesToWait;
    }
}

/// <summary>An asynchronous scene load in progress.</summary>
public sealed class AsyncSceneLoad
{
    /// <summary>The new scene is built and active.</summary>
    public bool IsDone { get; internal set; }
}
