/*
 * Times three ways of drawing one simulation state: the engine with instancing, the engine without
 * it, and RawLoop. Run advances the game, lets RawLoop.Collect list that step's renderers, then
 * draws the three variants and keeps their times once the warm-up is over. DrawEngine and
 * RawLoop.Frame both time from before BeginDrawing to after EndDrawing, so their figures compare.
 * RawLoop borrows the engine renderer's shader but uploads meshes of its own. Collect has to
 * follow the step and precede Frame, which looks up the meshes that Collect uploaded.
 */
using System.Diagnostics;
using System.Numerics;
using Elemorph.Desktop.Rendering;
using Elemorph.Engine.Hosting;
using Elemorph.Engine.Rendering;
using Elemorph.Engine.Scenes;
using Raylib_cs;
using EngineMesh = Elemorph.Engine.Rendering.Mesh;

namespace Elemorph.Bench;

/// <summary>
/// The real game's arena draw list, drawn by the engine's renderer and by a raw Raylib loop that
/// draws the same renderers with the same lighting, one DrawMesh each, after the same culling.
/// The bot plays seed 3 in a 540x960 window to the arena fight; then each simulation step
/// (untimed) is drawn by both sides in turn, so both draw the same moving state. Figure: the
/// ratio of the median frame times (engine / raw); the engine with instancing off is measured
/// beside them. The engine side also draws the blob shadows, which the raw loop leaves out, and
/// its level of detail (coarser copies of small round parts), which a naive loop has not: the raw
/// loop draws every mesh in full.
/// Needs a display.
/// </summary>
public sealed class FrameBenchmark : IBenchmark
{
    /// <summary>
    /// Warm-up passes are stepped and drawn like the rest, but their times are dropped: 330 passes
    /// run and 300 are counted for each variant.
    /// </summary>
    private const int Warmup = 30;
    private const int Frames = 300;

    public string Name => "frame";

    public string Description => "the real arena draw list: engine renderer vs a raw Raylib loop with the same culling (ratio; run under xvfb-run)";

    public void Run(string[] args)
    {
        using var game = new WindowGame(540, 960);
        if (!game.PlayToArena())
        {
            throw new InvalidOperationException("the bot never reached the arena fight");
        }
        var renderer = game.Host.SceneRenderer!;
        // Locals declared with using are disposed in reverse order, so the raw loop unloads its
        // meshes before the game is disposed.
        using var raw = new RawLoop(game.Runtime, renderer.Shader);
        var engine = new List<double>();
        var perObject = new List<double>();
        var rawTimes = new List<double>();
        int calls = 0, drawn = 0, merged = 0, culled = 0, triangles = 0;
        long allocated = 0;
        for (int i = 0; i < Warmup + Frames; i++)
        {
            game.Step();
            // One list per step is enough: nothing moves until the next Step, whichever place the
            // raw draw takes in the rotation.
            raw.Collect();
            // Rotate who goes first, so neither side always follows the other's frame.
            for (int k = 0; k < 3; k++)
            {
                // With i = 4 the cases run 1, 2, 0: per-object engine, raw loop, then instanced
                // engine. With i = 5 they run 2, 0, 1.
                switch ((i + k) % 3)
                {
                    case 0:
                        renderer.Instancing = true;
                        long before = GC.GetAllocatedBytesForCurrentThread();
                        double e = DrawEngine(game);
                        if (i >= Warmup)
                        {
                            // The allocation is read before the time is added to the list, so
                            // growth of the list is not charged to the engine. The renderer's
                            // counters are copied here too, ahead of the per-object draw that uses
                            // the same renderer.
                            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                            engine.Add(e);
                            (calls, drawn, merged, culled, triangles) = (renderer.DrawCallsLastFrame, renderer.DrawnLastFrame, renderer.MergedLastFrame, renderer.CulledLastFrame, renderer.TrianglesLastFrame);
                        }
                        break;
                    case 1:
                        renderer.Instancing = false;
                        double p = DrawEngine(game);
                        if (i >= Warmup)
                        {
                            perObject.Add(p);
                        }
                        // Instancing is switched off for this one draw only; the setting is put
                        // back before the next step.
                        renderer.Instancing = true;
                        break;
                    default:
                        double r = raw.Frame();
                        if (i >= Warmup)
                        {
                            rawTimes.Add(r);
                        }
                        break;
                }
            }
        }
        // Medians keep a few slow frames, such as those hit by other work on the machine, from
        // shifting the result.
        double engineMs = WindowGame.Median(engine);
        double rawMs = WindowGame.Median(rawTimes);
        // Below 1 the engine is faster: 2.1 ms against 3.0 ms gives 0.7, the goal. Draw calls,
        // triangles and the drawn, merged and culled counts describe the last frame of their side,
        // while the allocation is an average over the counted frames.
        BenchOutput.Figure("frame", engineMs / rawMs, "ratio",
            ("engine_ms", engineMs), ("raw_ms", rawMs), ("engine_per_object_ms", WindowGame.Median(perObject)), ("goal", 0.7),
            ("draw_calls", calls), ("triangles", triangles), ("raw_triangles", raw.Triangles), ("drawn", drawn), ("merged", merged), ("culled", culled), ("engine_alloc_bytes_per_frame", allocated / (double)Math.Max(1, engine.Count)), ("static_rebuilds", renderer.StaticRebuilds),
            ("raw_drawn", raw.Drawn), ("raw_culled", raw.Culled), ("renderers", raw.Count), ("in_arena_at_end", game.InArena), ("frames", engine.Count));
    }

    /// <summary>
    /// Draws one engine frame and returns its milliseconds. The screen size is read before the
    /// clock starts; EndDrawing is inside the span, so flushing the batch and swapping buffers
    /// count, as they do in RawLoop.Frame.
    /// </summary>
    private static double DrawEngine(WindowGame game)
    {
        var scene = game.Host.SceneRenderer!;
        int w = game.Runtime.Screen.Width;
        int h = game.Runtime.Screen.Height;
        long t0 = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        FrameClear.Clear(scene.ClearColor.ToRaylib());
        scene.Draw(w, h);
        Raylib.EndDrawing();
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    /// <summary>The same renderers drawn straight through Raylib: culled by the same test, one DrawMesh each, no scene graph.</summary>
    private sealed unsafe class RawLoop : IDisposable
    {
        private readonly Runtime _runtime;
        private readonly Shader _shader;
        private readonly Raylib_cs.Material _material;
        /// <summary>
        /// Keyed by reference, so a mesh shared by many renderers is uploaded once, and distinct
        /// mesh objects never share an entry.
        /// </summary>
        private readonly Dictionary<EngineMesh, Raylib_cs.Mesh> _uploaded = new(ReferenceEqualityComparer.Instance);
        private readonly List<MeshRenderer> _renderers = [];
        /// <summary>
        /// Uniform locations are looked up once here, which keeps the lookups by name out of the
        /// timed frame.
        /// </summary>
        private readonly int _locLightDir, _locLightColor, _locAmbient, _locViewPos, _locEmission, _locRim, _locUnlit, _locFogColor, _locFogDistance;

        public RawLoop(Runtime runtime, Shader shader)
        {
            _runtime = runtime;
            _shader = shader;
            _material = Raylib.LoadMaterialDefault();
            // The default material supplies the map storage; its shader is replaced by the
            // engine's so both sides shade alike. The shader stays the renderer's to release, and
            // Dispose leaves it alone.
            _material.Shader = shader;
            _locLightDir = Raylib.GetShaderLocation(shader, "lightDir");
            _locLightColor = Raylib.GetShaderLocation(shader, "lightColor");
            _locAmbient = Raylib.GetShaderLocation(shader, "ambient");
            _locViewPos = Raylib.GetShaderLocation(shader, "viewPos");
            _locEmission = Raylib.GetShaderLocation(shader, "emission");
            _locRim = Raylib.GetShaderLocation(shader, "rim");
            _locUnlit = Raylib.GetShaderLocation(shader, "unlit");
            _locFogColor = Raylib.GetShaderLocation(shader, "fogColor");
            _locFogDistance = Raylib.GetShaderLocation(shader, "fogDistance");
        }

        public int Count => _renderers.Count;

        public int Drawn { get; private set; }

        public int Culled { get; private set; }

        public int Triangles { get; private set; }

        /// <summary>The renderers the engine would consider this frame (untimed: the engine's walk is timed on its side).</summary>
        public void Collect()
        {
            _renderers.Clear();
            // Objects in the persistent scene are collected as well as those of the active one.
            Walk(_runtime.Scenes.Active.Roots);
            Walk(_runtime.Scenes.Persistent.Roots);
        }

        private void Walk(IReadOnlyList<SceneObject> roots)
        {
            foreach (var root in roots)
            {
                Visit(root);
            }
        }

        private void Visit(SceneObject obj)
        {
            // An inactive object ends the descent, since its children cannot be active in the
            // hierarchy either.
            if (!obj.ActiveInHierarchy)
            {
                return;
            }
            foreach (var c in obj.Components)
            {
                // The pattern also proves Mesh non-null, which the upload below and the culling in
                // Frame depend on.
                if (c is MeshRenderer { Enabled: true, IsDestroyed: false, Mesh: not null } r)
                {
                    _renderers.Add(r);
                    // Uploading here, the first time a mesh is met, keeps the transfer to the GPU
                    // out of the timed frame.
                    if (!_uploaded.ContainsKey(r.Mesh))
                    {
                        _uploaded[r.Mesh] = MeshCache.Upload(r.Mesh);
                    }
                }
            }
            for (int i = 0; i < obj.Transform.ChildCount; i++)
            {
                Visit(obj.Transform.GetChild(i).SceneObject);
            }
        }

        /// <summary>
        /// Draws the collected renderers and returns the milliseconds taken. It needs a main camera
        /// and a Collect made for the current step; the counts are published only after the clock
        /// is read.
        /// </summary>
        public double Frame()
        {
            var cam = _runtime.Cameras.Main!;
            int w = _runtime.Screen.Width;
            int h = _runtime.Screen.Height;
            var lighting = _runtime.Scenes.Active.Lighting;
            long t0 = Stopwatch.GetTimestamp();
            var view = CoordinateMapping.View(cam);
            var projection = CoordinateMapping.Projection(cam.FieldOfView, w / (float)h, cam.NearClip, cam.FarClip);
            // System.Numerics multiplies row vectors, so the view comes first. The matrices handed
            // to Raylib below are transposed to suit its layout, while the culling test takes this
            // product as it is.
            var viewProjection = view * projection;
            Raylib.BeginDrawing();
            // A background with zero alpha means the camera sets no colour, and the sky colour is
            // used.
            Raylib.ClearBackground(cam.Background.A > 0f ? cam.Background.ToRaylib() : lighting.Sky.ToRaylib());
            // This camera only gets Raylib into 3D mode with its depth state; its own view is
            // overwritten below. The pending batch is flushed first so that nothing queued earlier
            // is drawn with the new matrices.
            Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
            // Light, camera and fog hold for the whole frame and are set once; emission, rim and
            // unlit vary by material and are set again for each visible mesh.
            Raylib.SetShaderValue(_shader, _locLightDir, Vector3.Normalize(lighting.LightDirection), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _locLightColor, new Vector3(lighting.LightColor.R, lighting.LightColor.G, lighting.LightColor.B), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _locAmbient, new Vector3(lighting.Ambient.R, lighting.Ambient.G, lighting.Ambient.B), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _locViewPos, cam.Transform.Position, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _locFogColor, new Vector3(lighting.Fog.R, lighting.Fog.G, lighting.Fog.B), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _locFogDistance, lighting.FogDistance, ShaderUniformDataType.Float);
            int drawn = 0, culled = 0, triangles = 0;
            foreach (var r in _renderers)
            {
                var model = r.Transform.LocalToWorld;
                // The mesh's box is carried into world space to match the view-projection, and a
                // culled mesh skips the uniform calls as well as the draw.
                var bounds = r.Mesh!.Bounds.Transformed(model);
                if (!CoordinateMapping.BoxVisible(viewProjection, bounds.Min, bounds.Max))
                {
                    culled++;
                    continue;
                }
                var m = r.Material;
                Raylib.SetShaderValue(_shader, _locEmission, new Vector3(m.Emission.R, m.Emission.G, m.Emission.B), ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(_shader, _locRim, m.RimStrength, ShaderUniformDataType.Float);
                Raylib.SetShaderValue(_shader, _locUnlit, m.Unlit ? 1f : 0f, ShaderUniformDataType.Float);
                // One material serves the whole loop, so its colour must be rewritten before each
                // DrawMesh, which reads it during the call. Maps is a native pointer, hence the
                // unsafe class.
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibColors.Multiply(m.Color, r.Tint).ToRaylib();
                // The indexer throws if the mesh was not uploaded by Collect.
                Raylib.DrawMesh(_uploaded[r.Mesh], _material, Matrix4x4.Transpose(model));
                drawn++;
                triangles += r.Mesh.TriangleCount;
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            (Drawn, Culled, Triangles) = (drawn, culled, triangles);
            return ms;
        }

        public void Dispose()
        {
            foreach (var m in _uploaded.Values)
            {
                // Meshes with no vertices are skipped. Unloading frees GPU buffers, so it must
                // happen while the window's graphics context still exists.
                if (m.VertexCount > 0)
                {
                    Raylib.UnloadMesh(m);
                }
            }
        }
    }
}
