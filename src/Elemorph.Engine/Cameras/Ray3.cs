using System.Numerics;

namespace Elemorph.Engine.Cameras;

/// <summary>A half-line from <see cref="Origin"/> along the unit vector <see cref="Direction"/>.</summary>
public readonly record struct Ray3
{
    /// <summary>A ray from <paramref name="origin"/> along <paramref name="direction"/> (normalised; a zero direction becomes +z).</summary>
    public Ray3(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }

    /// <summary>Where the ray starts.</summary>
    public Vector3 Origin { get; }

    /// <summary>The unit direction the ray runs along.</summary>
    public Vector3 Direction { get; }

    /// <summary>The point <paramref name="distance"/> along the ray.</summary>
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>Distance along the ray to the horizontal plane at <paramref name="y"/>, or null when it never gets there.</summary>
    public float? IntersectHorizontalPlane(float y)
    {
        if (MathF.Abs(Direction.Y) < 1e-8f)
        {
            return null;
        }
        float t = (y - Origin.Y) / Direction.Y;
        return t >= 0f ? t : null;
    }
}
