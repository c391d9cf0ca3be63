using System.Numerics;
using Elemorph.Engine.Mathematics;
using Elemorph.Engine.Scenes;

namespace Elemorph.Engine.Navigation;

/// <summary>
/// Walks its object along paths on the scene's <see cref="NavSurface"/>: it accelerates up to
/// <see cref="Speed"/>, slows to stop within <see cref="StoppingDistance"/> of the destination,
/// turns toward its motion and keeps apart from other agents. It moves the transform in xz at
/// the surface height, so a dynamic rigid body on the same object follows (a transform write
/// teleports the body; impulses still push it until the next write).
/// <para>
/// Planning is cached: asking again for a destination within one grid cell of the planned one
/// keeps the path and only moves its end, so chasing a moving target every frame is cheap.
/// Reaching the destination clears the path.
/// </para>
/// </summary>
public sealed class NavAgent : Component
{
    // Sized for a long path up front, so planning one mid-fight allocates nothing.
    private readonly List<Vector3> _corners = new(64);
    private Vector3 _plannedTarget;
    private int _plannedVersion = -1;
    private NavSurface? _plannedOn;
    private int _corner;

    /// <summary>Top speed in units per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>Units per second squared, for speeding up and slowing down.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>Degrees per second the agent turns toward its motion.</summary>
    public float AngularSpeed { get; set; } = 360f;

    /// <summary>How far from the destination the agent slows to a stop.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>How close other agents may come before separation pushes them apart.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Holds the agent where it is (its path stays) until cleared.</summary>
    public bool IsStopped { get; set; }

    /// <summary>Whether the agent turns its object toward its motion.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Where the agent was last sent.</summary>
    public Vector3 Destination { get; private set; }

    /// <summary>Whether the agent has corners left to walk to.</summary>
    public bool HasPath => _corners.Count > 0;

    /// <summary>Current velocity in world units per second (xz only).</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>The corners still ahead, the agent's own position first.</summary>
    public IReadOnlyList<Vector3> Corners => _corners;

    /// <summary>Path length still to go (straight-line distance to the destination when there is no path).</summary>
    public float RemainingDistance
    {
        get
        {
            var pos = Transform.Position;
            if (_corners.Count == 0)
            {
                return Flat(Destination - pos).Length();
            }
            float d = Flat(_corners[_corner] - pos).Length();
            for (int i = _corner + 1; i < _corners.Count; i++)
            {
                d += Flat(_corners[i] - _corners[i - 1]).Length();
            }
            return d;
        }
    }

    /// <summary>The surface this agent walks on: the enabled surface of its scene.</summary>
    public NavSurface? Surface => this.Navigation.SurfaceFor(SceneObject.Scene);

    /// <summary>
    /// Plans a path to <paramref name="target"/>; an unreachable target becomes the nearest reachable
    /// point (then <see cref="Destination"/> is that point). False when there is no built surface.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (IsDestroyed)
        {
            return false;
        }
        var surface = Surface;
        if (surface is null || !surface.IsBuilt)
        {
            Destination = target;
            _corners.Clear();
            return false;
        }
        var pos = Transform.Position;
        if (_corners.Count > 0 && _plannedOn == surface && _plannedVersion == surface.BuildVersion &&
            Flat(target - _plannedTarget).Length() <= surface.CellSize)
        {
            // Small moves of the target keep the plan; only the end follows it when it can stand there.
            var end = surface.IsWalkable(target) ? new Vector3(target.X, surface.Height, target.Z) : _corners[^1];
            _corners[^1] = end;
            Destination = end;
            return true;
        }
        surface.FindPath(pos, target, _corners);
        _plannedOn = surface;
        _plannedVersion = surface.BuildVersion;
        _plannedTarget = target;
        _corner = _corners.Count > 1 ? 1 : 0;
        if (_corners.Count == 0)
        {
            Destination = new Vector3(pos.X, surface.Height, pos.Z);
            return false;
        }
        Destination = _corners[^1];
        return true;
    }

    /// <summary>Moves the agent to <paramref name="position"/> at once (on the surface) and drops its path.</summary>
    public void Warp(Vector3 position)
    {
        var surface = Surface;
        var p = surface is not null && surface.IsBuilt ? surface.NearestWalkable(position) : position;
        Transform.Position = p;
        Velocity = Vector3.Zero;
        ResetPath();
        Destination = p;
    }

    /// <summary>Drops the path; the agent slows to a stop where it is.</summary>
    public void ResetPath()
    {
        _corners.Clear();
        _corner = 0;
        _plannedVersion = -1;
    }

    /// <inheritdoc/>
    protected internal override void OnEnable() => this.Navigation.AddAgent(this);

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        this.Navigation.RemoveAgent(this);
        Velocity = Vector3.Zero;
    }

    /// <summary>The velocity the agent wants this frame, before separation; also advances past reached corners.</summary>
    internal Vector3 Steer(float dt, NavSurface surface)
    {
        if (surface.BuildVersion != _plannedVersion && _corners.Count > 0)
        {
            // The surface was rebuilt under us: plan again to the same place.
            var target = _plannedTarget;
            _plannedVersion = -1;
            _corners.Clear();
            SetDestination(target);
        }
        var pos = Transform.Position;
        Vector3 desired = Vector3.Zero;
        if (_corners.Count > 0 && !IsStopped)
        {
            float reach = MathF.Max(0.05f, Velocity.Length() * dt * 1.01f);
            while (_corner < _corners.Count - 1 && Flat(_corners[_corner] - pos).Length() < reach)
            {
                _corner++;
            }
            float remaining = RemainingDistance;
            float stop = MathF.Max(StoppingDistance, 0.01f);
            if (remaining <= stop)
            {
                ResetPath();
                Velocity = Vector3.Zero;
                return Vector3.Zero;
            }
            var toCorner = Flat(_corners[_corner] - pos);
            float len = toCorner.Length();
            if (len > 1e-6f)
            {
                // Brake in time to stop at the destination rather than overshoot it.
                float left = remaining - MathF.Max(StoppingDistance, 0f);
                float brake = MathF.Sqrt(2f * MathF.Max(Acceleration, 0.01f) * MathF.Max(left, 0f));
                float speed = MathF.Min(MathF.Max(Speed, 0f), brake);
                speed = MathF.Min(speed, left / MathF.Max(dt, 1e-6f));
                desired = toCorner / len * speed;
            }
        }
        Velocity = MathUtil.MoveTowards(Velocity, desired, MathF.Max(Acceleration, 0f) * dt);
        if (_corners.Count > 0 && !IsStopped)
        {
            // Never let acceleration lag carry the agent past the corner it is heading for.
            var toCorner = Flat(_corners[_corner] - pos);
            float step = Velocity.Length() * dt;
            if (step > toCorner.Length() && _corner == _corners.Count - 1)
            {
                Velocity = toCorner / MathF.Max(dt, 1e-6f);
            }
        }
        return Velocity;
    }

    internal void Turn(float dt)
    {
        if (!UpdateRotation)
        {
            return;
        }
        var v = Velocity;
        if (v.LengthSquared() < 1e-4f)
        {
            return;
        }
        var want = MathUtil.LookRotation(v);
        Transform.Rotation = MathUtil.RotateTowards(Transform.Rotation, want, AngularSpeed * dt);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
