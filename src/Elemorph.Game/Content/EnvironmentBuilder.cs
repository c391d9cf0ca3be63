/*
 * Turns one environment file into a tree of scene objects under a single root, from the start of
 * the route to the end of the multiplier lane. Build sets the scene lighting, derives the shared
 * positions in Layout, then runs one method per section. The ground sections are put together from
 * Slab, Wall and Door, and their walkable and blocked rectangles collect in one NavSurface that is
 * built last. On the way the sections fill the root's EnvironmentLinks with the choice groups,
 * enemy door, way points and arrow. Flat positions are (x, z) pairs, so the Y of a Vector2 here
 * holds z.
 */
using System.Numerics;
using Elemorph.Engine.Mathematics;
using Elemorph.Engine.Navigation;
using Elemorph.Engine.Paths;
using Elemorph.Engine.Physics;
using Elemorph.Engine.Rendering;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Tweening;
using Elemorph.Engine.Ui;
using Elemorph.Game.Content.Data;
using Elemorph.Game.Enemy;
using Elemorph.Game.Level;
using Elemorph.Game.Progress;
using Elemorph.Game.World;
using static Elemorph.Game.Players.Player;

namespace Elemorph.Game.Content;

/// <summary>
/// Builds one environment from its file: the route with its pickups and hazards, the gate, the
/// arena with its pen and doors, the multiplier lane and the end room, decor and sub-levels.
/// The route runs along +z; the gate, the arena and the lane lie on x = 0.
/// </summary>
public static class EnvironmentBuilder
{
    /// <summary>
    /// Height of the corridor, arena and lane walls and of the door panels; the route's side walls
    /// use a lower 1.2 of their own. Doors sink by this plus 0.4, so a change here carries through
    /// to their tweens.
    /// </summary>
    public const float WallHeight = 2.2f;
    /// <summary>
    /// Width of the openings in the arena's south and north walls, centred on x = 0. The arena has
    /// to be wider than this for wall to remain on both sides of a door.
    /// </summary>
    public const float DoorWidth = 6f;
    /// <summary>
    /// Also the width of the barrier across the lane. It is wider than DoorWidth, so the arena's
    /// north wall covers the lane's front corners beside the end door.
    /// </summary>
    public const float LaneWidth = 8f;

    /// <summary>Half the depth (along z) of the enemy pen beside the arena.</summary>
    public const float PenHalfDepth = 7f;

    /// <summary>
    /// The order of the calls matters in three places: the NavSurface is on the root before the
    /// first wall is built, BuildDecor returns the sets that BuildSubLevels looks up, and
    /// nav.Build() follows the last added rectangle. The lengths of the file's coordinate arrays
    /// are taken as given.
    /// </summary>
    public static SceneObject Build(Scene scene, Transform? parent, EnvironmentFile f)
    {
        var palette = Palette.From(f.palette);
        ApplyLighting(scene, palette);
        var root = new SceneObject(scene, "Environment " + f.id, parent);
        // The match is case-sensitive, and a name that ElementType does not have throws and ends
        // the build here.
        var element = Enum.Parse<ElementType>(f.element);
        root.AddComponent<EnvironmntScript>().ElementType = element;
        var links = root.AddComponent<EnvironmentLinks>();
        links.LocationName = f.location;
        links.LocationPicture = SpriteArt.Location(f.location, palette.Sky, palette.Ground, palette.Accent);
        links.NumberOfEnemiesToSend = f.arena.numberOfEnemiesToSend;
        // Added before the sections run, because Wall takes no surface as a parameter and looks
        // for this component through the hierarchy instead.
        var nav = root.AddComponent<NavSurface>();

        var layout = new Layout(f);
        BuildBase(scene, root, palette, layout);
        BuildRoute(scene, root, palette, f, nav);
        BuildChoices(scene, root, f, links);
        BuildPickups(scene, root, f);
        BuildObstacles(scene, root, palette, f, nav);
        BuildPaths(scene, root, palette, f);
        BuildGateAndCorridor(scene, root, palette, f, layout, nav);
        BuildArena(scene, root, palette, f, layout, links, nav);
        BuildLane(scene, root, palette, f, layout, nav);
        var decor = BuildDecor(scene, root, palette, f);
        BuildSubLevels(root, f, decor);
        nav.Build();
        return root;
    }

    /// <summary>Derived positions shared by the parts of the build.</summary>
    internal sealed class Layout
    {
        /// <summary>
        /// Worked example: centre z 100, depth 24, five multipliers 4 apart and an end room 10 deep
        /// give ArenaStart 88, ArenaEnd 112, FirstPadZ 117, LastPadZ 133 and LaneEnd 145. The
        /// centre's x is not read, since the arena lies on x = 0.
        /// </summary>
        public Layout(EnvironmentFile f)
        {
            ArenaCenterZ = f.arena.center[1];
            ArenaWidth = f.arena.size[0];
            ArenaDepth = f.arena.size[1];
            ArenaStart = ArenaCenterZ - ArenaDepth / 2f;
            ArenaEnd = ArenaCenterZ + ArenaDepth / 2f;
            GateZ = f.gate.z;
            GateWidth = f.gate.width;
            LaneStart = ArenaEnd;
            // The end door stands 0.25 past the arena and the barrier 2 past it, so the first pad
            // at 5 lies behind both.
            FirstPadZ = ArenaEnd + 5f;
            // Five pads have four gaps between them, hence the count less one. With an empty list
            // this falls one spacing before FirstPadZ.
            LastPadZ = FirstPadZ + (f.multipliers.values.Count - 1) * f.multipliers.spacing;
            LaneEnd = LastPadZ + 2f + f.endRoom.depth;
            // The comparison is exact: a value other than "right" puts the pen on the left.
            PenRight = f.arena.penSide == "right";
        }

        public float ArenaCenterZ { get; }
        public float ArenaWidth { get; }
        public float ArenaDepth { get; }
        public float ArenaStart { get; }
        public float ArenaEnd { get; }
        public float GateZ { get; }
        public float GateWidth { get; }
        public float LaneStart { get; }
        public float FirstPadZ { get; }
        public float LastPadZ { get; }
        public float LaneEnd { get; }
        public bool PenRight { get; }
        /// <summary>
        /// The pen's inner edge is the arena's own side, and its outer edge lies 9 further out. For
        /// an arena 20 wide that is x 10 to 19 on the right, or -10 to -19 on the left, so the
        /// outer value is the smaller one there.
        /// </summary>
        public float PenInnerX => PenRight ? ArenaWidth / 2f : -ArenaWidth / 2f;
        public float PenOuterX => PenRight ? ArenaWidth / 2f + 9f : -ArenaWidth / 2f - 9f;
    }

    private static void ApplyLighting(Scene scene, Palette p)
    {
        // Lighting belongs to the whole scene, so building a second environment in the same scene
        // replaces the first one's colours and fog.
        scene.Lighting.Sky = p.Sky;
        scene.Lighting.Fog = p.Fog;
        scene.Lighting.Ambient = p.Ambient;
        scene.Lighting.LightColor = p.Light;
        scene.Lighting.FogDistance = p.FogDistance;
    }

    private static void BuildBase(Scene scene, SceneObject root, Palette p, Layout l)
    {
        // A wide ground below everything, so the world never ends at the route's edge.
        float length = l.LaneEnd + 60f;
        // The centre and the size together cover z from -60 to LaneEnd + 60. The top lies at y =
        // -0.6, just under the slabs' undersides at -0.5, so the two surfaces do not fight for the
        // same depth.
        Art.Part(scene, root.Transform, "Base", Art.Cube, p.Ground, new Vector3(0, -1.1f, length / 2f - 30f), null, new Vector3(160f, 1f, length + 60f));
    }

    private static void BuildRoute(Scene scene, SceneObject root, Palette p, EnvironmentFile f, NavSurface nav)
    {
        var route = new SceneObject(scene, "Route", root.Transform);
        for (int k = 0; k < f.route.Count; k++)
        {
            // Rect sorts the corners, so the file may give from and to in either order.
            var (min, max) = Rect(f.route[k].from, f.route[k].to);
            Slab(scene, route, "Ground" + k, min, max, p.Route);
            // Slab makes only the visible ground and its collider. The same rectangle is added
            // here so that path finding can use it.
            nav.AddWalkableRect(min, max);
            // Low walls along both sides keep the monster on the route.
            Wall(scene, route, "WallL" + k, new Vector2(min.X - 0.5f, min.Y), new Vector2(min.X, max.Y), p.Wall, 1.2f);
            // Both side walls stand outside the ground's edge, so the full width of the piece
            // stays walkable.
            Wall(scene, route, "WallR" + k, new Vector2(max.X, min.Y), new Vector2(max.X + 0.5f, max.Y), p.Wall, 1.2f);
            if (k == 0)
            {
                // The first piece alone is closed across its start. The wall reaches 0.5 past both
                // edges to meet the outer faces of the side walls.
                Wall(scene, route, "WallStart", new Vector2(min.X - 0.5f, min.Y - 0.5f), new Vector2(max.X + 0.5f, min.Y), p.Wall, 1.2f);
            }
            else
            {
                // Where the route narrows or widens, close the step between the two pieces.
                var (pmin, pmax) = Rect(f.route[k - 1].from, f.route[k - 1].to);
                // The near edge of this piece is taken as the joint, so the file's pieces have to
                // follow one another in rising z and touch.
                float z = min.Y;
                // Example: a piece from x -4 to 4 followed by one from -3 to 5 gets a left step
                // from -4 to -3 and a right step from 4 to 5. Min and Max make this work whether
                // the edge moves in or out.
                CloseStep(scene, route, "StepL" + k, Math.Min(pmin.X, min.X), Math.Max(pmin.X, min.X), z, p.Wall);
                CloseStep(scene, route, "StepR" + k, Math.Min(pmax.X, max.X), Math.Max(pmax.X, max.X), z, p.Wall);
            }
        }
    }

    private static void CloseStep(Scene scene, SceneObject parent, string name, float x0, float x1, float z, Color color)
    {
        // Edges that line up within 0.05 need no wall. Otherwise the wall straddles the joint,
        // 0.25 to either side.
        if (x1 - x0 > 0.05f)
        {
            Wall(scene, parent, name, new Vector2(x0, z - 0.25f), new Vector2(x1, z + 0.25f), color, 1.2f);
        }
    }

    private static void BuildChoices(Scene scene, SceneObject root, EnvironmentFile f, EnvironmentLinks links)
    {
        // The file has to hold two choice groups; a third would not be built. Their order decides
        // which becomes Choise1 and which Choise2.
        for (int k = 0; k < 2; k++)
        {
            var c = f.choices[k];
            var group = new SceneObject(scene, "Choise" + (k + 1), root.Transform);
            group.Transform.LocalPosition = new Vector3(c.center[0], 0, c.center[1]);
            // Depth of the group from its first row to its last. The label below uses it to float
            // 0.5 beyond the far row.
            float d = (c.rows - 1) * c.spacing;
            foreach (var at in ChoiceOffsets(c))
            {
                PickupFactory.Create(scene, group.Transform, new Vector3(at.X, 0, at.Y), ElementType.None);
            }
            var label = WorldLabel(scene, group.Transform, "Label", new Vector3(0, 2.4f, d / 2f + 0.5f), "", 110f);
            var control = group.AddComponent<ElementControl>();
            control.txt = label;
            if (k == 0)
            {
                links.Choise1 = control;
            }
            else
            {
                links.Choise2 = control;
            }
        }
    }

    /// <summary>Where a choice group's pickups stand around its centre (x, z): rows along z, columns along x.</summary>
    internal static IEnumerable<Vector2> ChoiceOffsets(ChoiceData c)
    {
        // Taking half the overall span off each position centres the grid. Three columns and two
        // rows at spacing 1 give x of -1, 0 and 1 and z of -0.5 and 0.5; a single row or column
        // lands on 0, and a count of zero yields nothing.
        float w = (c.columns - 1) * c.spacing;
        float d = (c.rows - 1) * c.spacing;
        for (int r = 0; r < c.rows; r++)
        {
            for (int col = 0; col < c.columns; col++)
            {
                yield return new Vector2(col * c.spacing - w / 2f, r * c.spacing - d / 2f);
            }
        }
    }

    private static void BuildPickups(Scene scene, SceneObject root, EnvironmentFile f)
    {
        var group = new SceneObject(scene, "Pickups", root.Transform);
        foreach (var line in f.pickups)
        {
            var element = Enum.Parse<ElementType>(line.element);
            foreach (var pos in PickupPositions(line))
            {
                // The positions come from PickupPositions, which yields (x, z), so pos.Y goes into
                // the z of the new position.
                PickupFactory.Create(scene, group.Transform, new Vector3(pos.X, 0, pos.Y), element, line.notElement, neutralBeforeChoice: true);
            }
        }
    }

    /// <summary>Where the pickups of a line or an arc stand, on the ground plane (x, z).</summary>
    internal static IEnumerable<Vector2> PickupPositions(PickupLineData line)
    {
        // A centre selects the arc and makes from and to irrelevant. Without one, both from and to
        // have to be present, and a missing one throws once the positions are enumerated.
        if (line.center is not null)
        {
            for (int k = 0; k < line.count; k++)
            {
                // Dividing by count - 1 puts a pickup on both ends. A single pickup would divide
                // zero by zero, so it takes the middle instead.
                float t = line.count == 1 ? 0.5f : k / (float)(line.count - 1);
                float deg = line.fromDegrees + (line.toDegrees - line.fromDegrees) * t;
                // 0 degrees points along +z, 90 along +x.
                float rad = deg * MathUtil.Deg2Rad;
                // Example: centre (0, 20), radius 5, from 0 to 90 degrees with three pickups gives
                // (0, 25), about (3.54, 23.54), and (5, 20). A full turn from 0 to 360 puts the
                // first and last on the same spot.
                yield return new Vector2(line.center[0] + MathF.Sin(rad) * line.radius, line.center[1] + MathF.Cos(rad) * line.radius);
            }
            yield break;
        }
        var a = new Vector2(line.from![0], line.from[1]);
        var b = new Vector2(line.to![0], line.to[1]);
        for (int k = 0; k < line.count; k++)
        {
            // Five pickups from z 10 to z 20 stand at 10, 12.5, 15, 17.5 and 20; a lone one stands
            // at 15.
            float t = line.count == 1 ? 0.5f : k / (float)(line.count - 1);
            yield return Vector2.Lerp(a, b, t);
        }
    }

    private static void BuildObstacles(Scene scene, SceneObject root, Palette p, EnvironmentFile f, NavSurface nav)
    {
        var group = new SceneObject(scene, "Obstacles", root.Transform);
        for (int k = 0; k < f.obstacles.Count; k++)
        {
            var o = f.obstacles[k];
            var size = new Vector3(o.size[0], o.size[1], o.size[2]);
            var obj = new SceneObject(scene, "Obstacle" + k, group.Transform) { Tag = "Obs" };
            obj.Transform.LocalPosition = new Vector3(o.at[0], 0, o.at[1]);
            var box = obj.AddComponent<BoxCollider>();
            // As a trigger the box reports contact without stopping a body. Its centre is raised
            // by half the height so that it stands on the ground.
            box.IsTrigger = true;
            box.Size = size;
            box.Center = new Vector3(0, size.Y / 2f, 0);
            ObstacleLook(scene, obj, o.kind, size, p);
            // The file's position is the hazard's centre, so the blocked rectangle reaches half
            // the size to each side. At (1, 20) with size 2 by 1 it runs from (0, 19.5) to (2,
            // 20.5).
            nav.AddObstacleRect(new Vector2(o.at[0] - size.X / 2f, o.at[1] - size.Z / 2f), new Vector2(o.at[0] + size.X / 2f, o.at[1] + size.Z / 2f));
        }
    }

    // One look for every hazard in every environment: charcoal and warning yellow with bare steel
    // points and teeth, colours no environment's ground or walls and no creature uses.
    public static readonly Color HazardBase = new(0.16f, 0.16f, 0.19f);
    public static readonly Color HazardStripe = new(1f, 0.78f, 0.05f);
    public static readonly Color HazardSteel = new(0.86f, 0.88f, 0.93f);

    /// <summary>
    /// Adds the visible parts alone; the trigger and the blocked rectangle come from the size in
    /// BuildObstacles. A kind other than "spikes" or "saw" falls through to the striped block, so a
    /// misspelt kind still shows a hazard.
    /// </summary>
    private static void ObstacleLook(Scene scene, SceneObject obj, string kind, Vector3 size, Palette p)
    {
        _ = p;
        switch (kind)
        {
            case "spikes":
                Art.Part(scene, obj.Transform, "Plate", Art.Cube, HazardBase, new Vector3(0, 0.08f, 0), null, new Vector3(size.X, 0.16f, size.Z));
                // Wider than the plate but lower, 0.1 against 0.16, so it shows as a border 0.08
                // wide on every side.
                Art.Part(scene, obj.Transform, "Rim", Art.Cube, HazardStripe, new Vector3(0, 0.05f, 0), null, new Vector3(size.X + 0.16f, 0.1f, size.Z + 0.16f));
                for (int ix = 0; ix < 3; ix++)
                {
                    for (int iz = 0; iz < 3; iz++)
                    {
                        // Three by three, a third of the size apart: a plate 3 wide has spikes at
                        // -1, 0 and 1. In the height, 0.16 is the plate's top and 0.35 is half the
                        // spike's 0.7, which sets the foot of the spike on the plate.
                        var at = new Vector3((ix - 1) * size.X / 3f, 0.16f + size.Y * 0.35f, (iz - 1) * size.Z / 3f);
                        Art.Part(scene, obj.Transform, $"Spike{ix}{iz}", Art.Cone, HazardSteel, at, null, new Vector3(size.X / 3.5f, size.Y * 0.7f, size.Z / 3.5f));
                    }
                }
                break;
            case "saw":
                Saw(scene, obj, size);
                break;
            default:
                Art.Part(scene, obj.Transform, "Block", Art.Cube, HazardBase, new Vector3(0, size.Y / 2f, 0), null, size);
                // Warning bands round the block, just proud of its faces.
                for (int band = 0; band < 2; band++)
                {
                    float y = size.Y * (band == 0 ? 0.3f : 0.72f);
                    // The extra 0.04 brings the band 0.02 out of each side face. At equal size the
                    // faces would coincide and flicker.
                    Art.Part(scene, obj.Transform, "Band" + band, Art.Cube, HazardStripe, new Vector3(0, y, 0), null, new Vector3(size.X + 0.04f, size.Y * 0.14f, size.Z + 0.04f));
                }
                break;
        }
    }

    /// <summary>A standing saw: a steel disc with teeth that spins in its upright plane, on a post with a warning-yellow hub.</summary>
    private static void Saw(Scene scene, SceneObject obj, Vector3 size)
    {
        // The disc's diameter follows from the height alone. For a height of 2 it is 1.8, centred
        // at 1.2, so the disc spans y from 0.3 to 2.1 before the teeth.
        float d = size.Y * 0.9f;
        Art.Part(scene, obj.Transform, "Post", Art.Cylinder, HazardBase, new Vector3(0, size.Y * 0.25f, 0), null, new Vector3(0.3f, size.Y * 0.5f, 0.3f));
        // The pivot stands the disc upright, facing down the lane; the spinner under it turns it about its own axle.
        var pivot = new SceneObject(scene, "Blade", obj.Transform);
        pivot.Transform.LocalPosition = new Vector3(0, size.Y * 0.6f, 0);
        pivot.Transform.LocalRotation = MathUtil.Euler(90f, 0f, 0f);
        var spin = new SceneObject(scene, "Spin", pivot.Transform);
        var spinner = spin.AddComponent<Presentation.Spinner>();
        // With no bobbing the disc turns about a fixed axle and stays centred on its post.
        spinner.BobHeight = 0f;
        spinner.DegreesPerSecond = 300f;
        Art.Part(scene, spin.Transform, "Disc", Art.Cylinder, HazardSteel, Vector3.Zero, null, new Vector3(d, 0.12f, d));
        Art.Part(scene, spin.Transform, "Hub", Art.Cylinder, HazardStripe, Vector3.Zero, null, new Vector3(d * 0.3f, 0.18f, d * 0.3f));
        const int Teeth = 10;
        for (int k = 0; k < Teeth; k++)
        {
            var tooth = new SceneObject(scene, "Tooth" + k, spin.Transform);
            // The tooth object sits at the axle and turns in steps of 36 degrees, so every point
            // below can use the same offset along its own x.
            tooth.Transform.LocalRotation = MathUtil.Euler(0f, k * 360f / Teeth, 0f);
            // The offset puts the point just outside the rim, which is at half of d. Turning the
            // cone by -90 degrees about z lays its upward tip outwards along x.
            Art.Part(scene, tooth.Transform, "Point", Art.Cone, HazardSteel, new Vector3(d * 0.5f + 0.06f, 0, 0), new Vector3(0, 0, -90f), new Vector3(0.22f, 0.26f, 0.1f));
        }
    }

    private static void BuildPaths(Scene scene, SceneObject root, Palette p, EnvironmentFile f)
    {
        var group = new SceneObject(scene, "Paths", root.Transform);
        for (int k = 0; k < f.paths.Count; k++)
        {
            var data = f.paths[k];
            // Path points carry a height, [x, y, z], while the start below is a flat [x, z]. The
            // two are read separately, so the file has to keep the start pad and the first point
            // together.
            var points = data.points.Select(pt => new Vector3(pt[0], pt[1], pt[2])).ToList();
            var spline = new Spline(points);
            var start = new SceneObject(scene, "Follower", group.Transform);
            start.Transform.LocalPosition = new Vector3(data.start[0], 0, data.start[1]);
            var box = start.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(3f, 2f, 1f);
            box.Center = new Vector3(0, 1f, 0);
            var follower = start.AddComponent<SplineFollower>();
            follower.Path = spline;
            // The ride stands still when built; the trigger box around the start pad marks where
            // it is entered.
            follower.Follow = false;
            // The monster rides standing up, and its offset across the path stays level.
            follower.Upright = true;
            Art.Part(scene, start.Transform, "Pad", Art.Cylinder, p.Accent, new Vector3(0, 0.05f, 0), null, new Vector3(2.4f, 0.1f, 2.4f));
            // Stepping stones along the ride show where it goes.
            int stones = Math.Max(2, (int)(spline.Length / 2.5f));
            // The bound is inclusive, so there is one stone more than the number of gaps and both
            // ends get one. A ride 11 long has 4 gaps and stones at 0, 2.75, 5.5, 8.25 and 11; a
            // very short one still gets three.
            for (int s = 0; s <= stones; s++)
            {
                var at = spline.Evaluate(spline.Length * s / stones);
                // Lowered by 0.15 so that the stone, 0.12 thick, lies wholly below the line of
                // travel.
                Art.Part(scene, group.Transform, $"Rail{k}-{s}", Art.Cylinder, p.Accent.WithAlpha(1f), at - new Vector3(0, 0.15f, 0), null, new Vector3(0.9f, 0.12f, 0.9f));
            }
        }
    }

    private static void BuildGateAndCorridor(Scene scene, SceneObject root, Palette p, EnvironmentFile f, Layout l, NavSurface nav)
    {
        var group = new SceneObject(scene, "Gate", root.Transform);
        float half = l.GateWidth / 2f;
        var min = new Vector2(-half, l.GateZ);
        // The corridor fills the stretch from the gate to the arena, so the gate's z has to be
        // less than ArenaStart. Its far edge touches the arena floor, which joins the two walkable
        // rectangles.
        var max = new Vector2(half, l.ArenaStart);
        Slab(scene, group, "Corridor", min, max, p.Route);
        nav.AddWalkableRect(min, max);
        Wall(scene, group, "CorridorL", new Vector2(-half - 0.5f, l.GateZ), new Vector2(-half, l.ArenaStart), p.Wall, WallHeight);
        Wall(scene, group, "CorridorR", new Vector2(half, l.GateZ), new Vector2(half + 0.5f, l.ArenaStart), p.Wall, WallHeight);

        var door = Door(scene, group, "1Door", new Vector3(0, 0, l.GateZ), l.GateWidth, p.Accent, solid: true);
        var tween = door.AddComponent<AuthoredTween>();
        tween.Kind = AuthoredTweenKind.MoveLocal;
        // The target is a whole local position, so z is repeated to keep the door in line. A drop
        // of 2.6 takes the panel's top from 2.2 to -0.4 and its trim below the floor as well.
        tween.Target = new Vector3(0, -WallHeight - 0.4f, l.GateZ);
        tween.Duration = 0.7f;
        tween.Ease = Ease.InOutQuad;
    }

    private static void BuildArena(Scene scene, SceneObject root, Palette p, EnvironmentFile f, Layout l, EnvironmentLinks links, NavSurface nav)
    {
        var arena = new SceneObject(scene, "Arena", root.Transform);
        float hw = l.ArenaWidth / 2f;
        float hd = DoorWidth / 2f;
        var min = new Vector2(-hw, l.ArenaStart);
        var max = new Vector2(hw, l.ArenaEnd);
        Slab(scene, arena, "Floor", min, max, p.Route);
        nav.AddWalkableRect(min, max);
        // South wall with the battle door, north wall with the end-room door.
        Wall(scene, arena, "SouthL", new Vector2(-hw - 0.5f, l.ArenaStart - 0.5f), new Vector2(-hd, l.ArenaStart), p.Wall, WallHeight);
        Wall(scene, arena, "SouthR", new Vector2(hd, l.ArenaStart - 0.5f), new Vector2(hw + 0.5f, l.ArenaStart), p.Wall, WallHeight);
        Wall(scene, arena, "NorthL", new Vector2(-hw - 0.5f, l.ArenaEnd), new Vector2(-hd, l.ArenaEnd + 0.5f), p.Wall, WallHeight);
        Wall(scene, arena, "NorthR", new Vector2(hd, l.ArenaEnd), new Vector2(hw + 0.5f, l.ArenaEnd + 0.5f), p.Wall, WallHeight);
        // The side walls; the pen side has the enemy door in its middle.
        float penX = l.PenInnerX;
        // The far side mirrors the pen side. With sign as the outward direction at the pen, penX +
        // sign * 0.5 and otherX - sign * 0.5 both lead away from the arena.
        float otherX = -penX;
        float sign = l.PenRight ? 1f : -1f;
        // Min and Max put the edges in rising order for either pen side, as Wall expects. In an
        // arena 20 wide with the pen on the right, this wall spans x from -10.5 to -10.
        Wall(scene, arena, "SideFar", new Vector2(Math.Min(otherX, otherX - sign * 0.5f), l.ArenaStart), new Vector2(Math.Max(otherX, otherX - sign * 0.5f), l.ArenaEnd), p.Wall, WallHeight);
        // Half the opening between arena and pen, 4.4 in all. The wall pieces, the door's trigger
        // and its panel share this value, so they stay matched when it changes.
        float gapHalf = 2.2f;
        Wall(scene, arena, "SidePenA", new Vector2(Math.Min(penX, penX + sign * 0.5f), l.ArenaStart), new Vector2(Math.Max(penX, penX + sign * 0.5f), l.ArenaCenterZ - gapHalf), p.Wall, WallHeight);
        Wall(scene, arena, "SidePenB", new Vector2(Math.Min(penX, penX + sign * 0.5f), l.ArenaCenterZ + gapHalf), new Vector2(Math.Max(penX, penX + sign * 0.5f), l.ArenaEnd), p.Wall, WallHeight);

        // The pen where the real enemies wait, and its door into the arena.
        float penMinX = Math.Min(penX, l.PenOuterX);
        float penMaxX = Math.Max(penX, l.PenOuterX);
        // The pen is 9 wide and 14 deep, centred on the arena's z. Its inner edge lies on the
        // arena's side, so the two floors meet at the opening.
        var penMin = new Vector2(penMinX, l.ArenaCenterZ - PenHalfDepth);
        var penMax = new Vector2(penMaxX, l.ArenaCenterZ + PenHalfDepth);
        Slab(scene, arena, "PenFloor", penMin, penMax, p.Ground);
        nav.AddWalkableRect(penMin, penMax);
        Wall(scene, arena, "PenSouth", new Vector2(penMinX, penMin.Y - 0.5f), new Vector2(penMaxX, penMin.Y), p.Wall, WallHeight);
        Wall(scene, arena, "PenNorth", new Vector2(penMinX, penMax.Y), new Vector2(penMaxX, penMax.Y + 0.5f), p.Wall, WallHeight);
        float outer = l.PenOuterX;
        Wall(scene, arena, "PenBack", new Vector2(Math.Min(outer, outer + sign * 0.5f), penMin.Y), new Vector2(Math.Max(outer, outer + sign * 0.5f), penMax.Y), p.Wall, WallHeight);

        var enemyDoorObj = new SceneObject(scene, "EnemyDoor", arena.Transform);
        // The object sits 1 below the floor. From there the trigger spans y from -1 to 3 and the
        // panel from -1.5 to 0.5, so half a unit of the panel shows above the floor.
        enemyDoorObj.Transform.LocalPosition = new Vector3(penX, -1f, l.ArenaCenterZ);
        var trigger = enemyDoorObj.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(1f, 4f, gapHalf * 2f);
        trigger.Center = new Vector3(0, 2f, 0);
        Art.Part(scene, enemyDoorObj.Transform, "Panel", Art.Cube, p.Accent, new Vector3(0, 0.5f, 0), null, new Vector3(0.4f, 2f, gapHalf * 2f));
        // Set before the enemies are placed, because the loop further down calls HoldUntilShut on
        // it.
        links.EnemyDoor = enemyDoorObj.AddComponent<EnemyDoor>();

        // The battle door stands open (sunk) until the player passes the battle gate.
        var battleDoor = Door(scene, arena, "2Door", new Vector3(0, -WallHeight - 0.4f, l.ArenaStart), DoorWidth, p.Accent, solid: true);
        var close = battleDoor.AddComponent<AuthoredTween>();
        close.Kind = AuthoredTweenKind.MoveLocal;
        // The reverse of the gate's tween: the door starts sunk at -2.6, and the tween lifts it to
        // floor level.
        close.Target = new Vector3(0, 0, l.ArenaStart);
        close.Duration = 0.6f;
        close.Ease = Ease.OutQuad;

        var battleGate = new SceneObject(scene, "BattleGate", arena.Transform);
        // The trigger begins 2.25 past the door's line, so a player who reaches it is already
        // clear of the rising panel. With ArenaStart at 88 it covers z from 90.25 to 91.75.
        battleGate.Transform.LocalPosition = new Vector3(0, 0, l.ArenaStart + 3f);
        var bg = battleGate.AddComponent<BoxCollider>();
        bg.IsTrigger = true;
        bg.Size = new Vector3(DoorWidth, 3f, 1.5f);
        bg.Center = new Vector3(0, 1.5f, 0);

        var points = new List<Transform>();
        for (int k = 0; k < f.arena.wayPoints.Count; k++)
        {
            var w = f.arena.wayPoints[k];
            var wp = new SceneObject(scene, "WayPoint" + k, arena.Transform);
            wp.Transform.LocalPosition = new Vector3(w[0], 0, w[1]);
            points.Add(wp.Transform);
        }
        // The array keeps the file's order of way points.
        links.WayPoints = [.. points];

        for (int k = 0; k < f.enemies.Count; k++)
        {
            var e = f.enemies[k];
            var template = Catalog.Enemy(e.kind);
            // An enemy whose kind the catalog does not know is left out, and the build goes on
            // with the rest.
            if (template is null)
            {
                continue;
            }
            var enemy = template.Instantiate(scene, arena.Transform);
            enemy.Transform.LocalPosition = new Vector3(e.at[0], 0, e.at[1]);
            // An enemy on the pen's half is turned towards the arena: 270 degrees for a right-hand
            // pen, 90 for a left-hand one. Others get 180 and look back down the route. The test
            // is just the sign of x, so it also turns an enemy inside the arena on that half, and
            // x = 0 counts as left.
            enemy.Transform.LocalRotation = MathUtil.Euler(0, l.PenRight == (e.at[0] > 0) ? (l.PenRight ? 270f : 90f) : 180f, 0);
            enemy.Transform.LocalScale = new Vector3(e.scale, e.scale, e.scale);
            // Marked after Instantiate, so the crown, ring and settings go on this one enemy and
            // leave the catalog's template as it was.
            if (e.boss)
            {
                MarkBoss(scene, enemy);
            }
            // The rivals come through the pen's door; the critters appear once it has shut behind them.
            if (e.kind == "harmless")
            {
                links.EnemyDoor.HoldUntilShut(enemy, e.scale);
            }
        }

        for (int k = 0; k < f.barrels.Count; k++)
        {
            Catalog.BarrelGroup(scene, arena.Transform, "Barrels" + k, f.barrels[k].at.Select(a => new Vector3(a[0], 0, a[1])).ToList());
        }

        var arrow = new SceneObject(scene, "WorldArrow", arena.Transform);
        // Hangs 4 short of the north wall and points along +z, towards the end door.
        arrow.Transform.LocalPosition = new Vector3(0, 3.5f, l.ArenaEnd - 4f);
        Art.Part(scene, arrow.Transform, "Shaft", Art.Cube, new Color(1f, 0.9f, 0.2f), new Vector3(0, 0, -0.6f), null, new Vector3(0.5f, 0.25f, 1.6f));
        Art.Part(scene, arrow.Transform, "Head", Art.Cone, new Color(1f, 0.9f, 0.2f), new Vector3(0, 0, 0.6f), new Vector3(90, 0, 0), new Vector3(1.3f, 1f, 0.35f));
        // Zero turning speed keeps the arrow's direction fixed while the Spinner's other settings
        // stay at their defaults.
        arrow.AddComponent<Presentation.Spinner>().DegreesPerSecond = 0f;
        // Hidden when built; the link below lets other code find it and switch it on.
        arrow.SetActive(false);
        links.WorldArrow = arrow;
    }

    private static void BuildLane(Scene scene, SceneObject root, Palette p, EnvironmentFile f, Layout l, NavSurface nav)
    {
        var lane = new SceneObject(scene, "EndLane", root.Transform);
        float hw = LaneWidth / 2f;
        var min = new Vector2(-hw, l.LaneStart);
        // Ends at LaneEnd, so one floor carries the pads and the end room behind them.
        var max = new Vector2(hw, l.LaneEnd);
        Slab(scene, lane, "Floor", min, max, p.Route);
        nav.AddWalkableRect(min, max);
        Wall(scene, lane, "WallL", new Vector2(-hw - 0.5f, l.LaneStart), new Vector2(-hw, l.LaneEnd), p.Wall, WallHeight);
        Wall(scene, lane, "WallR", new Vector2(hw, l.LaneStart), new Vector2(hw + 0.5f, l.LaneEnd), p.Wall, WallHeight);
        Wall(scene, lane, "WallEnd", new Vector2(-hw - 0.5f, l.LaneEnd), new Vector2(hw + 0.5f, l.LaneEnd + 0.5f), p.Wall, WallHeight);

        // The offset of 0.25 puts the door in the middle of the north wall's 0.5 thickness.
        var endDoor = Door(scene, lane, "LERSdoor", new Vector3(0, 0, l.ArenaEnd + 0.25f), DoorWidth, p.Accent, solid: true);
        var open = endDoor.AddComponent<AuthoredTween>();
        open.Kind = AuthoredTweenKind.MoveLocal;
        open.Target = new Vector3(0, -WallHeight - 0.4f, l.ArenaEnd + 0.25f);
        open.Duration = 0.8f;
        open.Ease = Ease.InOutQuad;

        // A second obstacle behind the end door, as wide as the lane, so there is no way round it
        // while it is up.
        var barrier = Door(scene, lane, "MultiplierObj", new Vector3(0, 0, l.ArenaEnd + 2f), LaneWidth, p.Wall, solid: true);
        var drop = barrier.AddComponent<AuthoredTween>();
        drop.Kind = AuthoredTweenKind.MoveLocal;
        drop.Target = new Vector3(0, -WallHeight - 0.4f, l.ArenaEnd + 2f);
        drop.Duration = 0.8f;
        // With the delay, the barrier is fully down one second after its tween starts.
        drop.Delay = 0.2f;
        drop.Ease = Ease.InOutQuad;

        var values = f.multipliers.values;
        for (int k = 0; k < values.Count; k++)
        {
            // The same sum as LastPadZ in Layout: the last pass of the loop gives that value, and
            // the gift below hangs 2 beyond it.
            float z = l.FirstPadZ + k * f.multipliers.spacing;
            Catalog.MultiplierPad(scene, lane.Transform, values[k], new Vector3(0, 0, z), MultiplierColor(k, values.Count));
        }
        Catalog.Gift(scene, lane.Transform, new Vector3(0, 6f, l.LastPadZ + 2f));
    }

    /// <summary>The boss wears a crown and a ring in a colour of its own, and its arrow is its own.</summary>
    private static void MarkBoss(Scene scene, SceneObject enemy)
    {
        var script = enemy.GetComponent<Enemy.EnemyScript>();
        // The script and the arrow are both optional: an enemy without them still gets the ring
        // and crown. As children of the enemy, these grow with its scale.
        if (script is not null)
        {
            script.Boss = true;
        }
        var arrow = enemy.GetComponent<Enemy.FaceArrowScript>();
        if (arrow is not null)
        {
            arrow.arrowTemplate = Screens.BossArrowTemplate;
        }
        var colour = Screens.BossColor;
        Art.Part(scene, enemy.Transform, "BossRing", Art.Ring, colour, new Vector3(0, 0.08f, 0), null, new Vector3(2.6f, 2.6f, 2.6f));
        var crown = new SceneObject(scene, "BossCrown", enemy.Transform);
        crown.Transform.LocalPosition = new Vector3(0, 1.75f, 0);
        Art.Part(scene, crown.Transform, "Band", Art.Cylinder, colour, Vector3.Zero, null, new Vector3(0.7f, 0.12f, 0.7f));
        for (int k = 0; k < 5; k++)
        {
            // Five points, 72 degrees apart and starting at +z. Their radius of 0.3 keeps their
            // centres within the band's 0.35.
            float a = k * MathF.PI * 2f / 5f;
            Art.Part(scene, crown.Transform, "Point" + k, Art.Cone, colour, new Vector3(MathF.Sin(a) * 0.3f, 0.18f, MathF.Cos(a) * 0.3f), null, new Vector3(0.16f, 0.3f, 0.16f));
        }
    }

    private static Color MultiplierColor(int index, int count)
    {
        // Runs from 0 at the first pad to 1 at the last; five pads give 0, 0.25, 0.5, 0.75 and 1.
        // A single pad would divide by zero, so it takes the final colour.
        float t = count <= 1 ? 1f : index / (float)(count - 1);
        return Color.Lerp(new Color(0.3f, 0.8f, 0.4f), new Color(1f, 0.25f, 0.45f), t);
    }

    private static Dictionary<string, SceneObject> BuildDecor(Scene scene, SceneObject root, Palette p, EnvironmentFile f)
    {
        // Names are compared exactly, including case, so a sub-level has to spell a decor set just
        // as the decor list does.
        var result = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        var group = new SceneObject(scene, "Decor", root.Transform);
        foreach (var d in f.decor)
        {
            var set = new SceneObject(scene, d.name, group.Transform);
            for (int k = 0; k < d.at.Count; k++)
            {
                Props.Decor(scene, set.Transform, d.kind, new Vector3(d.at[k][0], 0, d.at[k][1]), k, p);
            }
            // If a name occurs twice, both sets stay in the scene but the later one takes the
            // entry, so sub-levels can refer to that one alone.
            result[d.name] = set;
        }
        return result;
    }

    private static void BuildSubLevels(SceneObject root, EnvironmentFile f, Dictionary<string, SceneObject> decor)
    {
        // Sub-levels come as a complete set of three. With another count, none included, neither
        // component is added and the decor stays as it was built.
        if (f.subLevels.Count != 3)
        {
            return;
        }
        var manager = root.AddComponent<SublevelProgressManager>();
        // The names become the objects built by BuildDecor. A name with no decor set throws here,
        // so a wrong reference shows up while the environment is being built.
        manager.levelObjects = [.. f.subLevels.Select(s => new SublevelProgressManager.LevelObjects
        {
            objectsActive = [.. s.active.Select(n => decor[n])],
            objectsUnactive = [.. s.inactive.Select(n => decor[n])],
        })];
        root.AddComponent<envINT>();
    }

    /// <summary>
    /// Example: corners (4, 10) and (-4, 0) become Min (-4, 0) and Max (4, 10). Slab and Wall rely
    /// on this order, because they take max minus min as the size.
    /// </summary>
    internal static (Vector2 Min, Vector2 Max) Rect(float[] a, float[] b) =>
        (new Vector2(MathF.Min(a[0], b[0]), MathF.Min(a[1], b[1])), new Vector2(MathF.Max(a[0], b[0]), MathF.Max(a[1], b[1])));

    /// <summary>A walkable slab whose top is at y = 0, with a static collider.</summary>
    private static SceneObject Slab(Scene scene, SceneObject parent, string name, Vector2 min, Vector2 max, Color color)
    {
        var size = new Vector3(max.X - min.X, 0.5f, max.Y - min.Y);
        // A thickness of 0.5 centred at -0.25 puts the top at 0, the height on which pickups,
        // hazards and doors stand.
        var obj = Art.Part(scene, parent.Transform, name, Art.Cube, color, new Vector3((min.X + max.X) / 2f, -0.25f, (min.Y + max.Y) / 2f), null, size);
        obj.AddComponent<BoxCollider>();
        return obj;
    }

    /// <summary>A solid wall block standing on the ground; path finding plans around it.</summary>
    private static SceneObject Wall(Scene scene, SceneObject parent, string name, Vector2 min, Vector2 max, Color color, float height)
    {
        // The surface is looked up on the topmost object of the hierarchy; if there is none, the
        // block is still built and no obstacle is added. The rectangle is used as environment
        // coordinates, which holds because the section objects that own walls are left unmoved.
        parent.Transform.Root.SceneObject.GetComponent<NavSurface>()?.AddObstacleRect(min, max);
        // A side shorter than 0.05 is raised to that, so the block keeps a positive size even when
        // two edges meet.
        var size = new Vector3(MathF.Max(0.05f, max.X - min.X), height, MathF.Max(0.05f, max.Y - min.Y));
        var obj = Art.Part(scene, parent.Transform, name, Art.Cube, color, new Vector3((min.X + max.X) / 2f, height / 2f, (min.Y + max.Y) / 2f), null, size);
        obj.AddComponent<BoxCollider>();
        return obj;
    }

    /// <summary>A door panel across the x axis centred on x = 0; its pose is tweened by its authored tween.</summary>
    private static SceneObject Door(Scene scene, SceneObject parent, string name, Vector3 localPosition, float width, Color color, bool solid)
    {
        var door = new SceneObject(scene, name, parent.Transform);
        // The door's origin is at the foot of its panel, so a local y of 0 means shut and a
        // negative y means sunk.
        door.Transform.LocalPosition = localPosition;
        Art.Part(scene, door.Transform, "Panel", Art.Cube, color, new Vector3(0, WallHeight / 2f, 0), null, new Vector3(width, WallHeight, 0.4f));
        Art.Part(scene, door.Transform, "Trim", Art.Cube, Color.Lerp(color, Color.White, 0.35f), new Vector3(0, WallHeight + 0.05f, 0), null, new Vector3(width + 0.2f, 0.12f, 0.5f));
        if (solid)
        {
            // The collider sits on the door object itself, so it moves with the tween and frees
            // the way as the panel sinks. It covers the panel without the trim.
            var box = door.AddComponent<BoxCollider>();
            box.Size = new Vector3(width, WallHeight, 0.4f);
            box.Center = new Vector3(0, WallHeight / 2f, 0);
        }
        return door;
    }

    /// <summary>A text label on a small world-space canvas.</summary>
    internal static Text WorldLabel(Scene scene, Transform parent, string name, Vector3 localPosition, string text, float fontSize, Color? color = null)
    {
        var canvasObj = new SceneObject(scene, name, parent);
        canvasObj.Transform.LocalPosition = localPosition;
        // Canvas units shrink to hundredths: the 600 by 160 text area becomes 6 by 1.6 in the
        // world, and a font size of 110 comes to about 1.1.
        canvasObj.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.World;
        var textObj = new SceneObject(scene, "Text", canvasObj.Transform);
        var rect = textObj.AddComponent<UiRect>();
        rect.SizeDelta = new Vector2(600, 160);
        var label = textObj.AddComponent<Text>();
        label.Value = text;
        label.FontSize = fontSize;
        label.Bold = true;
        label.Color = color ?? Color.White;
        label.OutlineColor = new Color(0, 0, 0, 0.85f);
        label.OutlineWidth = 4f;
        return label;
    }
}
