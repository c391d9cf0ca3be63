using Elemorph.Engine.Diagnostics;
using Elemorph.Engine.Random;
using Elemorph.Engine.Storage;
using Elemorph.Engine.Time;

namespace Elemorph.Engine.Scenes;

/// <summary>
/// A piece of behaviour attached to a scene object. The runtime calls its hooks in this order:
/// <list type="number">
/// <item><see cref="OnCreated"/> once, when the component exists on an object that is active in the
/// hierarchy (an inactive object's components get it on their first activation; components added
/// while a scene or template is being built get it when the build ends);</item>
/// <item><see cref="OnEnable"/> whenever it becomes enabled on an active object, <see cref="OnDisable"/> when that ends;</item>
/// <item><see cref="OnStart"/> once, at the start of the first frame on which it is enabled and active;</item>
/// <item><see cref="OnUpdate"/> every frame, after all first-frame hooks;</item>
/// <item>trigger entries, during physics, for components that take them (see the physics' trigger receiver);</item>
/// <item><see cref="OnLateUpdate"/> every frame after all updates, routines, tweens and physics;</item>
/// <item><see cref="OnDestroyed"/> once, when it or its object is destroyed (only if <see cref="OnCreated"/> ran).</item>
/// </list>
/// Components are called in creation order; a hook that throws is reported with the object's name
/// and the component type, and the frame goes on. Per-frame hooks cost nothing unless overridden.
/// <para>
/// A component reaches what it needs through narrow accessors: <see cref="Clock"/>,
/// <see cref="Scenes"/>, <see cref="Log"/>, <see cref="Random"/>, <see cref="Settings"/> and
/// <see cref="SaveStatus"/> here, the run's own state in <see cref="Slots"/>, and the services of the higher folders (tweens, cameras, input,
/// the user interface, audio, the platform services) through accessors those folders add, written
/// <c>this.Tweens</c> inside a component.
/// </para>
/// </summary>
public abstract partial class Component : IRoutineOwner
{
    private bool _enabled = true;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject { get; private set; } = null!;

    /// <summary>The transform of the object this component is attached to.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The frame clock of the component's run: game and real time, the time scale.</summary>
    public FrameClock Clock => SceneObject.Context.Clock;

    /// <summary>The scenes of the component's run: loading, the kept scene, finding objects.</summary>
    public SceneManager Scenes => SceneObject.Context.Scenes;

    /// <summary>Where the run's log lines go.</summary>
    public LogSink Log => SceneObject.Context.Log;

    /// <summary>The run's random generator (seeded, so a run repeats).</summary>
    public IRandom Random => SceneObject.Context.Random;

    /// <summary>The player's stored settings and progress.</summary>
    public ISettingsStore Settings => SceneObject.Context.Settings;

    /// <summary>Whether progress is being saved, for the game to tell the player.</summary>
    public ISaveStatus SaveStatus => SceneObject.Context.SaveStatus;

    /// <summary>The run's own state by type: what the game would otherwise keep in a static (see <see cref="CurrentRun"/>).</summary>
    public SlotStore Slots => SceneObject.Context.State;

    /// <summary>The name of the object this component is attached to.</summary>
    public string Name => SceneObject.Name;

    /// <summary>The tag of the object this component is attached to.</summary>
    public string Tag => SceneObject.Tag;

    internal bool CreatedCalled { get; set; }
    internal bool StartCalled { get; set; }
    internal bool EnableCalled { get; set; }
    internal bool QueuedForStart { get; set; }
    internal int CreationOrder { get; set; }
    internal ComponentHooks Hooks { get; private set; }

    /// <summary>Destroyed, alone or with its object; a destroyed component reads as unset through <see cref="Liveness"/>.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>A disabled component gets no update hooks and no first-frame hook until it is enabled.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsDestroyed)
            {
                return;
            }
            _enabled = value;
            SceneObject.Context.Components.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled, not destroyed, and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    bool IRoutineOwner.RoutinesMayRun => this.IsAlive() && SceneObject.ActiveInHierarchy;

    internal void Attach(SceneObject owner)
    {
        SceneObject = owner;
        Hooks = ComponentHooksCache.For(GetType());
    }

    internal void MarkDestroyed() => IsDestroyed = true;

    /// <summary>Logs and counts an exception that game code of this component threw during <paramref name="what"/>.</summary>
    internal void ReportError(string what, Exception error) => SceneObject.Context.Components.Report(this, what, error);

    void IRoutineOwner.ReportRoutineError(string what, Exception error) => ReportError(what, error);

    /// <summary>Called once the component exists on an active object (after the build, inside a build).</summary>
    protected internal virtual void OnCreated()
    {
    }

    /// <summary>Called whenever the component becomes enabled on an active object.</summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Called when the component stops being enabled on an active object, and before it is destroyed.</summary>
    protected internal virtual void OnDisable()
    {
    }

    /// <summary>Called once, at the start of the first frame on which the component is enabled and active.</summary>
    protected internal virtual void OnStart()
    {
    }

    /// <summary>Called every frame, after the first-frame hooks.</summary>
    protected internal virtual void OnUpdate()
    {
    }

    /// <summary>Called every frame after the updates, routines, tweens and physics.</summary>
    protected internal virtual void OnLateUpdate()
    {
    }

    /// <summary>Called once when the component or its object is destroyed, if <see cref="OnCreated"/> ran.</summary>
    protected internal virtual void OnDestroyed()
    {
    }

    /// <summary>The application lost (true) or regained (false) the foreground.</summary>
    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    /// <summary>Starts a timed routine owned by this component; it runs to its first wait at once and ends with the component.</summary>
    public RoutineHandle StartRoutine(IEnumerator<Wait> routine) => SceneObject.Context.Routines.Start(this, routine);

    /// <summary>Makes room for <paramref name="count"/> routines at once in the run, so that starting them during play allocates nothing.</summary>
    public void ReserveRoutines(int count) => SceneObject.Context.Routines.Reserve(count);

    /// <summary>Stops the routine of <paramref name="handle"/>; one that already ended is left alone.</summary>
    public void StopRoutine(RoutineHandle handle) => SceneObject.Context.Routines.Stop(handle);

    /// <summary>Stops every routine this component started.</summary>
    public void StopAllRoutines() => SceneObject.Context.Routines.StopAll(this);

    /// <summary>The first live component of type <typeparamref name="T"/> on this component's object.</summary>
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>Destroys this component alone; its object stays.</summary>
    public void DestroySelf() => SceneObject.Context.Components.DestroyComponent(this);

    /// <inheritdoc/>
    public override string ToString() => $"{GetType().Name} on {SceneObject?.Name ?? "?"}";
}
