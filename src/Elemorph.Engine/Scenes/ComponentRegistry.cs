/*
 * Drives components through their lifecycle with flags kept on each one, so that a hook whose turn
 * has passed is not repeated by a later pass. Adding a component leads to its created hook at
 * once, at the end of a build batch, or when its object first becomes active; enabling then queues
 * it for its start. RunStarts empties that queue, and the update walks pass over a component until
 * it has been through there. Destruction ends components straight away but leaves them in the
 * frame lists until Compact. Hooks can call back into the registry, so flags are set before a hook
 * runs and checked again after it.
 */
using Elemorph.Engine.Diagnostics;
using Elemorph.Engine.Time;

namespace Elemorph.Engine.Scenes;

/// <summary>
/// Runs the component lifecycle for every scene of a runtime: created and enable hooks,
/// the first-frame queue, the update and after-update lists (in creation order), trigger
/// destruction at once or after a delay, and the build batches during which created hooks wait
/// until every field of a scene or template is set.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly FrameClock _clock;
    private readonly RoutineScheduler _routines;
    private readonly CaughtErrors _errors;
    private readonly LiveList<Component> _updaters = new();
    private readonly LiveList<Component> _lateUpdaters = new();
    private readonly List<Component> _pausers = [];
    private readonly List<Component> _pendingStart = [];
    private readonly List<Component> _batchPending = [];
    // Sized for a burst (a cleared arena's critters each leave an effect to go later), so one does not grow it mid-level.
    private readonly List<(SceneObject Obj, double At)> _delayedDestroys = new(64);
    private int _batchDepth;
    private int _creationCounter;
    private bool _needsCompaction;

    internal ComponentRegistry(FrameClock clock, RoutineScheduler routines, CaughtErrors errors)
    {
        _clock = clock;
        _routines = routines;
        _errors = errors;
    }

    /// <summary>Number of components that exist and are not destroyed (for soak tests).</summary>
    public int LiveCount { get; private set; }

    /// <summary>Defers created hooks until the returned scope ends, so builders can wire fields first.</summary>
    public BuildBatch Batch()
    {
        _batchDepth++;
        return new BuildBatch(this);
    }

    internal void EndBatch()
    {
        // Batches nest: with two open, the inner end takes the depth from 2 to 1 and returns, and
        // the outer end reaches 0 and runs the waiting hooks.
        if (--_batchDepth > 0)
        {
            return;
        }
        // Hooks may add more components; those are created right away since the batch is over.
        for (int i = 0; i < _batchPending.Count; i++)
        {
            var c = _batchPending[i];
            // Cleared before Create, because Enable queues a start only when this flag is off;
            // left on, the component would get no start and so no updates.
            c.QueuedForStart = false;
            // Components on inactive objects are passed over here; ActiveChanged creates them when
            // the object is switched on.
            if (!c.IsDestroyed && !c.CreatedCalled && c.SceneObject.ActiveInHierarchy)
            {
                Create(c);
            }
        }
        _batchPending.Clear();
    }

    internal void ComponentAdded(Component c)
    {
        // Numbered when added, not when created, so a component on an inactive object keeps its
        // early number although it joins the update lists later.
        c.CreationOrder = ++_creationCounter;
        LiveCount++;
        if (_batchDepth > 0)
        {
            // QueuedForStart doubles as "waiting for the batch" until the batch ends.
            c.QueuedForStart = true;
            _batchPending.Add(c);
            return;
        }
        if (c.SceneObject.ActiveInHierarchy)
        {
            Create(c);
        }
    }

    private void Create(Component c)
    {
        // Set before the hook, so that a hook which switches the object off and on does not lead
        // ActiveChanged to create the component again.
        c.CreatedCalled = true;
        if ((c.Hooks & ComponentHooks.Update) != 0)
        {
            _updaters.Add(c);
        }
        if ((c.Hooks & ComponentHooks.LateUpdate) != 0)
        {
            _lateUpdaters.Add(c);
        }
        if ((c.Hooks & ComponentHooks.ApplicationPause) != 0)
        {
            _pausers.Add(c);
        }
        Invoke(c, Hook.Created);
        // The created hook may have destroyed the component or switched its object off. In the
        // second case ActiveChanged enables it on reactivation.
        if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy)
        {
            return;
        }
        if (c.Enabled)
        {
            Enable(c);
        }
    }

    private void Enable(Component c)
    {
        c.EnableCalled = true;
        MarkLiveChanged(c);
        Invoke(c, Hook.Enable);
        // A start happens once however often the component is re-enabled, and the queued flag
        // keeps it from standing in the queue twice.
        if (!c.StartCalled && !c.QueuedForStart && !c.IsDestroyed)
        {
            c.QueuedForStart = true;
            _pendingStart.Add(c);
        }
    }

    private void Disable(Component c)
    {
        c.EnableCalled = false;
        MarkLiveChanged(c);
        Invoke(c, Hook.Disable);
    }

    /// <summary>
    /// Handles the components of this one object, not those of its children.
    /// </summary>
    internal void ActiveChanged(SceneObject obj, bool active)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed)
            {
                continue;
            }
            if (active)
            {
                if (!c.CreatedCalled)
                {
                    // A component still waiting for the batch is left to EndBatch, as its fields
                    // may not be set. One added before the batch to an inactive object is not in
                    // that list and is created here.
                    if (_batchDepth == 0 || !_batchPending.Contains(c))
                    {
                        Create(c);
                    }
                }
                else if (c.Enabled && !c.EnableCalled)
                {
                    Enable(c);
                }
            }
            else
            {
                if (c.EnableCalled)
                {
                    Disable(c);
                }
                // Routines stop when their object goes inactive.
                _routines.StopAll(c);
            }
        }
    }

    /// <summary>
    /// Makes the next walk collect its switched-on components anew, and a walk already under way
    /// fall back to checking all the remaining ones.
    /// </summary>
    private void MarkLiveChanged(Component c)
    {
        if ((c.Hooks & ComponentHooks.Update) != 0)
        {
            _updaters.MarkStale();
        }
        if ((c.Hooks & ComponentHooks.LateUpdate) != 0)
        {
            _lateUpdaters.MarkStale();
        }
    }

    internal void OnEnabledChanged(Component c)
    {
        // Nothing is lost by returning: Create and ActiveChanged read Enabled themselves when the
        // time comes.
        if (!c.CreatedCalled || !c.SceneObject.ActiveInHierarchy)
        {
            return;
        }
        if (c.Enabled && !c.EnableCalled)
        {
            Enable(c);
        }
        else if (!c.Enabled && c.EnableCalled)
        {
            Disable(c);
        }
    }

    /// <summary>
    /// Stores an absolute time: at clock time 10 a delay of 0.5 gives 10.5. A zero delay still
    /// waits for RunDelayedDestroys.
    /// </summary>
    internal void DestroyLater(SceneObject obj, float delay) => _delayedDestroys.Add((obj, _clock.PreciseTime + delay));

    internal void DestroyObject(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        DestroySubtree(obj);
        // Only the top object is detached, after the hooks of the whole subtree have run; children
        // stay attached to their destroyed parents.
        obj.DetachFromScene();
    }

    private void DestroySubtree(SceneObject obj)
    {
        // Mark first so hooks that look around already see this object as gone.
        obj.MarkDestroyed();
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            EndComponent(components[i]);
        }
        // An object's own components end before its children, and children go last to first: C, B,
        // then A.
        for (int i = obj.Transform.ChildCount - 1; i >= 0; i--)
        {
            DestroySubtree(obj.Transform.GetChild(i).SceneObject);
        }
    }

    internal void DestroyComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        EndComponent(c);
        c.SceneObject.RemoveComponentEntry(c);
    }

    private void EndComponent(Component c)
    {
        // DestroySubtree does not check whether an object or component is already gone, so without
        // this LiveCount would be lowered again for one that ended earlier.
        if (c.IsDestroyed)
        {
            return;
        }
        if (c.EnableCalled)
        {
            Disable(c);
        }
        // The disable hook above still sees the component as not destroyed; the destroyed hook
        // below sees it as destroyed.
        c.MarkDestroyed();
        LiveCount--;
        _needsCompaction = true;
        _routines.StopAll(c);
        // A component whose created hook was never called, such as one on an object that was never
        // active, gets no destroyed hook either.
        if (c.CreatedCalled)
        {
            Invoke(c, Hook.Destroyed);
        }
    }

    internal void RunStarts()
    {
        // Fixed before the loop, so starts queued by a start hook wait for the next call. With 3
        // queued and 2 added meanwhile, 3 are handled and removed and 2 remain.
        int count = _pendingStart.Count;
        if (count == 0)
        {
            return;
        }
        for (int i = 0; i < count; i++)
        {
            var c = _pendingStart[i];
            // Cleared even when the start is skipped, so a component switched off while waiting
            // can be queued again by its next Enable.
            c.QueuedForStart = false;
            if (c.IsDestroyed || c.StartCalled || !c.IsActiveAndEnabled)
            {
                continue;
            }
            // Set for components without a start hook too, since the update walks require it.
            c.StartCalled = true;
            if ((c.Hooks & ComponentHooks.Start) != 0)
            {
                Invoke(c, Hook.Start);
            }
        }
        _pendingStart.RemoveRange(0, count);
    }

    internal void RunUpdates()
    {
        var call = new HookCall(this, Hook.Update);
        _updaters.ForEachLive(ref call);
    }

    internal void RunLateUpdates()
    {
        var call = new HookCall(this, Hook.LateUpdate);
        _lateUpdaters.ForEachLive(ref call);
    }

    /// <summary>Calls one per-frame hook of each started, switched-on component a list walk meets.</summary>
    private readonly struct HookCall(ComponentRegistry registry, Hook hook) : ILiveVisitor<Component>
    {
        public void Visit(Component c)
        {
            // Checked at each visit because an earlier hook in the same walk may have switched
            // this component off, and a walk that fell back to the full list meets switched-off
            // ones.
            if (c.StartCalled && c.IsActiveAndEnabled)
            {
                registry.Invoke(c, hook);
            }
        }
    }

    internal void RunDelayedDestroys()
    {
        if (_delayedDestroys.Count == 0)
        {
            return;
        }
        double now = _clock.PreciseTime;
        // Removing steps the index back so the entry that slides into the gap is not skipped. The
        // small tolerance absorbs rounding: an entry due at 10.5 goes at 10.4999995. Entries that
        // hooks append during the loop are looked at in the same pass.
        for (int i = 0; i < _delayedDestroys.Count; i++)
        {
            var (obj, at) = _delayedDestroys[i];
            if (obj.IsDestroyed)
            {
                _delayedDestroys.RemoveAt(i--);
            }
            else if (now + 1e-6 >= at)
            {
                _delayedDestroys.RemoveAt(i--);
                DestroyObject(obj);
            }
        }
    }

    internal void DispatchApplicationPause(bool paused)
    {
        for (int i = 0; i < _pausers.Count; i++)
        {
            var c = _pausers[i];
            // Unlike the update walks, this does not wait for the start, so a component that is
            // enabled but not yet started is told as well.
            if (c.IsActiveAndEnabled)
            {
                try
                {
                    c.OnApplicationPause(paused);
                }
                catch (Exception e)
                {
                    Report(c, "OnApplicationPause", e);
                }
            }
        }
    }

    /// <summary>
    /// Must not run during an update walk, which relies on positions and a count taken at its start
    /// that removal would shift.
    /// </summary>
    internal void Compact()
    {
        if (!_needsCompaction)
        {
            return;
        }
        _needsCompaction = false;
        _updaters.Compact();
        _lateUpdaters.Compact();
        _pausers.RemoveAll(static c => c.IsDestroyed);
    }

    /// <summary>
    /// The names are part of the error text: Invoke puts "On" before them, so each must match its
    /// method.
    /// </summary>
    private enum Hook
    {
        Created,
        Enable,
        Disable,
        Start,
        Update,
        LateUpdate,
        Destroyed,
    }

    /// <summary>
    /// An exception is reported and goes no further, so other components still get their turn. The
    /// flags are already set, so a component whose start threw is still updated afterwards.
    /// </summary>
    private void Invoke(Component c, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Created:
                    c.OnCreated();
                    break;
                case Hook.Enable:
                    c.OnEnable();
                    break;
                case Hook.Disable:
                    c.OnDisable();
                    break;
                case Hook.Start:
                    c.OnStart();
                    break;
                case Hook.Update:
                    c.OnUpdate();
                    break;
                case Hook.LateUpdate:
                    c.OnLateUpdate();
                    break;
                case Hook.Destroyed:
                    c.OnDestroyed();
                    break;
            }
        }
        catch (Exception e)
        {
            Report(c, "On" + hook, e);
        }
    }

    internal void Report(Component c, string hook, Exception e)
    {
        string name = c.SceneObject?.Path ?? "?";
        _errors.Report($"{hook} of {c.GetType().Name} on '{name}' threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }
}

/// <summary>Scope of a build batch; dispose it to run the created hooks that waited.</summary>
public readonly struct BuildBatch : IDisposable
{
    /// <summary>
    /// Null in a default value, whose disposal then does nothing. Each scope from Batch must be
    /// disposed exactly once, since every disposal, even of a copy, lowers the shared depth.
    /// </summary>
    private readonly ComponentRegistry _registry;

    internal BuildBatch(ComponentRegistry registry)
    {
        _registry = registry;
    }

    /// <summary>Ends the batch: the created hooks that waited run now (when the outermost batch ends).</summary>
    public void Dispose() => _registry?.EndBatch();
}
