using System.Numerics;
using Elemorph.Engine.Scenes;

namespace Elemorph.Engine.Physics;

/// <summary>
/// Makes its object (and the colliders on it and below it) take part in physics.
/// <para>
/// Ownership: the transform is the state. A kinematic body, like a static collider, goes where
/// its transform is put (by code, a parent, a tween or an agent) and pushes dynamic bodies out
/// of its way. A dynamic body integrates gravity, forces and its velocity each step and writes
/// its transform back; a transform write between steps therefore teleports it, and its velocity
/// carries on from the new place. Contacts never spin a body, so creatures stay upright unless
/// code sets an angular velocity.
/// </para>
/// </summary>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private Vector3 _force;

    /// <summary>Kilograms; kept above a tiny positive value.</summary>
    public float Mass
    {
        get => _mass;
        set => _mass = value > 1e-6f && float.IsFinite(value) ? value : 1e-6f;
    }

    /// <summary>Moved only by its transform; forces, gravity and contacts leave it alone.</summary>
    public bool IsKinematic { get; set; }

    /// <summary>Whether gravity pulls the body (dynamic bodies only).</summary>
    public bool UseGravity { get; set; } = true;

    /// <summary>Fraction of velocity lost per second (roughly), as 1 / (1 + damping * dt) each step.</summary>
    public float LinearDamping { get; set; } = 0.05f;

    /// <summary>Fraction of spin lost per second (roughly), as 1 / (1 + damping * dt) each step.</summary>
    public float AngularDamping { get; set; } = 0.05f;

    /// <summary>No rotation from the simulation at all; the angular velocity stays zero.</summary>
    public bool FreezeRotation { get; set; }

    /// <summary>
    /// A walker: where it meets another moving body the two push each other along the ground
    /// only, so a large creature walking into a small one shoves it aside instead of climbing
    /// onto it. Contacts with static and kinematic colliders (the ground, walls) are unchanged.
    /// </summary>
    public bool Upright { get; set; }

    /// <summary>World velocity in units per second.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>World angular velocity in radians per second (axis times rate).</summary>
    public Vector3 AngularVelocity { get; set; }

    internal PhysicsWorld? World { get; set; }

    /// <summary>Its slot in the contact resolution of the round that last gave it one.</summary>
    internal ContactSlotMark ContactSlot { get; set; }

    internal bool IsDynamic => !IsKinematic && IsActiveAndEnabled;

    internal float InverseMass => IsDynamic ? 1f / _mass : 0f;

    /// <summary>Changes the velocity at once by <paramref name="impulse"/> / <see cref="Mass"/> (kinematic bodies ignore it).</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (!IsKinematic && !IsDestroyed)
        {
            Velocity += impulse / _mass;
        }
    }

    /// <summary>Pushes with <paramref name="force"/> newtons through the next step.</summary>
    public void AddForce(Vector3 force)
    {
        if (!IsKinematic && !IsDestroyed)
        {
            _force += force;
        }
    }

    // Colliders cache which body they belong to; a body coming or going makes them look again.
    /// <inheritdoc/>
    protected internal override void OnCreated() => SceneObject.Scene.NoteHierarchyChange();

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        SceneObject.Scene.NoteHierarchyChange();
        SceneObject.Scene.Physics.Register(this);
    }

    /// <inheritdoc/>
    protected internal override void OnDestroyed() => SceneObject.Scene.NoteHierarchyChange();

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        SceneObject.Scene.NoteHierarchyChange();
        World?.Unregister(this);
        _force = Vector3.Zero;
    }

    internal void Integrate(float dt, Vector3 gravity)
    {
        var v = Velocity;
        if (UseGravity)
        {
            v += gravity * dt;
        }
        v += _force * (dt / _mass);
        _force = Vector3.Zero;
        v *= 1f / (1f + MathF.Max(0f, LinearDamping) * dt);
        Velocity = v;
        var t = Transform;
        if (v != Vector3.Zero)
        {
            t.Position += v * dt;
        }
        if (FreezeRotation)
        {
            AngularVelocity = Vector3.Zero;
            return;
        }
        var w = AngularVelocity * (1f / (1f + MathF.Max(0f, AngularDamping) * dt));
        AngularVelocity = w;
        float rate = w.Length();
        if (rate > 1e-6f)
        {
            var turn = Quaternion.CreateFromAxisAngle(w / rate, rate * dt);
            t.Rotation = Quaternion.Normalize(turn * t.Rotation);
        }
    }
}
