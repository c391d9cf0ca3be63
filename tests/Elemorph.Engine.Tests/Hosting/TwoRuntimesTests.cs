using System.Globalization;
using System.Numerics;
using Elemorph.Engine.Hosting;
using Elemorph.Engine.Physics;
using Elemorph.Engine.Random;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Time;
using Elemorph.Engine.Tweening;

namespace Elemorph.Engine.Tests.Hosting;

/// <summary>
/// Two runs in one process keep to themselves: stepped in turns on one thread or at once on two,
/// each repeats exactly what it does alone. The arena keeps the physics bookkeeping busy (bodies
/// bouncing through a trigger that moves, a collider handed between bodies, an object kept
/// across a load) and every hook writes to its own run's trace found through the current run.
/// </summary>
public class TwoRuntimesTests
{
    private const int Frames = 300;

    [Fact]
    public void Runs_stepped_in_turns_on_one_thread_repeat_their_lone_runs()
    {
        var aloneA = RunAlone(seed: 3);
        var aloneB = RunAlone(seed: 8);
        Assert.NotEqual(aloneA, aloneB);

        using var a = Arena.Build(3);
        using var b = Arena.Build(8);
        for (int i = 0; i < Frames; i++)
        {
            a.Frame(HeadlessHost.DefaultStep);
            b.Frame(HeadlessHost.DefaultStep);
            // A frame of one run in the middle of the other's building or loading, too.
            if (i == 100)
            {
                using (a.Enter())
                {
                    b.Scenes.LoadNow(0);
                    b.Slots.Require<Trace>().Lines.Add("reloaded by hand");
                }
            }
        }

        Assert.Equal(aloneA, a.Slots.Require<Trace>().Lines);
        Assert.Equal(WithHandReload(8), b.Slots.Require<Trace>().Lines);
    }

    [Fact]
    public void Runs_stepped_at_once_on_two_threads_repeat_their_lone_runs()
    {
        var aloneA = RunAlone(seed: 3);
        var aloneB = RunAlone(seed: 8);
        var traces = new List<string>[2];
        var errors = new Exception?[2];
        // Both threads step frame i before either goes on, so their frames overlap as much as they can.
        using var lockstep = new Barrier(2);
        var threads = new[] { 3UL, 8UL }.Select((seed, n) => new Thread(() =>
        {
            try
            {
                using var runtime = Arena.Build(seed);
                for (int i = 0; i < Frames; i++)
                {
                    lockstep.SignalAndWait();
                    runtime.Frame(HeadlessHost.DefaultStep);
                }
                traces[n] = runtime.Slots.Require<Trace>().Lines;
            }
            catch (Exception e)
            {
                errors[n] = e;
                lockstep.RemoveParticipant();
            }
        })).ToArray();
        foreach (var t in threads)
        {
            t.Start();
        }
        foreach (var t in threads)
        {
            t.Join();
        }

        Assert.Null(errors[0]);
        Assert.Null(errors[1]);
        Assert.Equal(aloneA, traces[0]);
        Assert.Equal(aloneB, traces[1]);
    }

    [Fact]
    public void The_arena_exercises_what_runs_could_share()
    {
        var trace = RunAlone(seed: 3);
        Assert.Contains(trace, l => l.Contains(" enters gate", StringComparison.Ordinal));
        Assert.Contains(trace, l => l.Contains(" fin on ball2", StringComparison.Ordinal));
        Assert.Contains(trace, l => l.Contains("loaded", StringComparison.Ordinal));
        Assert.DoesNotContain(trace, l => l.Contains("wrong run", StringComparison.Ordinal));
    }

    private static List<string> RunAlone(ulong seed)
    {
        using var runtime = Arena.Build(seed);
        for (int i = 0; i < Frames; i++)
        {
            runtime.Frame(HeadlessHost.DefaultStep);
        }
        return runtime.Slots.Require<Trace>().Lines;
    }

    private static List<string> WithHandReload(ulong seed)
    {
        using var runtime = Arena.Build(seed);
        for (int i = 0; i < Frames; i++)
        {
            runtime.Frame(HeadlessHost.DefaultStep);
            if (i == 100)
            {
                runtime.Scenes.LoadNow(0);
                runtime.Slots.Require<Trace>().Lines.Add("reloaded by hand");
            }
        }
        return runtime.Slots.Require<Trace>().Lines;
    }

    /// <summary>What one run wrote, kept in the run's own slot.</summary>
    private sealed class Trace
    {
        public List<string> Lines { get; } = [];

        public ulong Seed { get; set; }

        /// <summary>The trace of the run going on on this thread, as a static accessor of the game would find it.</summary>
        public static Trace Of(Component c)
        {
            var trace = Runtime.Current!.Slots.Require<Trace>();
            if (!ReferenceEquals(Runtime.Current, c.Runtime))
            {
                trace.Lines.Add("wrong run");
            }
            return trace;
        }
    }

    private static class Arena
    {
        public static Runtime Build(ulong seed)
        {
            var runtime = new Runtime(new RuntimeOptions { Random = new GameRandom(seed) });
            runtime.Slots.Set(new Trace { Seed = seed });
            runtime.Scenes.Register(0, "arena", Fill);
            runtime.Scenes.LoadNow(0);
            return runtime;
        }

        private static void Fill(Scene scene)
        {
            var floor = new SceneObject(scene, "floor").At(new Vector3(0, -0.5f, 0));
            floor.AddComponent(new BoxCollider { Size = new Vector3(40, 1, 40) });
            var gate = new SceneObject(scene, "gate").At(new Vector3(0, 2, 0));
            gate.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(6, 1, 6) });
            gate.AddComponent<Gate>();
            for (int i = 0; i < 5; i++)
            {
                var ball = new SceneObject(scene, "ball" + i);
                ball.AddComponent(new SphereCollider { Radius = 0.5f });
                ball.AddComponent<RigidBody>();
                ball.AddComponent<Bouncer>();
            }
            var fin = new SceneObject(scene, "fin");
            fin.AddComponent(new BoxCollider { Size = new Vector3(0.2f, 0.2f, 0.2f), IsTrigger = true });
            new SceneObject(scene, "director").AddComponent<Director>().Fin = fin;
        }
    }

    /// <summary>A trigger that moves now and then, so the grid of still colliders has to notice.</summary>
    private sealed class Gate : Component, ITriggerReceiver
    {
        public void OnTriggerEnter(Collider other) => Trace.Of(this).Lines.Add($"{Clock.FrameCount} {other.Name} enters gate");

        protected internal override void OnUpdate()
        {
            if (Clock.FrameCount % 40 == 0)
            {
                Transform.Position = new Vector3(Random.Range(-3f, 3f), 2f, Random.Range(-3f, 3f));
            }
        }
    }

    /// <summary>A ball that starts somewhere random and is kicked up again whenever it rests.</summary>
    private sealed class Bouncer : Component
    {
        protected internal override void OnCreated() =>
            Transform.Position = new Vector3(Random.Range(-3f, 3f), Random.Range(4f, 8f), Random.Range(-3f, 3f));

        protected internal override void OnUpdate()
        {
            var body = GetComponent<RigidBody>()!;
            if (Transform.Position.Y < 0.55f && MathF.Abs(body.Velocity.Y) < 0.5f)
            {
                body.AddImpulse(new Vector3(Random.Range(-1f, 1f), Random.Range(5f, 8f), Random.Range(-1f, 1f)));
            }
        }

        protected internal override void OnLateUpdate()
        {
            var p = Transform.Position;
            Trace.Of(this).Lines.Add(string.Create(CultureInfo.InvariantCulture, $"{Clock.FrameCount} {Name} {p.X:R} {p.Y:R} {p.Z:R}"));
        }
    }

    /// <summary>Hands a collider between bodies, keeps a ball across a reload, and reloads, on a timetable of routines and tweens.</summary>
    private sealed class Director : Component
    {
        public SceneObject Fin { get; set; } = null!;

        protected internal override void OnStart()
        {
            Trace.Of(this).Lines.Add($"{Clock.FrameCount} loaded");
            StartRoutine(HandOver());
            this.Tweens.To(() => Transform.Position.X, x => Transform.Position = new Vector3(x, 0, 0), 5f, 2f);
        }

        private IEnumerator<Wait> HandOver()
        {
            for (int round = 0; ; round++)
            {
                yield return Wait.Seconds(0.4f);
                var holder = Scenes.Active.Find("ball" + (1 + (round % 3)));
                if (holder is null)
                {
                    continue;
                }
                Fin.Transform.SetParent(holder.Transform, keepWorldPose: false);
                Trace.Of(this).Lines.Add($"{Clock.FrameCount} fin on {holder.Name}");
                if (round == 3 && Scenes.Active.Find("ball4") is { } kept)
                {
                    kept.DontDestroyOnLoad();
                    Scenes.LoadScene(0);
                }
            }
        }
    }
}
