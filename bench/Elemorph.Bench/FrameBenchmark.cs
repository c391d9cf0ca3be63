using System.Diagnostics;
using System.Numerics;
using Elemorph.Desktop;
using Elemorph.Desktop.Rendering;
using Elemorph.Engine.Cameras;
using Elemorph.Engine.Hosting;
using Elemorph.Engine.Mathematics;
using Elemorph.Engine.Random;
using Elemorph.Engine.Rendering;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Ui;
using Elemorph.Game.Content;
using Raylib_cs;
using EngineColor = Elemorph.Engine.Rendering.Color;
using EngineMesh = Elemorph.Engine.Rendering.Mesh;

namespace Elemorph.Bench;

/// <summary>
/// Frame time of a busy arena (41 creatures of about 1,000 triangles, 150 pickups, 100 boxes,
/// 50 world labels, a ground) drawn through the engine and the desktop host, against a raw
/// Raylib loop that draws the same meshes with the same shader and no engine, in one window.
/// The figure is the ratio of the median frame times (engine / raw). Needs a display.
/// </summary>
public sealed class FrameBenchmark : IBenchmark
{
    private const int Warmup = 40;
    private const int Rounds = 3;
    private const int FramesPerRound = 100;

    public string Name => "frame";

    public string Description => "frame time of the arena stress scene, engine vs a raw Raylib loop (run under xvfb-run)";

    public void Run(string[] args)
    {
        using var runtime = new Runtime(new RuntimeOptions { Random = new GameRandom(7) });
        runtime.Scenes.Register(0, "Stress", StressScene.Build);
        using var host = new DesktopHost(runtime, new DesktopHostOptions { Width = 540, Height = 960, Unthrottled = true, Title = "Elemorph frame bench", FontDirectory = Path.Combine(GameContent.LocateDirectory(), "fonts") });
        host.Open();
        runtime.Scenes.LoadNow(0);

        var raw = new RawLoop(runtime, host.SceneRenderer!.Shader);
        for (int i = 0; i < Warmup; i++)
        {
            host.RunFrame(out _);
            raw.Frame();
        }
        var engine = new List<double>(Rounds * FramesPerRound);
        var rawTimes = new List<double>(Rounds * FramesPerRound);
        long allocated = 0;
        for (int r = 0; r < Rounds; r++)
        {
            for (int i = 0; i < FramesPerRound; i++)
            {
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                host.RunFrame(out _);
                engine.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
            }
            for (int i = 0; i < FramesPerRound; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                raw.Frame();
                rawTimes.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
        }
        double engineMs = Median(engine);
        double rawMs = Median(rawTimes);
        BenchOutput.Figure("frame", engineMs / rawMs, "ratio",
            ("engine_ms", engineMs), ("raw_ms", rawMs), ("goal", 1.10),
            ("drawn", host.SceneRenderer.DrawnLastFrame), ("culled", host.SceneRenderer.CulledLastFrame),
            ("raw_drawn", raw.DrawCount), ("engine_alloc_bytes_per_frame", allocated / (double)engine.Count), ("triangles", StressScene.TriangleCount), ("frames", engine.Count));
        raw.Dispose();
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        int n = values.Count;
        return n % 2 == 1 ? values[n / 2] : (values[n / 2 - 1] + values[n / 2]) * 0.5;
    }

    /// <summary>The arena at its busiest; the same object list feeds the raw loop.</summary>
    internal static class StressScene
    {
        public static int TriangleCount { get; private set; }

        public static void Build(Scene scene)
        {
            var random = scene.Runtime.Random;
            TriangleCount = 0;
            var cam = scene.CreateObject("Main Camera");
            cam.Tag = Camera.MainCameraTag;
            cam.AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 16, -14);
            cam.Transform.LookAt(new Vector3(0, 0, 8));

            Add(scene, "Ground", MeshBuilder.Plane(new Vector2(80, 80)), new EngineColor(0.35f, 0.65f, 0.3f), Vector3.Zero, spin: false);
            var creature = Creature();
            for (int i = 0; i < 41; i++)
            {
                var pos = new Vector3(random.Range(-14f, 14f), 1f, random.Range(-4f, 30f));
                var obj = Add(scene, "Creature", creature, new EngineColor(random.Range(0.3f, 1f), random.Range(0.3f, 1f), random.Range(0.3f, 1f)), pos, spin: true);
                obj.AddComponent(new BlobShadow { Radius = 1.1f });
                var label = scene.CreateObject("Label");
                label.AddComponent(new Canvas { Mode = CanvasMode.World });
                label.AddComponent(new UiRect { SizeDelta = new Vector2(300, 80) });
                label.Transform.LocalScale = new Vector3(0.01f);
                label.Transform.Position = pos + new Vector3(0, 2f, 0);
                var text = scene.CreateObject("Text", label.Transform);
                text.AddComponent(new UiRect().Stretch());
                text.AddComponent(new Text { Value = $"Lv {i + 1}", FontSize = 60, Bold = true, OutlineColor = EngineColor.Black, OutlineWidth = 3 });
            }
            for (int i = 41; i < 50; i++)
            {
                var label = scene.CreateObject("Label");
                label.AddComponent(new Canvas { Mode = CanvasMode.World });
                label.AddComponent(new UiRect { SizeDelta = new Vector2(300, 80) });
                label.Transform.LocalScale = new Vector3(0.01f);
                label.Transform.Position = new Vector3(random.Range(-10f, 10f), 1.5f, random.Range(0f, 25f));
                var text = scene.CreateObject("Text", label.Transform);
                text.AddComponent(new UiRect().Stretch());
                text.AddComponent(new Text { Value = "+10", FontSize = 60 });
            }
            var pickup = MeshBuilder.Sphere(0.3f, 10);
            for (int i = 0; i < 150; i++)
            {
                Add(scene, "Pickup", pickup, new EngineColor(1f, 0.85f, 0.2f), new Vector3(random.Range(-18f, 18f), 0.4f, random.Range(-8f, 40f)), spin: false);
            }
            var box = MeshBuilder.Box(new Vector3(1.2f, 1.2f, 1.2f));
            for (int i = 0; i < 100; i++)
            {
                Add(scene, "Box", box, new EngineColor(0.6f, 0.4f, 0.25f), new Vector3(random.Range(-25f, 25f), 0.6f, random.Range(-10f, 45f)), spin: false);
            }
        }

        private static SceneObject Add(Scene scene, string name, EngineMesh mesh, EngineColor color, Vector3 position, bool spin)
        {
            var obj = scene.CreateObject(name);
            obj.Transform.Position = position;
            obj.AddComponent(new MeshRenderer { Mesh = mesh, Material = new Engine.Rendering.Material { Color = color } });
            if (spin)
            {
                obj.AddComponent<Spinner>();
            }
            TriangleCount += mesh.TriangleCount;
            return obj;
        }

        /// <summary>A creature of about a thousand triangles: body, eyes, horns, baked into one mesh.</summary>
        private static EngineMesh Creature()
        {
            var white = EngineColor.White;
            var dark = new EngineColor(0.1f, 0.1f, 0.1f);
            return MeshBuilder.Merge(
            [
                (MeshBuilder.Sphere(1f, 28), Matrix4x4.Identity, white),
                (MeshBuilder.Sphere(0.22f, 12), Matrix4x4.CreateTranslation(-0.4f, 0.35f, 0.85f), dark),
                (MeshBuilder.Sphere(0.22f, 12), Matrix4x4.CreateTranslation(0.4f, 0.35f, 0.85f), dark),
                (MeshBuilder.Cone(0.2f, 0.6f, 10), Matrix4x4.CreateTranslation(-0.45f, 1.05f, 0), white),
                (MeshBuilder.Cone(0.2f, 0.6f, 10), Matrix4x4.CreateTranslation(0.45f, 1.05f, 0), white),
            ], "Creature");
        }
    }

    /// <summary>Turns the creatures, so their transforms change every frame as in play.</summary>
    internal sealed class Spinner : Component
    {
        protected internal override void OnUpdate() => Transform.Rotation = MathUtil.Euler(0, Clock.Time * 90f + Transform.Position.X * 10f, 0);
    }

    /// <summary>The same meshes, matrices and shader drawn straight through Raylib: one DrawMesh per object, no scene graph, no culling.</summary>
    private sealed unsafe class RawLoop : IDisposable
    {
        private readonly Raylib_cs.Mesh[] _meshes;
        private readonly Matrix4x4[] _models;
        private readonly bool[] _spins;
        private readonly Raylib_cs.Color[] _colors;
        private readonly Vector3[] _labels;
        private readonly Raylib_cs.Material _material;
        private readonly Font _font;
        private readonly Matrix4x4 _view;
        private readonly Matrix4x4 _projection;
        private float _time;

        public RawLoop(Runtime runtime, Shader shader)
        {
            var renderers = new List<MeshRenderer>();
            runtime.Scenes.FindObjectsOfType(renderers);
            var uploaded = new Dictionary<EngineMesh, Raylib_cs.Mesh>();
            _meshes = new Raylib_cs.Mesh[renderers.Count];
            _models = new Matrix4x4[renderers.Count];
            _spins = new bool[renderers.Count];
            _colors = new Raylib_cs.Color[renderers.Count];
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (!uploaded.TryGetValue(r.Mesh!, out var m))
                {
                    m = MeshCache.Upload(r.Mesh!);
                    uploaded[r.Mesh!] = m;
                }
                _meshes[i] = m;
                _models[i] = r.Transform.LocalToWorld;
                _spins[i] = r.GetComponent<Spinner>() is not null;
                _colors[i] = r.Material.Color.ToRaylib();
            }
            var texts = new List<Text>();
            runtime.Scenes.FindObjectsOfType(texts);
            _labels = new Vector3[texts.Count];
            for (int i = 0; i < texts.Count; i++)
            {
                _labels[i] = texts[i].Transform.Position;
            }
            _material = Raylib.LoadMaterialDefault();
            _material.Shader = shader;
            _font = Raylib.LoadFontEx("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", 48, null, 0);
            var cam = runtime.Cameras.Main!;
            _view = CoordinateMapping.View(cam);
            _projection = CoordinateMapping.Projection(cam);
        }

        public int DrawCount => _meshes.Length;

        public void Frame()
        {
            _time += 1f / 60f;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(140, 190, 240, 255));
            Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_projection));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(_view));
            for (int i = 0; i < _meshes.Length; i++)
            {
                if (_spins[i])
                {
                    var p = _models[i].Translation;
                    _models[i] = Matrix4x4.CreateRotationY((_time * 90f + p.X * 10f) * MathUtil.Deg2Rad) * Matrix4x4.CreateTranslation(p);
                }
                _material.Maps[0].Color = _colors[i];
                Raylib.DrawMesh(_meshes[i], _material, Matrix4x4.Transpose(_models[i]));
            }
            Raylib.EndMode3D();
            for (int i = 0; i < _labels.Length; i++)
            {
                var s = CoordinateMapping.WorldToWindow(_labels[i], _view, _projection, 540, 960);
                Raylib.DrawTextEx(_font, "Lv 10", new Vector2(s.X, 960 - s.Y), 30, 1, Raylib_cs.Color.White);
            }
            Raylib.EndDrawing();
        }

        public void Dispose() => Raylib.UnloadFont(_font);
    }
}
