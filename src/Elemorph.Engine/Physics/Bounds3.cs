using System.Numerics;

namespace Elemorph.Engine.Physics;

/// <summary>An axis-aligned box in world space, as a minimum and a maximum corner.</summary>
public readonly struct Bounds3
{
    /// <summary>The box from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public Bounds3(Vector3 min, Vector3 max)
    {
        Min = min;
        Max = max;
    }

    /// <summary>The lowest corner.</summary>
    public Vector3 Min { get; }

    /// <summary>The highest corner.</summary>
    public Vector3 Max { get; }

    /// <summary>The middle of the box.</summary>
    public Vector3 Center => (Min + Max) * 0.5f;

    /// <summary>The box's extent on each axis.</summary>
    public Vector3 Size => Max - Min;

    /// <summary>Half the box's extent on each axis.</summary>
    public Vector3 Extents => (Max - Min) * 0.5f;

    /// <summary>Whether <paramref name="p"/> lies inside or on the box.</summary>
    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    /// <summary>Whether the boxes overlap or touch.</summary>
    public bool Intersects(in Bounds3 other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X &&
        Min.Y <= other.Max.Y && Max.Y >= other.Min.Y &&
        Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    /// <summary>The box grown by <paramref name="margin"/> on every side.</summary>
    public Bounds3 Expanded(float margin) => new(Min - new Vector3(margin), Max + new Vector3(margin));

    /// <summary>The corners, for logs.</summary>
    public override string ToString() => $"Bounds3({Min} .. {Max})";
}
