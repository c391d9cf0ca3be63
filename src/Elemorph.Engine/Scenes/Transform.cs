using System.Numerics;
using Elemorph.Engine.Mathematics;

namespace Elemorph.Engine.Scenes;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent. World values are
/// derived on demand and cached until something above changes.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;
    private int _version;

    // Dirty only because a root's position was set: its rotation and scale, and so every entry
    // of its world matrix but the translation, are what the last refresh made of them. Bodies
    // and agents moving roots many times a frame then skip rebuilding the rotation part.
    private bool _translationOnly;

    // The world matrix was last built with no parent (a destroyed object loses its parent
    // without being marked, so a root now may have been built under one).
    private bool _builtAsRoot;

    // Set when a child refreshed since this transform last marked its children: a body pushed
    // many times a step marks its whole subtree once, not once per push.
    private bool _childRefreshed;

    // How many caches of the scene (the physics grids of colliders) hold this transform's
    // world pose; while any does, a change here or above is a notice to the scene, so the caches
    // need not read every transform to find out.
    private int _watchers;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    /// <summary>The object this transform places.</summary>
    public SceneObject SceneObject { get; }

    /// <summary>The transform this one is placed under; null for a root.</summary>
    public Transform? Parent { get; private set; }

    /// <summary>How many transforms are placed directly under this one.</summary>
    public int ChildCount => _children.Count;

    /// <summary>Makes room for <paramref name="count"/> children, so a holder that takes objects during play (a mouth) does not grow then.</summary>
    public void ReserveChildren(int count) => _children.EnsureCapacity(count);

    /// <summary>Bumped on every change of this transform or one above it; lets physics and culling skip unchanged objects.</summary>
    public int Version
    {
        get
        {
            Refresh();
            return _version;
        }
    }

    /// <summary>
    /// A root whose next world position write will change only its matrix's translation (its
    /// rotation and scale part stays the same bits), so a cache may move its copy of the matrix
    /// the same way; refreshes first.
    /// </summary>
    internal bool MovesByTranslation
    {
        get
        {
            Refresh();
            return Parent is null && _builtAsRoot;
        }
    }

    /// <summary>The child at <paramref name="index"/>, in the order children were added.</summary>
    public Transform GetChild(int index) => _children[index];

    /// <summary>The topmost ancestor (this transform when it is a root).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }
            return t;
        }
    }

    /// <summary>Index among the parent's children (or among the scene's roots).</summary>
    public int SiblingIndex => Parent is null ? SceneObject.Scene.RootIndexOf(SceneObject) : Parent._children.IndexOf(this);

    /// <summary>Position relative to the parent (the world for a root).</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            bool onlyMoved = !_dirty || _translationOnly;
            MarkDirty();
            _translationOnly = onlyMoved && Parent is null && _builtAsRoot;
        }
    }

    /// <summary>Rotation relative to the parent; kept normalised.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary><see cref="LocalRotation"/> as Euler angles in degrees, each 0..360 (applied z, then x, then y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    /// <summary>World position; setting it moves the local position so the object lands there.</summary>
    public Vector3 Position
    {
        get
        {
            Refresh();
            return _localToWorld.Translation;
        }
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }
            Matrix4x4.Invert(Parent.LocalToWorld, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    /// <summary>World rotation; setting it turns the local rotation so the object ends up so.</summary>
    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        set
        {
            LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
        }
    }

    /// <summary><see cref="Rotation"/> as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>Product of the scales down the hierarchy (ignores skew from rotated, non-uniformly scaled parents).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    /// <summary>Local space to world space, the parent's placement included.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    /// <summary>The world direction of local +z; setting it turns the object to look along it with the world up.</summary>
    public Vector3 Forward
    {
        get => Vector3.Transform(MathUtil.Forward, Rotation);
        set => Rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    /// <summary>The world direction of local +y; setting it turns the object the shortest way to bring its up there.</summary>
    public Vector3 Up
    {
        get => Vector3.Transform(MathUtil.Up, Rotation);
        set
        {
            // Shortest turn that brings the current up onto the wanted one.
            var from = Up;
            var to = Vector3.Normalize(value);
            Rotation = Quaternion.Normalize(FromToRotation(from, to) * Rotation);
        }
    }

    /// <summary>The world direction of local +x.</summary>
    public Vector3 Right => Vector3.Transform(MathUtil.Right, Rotation);

    /// <summary>A point of local space in world space.</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    /// <summary>A point of world space in local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>A direction of local space in world space (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Sets the world position and rotation together.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns the object so its forward points at <paramref name="worldTarget"/>, keeping the world up; a target at its own position changes nothing.</summary>
    public void LookAt(Vector3 worldTarget)
    {
        var dir = worldTarget - Position;
        if (dir.LengthSquared() > 1e-12f)
        {
            Rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
        }
    }

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: to the scene root). With
    /// <paramref name="keepWorldPose"/> the world position, rotation and scale stay as they were.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == Parent || parent == this)
        {
            return;
        }
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"Cannot parent '{SceneObject.Name}' under its own descendant '{parent!.SceneObject.Name}'.");
            }
        }
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        bool wasActive = SceneObject.ActiveInHierarchy;
        var oldScene = SceneObject.Scene;

        if (Parent is null)
        {
            oldScene.RemoveRoot(SceneObject);
        }
        else
        {
            Parent._children.Remove(this);
        }

        Parent = parent;
        // With the new parent set, the move takes the subtree along without making it a root there.
        if (parent is not null && parent.SceneObject.Scene != oldScene)
        {
            SceneObject.MoveToScene(parent.SceneObject.Scene);
        }
        if (parent is null)
        {
            SceneObject.Scene.AddRoot(SceneObject);
        }
        else
        {
            parent._children.Add(this);
        }

        if (keepWorldPose)
        {
            Position = worldPos;
            Rotation = worldRot;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(
                SafeDiv(worldScale.X, parentScale.X),
                SafeDiv(worldScale.Y, parentScale.Y),
                SafeDiv(worldScale.Z, parentScale.Z));
        }
        MarkDirty();
        SceneObject.Scene.NoteHierarchyChange();
        if (oldScene != SceneObject.Scene)
        {
            oldScene.NoteHierarchyChange();
        }
        SceneObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    internal void AttachInitial(Transform parent)
    {
        Parent = parent;
        parent._children.Add(this);
        _dirty = true;
    }

    internal void DetachForDestroy()
    {
        if (Parent is not null)
        {
            Parent._children.Remove(this);
            Parent = null;
        }
    }

    /// <summary>A cache of the scene starts (1) or stops (-1) holding this transform's world pose.</summary>
    internal void AddWatcher(int delta) => _watchers += delta;

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    internal static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        from = Vector3.Normalize(from);
        to = Vector3.Normalize(to);
        float d = Vector3.Dot(from, to);
        if (d > 0.999999f)
        {
            return Quaternion.Identity;
        }
        if (d < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, from);
            if (axis.LengthSquared() < 1e-6f)
            {
                axis = Vector3.Cross(Vector3.UnitY, from);
            }
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(c, 1f + d));
    }

    private void MarkDirty()
    {
        _translationOnly = false;
        // A refreshed transform always has a refreshed parent, so a dirty one has dirty descendants.
        if (_dirty)
        {
            return;
        }
        _dirty = true;
        if (_watchers > 0)
        {
            SceneObject.Scene.NoteWatchedChange(this);
        }
        if (!_childRefreshed)
        {
            // Every child is still dirty from the last time.
            return;
        }
        _childRefreshed = false;
        // By index: a moved creature marks its subtree every frame, and the list's enumerator costs more than the marking.
        var children = _children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].MarkDirty();
        }
    }

    /// <summary>
    /// Scale, then rotation, then translation, built at once: the same matrix as the product of
    /// the three (the scale only multiplies the rotation's rows) without two full matrix
    /// products, which a body pushed many times a step pays at every refresh.
    /// </summary>
    internal static Matrix4x4 LocalMatrix(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        m.M11 *= scale.X;
        m.M12 *= scale.X;
        m.M13 *= scale.X;
        m.M21 *= scale.Y;
        m.M22 *= scale.Y;
        m.M23 *= scale.Y;
        m.M31 *= scale.Z;
        m.M32 *= scale.Z;
        m.M33 *= scale.Z;
        m.M41 = position.X;
        m.M42 = position.Y;
        m.M43 = position.Z;
        return m;
    }

    private void Refresh()
    {
        if (!_dirty)
        {
            return;
        }
        if (_translationOnly)
        {
            _localToWorld.M41 = _localPosition.X;
            _localToWorld.M42 = _localPosition.Y;
            _localToWorld.M43 = _localPosition.Z;
            _translationOnly = false;
            _dirty = false;
            _version++;
            return;
        }
        var local = LocalMatrix(_localPosition, _localRotation, _localScale);
        _builtAsRoot = Parent is null;
        if (Parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * Parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
            Parent._childRefreshed = true;
        }
        _dirty = false;
        _version++;
    }
}
