/*
 * Builds a repeatable scene whose load stays level from frame to frame, so that frame time and
 * allocations can be measured on it. Build creates a seeded runtime, loads a scene through
 * Populate and optionally PopulateEffects, and wraps it with a headless host. Everything in the
 * scene loops without end: components update, tweens restart and routines wait again. Callers
 * advance it with Frames and dispose it when done.
 */
using System.Numerics;
using Elemorph.Engine.Animation;
using Elemorph.Engine.Hosting;
using Elemorph.Engine.Mathematics;
using Elemorph.Engine.Particles;
using Elemorph.Engine.Random;
using Elemorph.Engine.Rendering;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Time;
using Elemorph.Engine.Tweening;

namespace Elemorph.Bench;

/// <summary>
/// The steady-state scene both frame benchmarks measure: 500 updating components, 200 looping
/// tweens of mixed kinds and 100 routines waiting on seconds or the next frame, in the headless host.
/// </summary>
internal sealed class SteadyFrameScene : IDisposable
{
    public const int Updaters = 500;
    public const int Tweens = 200;
    public const int Routines = 100;

    /// <summary>
    /// Private, so that an instance comes only from Build, with its scene already loaded.
    /// </summary>
    private SteadyFrameScene(Runtime runtime, HeadlessHost host)
    {
        Runtime = runtime;
        Host = host;
    }

    public Runtime Runtime { get; }

    public HeadlessHost Host { get; }

    /// <summary>With <paramref name="withEffects"/>, 50 animated models and 20 looping particle effects join in.</summary>
    public static SteadyFrameScene Build(bool withEffects = false)
    {
        // The fixed seed makes random choices drawn from this runtime repeat between runs.
        var runtime = new Runtime(new RuntimeOptions { Random = new GameRandom(1) });
        runtime.Scenes.Register(0, "bench", s =>
        {
            Populate(s);
            if (withEffects)
            {
                PopulateEffects(s);
            }
        });
        runtime.Scenes.LoadNow(0);
        return new SteadyFrameScene(runtime, new HeadlessHost(runtime));
    }

    private static void Populate(Scene scene)
    {
        var root = new SceneObject(scene, "root");
        for (int i = 0; i < Updaters; i++)
        {
            new SceneObject(scene, "u" + i, root.Transform).AddComponent<Spinner>();
        }
        for (int i = 0; i < Tweens; i++)
        {
            var obj = new SceneObject(scene, "t" + i, root.Transform);
            // Added to each tweened object, though only kinds 3 and 4 tween its value or colour.
            var holder = obj.AddComponent<Holder>();
            // Seven durations from 0.5 to 1.1 seconds, so the loops do not all end on the same
            // frame.
            float d = 0.5f + (i % 7) * 0.1f;
            // Six kinds in rotation. As 6 and 7 share no factor, each kind meets each duration
            // once in every 42 objects; i = 8, for instance, is a scale tween of 0.6 seconds.
            switch (i % 6)
            {
                case 0:
                    obj.Transform.MoveLocalTo(new Vector3(i, 1, 0), d).SetLoops(-1, LoopType.Yoyo);
                    break;
                case 1:
                    obj.Transform.ScaleTo(2f, d).SetLoops(-1).SetEase(Ease.OutBack);
                    break;
                case 2:
                    obj.Transform.RotateLocalTo(new Vector3(0, 180, 0), d, RotateMode.FastBeyond360).SetLoops(-1);
                    break;
                case 3:
                    // The holder's methods are turned into delegates once, here at setup, and not
                    // in the measured frames.
                    scene.Runtime.Tweens.To(holder.GetValue, holder.SetValue, 10f, d, holder).SetLoops(-1, LoopType.Yoyo);
                    break;
                case 4:
                    // The one kind set to update in real time, so that path is exercised too.
                    scene.Runtime.Tweens.To(holder.GetColor, holder.SetColor, Color.Black, d, holder).SetLoops(-1, LoopType.Yoyo).SetUpdate(realTime: true);
                    break;
                default:
                    obj.Transform.PunchScale(new Vector3(0.3f), d, 3, 0.5f).SetLoops(-1);
                    break;
            }
        }
        for (int i = 0; i < Routines; i++)
        {
            var w = new SceneObject(scene, "r" + i, root.Transform).AddComponent<Waiter>();
            // Even routines wait 0.1 to 0.3 seconds and odd ones get 0, which means the next
            // frame: i = 4 gives 0.1 + 4 * 0.05 = 0.3.
            w.Seconds = (i & 1) == 0 ? 0.1f + (i % 5) * 0.05f : 0f;
        }
    }

    private static void PopulateEffects(Scene scene)
    {
        // Starts and ends at 0, so the looping clip has no jump where it wraps.
        var bob = new Curve(new CurveKey(0f, 0f), new CurveKey(0.5f, 0.3f), new CurveKey(1f, 0f));
        // One controller is shared by all 50 models; each model has its own Animator.
        var controller = new AnimatorController
        {
            Name = "bench",
            BoolParameters = ["fast"],
            Layers =
            [
                new AnimatorLayer
                {
                    Name = "Base",
                    DefaultState = "Bob",
                    States =
                    [
                        new AnimatorState
                        {
                            Name = "Bob",
                            Clip = new AnimationClip
                            {
                                Name = "bob",
                                Length = 1f,
                                Loop = true,
                                Tracks = [new("Body", AnimatedProperty.PositionY, bob), new("Body/Head", AnimatedProperty.RotationY, bob)],
                                Events = [new(0.5f, "Step")],
                            },
                        },
                    ],
                },
            ],
        };
        for (int i = 0; i < 50; i++)
        {
            var model = new SceneObject(scene, "model" + i);
            // The names "Body" and "Head" and their nesting must match the clip's track paths,
            // "Body" and "Body/Head".
            var body = new SceneObject(scene, "Body", model.Transform);
            _ = new SceneObject(scene, "Head", body.Transform);
            model.AddComponent(new Animator { Controller = controller });
        }
        for (int i = 0; i < 20; i++)
        {
            // 30 particles a second that live at most 1 second keep about 30 alive from emission,
            // well under the cap of 64.
            new SceneObject(scene, "fx" + i).AddComponent(new ParticleEffect { Loop = true, EmissionRate = 30f, Burst = 5, Lifetime = new(0.5f, 1f), Gravity = -5f, MaxParticles = 64 });
        }
    }

    public void Frames(int n) => Host.RunFrames(n);

    public void Dispose() => Host.Dispose();

    private sealed class Spinner : Component
    {
        private float _angle;

        /// <summary>
        /// Only adds to a field and leaves the transform alone, so the load is mainly the cost of
        /// calling 500 updates.
        /// </summary>
        protected internal override void OnUpdate() => _angle += Clock.DeltaTime * 90f;
    }

    private sealed class Holder : Component
    {
        private float _value;
        private Color _color = Color.White;

        public float GetValue() => _value;

        public void SetValue(float v) => _value = v;

        public Color GetColor() => _color;

        public void SetColor(Color c) => _color = c;
    }

    private sealed class Waiter : Component
    {
        /// <summary>
        /// Set by Populate after the component is added; Loop reads it anew on each round.
        /// </summary>
        public float Seconds;

        protected internal override void OnStart() => StartRoutine(Loop());

        private IEnumerator<Wait> Loop()
        {
            // Never finishes, so the number of live routines stays constant during a measurement.
            while (true)
            {
                yield return Seconds > 0f ? Wait.Seconds(Seconds) : Wait.NextFrame;
            }
        }
    }
}
