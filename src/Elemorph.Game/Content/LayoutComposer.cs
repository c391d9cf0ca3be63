using Elemorph.Game.Content.Data;

namespace Elemorph.Game.Content;

/// <summary>
/// Makes the environment a level row plays: the environment's start area and arena, with its lane
/// replaced by authored pieces laid end to end (when the row names a layout) and its pen holding
/// the row's rivals. The result is an ordinary environment, checked by the same validation as the
/// authored ones, so a composed level can never be one the validator would refuse. The start area
/// (up to <see cref="LaneStartZ"/>) stays the environment's own, choice groups and all.
/// </summary>
internal static class LayoutComposer
{
    /// <summary>Where the start area ends and the first piece begins; the choice groups stand before it.</summary>
    public const float LaneStartZ = 8f;

    /// <summary>The walk from the last piece to the gate.</summary>
    public const float GateRun = 4f;

    /// <summary>How many rivals the pen's grid holds.</summary>
    public const int PenSlots = 8;

    public static EnvironmentFile Compose(EnvironmentFile env, LayoutData? layout, IReadOnlyDictionary<string, PieceData> pieces, int rivals, bool boss)
    {
        var f = Copy(env);
        if (layout is not null)
        {
            LayLane(f, env, layout, pieces);
        }
        if (rivals > 0 || boss)
        {
            FillPen(f, rivals > 0 ? rivals : f.enemies.Count(e => e.kind == "real"), boss);
        }
        return f;
    }

    private static void LayLane(EnvironmentFile f, EnvironmentFile env, LayoutData layout, IReadOnlyDictionary<string, PieceData> pieces)
    {
        var start = env.route[0];
        float startWidthMin = MathF.Min(start.from[0], start.to[0]);
        float startWidthMax = MathF.Max(start.from[0], start.to[0]);
        float startZ = MathF.Min(start.from[1], start.to[1]);
        f.route = [new RectData { from = [startWidthMin, startZ], to = [startWidthMax, LaneStartZ] }];
        f.pickups = [];
        f.obstacles = [];
        f.paths = [];
        float z = LaneStartZ;
        foreach (var id in layout.pieces)
        {
            var piece = pieces[id];
            foreach (var r in piece.route)
            {
                f.route.Add(new RectData { from = At(r.from, z), to = At(r.to, z) });
            }
            foreach (var p in piece.pickups)
            {
                f.pickups.Add(new PickupLineData
                {
                    from = p.from is null ? null : At(p.from, z),
                    to = p.to is null ? null : At(p.to, z),
                    center = p.center is null ? null : At(p.center, z),
                    radius = p.radius,
                    fromDegrees = p.fromDegrees,
                    toDegrees = p.toDegrees,
                    count = p.count,
                    element = p.element,
                    notElement = p.notElement,
                });
            }
            foreach (var o in piece.obstacles)
            {
                f.obstacles.Add(new ObstacleData { at = At(o.at, z), size = [.. o.size], kind = o.kind });
            }
            foreach (var path in piece.paths)
            {
                f.paths.Add(new PathData { start = At(path.start, z), points = [.. path.points.Select(q => new[] { q[0], q[1], q[2] + z })] });
            }
            z += piece.length;
        }
        float half = env.gate.width / 2f;
        f.route.Add(new RectData { from = [-half, z], to = [half, z + GateRun] });
        float oldGate = env.gate.z;
        float newGate = z + GateRun;
        float shift = newGate - oldGate;
        f.gate = new GateData { z = newGate, width = env.gate.width };
        f.arena = new ArenaData
        {
            center = [env.arena.center[0], env.arena.center[1] + shift],
            size = [.. env.arena.size],
            wayPoints = [.. env.arena.wayPoints.Select(w => Shift(w, shift))],
            penSide = env.arena.penSide,
            numberOfEnemiesToSend = env.arena.numberOfEnemiesToSend,
        };
        f.enemies = [.. env.enemies.Select(e => new EnemyData { kind = e.kind, at = Shift(e.at, shift), scale = e.scale, boss = e.boss })];
        f.barrels = [.. env.barrels.Select(b => new BarrelGroupData { at = [.. b.at.Select(a => Shift(a, shift))] })];
        // Scenery along the lane is spread over the new length; beyond the gate it moves with the arena.
        float stretch = (newGate - LaneStartZ) / MathF.Max(1f, oldGate - LaneStartZ);
        f.decor = [.. env.decor.Select(d => new DecorData
        {
            name = d.name,
            kind = d.kind,
            at = [.. d.at.Select(a => a[1] <= LaneStartZ ? new[] { a[0], a[1] }
                : a[1] <= oldGate ? new[] { a[0], LaneStartZ + (a[1] - LaneStartZ) * stretch }
                : Shift(a, shift))],
        })];
    }

    /// <summary>
    /// Puts the rivals in a grid in the pen, two across and four deep, the boss (if any) in the
    /// middle; the arena's critters stay as they were.
    /// </summary>
    private static void FillPen(EnvironmentFile f, int rivals, bool boss)
    {
        var l = new EnvironmentBuilder.Layout(f);
        float sign = l.PenRight ? 1f : -1f;
        var slots = new List<float[]>();
        // The middle slots first, so the boss stands in view of the pen's door.
        float[] depths = [-1.6f, 1.6f, -4.6f, 4.6f];
        foreach (float dz in depths)
        {
            foreach (float dx in new[] { 3f, 6.2f })
            {
                slots.Add([l.PenInnerX + sign * dx, l.ArenaCenterZ + dz]);
            }
        }
        int n = Math.Clamp(rivals, 1, PenSlots);
        var placed = new List<EnemyData>();
        for (int k = 0; k < n; k++)
        {
            bool isBoss = boss && k == 0;
            placed.Add(new EnemyData { kind = "real", at = slots[k], scale = isBoss ? 1.35f : 1f, boss = isBoss });
        }
        f.enemies = [.. placed, .. f.enemies.Where(e => e.kind != "real")];
    }

    private static float[] At(float[] p, float z) => [p[0], p[1] + z];

    private static float[] Shift(float[] p, float dz) => [p[0], p[1] + dz];

    /// <summary>A copy deep enough that composing never changes the environment it starts from.</summary>
    private static EnvironmentFile Copy(EnvironmentFile e) => new()
    {
        Schema = e.Schema,
        id = e.id,
        element = e.element,
        location = e.location,
        palette = e.palette,
        route = [.. e.route],
        choices = [.. e.choices],
        pickups = [.. e.pickups],
        obstacles = [.. e.obstacles],
        paths = [.. e.paths],
        gate = e.gate,
        arena = e.arena,
        enemies = [.. e.enemies],
        barrels = [.. e.barrels],
        multipliers = e.multipliers,
        endRoom = e.endRoom,
        decor = [.. e.decor],
        subLevels = e.subLevels,
        layouts = e.layouts,
    };
}
