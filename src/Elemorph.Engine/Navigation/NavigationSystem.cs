using System.Numerics;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Time;

namespace Elemorph.Engine.Navigation;

/// <summary>
/// Moves every path-finding agent once a frame, after the tweens and before physics, with the
/// game delta: each steers along its path, then agents that came closer than their radii are
/// pushed apart (half each), then each is kept on the walkable area and put at the surface height. An idle agent (no path, at rest) is not moved
/// at all, so code that places its object itself is left alone; walkers still keep clear of it.
/// Agents are handled in the order they were enabled.
/// </summary>
public sealed class NavigationSystem
{
    private readonly FrameClock _clock;
    private readonly List<NavAgent> _agents = [];
    private readonly List<NavSurface> _surfaces = [];
    private Vector3[] _moves = new Vector3[16];
    private bool[] _active = new bool[16];
    private Vector2[] _flat = new Vector2[16];
    private float[] _radius = new float[16];
    private int[] _near = new int[16];
    private NavSurface?[] _surfaceOf = new NavSurface?[16];
    private readonly AgentGrid _grid = new();

    /// <summary>Crowds up to this size are separated by a scan of every pair, larger ones through the grid (tests set it).</summary>
    internal int ScanAllBelow { get; set; } = 64;

    internal NavigationSystem(FrameClock clock)
    {
        _clock = clock;
    }

    /// <summary>Agents that are enabled on active objects.</summary>
    public int AgentCount => _agents.Count;

    internal void AddAgent(NavAgent agent)
    {
        if (!_agents.Contains(agent))
        {
            _agents.Add(agent);
        }
    }

    internal void RemoveAgent(NavAgent agent) => _agents.Remove(agent);

    internal void AddSurface(NavSurface surface)
    {
        if (!_surfaces.Contains(surface))
        {
            _surfaces.Add(surface);
        }
    }

    internal void RemoveSurface(NavSurface surface) => _surfaces.Remove(surface);

    /// <summary>The first enabled surface of <paramref name="scene"/>, or of any scene when that one has none.</summary>
    public NavSurface? SurfaceFor(Scene scene)
    {
        NavSurface? any = null;
        for (int i = 0; i < _surfaces.Count; i++)
        {
            var s = _surfaces[i];
            if (!s.IsActiveAndEnabled)
            {
                continue;
            }
            if (s.SceneObject.Scene == scene)
            {
                return s;
            }
            any ??= s;
        }
        return any;
    }

    /// <summary>
    /// A push straight against an agent's motion would hold it in place behind the other one;
    /// turning part of it sideways lets the agent walk around instead.
    /// </summary>
    private static Vector3 Sidestep(Vector3 push, Vector3 velocity)
    {
        if (Vector3.Dot(push, velocity) >= 0f || velocity.LengthSquared() < 1e-8f)
        {
            return Vector3.Zero;
        }
        var side = new Vector3(-push.Z, 0f, push.X);
        float along = Vector3.Dot(side, velocity);
        if (MathF.Abs(along) < 1e-6f * push.Length() * velocity.Length())
        {
            // Head on: step to the right of the motion.
            side = new Vector3(velocity.Z, 0f, -velocity.X) * (push.Length() / velocity.Length());
        }
        else if (along < 0f)
        {
            side = -side;
        }
        return side;
    }

    private int AllAfter(int index, int count)
    {
        int found = 0;
        for (int j = index + 1; j < count; j++)
        {
            _near[found++] = j;
        }
        return found;
    }

    internal void Step()
    {
        float dt = _clock.DeltaTime;
        int n = _agents.Count;
        if (!(dt > 0f) || n == 0)
        {
            return;
        }
        if (_moves.Length < n)
        {
            _moves = new Vector3[Math.Max(n, _moves.Length * 2)];
            _active = new bool[_moves.Length];
            _flat = new Vector2[_moves.Length];
            _radius = new float[_moves.Length];
            _near = new int[_moves.Length];
            _surfaceOf = new NavSurface?[_moves.Length];
        }
        float maxRadius = 0f;
        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            var surface = a.IsActiveAndEnabled ? a.Surface : null;
            // Looked up once a step: the moves below need the same surface, and nothing between switches one.
            _surfaceOf[i] = surface;
            _moves[i] = surface is not null && surface.IsBuilt ? a.Steer(dt, surface) * dt : Vector3.Zero;
            // An idle agent (no path, at rest) leaves its transform to whoever else moves it.
            _active[i] = surface is not null && surface.IsBuilt && (a.HasPath || a.Velocity != Vector3.Zero);
            var p = a.Transform.Position;
            _flat[i] = new Vector2(p.X, p.Z);
            _radius[i] = a.Radius;
            maxRadius = MathF.Max(maxRadius, a.Radius);
        }
        // Steering moves no transform, so the positions filed here hold for the whole pass. A
        // small crowd is cheaper to scan pair by pair than to file; both visit pairs in one order.
        bool filed = n > ScanAllBelow;
        if (filed)
        {
            _grid.Build(_flat.AsSpan(0, n), maxRadius);
        }
        // The pair test reads the positions and radii filed above, side by side, instead of
        // each neighbour's agent and transform: most neighbours of a crowd are not touching.
        for (int i = 0; i < n; i++)
        {
            var fa = _flat[i];
            float ra = _radius[i];
            int near = filed ? _grid.NeighboursAfter(i, ra, _near) : AllAfter(i, n);
            for (int k = 0; k < near; k++)
            {
                int j = _near[k];
                if (!_active[i] && !_active[j])
                {
                    continue;
                }
                var fb = _flat[j];
                var d = new Vector3(fa.X - fb.X, 0f, fa.Y - fb.Y);
                float min = ra + _radius[j];
                float dist2 = d.LengthSquared();
                if (dist2 >= min * min)
                {
                    continue;
                }
                var a = _agents[i];
                var b = _agents[j];
                float dist = MathF.Sqrt(dist2);
                // Exactly stacked agents part along a fixed axis picked by their order.
                var dir = dist > 1e-5f ? d / dist : new Vector3(1f, 0f, 0f);
                // Two walkers share the push; a walker next to an idle agent takes all of it.
                float share = _active[i] && _active[j] ? 0.5f : 1f;
                var push = dir * ((min - dist) * share);
                if (_active[i])
                {
                    _moves[i] += push + Sidestep(push, a.Velocity);
                }
                if (_active[j])
                {
                    _moves[j] += -push + Sidestep(-push, b.Velocity);
                }
            }
        }
        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            var surface = _surfaceOf[i];
            _surfaceOf[i] = null;
            if (surface is null || !surface.IsBuilt || !_active[i])
            {
                continue;
            }
            var pos = a.Transform.Position + _moves[i];
            if (!surface.IsWalkable(pos))
            {
                // Slide: try each axis alone before giving up the step.
                var cur = a.Transform.Position;
                var alongX = new Vector3(pos.X, cur.Y, cur.Z);
                var alongZ = new Vector3(cur.X, cur.Y, pos.Z);
                pos = surface.IsWalkable(alongX) ? alongX : (surface.IsWalkable(alongZ) ? alongZ : surface.NearestWalkable(cur));
            }
            pos.Y = surface.Height;
            if (pos != a.Transform.Position)
            {
                a.Transform.Position = pos;
            }
            a.Turn(dt);
        }
    }
}
