using System.Globalization;
using System.Numerics;
using Elemorph.Engine.Content;
using Elemorph.Game.Content.Creatures;
using Elemorph.Game.Content.Data;

namespace Elemorph.Game.Content;

/// <summary>
/// Walks the lane as the monster can, from the start and clear of every hazard (a ride carries
/// it from its start pad to its last point), and refuses a lane whose gate or pickups that walk
/// cannot reach: a hazard across the only way with no way around it, or a pickup out of reach,
/// would leave the gate shut for good. It also refuses an arena whose door waits for more rivals
/// than are ever sent through it.
/// </summary>
internal static class LaneReach
{
    private const float Step = 0.2f;

    // A ride starts when the body enters its pad's trigger (3 wide, 1 deep).
    private const float RideHalfWidth = 1.5f;
    private const float RideHalfDepth = 0.5f;

    public static void Check(ContentValidator v, EnvironmentFile f)
    {
        int rivals = f.enemies.Count(e => e.kind == "real");
        v.Require(rivals <= f.arena.numberOfEnemiesToSend, "arena", "numberOfEnemiesToSend", string.Create(CultureInfo.InvariantCulture,
            $"the pen holds {rivals} rivals but only {f.arena.numberOfEnemiesToSend} are sent into the arena; its door shuts only once every rival has passed it"));

        var rects = f.route.Select(r => EnvironmentBuilder.Rect(r.from, r.to)).ToList();
        float body = CreatureBuilder.PlayerRadius * CreatureBuilder.PlayerStartScale;
        float minX = rects.Min(r => r.Min.X);
        float maxX = rects.Max(r => r.Max.X);
        float minZ = rects.Min(r => r.Min.Y);
        float maxZ = rects.Max(r => r.Max.Y);
        int nx = (int)MathF.Ceiling((maxX - minX) / Step) + 1;
        int nz = (int)MathF.Ceiling((maxZ - minZ) / Step) + 1;
        var hazards = f.obstacles.Select(o => (Min: new Vector2(o.at[0] - o.size[0] / 2f - body, o.at[1] - o.size[2] / 2f - body), Max: new Vector2(o.at[0] + o.size[0] / 2f + body, o.at[1] + o.size[2] / 2f + body))).ToList();
        var rides = f.paths.Select(p => (Start: new Vector2(p.start[0], p.start[1]), End: new Vector2(p.points[^1][0], p.points[^1][2]))).ToList();
        var seen = new bool[nx * nz];
        var queue = new Queue<int>();
        var start = new Vector2(LevelSceneBuilder.PlayerStart.X, LevelSceneBuilder.PlayerStart.Z);
        Enter(start);
        float farthest = float.MinValue;
        while (queue.Count > 0)
        {
            int cell = queue.Dequeue();
            var at = Point(cell % nx, cell / nx);
            farthest = MathF.Max(farthest, at.Y);
            foreach (var ride in rides)
            {
                if (MathF.Abs(at.X - ride.Start.X) <= RideHalfWidth + body && MathF.Abs(at.Y - ride.Start.Y) <= RideHalfDepth + body)
                {
                    Enter(ride.End);
                }
            }
            int x = cell % nx;
            int z = cell / nx;
            Visit(x + 1, z);
            Visit(x - 1, z);
            Visit(x, z + 1);
            Visit(x, z - 1);
        }

        v.Require(farthest >= f.gate.z - body, "obstacles", "at", string.Create(CultureInfo.InvariantCulture,
            $"no way from the start to the gate (z {f.gate.z:0.#}) keeps clear of the hazards and on the route: the farthest the monster gets is z {farthest:0.#}; leave a way around or a ride over them"));
        float touch = body + PickupFactory.TriggerRadius;
        for (int k = 0; k < f.pickups.Count; k++)
        {
            foreach (var p in EnvironmentBuilder.PickupPositions(f.pickups[k]))
            {
                if (!Reached(p, touch))
                {
                    v.Require(false, $"pickups[{k}]", "from", string.Create(CultureInfo.InvariantCulture,
                        $"the pickup at x {p.X:0.#}, z {p.Y:0.#} cannot be reached without touching a hazard or leaving the route, and the gate opens only once every pickup of the element is taken"));
                    break;
                }
            }
        }

        Vector2 Point(int x, int z) => new(minX + x * Step, minZ + z * Step);

        void Enter(Vector2 p)
        {
            int x = (int)MathF.Round((p.X - minX) / Step);
            int z = (int)MathF.Round((p.Y - minZ) / Step);
            Visit(x, z);
        }

        void Visit(int x, int z)
        {
            if (x < 0 || z < 0 || x >= nx || z >= nz || seen[x + z * nx])
            {
                return;
            }
            seen[x + z * nx] = true;
            var p = Point(x, z);
            if (!ChoiceReach.OnGround(rects, p, body, minZ))
            {
                return;
            }
            foreach (var h in hazards)
            {
                if (p.X > h.Min.X && p.X < h.Max.X && p.Y > h.Min.Y && p.Y < h.Max.Y)
                {
                    return;
                }
            }
            queue.Enqueue(x + z * nx);
        }

        bool Reached(Vector2 p, float radius)
        {
            int x0 = Math.Max(0, (int)MathF.Floor((p.X - radius - minX) / Step));
            int x1 = Math.Min(nx - 1, (int)MathF.Ceiling((p.X + radius - minX) / Step));
            int z0 = Math.Max(0, (int)MathF.Floor((p.Y - radius - minZ) / Step));
            int z1 = Math.Min(nz - 1, (int)MathF.Ceiling((p.Y + radius - minZ) / Step));
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    // A cell counts when it was walked to, not only looked at.
                    if (seen[x + z * nx] && Walkable(x, z) && Vector2.DistanceSquared(Point(x, z), p) <= radius * radius)
                    {
                        return true;
                    }
                }
            }
            return false;
        }

        bool Walkable(int x, int z)
        {
            var p = Point(x, z);
            if (!ChoiceReach.OnGround(rects, p, body, minZ))
            {
                return false;
            }
            foreach (var h in hazards)
            {
                if (p.X > h.Min.X && p.X < h.Max.X && p.Y > h.Min.Y && p.Y < h.Max.Y)
                {
                    return false;
                }
            }
            return true;
        }
    }
}
