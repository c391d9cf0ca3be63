using System.Numerics;
using Elemorph.Game.Content.Creatures;
using Elemorph.Game.Content.Data;

namespace Elemorph.Game.Content;

/// <summary>
/// Whether the monster can leave the start area past both element choice groups without touching
/// one of their pickups. A player who manages that never chooses an element, so a layout that
/// allows it is refused. The route is walked as a grid of small steps from the start, every step
/// keeping the monster's body between the route's side walls and off the choice pickups.
/// </summary>
internal static class ChoiceReach
{
    private const float Step = 0.1f;

    // Touching is judged a little short of the true reach, so a gap that only just lets the body
    // slip through still counts as a way past.
    private const float Slack = 0.05f;

    /// <summary>A point past the choice groups the monster can reach without touching them, or null when there is none.</summary>
    public static Vector2? WayPast(EnvironmentFile f)
    {
        var pickups = new List<Vector2>();
        foreach (var c in f.choices)
        {
            var centre = new Vector2(c.center[0], c.center[1]);
            foreach (var at in EnvironmentBuilder.ChoiceOffsets(c))
            {
                pickups.Add(centre + at);
            }
        }
        var rects = f.route.Select(r => EnvironmentBuilder.Rect(r.from, r.to)).ToList();
        if (pickups.Count == 0 || rects.Count == 0)
        {
            return null;
        }
        float body = CreatureBuilder.PlayerRadius * CreatureBuilder.PlayerStartScale;
        float touch = body + PickupFactory.TriggerRadius - Slack;
        float past = pickups.Max(p => p.Y) + touch;
        float nearestZ = pickups.Min(p => p.Y) - touch;
        float farthestZ = past;
        float minX = rects.Min(r => r.Min.X);
        float maxX = rects.Max(r => r.Max.X);
        float minZ = rects.Min(r => r.Min.Y);
        float maxZ = MathF.Min(rects.Max(r => r.Max.Y), past + 2f * Step);
        // Only the ground up to just past the groups matters; a long lane's further pieces would
        // only slow every step of the walk.
        rects = rects.Where(r => r.Min.Y <= maxZ).ToList();
        int nx = (int)MathF.Ceiling((maxX - minX) / Step) + 1;
        int nz = (int)MathF.Ceiling((maxZ - minZ) / Step) + 1;
        if (nz <= 0 || nx <= 0)
        {
            return null;
        }
        var start = new Vector2(LevelSceneBuilder.PlayerStart.X, LevelSceneBuilder.PlayerStart.Z);
        var seen = new bool[nx * nz];
        var queue = new Queue<(int X, int Z)>();
        var first = ((int)MathF.Round((start.X - minX) / Step), (int)MathF.Round((start.Y - minZ) / Step));
        if (!Open(first.Item1, first.Item2))
        {
            return null;
        }
        seen[first.Item1 + first.Item2 * nx] = true;
        queue.Enqueue(first);
        while (queue.Count > 0)
        {
            var (x, z) = queue.Dequeue();
            var at = Point(x, z);
            if (at.Y > past)
            {
                return at;
            }
            Visit(x + 1, z);
            Visit(x - 1, z);
            Visit(x, z + 1);
            Visit(x, z - 1);
        }
        return null;

        Vector2 Point(int x, int z) => new(minX + x * Step, minZ + z * Step);

        void Visit(int x, int z)
        {
            if (x < 0 || z < 0 || x >= nx || z >= nz || seen[x + z * nx])
            {
                return;
            }
            seen[x + z * nx] = true;
            if (Open(x, z))
            {
                queue.Enqueue((x, z));
            }
        }

        bool Open(int x, int z)
        {
            if (x < 0 || z < 0 || x >= nx || z >= nz)
            {
                return false;
            }
            var p = Point(x, z);
            if (p.Y > nearestZ && p.Y < farthestZ)
            {
                for (int k = 0; k < pickups.Count; k++)
                {
                    if (Vector2.DistanceSquared(p, pickups[k]) < touch * touch)
                    {
                        return false;
                    }
                }
            }
            return OnGround(rects, p, body, minZ);
        }
    }

    // The body fits where it stands within a route piece clear of the piece's side walls (and of
    // the wall behind the start); along the route the pieces run into one another.
    private static bool OnGround(List<(Vector2 Min, Vector2 Max)> rects, Vector2 p, float radius, float start)
    {
        if (p.Y < start + radius)
        {
            return false;
        }
        for (int r = 0; r < rects.Count; r++)
        {
            var (min, max) = rects[r];
            if (p.X >= min.X + radius && p.X <= max.X - radius && p.Y >= min.Y && p.Y <= max.Y)
            {
                return true;
            }
        }
        return false;
    }
}
