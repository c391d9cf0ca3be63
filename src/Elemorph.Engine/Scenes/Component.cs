using Elemorph.Engine.Hosting;
using Elemorph.Engine.Physics;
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
/// <item><see cref="OnTriggerEnter"/> when a collider of its object starts overlapping a trigger (or a trigger of its object is entered);</item>
/// <item><see cref="OnLateUpdate"/> every frame after all updates, routines, tweens and physics;</item>
/// <item><see cref="OnDestroyed"/> once, when it or its object is destroyed (only if <see cref="OnCreated"/> ran).</item>
/// </list>
/// Components are called in creation order; a hook that throws is reported with the object's name
/// and the component type, and the frame goes on. Per-frame hooks cost nothing unless overridden.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject { get; private set; } = null!;

    public Transform Transform => SceneObject.Transform;

    /// <summary>The runtime that owns the scene; services, clock and input hang off it.</summary>
    public Runtime Runtime => SceneObject.Runtime;

    public FrameClock Clock => SceneObject.Runtime.Clock;

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    internal bool CreatedCalled { get; set; }
    internal bool StartCalled { get; set; }
    internal bool EnableCalled { get; set; }
    internal bool QueuedForStart { get; set; }
    internal int CreationOrder { get; set; }
    internal ComponentHooks Hooks { get; private set; }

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
            SceneObject.Runtime.Components.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled, not destroyed, and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    internal void Attach(SceneObject owner)
    {
        SceneObject = owner;
        Hooks = ComponentHooksCache.For(GetType());
    }

    internal void MarkDestroyed() => IsDestroyed = true;

    protected internal virtual void OnCreated()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnStart()
    {
    }

    protected internal virtual void OnUpdate()
    {
    }

    protected internal virtual void OnLateUpdate()
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnDestroyed()
    {
    }

    /// <summary>The application lost (true) or regained (false) the foreground.</summary>
    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    /// <summary>Starts a timed routine owned by this component; it runs to its first wait at once and ends with the component.</summary>
    public RoutineHandle StartRoutine(IEnumerator<Wait> routine) => Runtime.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle handle) => Runtime.Routines.Stop(handle);

    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>Destroys this component alone; its object stays.</summary>
    public void DestroySelf() => SceneObject.Runtime.Components.DestroyComponent(this);

    public override string ToString() => $"{GetType().Name} on {SceneObject?.Name ?? "?"}";
}
