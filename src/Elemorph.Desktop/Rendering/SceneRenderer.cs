using System.Numerics;
using Elemorph.Engine.Hosting;
using Elemorph.Engine.Mathematics;
using Elemorph.Engine.Rendering;
using Elemorph.Engine.Scenes;
using Raylib_cs;
using EngineColor = Elemorph.Engine.Rendering.Color;
using RlMaterial = Raylib_cs.Material;

namespace Elemorph.Desktop.Rendering;

/// <summary>
/// Draws the 3D view of a runtime: every enabled mesh renderer of the active and kept scenes
/// through our lighting shader, culled by its bounds, then the blob shadows. Each frame only sets
/// transforms, tints and the few uniforms that changed.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private readonly Runtime _runtime;
    private readonly MeshCache _meshes = new();
    private readonly List<MeshRenderer> _renderers = [];
    private readonly List<BlobShadow> _shadows = [];
    private Shader _shader;
    private RlMaterial _material;
    private Texture2D _shadowTexture;
    private int _locLightDir;
    private int _locLightColor;
    private int _locAmbient;
    private int _locViewPos;
    private int _locEmission;
    private int _locRim;
    private int _locUnlit;
    private int _locFogColor;
    private int _locFogDistance;
    private Vector3 _lastEmission = new(-1);
    private float _lastRim = -1f;
    private float _lastUnlit = -1f;

    public SceneRenderer(Runtime runtime)
    {
        _runtime = runtime;
        _shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        if (!Raylib.IsShaderValid(_shader))
        {
            throw new InvalidOperationException("The lighting shader did not compile; see the log above.");
        }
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
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        var img = Raylib.GenImageGradientRadial(64, 64, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        _shadowTexture = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(_shadowTexture, TextureFilter.Bilinear);
    }

    /// <summary>The compiled lighting shader (the benchmark's raw loop draws with the same one).</summary>
    public Shader Shader => _shader;

    /// <summary>Meshes drawn in the last frame (after culling).</summary>
    public int DrawnLastFrame { get; private set; }

    public int CulledLastFrame { get; private set; }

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

        Collect();
        var viewProjection = View * Projection;
        int drawn = 0;
        int culled = 0;
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            var mesh = r.Mesh!;
            var model = r.Transform.LocalToWorld;
            var bounds = mesh.Bounds.Transformed(model);
            if (!CoordinateMapping.BoxVisible(viewProjection, bounds.Min, bounds.Max))
            {
                culled++;
                continue;
            }
            if (!_meshes.TryGet(mesh, out var gpu))
            {
                continue;
            }
            var mat = r.Material;
            SetMaterial(mat);
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibColors.Multiply(mat.Color, r.Tint).ToRaylib();
            Raylib.DrawMesh(gpu, _material, CoordinateMapping.ToRaylib(model));
            drawn++;
        }
        DrawnLastFrame = drawn;
        CulledLastFrame = culled;

        DrawShadows();
        DrawParticles();
        Raylib.EndMode3D();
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

    private void DrawShadows()
    {
        if (_shadows.Count == 0)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_shadowTexture.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < _shadows.Count; i++)
        {
            var s = _shadows[i];
            var p = s.Transform.Position;
            var scale = s.Transform.LossyScale;
            float r = s.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
            // Just above the ground so it never fights with it for depth.
            float y = 0.02f;
            Rlgl.Color4f(0f, 0f, 0f, Math.Clamp(s.Opacity, 0f, 1f));
            Rlgl.TexCoord2f(0, 0);
            Rlgl.Vertex3f(p.X - r, y, p.Z - r);
            Rlgl.TexCoord2f(0, 1);
            Rlgl.Vertex3f(p.X - r, y, p.Z + r);
            Rlgl.TexCoord2f(1, 1);
            Rlgl.Vertex3f(p.X + r, y, p.Z + r);
            Rlgl.TexCoord2f(1, 0);
            Rlgl.Vertex3f(p.X + r, y, p.Z - r);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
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
        _meshes.Dispose();
        Raylib.UnloadTexture(_shadowTexture);
        Raylib.UnloadShader(_shader);
    }
}
