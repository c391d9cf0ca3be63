using System.Numerics;

namespace Elemorph.Engine.Scenes;

/// <summary>
/// A node of the scene graph: a name, a tag, an active flag that hides its whole subtree, a
/// transform and a list of components. A destroyed object reads as unset through
/// <see cref="Liveness"/>; its fields stay readable and calls on it do nothing.
/// </summary>
public sealed class SceneObject
{
    /// <summary>The tag of an object nobody tagged.</summary>
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    /// <summary>Creates an object as a root of <paramref name="scene"/>, or under <paramref name="parent"/> when given.</summary>
    public SceneObject(Scene scene, string name, Transform? parent = null)
    {
        Name = name;
        Scene = parent?.SceneObject.Scene ?? scene;
        Context = Scene.Context;
        Transform = new Transform(this);
        if (parent is null)
        {
            Scene.AddRoot(this);
            _activeInHierarchy = true;
        }
        else
        {
            Transform.AttachInitial(parent);
            _activeInHierarchy = parent.SceneObject.ActiveInHierarchy;
        }
    }

    /// <summary>The object's name, used by finds and paths.</summary>
    public string Name { get; set; }

    /// <summary>A label finds and triggers compare (<see cref="CompareTag"/>); <see cref="Untagged"/> unless set.</summary>
    public string Tag { get; set; } = Untagged;

    /// <summary>Physics layer, 0 to 31; ray casts and overlaps filter on it.</summary>
    public int Layer { get; set; }

    /// <summary>Where the object is, relative to its parent.</summary>
    public Transform Transform { get; }

    /// <summary>The scene the object belongs to; it changes when the object is kept across loads or put under an object of another scene.</summary>
    public Scene Scene { get; private set; }

    /// <summary>What the objects of this run share; the same whichever scene the object is in.</summary>
    internal SceneContext Context { get; }

    /// <summary>Destroyed, with its subtree; a destroyed object reads as unset through <see cref="Liveness"/>.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>This object's own flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;

    /// <summary>The object's components in the order they were added (one destroyed on its own is removed).</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Whether the object's tag is exactly <paramref name="tag"/>.</summary>
    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Switches the object's own flag; the object and its subtree are active only while every ancestor is too.</summary>
    public void SetActive(bool active)
    {
        if (IsDestroyed || _activeSelf == active)
        {
            return;
        }
        bool was = ActiveInHierarchy;
        _activeSelf = active;
        OnHierarchyActiveMaybeChanged(was);
    }

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        var parent = Transform.Parent;
        bool now = _activeSelf && (parent is null || parent.SceneObject.ActiveInHierarchy);
        if (now == _activeInHierarchy && now == wasActive)
        {
            return;
        }
        PropagateActive(now);
    }

    private void PropagateActive(bool parentChainActive)
    {
        bool now = parentChainActive && _activeSelf;
        bool was = _activeInHierarchy;
        _activeInHierarchy = now;
        if (was != now)
        {
            Context.Components.ActiveChanged(this, now);
        }
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.PropagateActive(now);
        }
    }

    /// <summary>Adds a new component of type <typeparamref name="T"/>.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component whose fields the caller has already set.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add {typeof(T).Name} to destroyed object '{Name}'.");
        }
        component.Attach(this);
        _components.Add(component);
        Context.Components.ComponentAdded(component);
        return component;
    }

    internal void RemoveComponentEntry(Component component) => _components.Remove(component);

    /// <summary>The first component of type <typeparamref name="T"/> on this object, live ones only.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>The first live <typeparamref name="T"/> on this object, with whether there is one.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Adds every live <typeparamref name="T"/> on this object to <paramref name="results"/>, in the order they were added.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>The first <typeparamref name="T"/> on this object or its descendants, depth first in child order; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Every <typeparamref name="T"/> on this object and its descendants in hierarchy order (pre-order).</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }
        GetComponents(results);
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>A new list of every <typeparamref name="T"/> on this object and its descendants (allocates; prefer the overload that fills a list).</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>The <typeparamref name="T"/> on this object or its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>Finds a direct or deeper child by name; a '/' separated path walks down level by level.</summary>
    public SceneObject? FindChild(string path)
    {
        // Walked segment by segment without splitting: an animator binds its parts this way when a
        // creature's next stage first shows, mid-fight.
        var current = this;
        var rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            SceneObject? next = null;
            for (int i = 0; i < current.Transform.ChildCount; i++)
            {
                var c = current.Transform.GetChild(i).SceneObject;
                if (part.SequenceEqual(c.Name))
                {
                    next = c;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            current = next;
            if (slash < 0)
            {
                return current;
            }
            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>Destroys the object and its subtree at once, or after <paramref name="delaySeconds"/> of game time.</summary>
    public void Destroy(float delaySeconds = 0f)
    {
        if (IsDestroyed)
        {
            return;
        }
        if (delaySeconds > 0f)
        {
            Context.Components.DestroyLater(this, delaySeconds);
            return;
        }
        Context.Components.DestroyObject(this);
    }

    /// <summary>Keeps this root object alive across scene loads.</summary>
    public void DontDestroyOnLoad()
    {
        if (IsDestroyed)
        {
            return;
        }
        if (Transform.Parent is not null)
        {
            Transform.SetParent(null);
        }
        MoveToScene(Context.Scenes.Persistent);
    }

    internal void MoveToScene(Scene target)
    {
        if (Scene == target)
        {
            return;
        }
        Scene.NoteMove();
        target.NoteMove();
        if (Transform.Parent is null)
        {
            Scene.RemoveRoot(this);
            Scene = target;
            target.AddRoot(this);
        }
        else
        {
            Scene = target;
        }
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.MoveToScene(target);
        }
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        _activeInHierarchy = false;
    }

    internal void DetachFromScene()
    {
        if (Transform.Parent is null)
        {
            Scene.RemoveRoot(this);
        }
        Transform.DetachForDestroy();
    }

    /// <summary>Path from the scene root, e.g. "Level/Arena/Door".</summary>
    public string Path => Transform.Parent is null ? Name : Transform.Parent.SceneObject.Path + "/" + Name;

    /// <summary>The object's path, for logs.</summary>
    public override string ToString() => Path;

    /// <summary>Convenience for builders: sets the local pose and returns this object.</summary>
    public SceneObject At(Vector3 localPosition, Quaternion? localRotation = null, Vector3? localScale = null)
    {
        Transform.LocalPosition = localPosition;
        if (localRotation is { } r)
        {
            Transform.LocalRotation = r;
        }
        if (localScale is { } s)
        {
            Transform.LocalScale = s;
        }
        return this;
    }
}
