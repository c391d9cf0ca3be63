using System.Numerics;
using Elemorph.Engine.Scenes;

namespace Elemorph.Engine.Physics;

/// <summary>
/// Base of every collider shape. Its world shape follows its object's transform (position,
/// rotation, lossy scale). A collider that is switched off (<see cref="Component.Enabled"/> false),
/// on an inactive object or destroyed takes no part in contacts, triggers, rays or overlaps;
/// switched on again it starts fresh, so a trigger it still overlaps reports a new entry.
/// A collider with no <see cref="RigidBody"/> on its object or an ancestor is static until its
/// transform moves, and kinematic from then on (it then also meets static triggers).
/// </summary>
public abstract class Collider : Component
{
    private WorldShape _shape;
    private int _shapeVersion = -1;
    private bool _shapeDirty = true;

    /// <summary>A trigger reports entries and never pushes.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The live rigid body on this object or its nearest ancestor, if any.</summary>
    public RigidBody? AttachedBody => SceneObject.GetComponentInParent<RigidBody>();

    /// <summary>World-space box around the collider's shape.</summary>
    public Bounds3 WorldBounds => Shape.Bounds;

    internal PhysicsWorld? World { get; set; }

    /// <summary>Fresh on every registration, so a re-enabled collider's overlaps count as new.</summary>
    internal int Id { get; set; }

    /// <summary>Transform version seen on the first step after registration (-1 before it).</summary>
    internal int BaseVersion { get; set; } = -1;

    internal bool Moved { get; set; }

    /// <summary>Simulated body this collider belongs to for the current step.</summary>
    internal RigidBody? Body { get; set; }

    /// <summary>The scene's hierarchy version <see cref="Body"/> was last looked up under (-1: never).</summary>
    internal int BodyEpoch { get; set; } = -1;

    /// <summary>Its slot in the contact resolution of the round that last gave it one.</summary>
    internal ContactSlotMark ContactSlot { get; set; }

    /// <summary>How many broad-phase grids hold this collider.</summary>
    internal int GridRefs { get; set; }

    internal bool ShapeIsDirty => _shapeDirty;

    internal bool Participates => World is not null && IsActiveAndEnabled;

    internal ref WorldShape Shape
    {
        get
        {
            int v = Transform.Version;
            if (_shapeDirty || v != _shapeVersion)
            {
                _shape = ComputeShape(Transform);
                _shapeVersion = v;
                _shapeDirty = false;
            }
            return ref _shape;
        }
    }

    /// <summary>The point of this collider nearest to <paramref name="worldPoint"/>; a point inside is returned as it is.</summary>
    public Vector3 ClosestPoint(Vector3 worldPoint) => ShapeMath.ClosestPoint(Shape, worldPoint);

    /// <summary>The shape where a transform of this world matrix, world rotation and lossy scale puts it.</summary>
    internal abstract WorldShape ComputeShape(in Matrix4x4 localToWorld, Quaternion rotation, Vector3 scale);

    internal WorldShape ComputeShape(Transform t) => ComputeShape(t.LocalToWorld, t.Rotation, t.LossyScale);

    /// <summary>
    /// Takes <paramref name="shape"/> as the cached world shape for the transform as it is now; the
    /// caller vouches that it is what <see cref="ComputeShape(Transform)"/> would give.
    /// </summary>
    internal void AdoptShape(in WorldShape shape)
    {
        _shape = shape;
        _shapeVersion = Transform.Version;
        _shapeDirty = false;
    }

    /// <summary>Shape fields call this so the cached world shape is rebuilt.</summary>
    private Vector3 _center;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>Shape fields call this so the cached world shape is rebuilt (and a grid holding the old one looks again).</summary>
    protected void ShapeChanged()
    {
        _shapeDirty = true;
        if (GridRefs > 0)
        {
            // A grid holds this collider's old box; make it look again.
            SceneObject.Scene.NoteWatchedChange(Transform);
        }
    }

    /// <summary>Looks the body up again only when bodies or parents changed in its scene since the last look.</summary>
    internal RigidBody? RefreshBody()
    {
        int epoch = SceneObject.Scene.HierarchyVersion;
        if (BodyEpoch != epoch)
        {
            BodyEpoch = epoch;
            var body = AttachedBody;
            Body = body is not null && body.IsActiveAndEnabled ? body : null;
        }
        return Body;
    }

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        BodyEpoch = -1;
        SceneObject.Scene.Physics.Register(this);
    }

    /// <inheritdoc/>
    protected internal override void OnDisable() => World?.Unregister(this);

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
