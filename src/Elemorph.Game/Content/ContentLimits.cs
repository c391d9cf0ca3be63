using Elemorph.Engine.Content;
using Elemorph.Game.Content.Data;

namespace Elemorph.Game.Content;

/// <summary>
/// How much one environment may hold. The shipped ones have at most 20 pickups, 9 enemies and 6
/// pads; the limits sit far above that, and low enough that a slip of the keyboard (100,000
/// pickups) is a clear message instead of a game that stops answering.
/// </summary>
internal static class ContentLimits
{
    public const int Pickups = 500;
    public const int Enemies = 100;
    public const int MultiplierPads = 50;
    public const int Obstacles = 200;
    public const int Barrels = 100;
    public const int DecorPieces = 2000;
    public const int Paths = 50;
    public const int PathPoints = 200;
    public const int RoutePieces = 100;
    public const int WayPoints = 100;

    public static void Check(ContentValidator v, EnvironmentFile f)
    {
        long pickups = 0;
        foreach (var p in f.pickups)
        {
            pickups += Math.Max(0, p.count);
        }
        AtMost(v, pickups, Pickups, "pickups", "count", "pickups");
        AtMost(v, f.enemies.Count, Enemies, "enemies", "enemies", "enemies");
        AtMost(v, f.multipliers.values.Count, MultiplierPads, "multipliers", "values", "multiplier pads");
        AtMost(v, f.obstacles.Count, Obstacles, "obstacles", "obstacles", "obstacles");
        AtMost(v, f.barrels.Sum(b => (long)b.at.Count), Barrels, "barrels", "at", "barrels");
        AtMost(v, f.decor.Sum(d => (long)d.at.Count), DecorPieces, "decor", "at", "decor pieces");
        AtMost(v, f.paths.Count, Paths, "paths", "paths", "paths");
        for (int k = 0; k < f.paths.Count; k++)
        {
            AtMost(v, f.paths[k].points.Count, PathPoints, $"paths[{k}]", "points", "points on one path");
        }
        AtMost(v, f.route.Count, RoutePieces, "route", "route", "route pieces");
        AtMost(v, f.arena.wayPoints.Count, WayPoints, "arena", "wayPoints", "way points");
    }

    private static void AtMost(ContentValidator v, long count, int limit, string entry, string field, string what) =>
        v.Require(count <= limit, entry, field, $"{count} {what}; an environment may have at most {limit}");
}
