/*
 * Checks one loaded environment and records what is wrong in a ContentValidator, which throws at
 * set points instead of at each failed check. Validate first holds the file to its size limits,
 * then tests the fields one by one, and last runs the layout checks, which index into positions
 * and so need the earlier stages to have passed. GameContent calls it for each environment file,
 * and again from parallel threads for lanes composed for level rows. Each call creates its own
 * validator, and the class itself holds just fixed tables of allowed names, so calls share no
 * changing state here.
 */
using System.Globalization;
using System.Numerics;
using Elemorph.Engine.Content;
using Elemorph.Engine.Rendering;
using Elemorph.Game.Content.Creatures;
using Elemorph.Game.Content.Data;

namespace Elemorph.Game.Content;

/// <summary>Checks one environment file beyond its JSON shape: numbers in range, references that resolve.</summary>
internal static class EnvironmentValidation
{
    private static readonly string[] ObstacleKinds = ["spikes", "block", "saw"];
    /// <summary>
    /// EnemyPlaces tests for "real" and treats whatever else it meets as harmless, so a third kind
    /// added here would be held to the arena's bounds.
    /// </summary>
    private static readonly string[] EnemyKinds = ["real", "harmless"];
    private static readonly string[] PenSides = ["left", "right"];
    private static readonly string[] DecorKinds = ["rocks", "crystals", "trees", "pillars", "webs", "bones", "clouds"];

    /// <summary>
    /// Checks the file; <paramref name="startChecked"/> skips the walk past the choice groups, for
    /// a lane composed onto an environment whose start area has been checked already.
    /// </summary>
    public static void Validate(EnvironmentFile f, string fileName, string expectedId, bool startChecked = false)
    {
        // The name goes into the error text and need not be a plain path: for a composed lane it
        // is a label such as "levels.json levels[3] (environments/...)", which leads back to the
        // level row.
        var v = new ContentValidator(fileName);
        // Limits first: the checks below walk every entry.
        ContentLimits.Check(v, f);
        // A failed check is only recorded, so without this throw a file over its limits would
        // still be walked to its end.
        v.ThrowIfAny();
        // GameContent stores environments under this id, and level rows look them up by it.
        // Matching the file name keeps two files of the folder from claiming one id. A composed
        // lane is checked against its source environment's id, so composing must keep that id.
        v.Require(f.id == expectedId, "environment", "id", $"the id '{f.id}' differs from the file name '{expectedId}'");
        // The parsed element is dropped; the call is made for the fault it records when the name
        // is unknown.
        GameContent.ParseElement(v, f.element, "environment", "element");
        v.Require(!string.IsNullOrWhiteSpace(f.location), "environment", "location", "the location needs a name");
        Colour(v, f.palette.sky, "palette", "sky");
        Colour(v, f.palette.ground, "palette", "ground");
        Colour(v, f.palette.route, "palette", "route");
        Colour(v, f.palette.wall, "palette", "wall");
        Colour(v, f.palette.accent, "palette", "accent");
        OptionalColour(v, f.palette.fog, "palette", "fog");
        OptionalColour(v, f.palette.ambient, "palette", "ambient");
        OptionalColour(v, f.palette.light, "palette", "light");

        v.Require(f.route.Count > 0, "route", "route", "the route needs at least one ground piece");
        for (int k = 0; k < f.route.Count; k++)
        {
            Point(v, f.route[k].from, $"route[{k}]", "from");
            Point(v, f.route[k].to, $"route[{k}]", "to");
        }
        // A wrong count is recorded without stopping, so the loop below goes by the real count and
        // not by two.
        v.Require(f.choices.Count == 2, "choices", "choices", $"exactly two element choice groups are needed, found {f.choices.Count}");
        for (int k = 0; k < f.choices.Count; k++)
        {
            var c = f.choices[k];
            Point(v, c.center, $"choices[{k}]", "center");
            v.InRange(c.rows, 1, 6, $"choices[{k}]", "rows");
            v.InRange(c.columns, 1, 6, $"choices[{k}]", "columns");
            v.InRange(c.spacing, 0.5f, 5f, $"choices[{k}]", "spacing");
        }
        for (int k = 0; k < f.pickups.Count; k++)
        {
            var p = f.pickups[k];
            string entry = $"pickups[{k}]";
            // Either end alone marks the group as a line, so one with "from" but no "to" gets past
            // the test for one shape and then fails at the missing point. A group with neither
            // shape, or with both, makes the two flags equal and is refused.
            bool line = p.from is not null || p.to is not null;
            bool arc = p.center is not null;
            v.Require(line != arc, entry, "from", "a pickup group is either a line (from, to) or an arc (center, radius)");
            if (line)
            {
                Point(v, p.from, entry, "from");
                Point(v, p.to, entry, "to");
            }
            if (arc)
            {
                Point(v, p.center, entry, "center");
                v.InRange(p.radius, 0.5f, 30f, entry, "radius");
            }
            v.InRange(p.count, 1, 60, entry, "count");
            GameContent.ParseElement(v, p.element, entry, "element");
        }
        for (int k = 0; k < f.obstacles.Count; k++)
        {
            Point(v, f.obstacles[k].at, $"obstacles[{k}]", "at");
            // The length is tested as well because All holds for an empty array. NaN fails both
            // comparisons, so it is refused too.
            v.Require(f.obstacles[k].size.Length == 3 && f.obstacles[k].size.All(s => s > 0f && s <= 20f), $"obstacles[{k}]", "size", "size is [width, height, depth], each above 0 and at most 20");
            v.OneOf(f.obstacles[k].kind, ObstacleKinds, $"obstacles[{k}]", "kind");
        }
        for (int k = 0; k < f.paths.Count; k++)
        {
            Point(v, f.paths[k].start, $"paths[{k}]", "start");
            v.Require(f.paths[k].points.Count >= 2, $"paths[{k}]", "points", "a path needs at least two points");
            for (int j = 0; j < f.paths[k].points.Count; j++)
            {
                // Path points carry a height, so Point, which takes pairs, cannot check them; here
                // the three numbers need only be finite.
                v.Require(f.paths[k].points[j].Length == 3 && f.paths[k].points[j].All(float.IsFinite), $"paths[{k}]", $"points[{j}]", "a path point is [x, y, z]");
            }
        }
        v.InRange(f.gate.width, 2f, 30f, "gate", "width");
        Point(v, f.arena.center, "arena", "center");
        v.Require(f.arena.size.Length == 2 && f.arena.size.All(s => s >= 8f && s <= 80f), "arena", "size", "size is [width, depth], each from 8 to 80");
        v.Require(f.arena.wayPoints.Count >= 2, "arena", "wayPoints", "the arena needs at least two way points");
        for (int k = 0; k < f.arena.wayPoints.Count; k++)
        {
            Point(v, f.arena.wayPoints[k], "arena", $"wayPoints[{k}]");
        }
        v.OneOf(f.arena.penSide, PenSides, "arena", "penSide");
        v.InRange(f.arena.numberOfEnemiesToSend, 1, 100, "arena", "numberOfEnemiesToSend");
        if (f.arena.center.Length == 2)
        {
            // The arena's near edge is its centre less half its depth: with centre z 60 and depth
            // 20 it lies at 50, so a gate at 49 passes and one at 50 does not.
            v.Require(f.gate.z < f.arena.center[1] - f.arena.size[1] / 2f, "gate", "z", "the gate must lie before the arena");
        }
        for (int k = 0; k < f.enemies.Count; k++)
        {
            v.OneOf(f.enemies[k].kind, EnemyKinds, $"enemies[{k}]", "kind");
            Point(v, f.enemies[k].at, $"enemies[{k}]", "at");
            v.InRange(f.enemies[k].scale, 0.3f, 3f, $"enemies[{k}]", "scale");
        }
        for (int k = 0; k < f.barrels.Count; k++)
        {
            v.Require(f.barrels[k].at.Count >= 1, $"barrels[{k}]", "at", "a barrel group needs at least one barrel");
            for (int j = 0; j < f.barrels[k].at.Count; j++)
            {
                Point(v, f.barrels[k].at[j], $"barrels[{k}]", $"at[{j}]");
            }
        }
        v.Require(f.multipliers.values.Count > 0, "multipliers", "values", "at least one multiplier pad is needed");
        for (int k = 0; k < f.multipliers.values.Count; k++)
        {
            v.InRange(f.multipliers.values[k], 1, 100, "multipliers", $"values[{k}]");
        }
        v.InRange(f.multipliers.spacing, 3f, 30f, "multipliers", "spacing");
        v.InRange(f.endRoom.depth, 4f, 60f, "endRoom", "depth");
        // Serves twice: Add returns false for a repeated name, and the filled set then resolves
        // the names used by the sub-levels, so the decor loop must run first. Case counts.
        var decorNames = new HashSet<string>(StringComparer.Ordinal);
        for (int k = 0; k < f.decor.Count; k++)
        {
            v.Require(decorNames.Add(f.decor[k].name), $"decor[{k}]", "name", $"the name '{f.decor[k].name}' is used twice");
            v.OneOf(f.decor[k].kind, DecorKinds, $"decor[{k}]", "kind");
            for (int j = 0; j < f.decor[k].at.Count; j++)
            {
                Point(v, f.decor[k].at[j], $"decor[{k}]", $"at[{j}]");
            }
        }
        v.Require(f.subLevels.Count is 0 or 3, "subLevels", "subLevels", $"sub-levels come in threes, found {f.subLevels.Count}");
        for (int k = 0; k < f.subLevels.Count; k++)
        {
            foreach (var n in f.subLevels[k].active.Concat(f.subLevels[k].inactive))
            {
                v.Require(decorNames.Contains(n), $"subLevels[{k}]", "active", $"unknown decor group '{n}'");
            }
        }
        // The layout checks below walk positions and sizes, so they wait for those to be sound.
        v.ThrowIfAny();
        if (!startChecked && ChoiceReach.WayPast(f) is { } way)
        {
            // The decision is already made, so false records the fault outright. The Y of the
            // returned point is the world's z.
            v.Require(false, "choices", "center", string.Create(CultureInfo.InvariantCulture,
                $"the route can be walked past both choice groups without touching one (at x {way.X:0.0}, z {way.Y:0.0}), so the element could never be chosen; let the two groups span the route's width"));
        }
        EnemyPlaces(v, f);
        LaneReach.Check(v, f);
        // Reports what the layout checks recorded; without it their faults would be dropped and
        // the file accepted.
        v.ThrowIfAny();
    }

    /// <summary>
    /// The arena door shuts once every enemy of the roster has passed it: the rivals must wait
    /// behind it in the pen, and the critters, which appear once it has shut, inside the arena.
    /// </summary>
    private static void EnemyPlaces(ContentValidator v, EnvironmentFile f)
    {
        // Needs every enemy position to be a checked pair, which the throw before the layout
        // checks ensures.
        var l = new EnvironmentBuilder.Layout(f);
        // The pen's inner x may be above or below its outer x, so the two are sorted; with Min
        // above Max, Inside would refuse every point. Y holds z in these rectangles.
        var pen = (Min: new Vector2(MathF.Min(l.PenInnerX, l.PenOuterX), l.ArenaCenterZ - EnvironmentBuilder.PenHalfDepth), Max: new Vector2(MathF.Max(l.PenInnerX, l.PenOuterX), l.ArenaCenterZ + EnvironmentBuilder.PenHalfDepth));
        var arena = (Min: new Vector2(-l.ArenaWidth / 2f, l.ArenaStart), Max: new Vector2(l.ArenaWidth / 2f, l.ArenaEnd));
        bool anyReal = false;
        for (int k = 0; k < f.enemies.Count; k++)
        {
            var e = f.enemies[k];
            var at = new Vector2(e.at[0], e.at[1]);
            float body = CreatureBuilder.EnemyRadius * e.scale;
            if (e.kind == "real")
            {
                // Set even when the rival stands in the wrong place, so a misplaced one is
                // reported for its position and not also as missing.
                anyReal = true;
                v.Require(Inside(pen, at, body), $"enemies[{k}]", "at", string.Create(CultureInfo.InvariantCulture,
                    $"a real enemy waits in the enemy pen (x {pen.Min.X:0.#} to {pen.Max.X:0.#}, z {pen.Min.Y:0.#} to {pen.Max.Y:0.#}) and comes in through its door; the door shuts only once every rival has passed it"));
            }
            else
            {
                v.Require(Inside(arena, at, body), $"enemies[{k}]", "at", string.Create(CultureInfo.InvariantCulture,
                    $"a harmless enemy appears inside the arena (x {arena.Min.X:0.#} to {arena.Max.X:0.#}, z {arena.Min.Y:0.#} to {arena.Max.Y:0.#}) once the pen's door has shut"));
            }
        }
        v.Require(anyReal, "enemies", "enemies", "the arena needs at least one real enemy in its pen");
    }

    /// <summary>
    /// Tests the whole body, not just its centre; touching the edge counts as inside. Between 0 and
    /// 10 with a margin of 0.5, a centre from 0.5 to 9.5 passes.
    /// </summary>
    private static bool Inside((Vector2 Min, Vector2 Max) r, Vector2 p, float margin) =>
        p.X - margin >= r.Min.X && p.X + margin <= r.Max.X && p.Y - margin >= r.Min.Y && p.Y + margin <= r.Max.Y;

    /// <summary>
    /// Null and wrong lengths fail the pattern before anything is indexed. The bound is exclusive:
    /// [999, -3] passes, [1000, 0] does not.
    /// </summary>
    private static void Point(ContentValidator v, float[]? p, string entry, string field) =>
        v.Require(p is { Length: 2 } && float.IsFinite(p[0]) && float.IsFinite(p[1]) && MathF.Abs(p[0]) < 1000f && MathF.Abs(p[1]) < 1000f, entry, field, "a position is [x, z] within 1000 of the origin");

    private static void Colour(ContentValidator v, string text, string entry, string field) =>
        v.Require(Color.TryParseHex(text, out _), entry, field, $"'{text}' is not a colour of the form #rrggbb");

    private static void OptionalColour(ContentValidator v, string? text, string entry, string field)
    {
        // Null means the colour was left out, which is allowed; a given text must parse like a
        // required one.
        if (text is not null)
        {
            Colour(v, text, entry, field);
        }
    }
}
