using System.Numerics;
using Elemorph.Engine.Scenes;

namespace Elemorph.Engine.Physics;

/// <summary>
/// What contact resolution reads and moves, side by side: a slot per collider in a contact (its
/// world shape) and per dynamic body (its world matrix, whose translation is its position, its
/// velocity and how far other bodies shoved it this step).
/// Pushes move a body's slot, and its colliders' shapes are worked out again from it as their
/// transforms would work them out; the positions are written to the transforms once, when the
/// contacts are done. A crowd's thousands of pushes a step then neither mark transforms and
/// their subtrees dirty nor refresh them, and the hot loop reads arrays instead of scattered
/// collider, body and transform objects.
/// <para>
/// This holds only where moving a body's slot is all a push does: the collider sits on its
/// body's own object, that object is a root whose position write only changes its matrix's
/// translation, and no collider that is not moved itself hangs under a dynamic body. A step
/// that meets anything else writes what it has moved so far and goes on through the transforms.
/// </para>
/// </summary>
public sealed partial class PhysicsWorld
{
    private ShapeSlot[] _shapeSlots = new ShapeSlot[64];
    private BodySlot[] _bodySlots = new BodySlot[64];
    private (int A, int B)[] _pairSlots = new (int, int)[64];
    private int _shapeSlotCount;
    private int _bodySlotCount;
    private bool _throughTransforms;

    /// <summary>Every step resolves its contacts through the transforms, as one that meets an unusual body does (for tests: both ways must give the same bits).</summary>
    internal bool ResolveThroughTransforms { get; set; }

    private void BeginSlots()
    {
        _shapeSlotCount = 0;
        _bodySlotCount = 0;
        _throughTransforms = ResolveThroughTransforms;
    }

    /// <summary>Hands the bodies their velocities and lets go of the slots' objects, so a destroyed creature is not held until the next step.</summary>
    private void EndSlots()
    {
        for (int i = 0; i < _shapeSlotCount; i++)
        {
            _shapeSlots[i].Collider = null!;
        }
        for (int i = 0; i < _bodySlotCount; i++)
        {
            ref var b = ref _bodySlots[i];
            b.Body.Velocity = b.Velocity;
            b.Body = null!;
        }
        _shapeSlotCount = 0;
        _bodySlotCount = 0;
    }

    private int SlotOf(Collider c)
    {
        if (c.ContactSlot.TryGet(this, _shoveStamp, out int slot))
        {
            return slot;
        }
        int body = -1;
        var rb = c.Body;
        if (rb is not null && rb.IsDynamic)
        {
            body = BodySlotOf(rb);
            if (c.Transform != rb.Transform)
            {
                GoThroughTransforms();
            }
        }
        else if (!_throughTransforms && UnderDynamicBody(c.Transform))
        {
            GoThroughTransforms();
        }
        if (_shapeSlotCount == _shapeSlots.Length)
        {
            Array.Resize(ref _shapeSlots, _shapeSlotCount * 2);
        }
        // The shape as the body stood at the start; one moved since is worked out again when read.
        _shapeSlots[_shapeSlotCount] = new ShapeSlot { Collider = c, Shape = c.Shape, Body = body, Version = 0 };
        c.ContactSlot = new ContactSlotMark(this, _shoveStamp, _shapeSlotCount);
        return _shapeSlotCount++;
    }

    private int BodySlotOf(RigidBody rb)
    {
        if (rb.ContactSlot.TryGet(this, _shoveStamp, out int slot))
        {
            return slot;
        }
        var t = rb.Transform;
        if (!t.MovesByTranslation)
        {
            GoThroughTransforms();
        }
        if (_bodySlotCount == _bodySlots.Length)
        {
            Array.Resize(ref _bodySlots, _bodySlotCount * 2);
        }
        _bodySlots[_bodySlotCount] = new BodySlot
        {
            Body = rb,
            Pose = t.LocalToWorld,
            Rotation = t.Rotation,
            Scale = t.LossyScale,
            InverseMass = rb.InverseMass,
            Upright = rb.Upright,
            Velocity = rb.Velocity,
            Version = 0,
        };
        rb.ContactSlot = new ContactSlotMark(this, _shoveStamp, _bodySlotCount);
        return _bodySlotCount++;
    }

    /// <summary>The slot's world shape as it stands after the pushes so far.</summary>
    private ref readonly WorldShape ShapeOf(int slot)
    {
        ref var s = ref _shapeSlots[slot];
        if (_throughTransforms)
        {
            return ref s.Collider.Shape;
        }
        if (s.Body >= 0)
        {
            ref var b = ref _bodySlots[s.Body];
            if (s.Version != b.Version)
            {
                s.Shape = s.Collider.ComputeShape(b.Pose, b.Rotation, b.Scale);
                s.Version = b.Version;
            }
        }
        return ref s.Shape;
    }

    private Vector3 PositionOf(int body) =>
        _throughTransforms ? _bodySlots[body].Body.Transform.Position : _bodySlots[body].Pose.Translation;

    /// <summary>Moves the body as a write of its transform's position would.</summary>
    private void MoveBy(int body, Vector3 delta)
    {
        ref var b = ref _bodySlots[body];
        if (_throughTransforms)
        {
            b.Body.Transform.Position += delta;
            return;
        }
        b.Pose.Translation += delta;
        b.Version++;
    }

    /// <summary>Writes the moved bodies' positions to their transforms, and hands each collider the shape worked out for it.</summary>
    private void WriteBack()
    {
        if (_throughTransforms)
        {
            return;
        }
        for (int i = 0; i < _bodySlotCount; i++)
        {
            ref var b = ref _bodySlots[i];
            if (b.Version > 0)
            {
                b.Body.Transform.Position = b.Pose.Translation;
            }
        }
        for (int i = 0; i < _shapeSlotCount; i++)
        {
            int body = _shapeSlots[i].Body;
            if (body >= 0 && _bodySlots[body].Version > 0)
            {
                _shapeSlots[i].Collider.AdoptShape(ShapeOf(i));
            }
        }
    }

    /// <summary>From here on this step, pushes go to the transforms at once and shapes are read from the colliders.</summary>
    private void GoThroughTransforms()
    {
        WriteBack();
        _throughTransforms = true;
    }

    /// <summary>Whether a dynamic body sits on the object of <paramref name="t"/> or above it (a push would move this collider too).</summary>
    private static bool UnderDynamicBody(Transform? t)
    {
        for (; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is RigidBody rb && rb.IsDynamic)
                {
                    return true;
                }
            }
        }
        return false;
    }

    private struct ShapeSlot
    {
        public Collider Collider;
        public WorldShape Shape;
        public int Body;
        public int Version;
    }

    private struct BodySlot
    {
        public RigidBody Body;
        public Matrix4x4 Pose;
        public Quaternion Rotation;
        public Vector3 Scale;
        public float InverseMass;
        public bool Upright;
        public Vector3 Velocity;
        public float Shoved;
        public bool WasShoved;
        public int Version;
    }
}
