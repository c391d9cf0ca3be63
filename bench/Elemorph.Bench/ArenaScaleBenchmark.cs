using System.Diagnostics;
using System.Numerics;
using Elemorph.Engine.Physics;
using Elemorph.Engine.Scenes;
using Elemorph.Game.Enemy;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JitterBody = Jitter2.Dynamics.RigidBody;
using Jitter2.LinearMath;

namespace Elemorph.Bench;

/// <summary>
/// The arena of <see cref="ArenaBenchmark"/> (the game's creatures hunting, physics, path finding,
/// labels) with 41, 100, 200 and 400 enemies: milliseconds per frame at each size. Then the rays
/// alone: each creature's forward sensing ray, cast by our physics and by Jitter2 over the same
/// layout (the arena's boxes and the creatures' capsules where they stand), as a reference for
/// what a broad phase of a general-purpose library costs.
/// </summary>
public sealed class ArenaScaleBenchmark : IBenchmark
{
    private static readonly int[] Sizes = [41, 100, 200, 400];

    public string Name => "arena-scale";

    public string Description => "ms per frame of the arena with 41, 100, 200 and 400 enemies; rays against Jitter2 on the same layout (ratio)";

    public void Run(string[] args)
    {
        // Optional: frames per timed run (default 1200: 20 s of game time).
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) && f > 0 ? f : 1200;
        var rayRatios = new List<(string, object)>();
        double rays41 = double.NaN;
        foreach (int n in Sizes)
        {
            var (ms, best, rays) = Measure(n, frames);
            BenchOutput.Figure($"arena-scale.{n}", ms, "ms",
                ("best_ms", best),
                ("goal_ms", n == 400 ? 2.0 : n == 41 ? 0.2 : double.NaN),
                ("enemies", n),
                ("frames", frames));
            rayRatios.Add(($"ratio_{n}", rays.Ratio));
            rayRatios.Add(($"ours_us_{n}", rays.OursUs));
            rayRatios.Add(($"jitter_us_{n}", rays.JitterUs));
            rayRatios.Add(($"disagree_{n}", rays.Disagree));
            if (n == 41)
            {
                rays41 = rays.Ratio;
            }
        }
        rayRatios.Add(("goal", 1.2));
        rayRatios.Add(("what", "one forward sensing ray per creature, ours over Jitter2 2.13 on the same boxes and capsules; us per round of rays"));
        BenchOutput.Figure("arena-scale.rays", rays41, "ratio", [.. rayRatios]);
    }

    private static (double Ms, double BestMs, RayResult Rays) Measure(int enemies, int frames)
    {
        // The mix of the 41-enemy arena: five in six real, the rest harmless.
        int real = (int)Math.Round(enemies * 34 / 41.0);
        var (runtime, host, _, list) = ArenaBenchmark.Start(real, enemies - real, feed: false);
        using var disposeRuntime = runtime;
        using var disposeHost = host;
        // Long enough for the runtime to settle on optimised code before the first size is timed.
        host.RunSeconds(30f);
        var times = new List<double>();
        for (int run = 0; run < 3; run++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.RunFrames(frames);
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds / frames);
        }
        using var enter = runtime.Enter();
        var rays = CompareRays(runtime.Scenes.Active, list);
        return (Median(times), times.Min(), rays);
    }

    private readonly record struct RayResult(double Ratio, double OursUs, double JitterUs, int Disagree);

    private readonly record struct Ray(Vector3 Origin, Vector3 Direction, float Length);

    private static RayResult CompareRays(Scene scene, List<EnemyScript> enemies)
    {
        var physics = scene.Physics;
        var rays = new List<Ray>();
        foreach (var e in enemies)
        {
            if (!e.IsAlive() || e.rayZones.Length == 0 || !e.rayZones[0].IsAlive())
            {
                continue;
            }
            // As the enemy senses: from half a unit above its feet toward the fan's middle point.
            var position = e.Transform.Position;
            var origin = position + new Vector3(0f, 0.5f, 0f);
            var target = e.rayZones[0].Position;
            rays.Add(new Ray(origin, target - position, Vector3.Distance(origin, target)));
        }
        using var jitter = new JitterLayout(scene);
        // The two must agree on what each ray meets, or the comparison means nothing.
        int disagree = 0;
        foreach (var r in rays)
        {
            bool oursHit = physics.Raycast(r.Origin, r.Direction, r.Length, out var hit);
            bool theirsHit = jitter.Raycast(r.Origin, r.Direction, r.Length, out var body, out float distance);
            if (oursHit != theirsHit || (oursHit && (jitter.ColliderOf(body) != hit.Collider || MathF.Abs(distance - hit.Distance) > 1e-2f)))
            {
                disagree++;
            }
        }
        // Rounds alternate between the two, so a busy machine weighs on both alike.
        const int Rounds = 400;
        var oursTimes = new List<double>();
        var theirTimes = new List<double>();
        for (int block = 0; block < 20; block++)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int k = 0; k < Rounds; k++)
            {
                foreach (var r in rays)
                {
                    physics.Raycast(r.Origin, r.Direction, r.Length, out _);
                }
            }
            oursTimes.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds / Rounds);
            t0 = Stopwatch.GetTimestamp();
            for (int k = 0; k < Rounds; k++)
            {
                foreach (var r in rays)
                {
                    jitter.Raycast(r.Origin, r.Direction, r.Length, out _, out _);
                }
            }
            theirTimes.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds / Rounds);
        }
        double ours = Median(oursTimes);
        double theirs = Median(theirTimes);
        return new RayResult(ours / theirs, ours, theirs, disagree);
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        int n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) * 0.5;
    }

    /// <summary>The scene's colliders as static Jitter2 bodies of the same boxes and capsules.</summary>
    private sealed class JitterLayout : IDisposable
    {
        private readonly World _world = new();
        private readonly Dictionary<JitterBody, Collider> _colliders = [];
        private readonly DynamicTree.RayCastFilterPost _outside;

        public JitterLayout(Scene scene)
        {
            _world.Gravity = JVector.Zero;
            var all = new List<Collider>();
            foreach (var root in scene.Roots)
            {
                root.GetComponentsInChildren(all);
                foreach (var c in all)
                {
                    if (c.IsActiveAndEnabled && !c.IsTrigger)
                    {
                        Add(c);
                    }
                }
                all.Clear();
            }
            _world.Step(1f / 60f, false);
            _world.DynamicTree.Update(false, 0f);
            // Ours skips a collider holding the ray's origin (the caster's own capsule); Jitter2
            // reports such a hit with a zero normal, so the same rule is a filter after the test.
            _outside = result => result.Normal != JVector.Zero;
        }

        public Collider? ColliderOf(JitterBody? body) => body is not null && _colliders.TryGetValue(body, out var c) ? c : null;

        public bool Raycast(Vector3 origin, Vector3 direction, float length, out JitterBody? body, out float distance)
        {
            var dir = Vector3.Normalize(direction);
            bool hit = _world.DynamicTree.RayCast(J(origin), J(dir), length, null, _outside, out var proxy, out _, out float lambda);
            body = hit && proxy is RigidBodyShape shape ? shape.RigidBody : null;
            distance = lambda;
            return hit;
        }

        private void Add(Collider c)
        {
            ref var s = ref c.Shape;
            var body = _world.CreateRigidBody();
            if (s.Kind == ShapeKind.Box)
            {
                body.AddShape(new BoxShape(s.Half.X * 2f, s.Half.Y * 2f, s.Half.Z * 2f));
                var m = new Matrix4x4(s.AxisX.X, s.AxisX.Y, s.AxisX.Z, 0, s.AxisY.X, s.AxisY.Y, s.AxisY.Z, 0, s.AxisZ.X, s.AxisZ.Y, s.AxisZ.Z, 0, 0, 0, 0, 1);
                var q = Quaternion.CreateFromRotationMatrix(m);
                body.Orientation = new JQuaternion(q.X, q.Y, q.Z, q.W);
            }
            else
            {
                var axis = s.B - s.A;
                float length = axis.Length();
                body.AddShape(s.Kind == ShapeKind.Sphere ? new SphereShape(s.Radius) : new CapsuleShape(s.Radius, length));
                if (length > 1e-6f)
                {
                    body.Orientation = JQuaternion.CreateFromToRotation(JVector.UnitY, J(axis / length));
                }
            }
            body.Position = J(s.Center);
            body.MotionType = MotionType.Static;
            _colliders[body] = c;
        }

        private static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);

        public void Dispose() => _world.Dispose();
    }
}
