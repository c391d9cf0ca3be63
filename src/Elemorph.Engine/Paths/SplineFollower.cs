using System.Numerics;
using Elemorph.Engine.Mathematics;
using Elemorph.Engine.Scenes;

namespace Elemorph.Engine.Paths;

/// <summary>
/// Carries its own object along <see cref="Path"/> at <see cref="FollowSpeed"/> units per game
/// second while <see cref="Follow"/> is on. <see cref="Offset"/> is in the path's frame (x to the
/// right of travel, y up, z ahead). A non-looping follower stops at the end and raises
/// <see cref="Ended"/> once per arrival; a looping one wraps and never ends.
/// </summary>
public sealed class SplineFollower : Component
{
    private bool _endRaised;

    /// <summary>The curve to follow.</summary>
    public Spline? Path { get; set; }

    /// <summary>Units per game second along the curve.</summary>
    public float FollowSpeed { get; set; }

    /// <summary>Whether the follower moves; off, it stays where it is.</summary>
    public bool Follow { get; set; }

    /// <summary>Distance travelled along the path.</summary>
    public float Distance { get; set; }

    /// <summary>Where the object sits relative to the curve, in the path's frame (x right of travel, y up, z ahead).</summary>
    public Vector3 Offset { get; set; }

    /// <summary>Whether the object turns to face along the curve.</summary>
    public bool FaceTangent { get; set; } = true;

    /// <summary>With <see cref="FaceTangent"/>: turn to the path's heading only, never pitching up or down, so what rides on it stays upright on a slope.</summary>
    public bool Upright { get; set; }

    /// <summary>Whether the follower wraps past the end instead of stopping there.</summary>
    public bool Loop { get; set; }

    /// <summary>Raised once each time a non-looping follower reaches the end.</summary>
    public event Action? Ended;

    /// <inheritdoc/>
    protected internal override void OnUpdate()
    {
        var path = Path;
        if (!Follow || path is null)
        {
            return;
        }
        float d = Distance + FollowSpeed * Clock.DeltaTime;
        bool atEnd = false;
        if (Loop && path.Length > 1e-6f)
        {
            d %= path.Length;
            if (d < 0f)
            {
                d += path.Length;
            }
        }
        else if (d >= path.Length)
        {
            d = path.Length;
            atEnd = true;
        }
        else if (d < 0f)
        {
            d = 0f;
        }
        Distance = d;
        Place(path, d);
        if (!atEnd)
        {
            _endRaised = false;
            return;
        }
        if (!_endRaised)
        {
            _endRaised = true;
            Ended?.Invoke();
        }
    }

    /// <summary>Puts the object at <paramref name="distance"/> along the path now, with the offset and facing.</summary>
    public void Place(Spline path, float distance)
    {
        ArgumentNullException.ThrowIfNull(path);
        var p = path.Evaluate(distance);
        var forward = path.Tangent(distance);
        var right = Vector3.Cross(Vector3.UnitY, forward);
        right = right.LengthSquared() > 1e-10f ? Vector3.Normalize(right) : Vector3.UnitX;
        var up = Vector3.Cross(forward, right);
        var o = Offset;
        Transform.Position = p + right * o.X + up * o.Y + forward * o.Z;
        if (FaceTangent)
        {
            var facing = Upright ? new Vector3(forward.X, 0f, forward.Z) : forward;
            if (facing.LengthSquared() > 1e-10f)
            {
                Transform.Rotation = MathUtil.LookRotation(facing);
            }
        }
    }
}
