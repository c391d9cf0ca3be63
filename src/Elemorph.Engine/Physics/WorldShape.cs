/*
 * Collider geometry reduced to world-space numbers through two factories, one for oriented boxes
 * and one for spheres and capsules. Each factory also computes the enclosing axis-aligned bounds,
 * and fills only its own kind's fields. Kind therefore decides which fields may be read.
 */
using System.Numerics;

namespace Elemorph.Engine.Physics;

internal enum ShapeKind
{
    Box,
    Sphere,
    Capsule,
}

/// <summary>
/// A collider's shape placed in the world. Spheres and capsules are "rounded": a core segment
/// A..B (a point for a sphere) swept by <see cref="Radius"/>; boxes are oriented boxes.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    /// <summary>
    /// Half extents along the three axes, made non-negative by the factory; zero for rounded
    /// shapes, as are the axes, so ToLocal then returns zero for any finite point.
    /// </summary>
    public Vector3 Half;
    public Vector3 A;
    public Vector3 B;
    public float Radius;
    public Bounds3 Bounds;

    public readonly bool IsRounded => Kind != ShapeKind.Box;

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 half)
    {
        var s = new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = center,
            AxisX = Vector3.Transform(Vector3.UnitX, rotation),
            AxisY = Vector3.Transform(Vector3.UnitY, rotation),
            AxisZ = Vector3.Transform(Vector3.UnitZ, rotation),
            Half = Vector3.Abs(half),
        };
        // Sums each axis's reach along x, y and z: half extents of 1 turned 45 degrees about y
        // reach about 1.414 in x and z.
        var e = Vector3.Abs(s.AxisX) * s.Half.X + Vector3.Abs(s.AxisY) * s.Half.Y + Vector3.Abs(s.AxisZ) * s.Half.Z;
        s.Bounds = new Bounds3(center - e, center + e);
        return s;
    }

    public static WorldShape Rounded(Vector3 a, Vector3 b, float radius)
    {
        // A negative radius would put the bounds' minimum above their maximum.
        radius = MathF.Abs(radius);
        var r = new Vector3(radius);
        return new WorldShape
        {
            Kind = a == b ? ShapeKind.Sphere : ShapeKind.Capsule,
            Center = (a + b) * 0.5f,
            A = a,
            B = b,
            Radius = radius,
            Bounds = new Bounds3(Vector3.Min(a, b) - r, Vector3.Max(a, b) + r),
        };
    }

    /// <summary>Box-local coordinates of a world point.</summary>
    public readonly Vector3 ToLocal(Vector3 p)
    {
        // Dot products undo ToWorld only while the axes are perpendicular and unit length, so Box
        // needs a normalized rotation.
        var d = p - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 ToWorld(Vector3 local) => Center + AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    /// <summary>
    /// Any index other than 0 or 1 gives AxisZ.
    /// </summary>
    public readonly Vector3 Axis(int i) => i == 0 ? AxisX : (i == 1 ? AxisY : AxisZ);
}
