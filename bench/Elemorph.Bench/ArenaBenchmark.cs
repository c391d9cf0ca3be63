using System.Diagnostics;
using System.Numerics;
using Elemorph.Engine.Cameras;
using Elemorph.Engine.Hosting;
using Elemorph.Engine.Navigation;
using Elemorph.Engine.Physics;
using Elemorph.Engine.Random;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Services;
using Elemorph.Engine.Storage;
using Elemorph.Game.Content.Creatures;
using Elemorph.Game.Enemy;
using Elemorph.Game.Level;
using Elemorph.Game.Players;

namespace Elemorph.Bench;

/// <summary>
/// Simulation cost of a busy arena, headless: 41 enemies (34 real, 7 harmless) hunting in a walled
/// arena with the player's monster, physics, path finding, arrows and labels. All creatures are
/// of equal power, so contests are tried every time a ray finds a creature but no meal ends the
/// steady state, and those that meet face to face bite each other without dying of it. The same arena without enemies is measured too, to tell the enemies' share, and
/// once more with the built powers, where real enemies eat harmless ones (for reference).
/// Figures: milliseconds per frame (goal under 1) and bytes allocated per frame (goal 0).
/// </summary>
public sealed class ArenaBenchmark : IBenchmark
{
    private const int RealEnemies = 34;
    private const int HarmlessEnemies = 7;

    public string Name => "arena";

    public string Description => "simulation cost per frame of 41 hunting enemies, the player and physics (ms, bytes)";

    public void Run(string[] args)
    {
        // The steady state comes after the path finder's buffers have grown to the arena's longest
        // paths: a short warm-up counts that one-off growth as if it were a per-frame cost.
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) ? f : 6000;
        float warmup = args.Length > 1 && float.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out float w) ? w : 30f;
        var full = Measure(RealEnemies, HarmlessEnemies, frames, warmup, feed: false);
        var empty = Measure(0, 0, frames, warmup, feed: false);
        var feeding = Measure(RealEnemies, HarmlessEnemies, frames, warmup, feed: true);
        BenchOutput.Figure("arena", full.Ms, "ms",
            ("best_ms", full.BestMs),
            ("without_enemies_ms", empty.Ms),
            ("enemies_ms", full.Ms - empty.Ms),
            ("goal_ms", 1.0),
            ("enemies", full.Enemies),
            ("chasing_creatures_at_end", full.Hunting),
            ("meals", full.Meals),
            ("frames", frames));
        BenchOutput.Figure("arena-alloc", full.BytesPerFrame, "B/frame",
            ("without_enemies", empty.BytesPerFrame),
            ("goal", 0.0),
            ("frames", frames));
        BenchOutput.Figure("arena-contest-alloc", PlayerFacingStrongerEnemy(frames), "B/frame",
            ("what", "the player's probe touching a stronger enemy every frame"),
            ("goal", 0.0),
            ("frames", frames));
        // For reference, not a goal: real enemies eat the harmless ones, which are topped up.
        BenchOutput.Figure("arena-meals", feeding.Ms, "ms",
            ("bytes_per_frame", feeding.BytesPerFrame),
            ("grown_enemies", feeding.Meals),
            ("enemies", feeding.Enemies),
            ("frames", frames));
    }

    private readonly record struct Result(double Ms, double BestMs, double BytesPerFrame, int Enemies, int Hunting, int Meals);

    /// <summary>The arena scene, stepped past its first frames, with the enemies hunting (of equal power unless <paramref name="feed"/>).</summary>
    internal static (Runtime Runtime, HeadlessHost Host, Player Player, List<EnemyScript> Enemies) Start(int real, int harmless, bool feed)
    {
        var runtime = new Runtime(new RuntimeOptions
        {
            Random = new GameRandom(17),
            Settings = new MemorySettingsStore(),
            Ads = new RecordingAdService(),
            Analytics = new RecordingAnalyticsService(),
            Social = new RecordingSocialService(),
            // Not the recording one: its own notes of every buzz would be counted as the game's allocations.
            Vibration = new NullVibrationService(),
        });
        Player? player = null;
        var enemies = new List<EnemyScript>();
        runtime.Scenes.Register(0, "arena", scene => player = Build(scene, real, harmless, enemies));
        runtime.Scenes.LoadNow(0);
        var host = new HeadlessHost(runtime);
        host.RunFrames(2);
        // Equal powers: every ray contact is a refused contest, never a meal; enemies that meet face
        // to face bite each other, but with health to spare, so no death ends the steady state.
        player!.stopRaying = true;
        foreach (var e in enemies)
        {
            if (!feed)
            {
                e.Power = 5;
                e.EnemyHelath = 1_000_000;
            }
            e.chaseMode = true;
        }
        return (runtime, host, player, enemies);
    }

    private static Result Measure(int real, int harmless, int frames, float warmup, bool feed)
    {
        var (runtime, host, _, enemies) = Start(real, harmless, feed);
        using var disposeRuntime = runtime;
        using var disposeHost = host;
        host.RunSeconds(warmup);

        double best = double.MaxValue;
        double sum = 0;
        long bytes = 0;
        const int Runs = 5;
        for (int run = 0; run < Runs; run++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.RunFrames(frames);
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds / frames;
            bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
            best = Math.Min(best, ms);
            sum += ms;
        }
        int hunting = 0;
        int alive = 0;
        int meals = 0;
        foreach (var e in enemies)
        {
            if (!e.IsAlive())
            {
                continue;
            }
            alive++;
            if (e.Power > 5)
            {
                meals++;
            }
            if (e.Target.IsAlive() && e.Target!.SceneObject.GetComponent<EnemyScript>() is not null)
            {
                hunting++;
            }
        }
        return new Result(sum / Runs, best, bytes / (double)(frames * Runs), alive, hunting, meals);
    }

    /// <summary>Bytes per frame while the player's probe keeps finding an enemy it may not eat.</summary>
    private static double PlayerFacingStrongerEnemy(int frames)
    {
        using var runtime = new Runtime(new RuntimeOptions
        {
            Random = new GameRandom(3),
            Settings = new MemorySettingsStore(),
            Ads = new RecordingAdService(),
            Analytics = new RecordingAnalyticsService(),
            Social = new RecordingSocialService(),
            // Not the recording one: its own notes of every buzz would be counted as the game's allocations.
            Vibration = new NullVibrationService(),
        });
        EnemyScript? enemy = null;
        runtime.Scenes.Register(0, "contest", scene =>
        {
            Build(scene, 0, 0, []);
            var obj = CreatureBuilder.RealEnemy.Instantiate(scene, new Vector3(0f, 0f, 10f), Quaternion.Identity);
            enemy = obj.GetComponent<EnemyScript>();
        });
        runtime.Scenes.LoadNow(0);
        using var host = new HeadlessHost(runtime);
        host.RunFrames(2);
        // Stronger than the player, then just in front of its mouth; it stays out of chase mode.
        enemy!.Power = 9;
        enemy.Transform.Position = new Vector3(0f, 0f, 1.2f);
        host.RunFrames(120);
        if (!enemy.IsAlive() || enemy.BeeingEaten)
        {
            throw new InvalidOperationException("the contest scene lost its enemy");
        }
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(frames);
        return (GC.GetAllocatedBytesForCurrentThread() - a0) / (double)frames;
    }

    internal static Player Build(Scene scene, int real, int harmless, List<EnemyScript> enemies)
    {
        const float Half = 18f;
        var gameplay = new SceneObject(scene, "Gameplay").AddComponent<Gameplay>();
        gameplay.harlessEnemy = CreatureBuilder.HarmlessEnemy;
        gameplay.DifficultyValue = 50f;

        var ground = new SceneObject(scene, "Ground");
        ground.Transform.Position = new Vector3(0f, -0.25f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(Half * 2f, 0.5f, Half * 2f);
        var nav = new SceneObject(scene, "Nav").AddComponent<NavSurface>();
        nav.AddWalkableRect(new Vector2(-Half, -Half), new Vector2(Half, Half));
        Wall(scene, new Vector3(0f, 1f, Half), new Vector3(Half * 2f, 2f, 0.5f));
        Wall(scene, new Vector3(0f, 1f, -Half), new Vector3(Half * 2f, 2f, 0.5f));
        Wall(scene, new Vector3(Half, 1f, 0f), new Vector3(0.5f, 2f, Half * 2f));
        Wall(scene, new Vector3(-Half, 1f, 0f), new Vector3(0.5f, 2f, Half * 2f));
        for (int k = 0; k < 4; k++)
        {
            var c = new Vector3(k % 2 == 0 ? -7f : 7f, 1f, k < 2 ? -7f : 7f);
            Wall(scene, c, new Vector3(2f, 2f, 2f));
            nav.AddObstacleRect(new Vector2(c.X - 1f, c.Z - 1f), new Vector2(c.X + 1f, c.Z + 1f));
        }
        nav.Build();

        var points = new Transform[8];
        for (int k = 0; k < points.Length; k++)
        {
            float angle = k * MathF.PI / 4f;
            var w = new SceneObject(scene, "WayPoint" + k);
            w.Transform.Position = new Vector3(MathF.Cos(angle) * 13f, 0f, MathF.Sin(angle) * 13f);
            points[k] = w.Transform;
        }
        gameplay.wayPoints = points;

        var cam = new SceneObject(scene, "Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, 14f, -14f);
        cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4f);
        cam.AddComponent<Camera>().FieldOfView = 40f;
        new SceneObject(scene, "EnemyLocationGuid");

        var player = CreatureBuilder.BuildPlayer(scene, Vector3.Zero);
        var random = new GameRandom(5);
        for (int k = 0; k < real + harmless; k++)
        {
            var template = k < real ? CreatureBuilder.RealEnemy : CreatureBuilder.HarmlessEnemy;
            var at = new Vector3(random.Range(-Half + 2f, Half - 2f), 0f, random.Range(-Half + 2f, Half - 2f));
            if (at.Length() < 3f)
            {
                at += new Vector3(4f, 0f, 4f);
            }
            var obj = template.Instantiate(scene, at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.Range(0f, 6.28f)));
            enemies.Add(obj.GetComponent<EnemyScript>()!);
        }
        return player;
    }

    private static void Wall(Scene scene, Vector3 center, Vector3 size)
    {
        var wall = new SceneObject(scene, "Wall");
        wall.Transform.Position = center;
        wall.AddComponent<BoxCollider>().Size = size;
    }
}
