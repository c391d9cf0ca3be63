using System.Numerics;

namespace Elemorph.Engine.Physics;

/// <summary>
/// A capsule along the local y axis: <see cref="Height"/> end to end (caps included), never
/// shorter than a sphere of <see cref="Radius"/>. The radius scales with the larger of x and z.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    /// <summary>The radius of the capsule's round part, before scaling.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    /// <summary>End to end along local y, caps included, before scaling.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            ShapeChanged();
        }
    }

    internal override WorldShape ComputeShape(in Matrix4x4 localToWorld, Quaternion rotation, Vector3 scale)
    {
        float r = MathF.Abs(_radius) * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        float half = MathF.Max(MathF.Abs(_height * scale.Y) * 0.5f, r);
        var c = Vector3.Transform(Center, localToWorld);
        var up = Vector3.Transform(Vector3.UnitY, rotation) * (half - r);
        return WorldShape.Rounded(c - up, c + up, r);
    }
}
