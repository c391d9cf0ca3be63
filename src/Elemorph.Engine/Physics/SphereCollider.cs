using Elemorph.Engine.Scenes;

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

    internal override WorldShape ComputeShape(Transform t)
    {
        var c = t.TransformPoint(Center);
        return WorldShape.Rounded(c, c, _radius * MaxAbs(t.LossyScale));
    }
}
