using System.Numerics;
using Elemorph.Engine.Hosting;
using Elemorph.Engine.Mathematics;
using Elemorph.Engine.Rendering;
using Elemorph.Engine.Scenes;
using Raylib_cs;
using EngineColor = Elemorph.Engine.Rendering.Color;
using EngineMesh = Elemorph.Engine.Rendering.Mesh;
using RlMaterial = Raylib_cs.Material;

namespace Elemorph.Desktop.Rendering;

/// <summary>
/// Draws the 3D view of a runtime: every enabled mesh renderer of the active and kept scenes
/// through our lighting shader, culled by its bounds on the CPU, then the blob shadows. Visible
/// renderers are drawn instanced, one draw per mesh with each instance's transform and colour in
/// a buffer, and the level's still geometry is merged per material and area (see
/// <see cref="StaticBatches"/>). Round meshes small on screen are drawn from their coarser copies
/// (<see cref="LevelOfDetail"/>), and opaque instances near to far. <see cref="Instancing"/> off
/// draws one object per call instead, with the same lighting and the same copies: the reference
/// the instanced path is checked against.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private readonly Runtime _runtime;
    private readonly MeshCache _meshes = new();
    private readonly List<MeshRenderer> _renderers = [];
    private readonly List<BlobShadow> _shadows = [];
    private readonly DrawList _drawList = new();
    private readonly StaticBatches _static;
    private readonly InstancedDrawer _drawer;
    private Shader _shader;
    private Shader _instanced;
    private RlMaterial _material;
    private int _locLightDir;
    private int _locLightColor;
    private int _locAmbient;
    private int _locViewPos;
    private int _locEmission;
    private int _locRim;
    private int _locUnlit;
    private int _locFogColor;
    private int _locFogDistance;
    private readonly int[] _instancedLocs = new int[7];
    private Vector3 _lastEmission = new(-1);
    private float _lastRim = -1f;
    private float _lastUnlit = -1f;
    private Scene? _scene;
    private bool _warmedUp;

    public SceneRenderer(Runtime runtime)
    {
        _runtime = runtime;
        _shader = Load(LitShader.Vertex);
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(_shader, "matModel");
        _shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(_shader, "matNormal");
        _locLightDir = Raylib.GetShaderLocation(_shader, "lightDir");
        _locLightColor = Raylib.GetShaderLocation(_shader, "lightColor");
        _locAmbient = Raylib.GetShaderLocation(_shader, "ambient");
        _locViewPos = Raylib.GetShaderLocation(_shader, "viewPos");
        _locEmission = Raylib.GetShaderLocation(_shader, "emission");
        _locRim = Raylib.GetShaderLocation(_shader, "rim");
        _locUnlit = Raylib.GetShaderLocation(_shader, "unlit");
        _locFogColor = Raylib.GetShaderLocation(_shader, "fogColor");
        _locFogDistance = Raylib.GetShaderLocation(_shader, "fogDistance");
        _instanced = Load(LitShader.InstancedVertex);
        string[] names = ["viewProjection", "lightDir", "lightColor", "ambient", "viewPos", "fogColor", "fogDistance"];
        for (int i = 0; i < names.Length; i++)
        {
            _instancedLocs[i] = Raylib.GetShaderLocation(_instanced, names[i]);
        }
        _drawer = new InstancedDrawer(_instanced);
        _static = new StaticBatches(_meshes);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    private static Shader Load(string vertex)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, LitShader.Fragment);
        if (!Raylib.IsShaderValid(shader))
        {
            throw new InvalidOperationException("The lighting shader did not compile; see the log above.");
        }
        return shader;
    }

    /// <summary>The per-object lighting shader (the benchmark's raw loop draws with the same one).</summary>
    public Shader Shader => _shader;

    /// <summary>Draw visible renderers instanced, one call per mesh (on by default); off, one call per object.</summary>
    public bool Instancing { get; set; } = true;

    /// <summary>Merge still geometry into batches (on by default; only with <see cref="Instancing"/>).</summary>
    public bool StaticMerging { get; set; } = true;

    /// <summary>
    /// The most, in pixels, a round mesh's coarser copy may stray from its true shape before the
    /// finer one is drawn (see <see cref="Engine.Rendering.Mesh.Coarser"/>); zero draws every mesh in full.
    /// </summary>
    public float DetailTolerancePixels { get; set; } = DefaultDetailTolerance;

    /// <summary>Half a pixel: a coarser copy's flats never show as more than a half-covered edge pixel.</summary>
    public const float DefaultDetailTolerance = 0.5f;

    /// <summary>Triangles sent in the last frame.</summary>
    public int TrianglesLastFrame { get; private set; }

    /// <summary>Meshes drawn in the last frame (after culling), counting each merged renderer.</summary>
    public int DrawnLastFrame { get; private set; }

    public int CulledLastFrame { get; private set; }

    /// <summary>Mesh draw calls in the last frame.</summary>
    public int DrawCallsLastFrame { get; private set; }

    /// <summary>Renderers drawn through merged still geometry in the last frame.</summary>
    public int MergedLastFrame => Instancing && StaticMerging ? _static.MergedRenderers : 0;

    /// <summary>Times the still geometry was merged anew since the renderer started.</summary>
    public int StaticRebuilds => _static.Rebuilds;

    /// <summary>The view and projection of the last frame, row-vector form (for world-space overlays).</summary>
    public Matrix4x4 View { get; private set; } = Matrix4x4.Identity;

    public Matrix4x4 Projection { get; private set; } = Matrix4x4.Identity;

    public EngineColor ClearColor
    {
        get
        {
            var cam = _runtime.Cameras.Main;
            if (cam is not null && cam.Background.A > 0f)
            {
                return cam.Background;
            }
            return _runtime.Scenes.Active.Lighting.Sky;
        }
    }

    /// <summary>Draws the 3D view; call between BeginDrawing and the 2D overlays.</summary>
    public void Draw(int width, int height)
    {
        var cam = _runtime.Cameras.Main;
        Vector3 eye;
        if (cam is not null)
        {
            eye = cam.Transform.Position;
            View = CoordinateMapping.View(cam);
            Projection = CoordinateMapping.Projection(cam.VerticalFieldOfView, width / (float)Math.Max(1, height), cam.NearClip, cam.FarClip);
        }
        else
        {
            // No camera in the scene: a plain view from behind and above the origin.
            eye = new Vector3(0, 6, -10);
            View = CoordinateMapping.View(eye, MathUtil.LookRotation(-eye));
            Projection = CoordinateMapping.Projection(60f, width / (float)Math.Max(1, height), 0.3f, 500f);
        }
        var lighting = _runtime.Scenes.Active.Lighting;

        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(CoordinateMapping.ToRaylib(Projection));
        Rlgl.SetMatrixModelView(CoordinateMapping.ToRaylib(View));

        Collect();
        var viewProjection = View * Projection;
        var detail = new LevelOfDetail(viewProjection, Projection.M22, height, DetailTolerancePixels);
        if (Instancing)
        {
            DrawInstanced(lighting, eye, viewProjection, detail);
        }
        else
        {
            DrawPerObject(lighting, eye, viewProjection, detail);
        }

        DrawShadows();
        DrawParticles();
        Raylib.EndMode3D();
    }

    private void DrawInstanced(SceneLighting lighting, Vector3 eye, in Matrix4x4 viewProjection, in LevelOfDetail detail)
    {
        var active = _runtime.Scenes.Active;
        if (!ReferenceEquals(active, _scene))
        {
            // A new level: what was merged belongs to the old one.
            _scene = active;
            _static.Reset();
        }
        _drawList.Clear(Projection.M22);
        int drawn = 0;
        int culled = 0;
        bool merging = StaticMerging;
        if (merging)
        {
            _static.BeginFrame();
            for (int i = 0; i < _renderers.Count; i++)
            {
                _static.Track(_renderers[i]);
            }
            _static.EndTracking();
            _static.AddVisible(_drawList, viewProjection, ref drawn, ref culled);
        }
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (merging && _static.Covers(r))
            {
                continue;
            }
            if (!Visible(r, viewProjection, out var model))
            {
                culled++;
                continue;
            }
            var mesh = detail.Choose(r.Mesh!, model, out float farDepth, out float reach);
            _drawList.Add(mesh, InstanceData.For(model, r.Material, r.Tint), farDepth, reach);
            drawn++;
        }

        var s = _instanced;
        Raylib.SetShaderValueMatrix(s, _instancedLocs[0], CoordinateMapping.ToRaylib(viewProjection));
        Raylib.SetShaderValue(s, _instancedLocs[1], Vector3.Normalize(lighting.LightDirection), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, _instancedLocs[2], ToVec3(lighting.LightColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, _instancedLocs[3], ToVec3(lighting.Ambient), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, _instancedLocs[4], eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, _instancedLocs[5], ToVec3(lighting.Fog), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, _instancedLocs[6], lighting.FogDistance, ShaderUniformDataType.Float);
        Rlgl.EnableShader(s.Id);
        if (!_warmedUp)
        {
            WarmUp(viewProjection);
        }
        _drawList.Draw(_meshes, _drawer);
        Rlgl.DisableShader();
        DrawnLastFrame = drawn;
        CulledLastFrame = culled;
        DrawCallsLastFrame = _drawList.DrawCalls;
        TrianglesLastFrame = _drawList.Triangles;
    }

    /// <summary>
    /// Software renderers compile a shader's variants at its first draw in each blend state; that
    /// is done here, on the first frame (the title), with a speck on the far plane that the depth
    /// test throws away, instead of in the level's first frame.
    /// </summary>
    private void WarmUp(in Matrix4x4 viewProjection)
    {
        _warmedUp = true;
        if (!Matrix4x4.Invert(viewProjection, out var toWorld) || !_meshes.TryGet(Speck, out var gpu))
        {
            return;
        }
        // Clip position (x, y, w, w): on the far plane, where nothing passes the cleared depth.
        var farPlane = new Matrix4x4(1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 1, 1);
        var model = farPlane * toWorld;
        var opaque = InstanceData.For(model, WarmUpMaterial, EngineColor.White);
        var translucent = InstanceData.For(model, WarmUpMaterial, new EngineColor(1f, 1f, 1f, 0.5f));
        ReadOnlySpan<InstanceData> both = [opaque, translucent];
        _drawer.Upload(both);
        Rlgl.DisableColorBlend();
        _drawer.Draw(gpu, 0, 1);
        Rlgl.EnableColorBlend();
        _drawer.Draw(gpu, 1, 1);
    }

    private static readonly EngineMesh Speck = MeshBuilder.Box(new Vector3(0.001f));

    private static readonly Engine.Rendering.Material WarmUpMaterial = new() { Name = "Warm-up" };

    private void DrawPerObject(SceneLighting lighting, Vector3 eye, in Matrix4x4 viewProjection, in LevelOfDetail detail)
    {
        SetVec3(_locLightDir, Vector3.Normalize(lighting.LightDirection));
        SetVec3(_locLightColor, ToVec3(lighting.LightColor));
        SetVec3(_locAmbient, ToVec3(lighting.Ambient));
        SetVec3(_locViewPos, eye);
        SetVec3(_locFogColor, ToVec3(lighting.Fog));
        float fog = lighting.FogDistance;
        Raylib.SetShaderValue(_shader, _locFogDistance, fog, ShaderUniformDataType.Float);
        _lastEmission = new Vector3(-1);
        _lastRim = -1f;
        _lastUnlit = -1f;
        int drawn = 0;
        int culled = 0;
        int triangles = 0;
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (!Visible(r, viewProjection, out var model))
            {
                culled++;
                continue;
            }
            var mesh = detail.Choose(r.Mesh!, model, out _, out _);
            if (!_meshes.TryGet(mesh, out var gpu))
            {
                continue;
            }
            triangles += mesh.TriangleCount;
            var mat = r.Material;
            SetMaterial(mat);
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibColors.Multiply(mat.Color, r.Tint).ToRaylib();
            Raylib.DrawMesh(gpu, _material, CoordinateMapping.ToRaylib(model));
            drawn++;
        }
        DrawnLastFrame = drawn;
        CulledLastFrame = culled;
        DrawCallsLastFrame = drawn;
        TrianglesLastFrame = triangles;
    }

    /// <summary>The culling both paths share: the renderer's bounds, where it stands now, against the view.</summary>
    private static bool Visible(MeshRenderer r, in Matrix4x4 viewProjection, out Matrix4x4 model)
    {
        model = r.Transform.LocalToWorld;
        var bounds = r.Mesh!.Bounds.Transformed(model);
        return CoordinateMapping.BoxVisible(viewProjection, bounds.Min, bounds.Max);
    }

    private void SetMaterial(Engine.Rendering.Material mat)
    {
        var emission = ToVec3(mat.Emission);
        if (emission != _lastEmission)
        {
            SetVec3(_locEmission, emission);
            _lastEmission = emission;
        }
        if (mat.RimStrength != _lastRim)
        {
            Raylib.SetShaderValue(_shader, _locRim, mat.RimStrength, ShaderUniformDataType.Float);
            _lastRim = mat.RimStrength;
        }
        float unlit = mat.Unlit ? 1f : 0f;
        if (unlit != _lastUnlit)
        {
            Raylib.SetShaderValue(_shader, _locUnlit, unlit, ShaderUniformDataType.Float);
            _lastUnlit = unlit;
        }
    }

    /// <summary>Spokes of a blob shadow's disc: its fade strays from a true cone by under 2 % of its darkness.</summary>
    private const int ShadowSegments = 16;

    /// <summary>The rim of a unit disc, spoke by spoke, closed (the last point is the first).</summary>
    private static readonly Vector2[] ShadowRim = Enumerable.Range(0, ShadowSegments + 1)
        .Select(i => new Vector2(MathF.Cos(i * MathF.Tau / ShadowSegments), MathF.Sin(i * MathF.Tau / ShadowSegments)))
        .ToArray();

    /// <summary>
    /// Each shadow is a disc fading from its opacity at the centre to nothing at the rim, the fade
    /// carried by the vertex colours: the pixels of a square's clear corners are not blended, and
    /// no texture is read per pixel.
    /// </summary>
    private void DrawShadows()
    {
        if (_shadows.Count == 0)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < _shadows.Count; i++)
        {
            var s = _shadows[i];
            var p = s.Transform.Position;
            var scale = s.Transform.LossyScale;
            float r = s.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
            float opacity = Math.Clamp(s.Opacity, 0f, 1f);
            // Just above the ground so it never fights with it for depth.
            const float y = 0.02f;
            for (int k = 0; k < ShadowSegments; k++)
            {
                var a = ShadowRim[k];
                var b = ShadowRim[k + 1];
                Rlgl.Color4f(0f, 0f, 0f, opacity);
                Rlgl.Vertex3f(p.X, y, p.Z);
                Rlgl.Color4f(0f, 0f, 0f, 0f);
                Rlgl.Vertex3f(p.X + a.X * r, y, p.Z + a.Y * r);
                Rlgl.Vertex3f(p.X + b.X * r, y, p.Z + b.Y * r);
            }
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Particle billboards go here once the engine's particle effects land; until then there is
    /// nothing to draw.
    /// </summary>
    private void DrawParticles()
    {
    }

    private void Collect()
    {
        _renderers.Clear();
        _shadows.Clear();
        CollectRoots(_runtime.Scenes.Active.Roots);
        CollectRoots(_runtime.Scenes.Persistent.Roots);
    }

    private void CollectRoots(IReadOnlyList<SceneObject> roots)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            CollectFrom(roots[i]);
        }
    }

    private void CollectFrom(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer r when r.Enabled && !r.IsDestroyed && r.Mesh is not null:
                    _renderers.Add(r);
                    break;
                case BlobShadow s when s.Enabled && !s.IsDestroyed:
                    _shadows.Add(s);
                    break;
            }
        }
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            CollectFrom(t.GetChild(i).SceneObject);
        }
    }

    private void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(_shader, loc, v, ShaderUniformDataType.Vec3);

    private static Vector3 ToVec3(EngineColor c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        _static.Dispose();
        _drawer.Dispose();
        _meshes.Dispose();
        Raylib.UnloadShader(_instanced);
        Raylib.UnloadShader(_shader);
    }
}
