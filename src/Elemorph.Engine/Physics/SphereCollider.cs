using System.Numerics;

namespace Elemorph.Engine.Physics;

/// <summary>A sphere; a non-uniform scale uses its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>The radius before scaling; it scales with the largest of the transform's axes.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    internal override WorldShape ComputeShape(in Matrix4x4 localToWorld, Quaternion rotation, Vector3 scale)
    {
        var c = Vector3.Transform(Center, localToWorld);
        return WorldShape.Rounded(c, c, _radius * MaxAbs(scale));
    }
}
