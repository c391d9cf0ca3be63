/*
 * Measures the cost of a physics-heavy scene, first as whole frames and then as the physics step
 * alone. Run loads a scene filled by Build, warms it up, and times two loops of equal length over
 * it. During whole frames each Creature moves itself and queries the world from its update; in the
 * second loop only the world steps, so no creature code moves anything. Both loops also read the
 * thread's allocation counter, and the trigger entries gather in a static count printed at the
 * end.
 */
using System.Diagnostics;
using System.Numerics;
using Elemorph.Engine.Hosting;
using Elemorph.Engine.Physics;
using Elemorph.Engine.Random;
using Elemorph.Engine.Scenes;

namespace Elemorph.Bench;

/// <summary>
/// A level's worth of physics: 41 creatures on dynamic bodies moved by transform writes, 150
/// trigger pickups, 100 static boxes, and per frame 41 forward rays and 41 sphere overlaps.
/// </summary>
public sealed class PhysicsBenchmark : IBenchmark
{
    public string Name => "physics";

    public string Description => "41 creatures, 150 trigger pickups, 100 boxes, 41 rays + 41 overlaps a frame";

    public void Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) ? f : 3000;
        // The fixed seed gives Build the same layout on each run, so figures can be compared.
        var runtime = new Runtime(new RuntimeOptions { Random = new GameRandom(42) });
        runtime.Scenes.Register(0, "bench", s => Build(s, runtime.Random));
        runtime.Scenes.LoadNow(0);
        // Must follow LoadNow, because the world belongs to the scene that is active then.
        var world = runtime.Scenes.Active.Physics;
        const float dt = 1f / 60f;
        // Long enough for the JIT to settle on optimised code before anything is timed.
        for (int i = 0; i < 2000; i++)
        {
            runtime.Frame(dt);
        }

        // Whole frames (the creatures' updates do the queries), then the physics step alone.
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            runtime.Frame(dt);
        }
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        double frameMs = sw.Elapsed.TotalMilliseconds / frames;

        long stepAllocBefore = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        // Calls the world directly, without updates or queries, so the gap between the two figures
        // is mostly the cost of the rest of the frame.
        for (int i = 0; i < frames; i++)
        {
            world.Step(dt);
        }
        sw.Stop();
        long stepAllocated = GC.GetAllocatedBytesForCurrentThread() - stepAllocBefore;
        double stepMs = sw.Elapsed.TotalMilliseconds / frames;

        BenchOutput.Figure("physics.frame", frameMs, "ms", ("frames", frames), ("colliders", world.ColliderCount), ("bodies", world.BodyCount), ("goal", 0.5));
        BenchOutput.Figure("physics.step", stepMs, "ms", ("frames", frames), ("bytesPerStep", (double)stepAllocated / frames));
        BenchOutput.Figure("physics.alloc", (double)allocated / frames, "bytes/frame", ("goal", 0.0));
        // The count runs from the first warm-up frame, so it does not scale with the timed frames
        // alone.
        BenchOutput.Figure("physics.entries", Creature.Entries, "count", ("note", "trigger entries seen by creatures"));
        runtime.Dispose();
    }

    private static void Build(Scene scene, Elemorph.Engine.Random.IRandom random)
    {
        // Centred half a unit down with a height of 1, so its top face lies at y = 0.
        var ground = scene.CreateObject("ground").At(new Vector3(0, -0.5f, 0));
        ground.AddComponent(new BoxCollider { Size = new Vector3(80, 1, 80) });
        for (int i = 0; i < 100; i++)
        {
            // At y = 0.5 a box of height 1 stands exactly on the ground.
            var box = scene.CreateObject($"box{i}").At(new Vector3(random.Range(-38f, 38f), 0.5f, random.Range(-38f, 38f)));
            box.AddComponent(new BoxCollider { Size = new Vector3(1.5f, 1, 1.5f) });
        }
        for (int i = 0; i < 150; i++)
        {
            var pickup = scene.CreateObject($"pickup{i}").At(new Vector3(random.Range(-38f, 38f), 0.5f, random.Range(-38f, 38f)));
            pickup.AddComponent(new SphereCollider { IsTrigger = true, Radius = 0.4f });
        }
        // One array serves all creatures: its contents are overwritten by the next query and read
        // by nobody, and reusing it keeps the overlap queries from needing a new array each frame.
        var buffer = new Collider[32];
        for (int i = 0; i < 41; i++)
        {
            var c = scene.CreateObject(i == 0 ? "player" : $"enemy{i}");
            c.Tag = i == 0 ? "Player" : "Enemy";
            c.AddComponent(new RigidBody { FreezeRotation = true });
            c.AddComponent(new CapsuleCollider { Center = new Vector3(0, 1, 0) });
            // A centre within 30 of the middle plus an orbit below 8 keeps creatures within 38 on
            // each axis, over the ground's 40 and among the pickups.
            c.AddComponent(new Creature
            {
                Centre = new Vector3(random.Range(-30f, 30f), 0, random.Range(-30f, 30f)),
                Orbit = random.Range(2f, 8f),
                Phase = random.Range(0f, 6.28f),
                Buffer = buffer,
            });
        }
    }

    /// <summary>Walks in a circle by transform writes and looks ahead with a ray and a sphere, as creatures do.</summary>
    private sealed class Creature : Component, ITriggerReceiver
    {
        /// <summary>
        /// Shared by all creatures and never reset.
        /// </summary>
        public static int Entries { get; private set; }

        public Vector3 Centre { get; set; }

        public float Orbit { get; set; }

        public float Phase { get; set; }

        public Collider[] Buffer { get; set; } = [];

        protected internal override void OnUpdate()
        {
            // Turns 0.6 radians a second, so a full circle takes about 10.5 seconds.
            float a = Phase + Clock.Time * 0.6f;
            var pos = Centre + new Vector3(MathF.Cos(a) * Orbit, 0, MathF.Sin(a) * Orbit);
            Transform.Position = pos;
            // The tangent of the circle, already of unit length: at a = 0 the creature is at
            // Centre + (Orbit, 0, 0) and looks along (0, 0, 1).
            var forward = new Vector3(-MathF.Sin(a), 0, MathF.Cos(a));
            var physics = SceneObject.Scene.Physics;
            var eye = pos + new Vector3(0, 1, 0);
            // The tag is checked only after a hit, as the extension method reads the hit
            // collider's object. Seeing an enemy nudges the phase slightly, so the query's result
            // has a use.
            if (physics.Raycast(eye, forward, 6f, out var hit) && hit.Collider.CompareTag())
            {
                Phase += 0.001f;
            }
            physics.OverlapSphere(eye, 1.5f, Buffer);
        }

        protected internal override void OnLateUpdate()
        {
            // Relies on Build adding a RigidBody to the same object; without one this would throw.
            var body = GetComponent<RigidBody>()!;
            body.AngularVelocity = Vector3.Zero;
        }

        public void OnTriggerEnter(Collider other) => Entries++;
    }
}

internal static class ColliderTagExtensions
{
    /// <summary>
    /// Takes no tag argument: it tests for "Enemy" alone, so the player does not count.
    /// </summary>
    public static bool CompareTag(this Collider c) => c.SceneObject.CompareTag("Enemy");
}
