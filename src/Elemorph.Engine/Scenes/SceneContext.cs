using Elemorph.Engine.Diagnostics;
using Elemorph.Engine.Random;
using Elemorph.Engine.Storage;
using Elemorph.Engine.Time;

namespace Elemorph.Engine.Scenes;

/// <summary>
/// What every scene, object and component of one run shares: the frame clock, routines, the
/// component registry, the scene manager, the log, the random generator, the stored settings,
/// the services of the higher folders (by type) and the run's own state. The runtime builds one
/// and a component reaches it through its accessors, never through the whole runtime.
/// <para>
/// A context is current on a thread while its run is inside a frame, a scene build or a host's
/// entry point; static accessors of the game find their run through <see cref="Current"/>, so two
/// runs on two threads never see each other's state.
/// </para>
/// </summary>
internal sealed class SceneContext
{
    [ThreadStatic]
    private static SceneContext? _current;

    internal SceneContext(
        object owner,
        FrameClock clock,
        RoutineScheduler routines,
        ComponentRegistry components,
        LogSink log,
        IRandom random,
        ISettingsStore settings,
        ISaveStatus saveStatus)
    {
        Owner = owner;
        Clock = clock;
        Routines = routines;
        Components = components;
        Log = log;
        Random = random;
        Settings = settings;
        SaveStatus = saveStatus;
        Scenes = new SceneManager(this);
    }

    /// <summary>The context whose run is going on on this thread, if any.</summary>
    public static SceneContext? Current => _current;

    /// <summary>The run this context belongs to (the runtime).</summary>
    public object Owner { get; }

    public FrameClock Clock { get; }

    public RoutineScheduler Routines { get; }

    public ComponentRegistry Components { get; }

    public SceneManager Scenes { get; }

    public LogSink Log { get; }

    public IRandom Random { get; set; }

    public ISettingsStore Settings { get; }

    public ISaveStatus SaveStatus { get; }

    /// <summary>The services of the folders above the scenes (tweens, cameras, input, ...), by type.</summary>
    public SlotStore Services { get; } = new();

    /// <summary>The run's own state, by type.</summary>
    public SlotStore State { get; } = new();

    /// <summary>Makes this context current on the calling thread until the returned scope is disposed.</summary>
    public RunScope Enter()
    {
        var previous = _current;
        _current = this;
        return new RunScope(previous);
    }

    internal static void Restore(SceneContext? previous) => _current = previous;
}
