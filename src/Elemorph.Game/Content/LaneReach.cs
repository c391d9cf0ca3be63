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
    // Fine enough that every gap a body fits through holds a step (the narrowest in the shipped
    // pieces is half a unit), coarse enough that a long lane is walked in well under a millisecond.
    private const float Step = 0.25f;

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
        // Where the body may stand, worked out once per cell: on a route piece clear of its side
        // walls (and of the wall behind the start), and clear of every hazard.
        var open = new bool[nx * nz];
        foreach (var (min, max) in rects)
        {
            Mark(min.X + body, MathF.Max(min.Y, minZ + body), max.X - body, max.Y, true);
        }
        foreach (var h in hazards)
        {
            Mark(h.Min.X, h.Min.Y, h.Max.X, h.Max.Y, false);
        }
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

        // Sets the cells whose centres lie inside the box (strictly inside for hazards, which
        // only touching harms; on the edge for ground, where the body just fits).
        void Mark(float x0, float z0, float x1, float z1, bool ground)
        {
            int a = Math.Max(0, (int)MathF.Ceiling((x0 - minX) / Step - 1e-3f));
            int b = Math.Min(nx - 1, (int)MathF.Floor((x1 - minX) / Step + 1e-3f));
            int c = Math.Max(0, (int)MathF.Ceiling((z0 - minZ) / Step - 1e-3f));
            int d = Math.Min(nz - 1, (int)MathF.Floor((z1 - minZ) / Step + 1e-3f));
            for (int z = c; z <= d; z++)
            {
                for (int x = a; x <= b; x++)
                {
                    var p = Point(x, z);
                    if (ground)
                    {
                        open[x + z * nx] |= p.X >= x0 - 1e-4f && p.X <= x1 + 1e-4f && p.Y >= z0 - 1e-4f && p.Y <= z1 + 1e-4f;
                    }
                    else if (p.X > x0 && p.X < x1 && p.Y > z0 && p.Y < z1)
                    {
                        open[x + z * nx] = false;
                    }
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
            if (open[x + z * nx])
            {
                queue.Enqueue(x + z * nx);
            }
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
                    // A cell counts when the walk stood on it, not only looked at it.
                    if (seen[x + z * nx] && open[x + z * nx] && Vector2.DistanceSquared(Point(x, z), p) <= radius * radius)
                    {
                        return true;
                    }
                }
            }
            return false;
        }
    }
}
