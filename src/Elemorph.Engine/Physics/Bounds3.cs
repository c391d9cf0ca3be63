using System.Numerics;

namespace Elemorph.Engine.Physics;

/// <summary>An axis-aligned box in world space, as a minimum and a maximum corner.</summary>
public readonly struct Bounds3
{
    public Bounds3(Vector3 min, Vector3 max)
    {
        Min = min;
        Max = max;
    }

    public Vector3 Min { get; }

    public Vector3 Max { get; }

    public Vector3 Center => (Min + Max) * 0.5f;

    public Vector3 Size => Max - Min;

    public Vector3 Extents => (Max - Min) * 0.5f;

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    public bool Intersects(in Bounds3 other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X &&
        Min.Y <= other.Max.Y && Max.Y >= other.Min.Y &&
        Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    public Bounds3 Expanded(float margin) => new(Min - new Vector3(margin), Max + new Vector3(margin));

    public override string ToString() => $"Bounds3({Min} .. {Max})";
}
