using System.Globalization;
using Elemorph.Engine.Content;
using Elemorph.Game.Content.Data;

namespace Elemorph.Game.Content;

/// <summary>
/// Loads and checks content/pieces.json, the lane pieces that layouts are made of, and the
/// environments' layouts that name them. A piece is checked on its own shape here; how it plays
/// is checked in every lane composed from it (<see cref="LaneReach"/>).
/// </summary>
internal static class PieceValidation
{
    public const string FileName = "pieces.json";

    public static readonly string[] Kinds = ["straight", "curve", "ride", "bridge", "gauntlet", "pocket"];

    private static readonly string[] ObstacleKinds = ["spikes", "block", "saw"];

    /// <summary>
    /// Half the width down the middle of a piece that hazards leave clear: once the last pickup is
    /// taken the monster, grown, walks to the gate down the middle from wherever it is, and a
    /// hazard there would stop the walk.
    /// </summary>
    public const float GateWalkHalfWidth = 1.2f;

    /// <summary>The pieces by id; none when the content has no pieces file (then no layout can name one).</summary>
    public static IReadOnlyDictionary<string, PieceData> Load(string directory)
    {
        var path = Path.Combine(directory, FileName);
        var result = new Dictionary<string, PieceData>(StringComparer.Ordinal);
        if (!File.Exists(path))
        {
            return result;
        }
        var name = GameContent.Rel(directory, path);
        var file = ContentFile.Load(path, ContentJsonContext.Default.PiecesFile, name);
        var v = new ContentValidator(name);
        for (int k = 0; k < file.pieces.Count; k++)
        {
            var p = file.pieces[k];
            string entry = $"pieces[{k}]";
            v.Require(!string.IsNullOrWhiteSpace(p.id), entry, "id", "a piece needs an id");
            v.Require(!result.ContainsKey(p.id), entry, "id", $"the id '{p.id}' is used twice");
            v.OneOf(p.kind, Kinds, entry, "kind");
            v.InRange(p.length, 2f, 80f, entry, "length");
            v.Require(p.route.Count > 0 && p.route.Count <= ContentLimits.RoutePieces, entry, "route", "a piece needs from 1 to 100 ground pieces");
            Check(v, p, entry);
            result[p.id] = p;
        }
        v.ThrowIfAny();
        return result;
    }

    private static void Check(ContentValidator v, PieceData p, string entry)
    {
        foreach (var r in p.route)
        {
            if (!Point(v, r.from, entry, "route") || !Point(v, r.to, entry, "route"))
            {
                return;
            }
        }
        // The ground must run the whole length without a gap, so pieces join end to end.
        var spans = p.route.Select(r => (From: MathF.Min(r.from[1], r.to[1]), To: MathF.Max(r.from[1], r.to[1]))).OrderBy(s => s.From).ToList();
        float reached = 0f;
        foreach (var s in spans)
        {
            v.Require(s.From <= reached + 1e-3f, entry, "route", string.Create(CultureInfo.InvariantCulture, $"the ground has a gap from z {reached:0.#} to {s.From:0.#}"));
            reached = MathF.Max(reached, s.To);
        }
        v.Require(spans.Count > 0 && spans[0].From <= 1e-3f && MathF.Abs(reached - p.length) <= 1e-3f, entry, "route",
            string.Create(CultureInfo.InvariantCulture, $"the ground must run from z 0 to the piece's length {p.length:0.#}, it runs to {reached:0.#}"));
        for (int k = 0; k < p.pickups.Count; k++)
        {
            var line = p.pickups[k];
            bool isLine = line.from is not null && line.to is not null && line.center is null;
            bool isArc = line.center is not null && line.from is null && line.to is null;
            v.Require(isLine || isArc, $"{entry}.pickups[{k}]", "from", "a pickup group is either a line (from, to) or an arc (center, radius)");
            v.InRange(line.count, 1, 60, $"{entry}.pickups[{k}]", "count");
        }
        for (int k = 0; k < p.obstacles.Count; k++)
        {
            Point(v, p.obstacles[k].at, $"{entry}.obstacles[{k}]", "at");
            v.Require(p.obstacles[k].size.Length == 3 && p.obstacles[k].size.All(s => s > 0f && s <= 20f), $"{entry}.obstacles[{k}]", "size", "size is [width, height, depth], each above 0 and at most 20");
            v.OneOf(p.obstacles[k].kind, ObstacleKinds, $"{entry}.obstacles[{k}]", "kind");
            if (p.obstacles[k].at is { Length: 2 } at && p.obstacles[k].size.Length == 3)
            {
                float left = at[0] - p.obstacles[k].size[0] / 2f;
                float right = at[0] + p.obstacles[k].size[0] / 2f;
                v.Require(left >= GateWalkHalfWidth - 1e-3f || right <= -GateWalkHalfWidth + 1e-3f, $"{entry}.obstacles[{k}]", "at", string.Create(CultureInfo.InvariantCulture,
                    $"the hazard reaches from x {left:0.##} to {right:0.##}, into the middle of the lane (x {-GateWalkHalfWidth:0.#} to {GateWalkHalfWidth:0.#}) down which the monster walks to the gate"));
            }
        }
        for (int k = 0; k < p.paths.Count; k++)
        {
            Point(v, p.paths[k].start, $"{entry}.paths[{k}]", "start");
            v.Require(p.paths[k].points.Count >= 2 && p.paths[k].points.All(q => q.Length == 3 && q.All(float.IsFinite)), $"{entry}.paths[{k}]", "points", "a path needs at least two points, each [x, y, z]");
        }
    }

    /// <summary>Every layout of an environment names pieces that exist, and has an id of its own.</summary>
    public static void CheckLayouts(EnvironmentFile f, string fileName, IReadOnlyDictionary<string, PieceData> pieces)
    {
        var v = new ContentValidator(fileName);
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (int k = 0; k < f.layouts.Count; k++)
        {
            var layout = f.layouts[k];
            v.Require(!string.IsNullOrWhiteSpace(layout.id) && ids.Add(layout.id), $"layouts[{k}]", "id", $"a layout needs an id of its own ('{layout.id}')");
            v.Require(layout.pieces.Count is > 0 and <= 40, $"layouts[{k}]", "pieces", "a layout has from 1 to 40 pieces");
            foreach (var id in layout.pieces)
            {
                v.Require(pieces.ContainsKey(id), $"layouts[{k}]", "pieces", $"unknown piece '{id}' (pieces.json has {string.Join(", ", pieces.Keys.Order(StringComparer.Ordinal))})");
            }
        }
        v.ThrowIfAny();
    }

    private static bool Point(ContentValidator v, float[]? p, string entry, string field)
    {
        bool ok = p is { Length: 2 } && float.IsFinite(p[0]) && float.IsFinite(p[1]) && MathF.Abs(p[0]) < 1000f && MathF.Abs(p[1]) < 1000f;
        v.Require(ok, entry, field, "a position is [x, z] within 1000 of the origin");
        return ok;
    }
}
