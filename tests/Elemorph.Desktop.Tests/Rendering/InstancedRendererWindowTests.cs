using System.Numerics;
using System.Runtime.InteropServices;
using Elemorph.Desktop.Rendering;
using Elemorph.Desktop.Tests.Support;
using Elemorph.Engine.Cameras;
using Elemorph.Engine.Hosting;
using Elemorph.Engine.Mathematics;
using Elemorph.Engine.Random;
using Elemorph.Engine.Rendering;
using Elemorph.Engine.Scenes;
using Raylib_cs;
using EngineColor = Elemorph.Engine.Rendering.Color;
using EngineMaterial = Elemorph.Engine.Rendering.Material;
using EngineMesh = Elemorph.Engine.Rendering.Mesh;

namespace Elemorph.Desktop.Tests.Rendering;

/// <summary>
/// The instanced renderer against one draw per object, in a real (virtual) window, on a small
/// fixed scene: still boxes that get merged, turning creatures of spheres, a translucent pane,
/// emissive, unlit and rim-less materials, a mirrored and a squashed object, small turning balls
/// far off that are drawn from coarser copies, and one object out of sight. Run alone: the window
/// is this process's only one.
/// </summary>
[Collection(InProcessRaylib.Name)]
public class InstancedRendererWindowTests
{
    private static readonly EngineColor Stone = new(0.55f, 0.5f, 0.45f);

    private static void Build(Scene scene)
    {
        scene.Lighting.Sky = new EngineColor(0.5f, 0.7f, 0.95f);
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 9, -11);
        cam.Transform.LookAt(new Vector3(0, 0, 2));

        Add(scene, "Ground", MeshBuilder.Plane(new Vector2(40, 40)), new EngineMaterial { Color = new EngineColor(0.3f, 0.6f, 0.3f) }, Vector3.Zero);
        var box = MeshBuilder.Box(Vector3.One);
        // Still walls of one material: these are merged once they have stood long enough.
        for (int i = 0; i < 10; i++)
        {
            Add(scene, "Wall", box, new EngineMaterial { Color = Stone }, new Vector3(-6f + i * 1.3f, 0.5f, 7f));
        }
        Add(scene, "Mirrored", box, new EngineMaterial { Color = new EngineColor(0.8f, 0.3f, 0.2f) }, new Vector3(-4f, 0.8f, 2f), new Vector3(-1.2f, 1.2f, 1.2f));
        Add(scene, "Squashed", MeshBuilder.Sphere(0.5f, 16), new EngineMaterial { Color = new EngineColor(0.9f, 0.8f, 0.2f) }, new Vector3(4f, 0.5f, 2f), new Vector3(2f, 0.6f, 1f), MathUtil.Euler(0, 35, 20));
        Add(scene, "Glow", box, new EngineMaterial { Color = new EngineColor(0.2f, 0.2f, 0.8f), Emission = new EngineColor(0.3f, 0.1f, 0f) }, new Vector3(-1.5f, 0.5f, 4f));
        Add(scene, "Flat", box, new EngineMaterial { Color = new EngineColor(0.9f, 0.9f, 0.9f), Unlit = true, RimStrength = 0f }, new Vector3(1.5f, 0.5f, 4f));
        Add(scene, "Pane", MeshBuilder.Box(new Vector3(3f, 2f, 0.1f)), new EngineMaterial { Color = new EngineColor(1f, 0.4f, 0.7f, 0.5f) }, new Vector3(0f, 1f, 0.5f));
        Add(scene, "Behind the camera", box, new EngineMaterial { Color = Stone }, new Vector3(0f, 0.5f, -30f));
        var ball = MeshBuilder.Sphere(0.5f, 16);
        for (int i = 0; i < 6; i++)
        {
            var creature = Add(scene, "Creature", ball, new EngineMaterial { Color = EngineColor.White }, new Vector3(-3f + i * 1.2f, 0.6f, -1f));
            creature.GetComponent<MeshRenderer>()!.Tint = new EngineColor(0.3f + i * 0.1f, 0.9f - i * 0.1f, 0.5f);
            creature.AddComponent<Turner>();
        }
        // Eyes across the arena: a few pixels wide, so coarser copies of the ball draw them.
        for (int i = 0; i < 8; i++)
        {
            var eye = Add(scene, "Far eye", ball, new EngineMaterial { Color = new EngineColor(0.95f, 0.95f, 0.9f) }, new Vector3(-7f + i * 2f, 0.5f, 18f), new Vector3(0.35f));
            eye.AddComponent<Turner>();
        }
    }

    private static SceneObject Add(Scene scene, string name, EngineMesh mesh, EngineMaterial material, Vector3 position, Vector3? scale = null, Quaternion? rotation = null)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale ?? Vector3.One;
        obj.Transform.Rotation = rotation ?? Quaternion.Identity;
        obj.AddComponent(new MeshRenderer { Mesh = mesh, Material = material });
        return obj;
    }

    /// <summary>Squashes and turns its object every frame, so it is never still.</summary>
    private sealed class Turner : Component
    {
        protected override void OnUpdate()
        {
            Transform.Rotation = MathUtil.Euler(0, Clock.Time * 90f, 0);
            Transform.LocalScale = new Vector3(1f, 0.8f + 0.2f * MathF.Sin(Clock.Time * 3f), 1f);
        }
    }

    /// <summary>The fixture in a window, run until its still walls have been merged; pictures go to the returned folder.</summary>
    private static (DesktopHost Host, Runtime Runtime, string Dir) OpenMerged()
    {
        InProcessRaylib.WindowDisplay();
        var runtime = new Runtime(new RuntimeOptions { Random = new GameRandom(5) });
        runtime.Scenes.Register(0, "Fixture", Build);
        runtime.Scenes.LoadNow(0);
        var host = InProcessRaylib.Host(runtime, new DesktopHostOptions { Width = 400, Height = 300, Unthrottled = true });
        try
        {
            host.Open();
            UntilMerged(host);
        }
        catch
        {
            // The window is this process's only one: hand it back for the tests after this one.
            host.Dispose();
            runtime.Dispose();
            throw;
        }
        return (host, runtime, AppRunner.TempDir());
    }

    private static byte[] Shot(DesktopHost host, string dir, string name)
    {
        string path = Path.Combine(dir, name);
        host.Draw(path, out bool saved);
        Assert.True(saved, $"no picture at {path}");
        var image = Raylib.LoadImage(path);
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            unsafe
            {
                Marshal.Copy((nint)image.Data, bytes, 0, bytes.Length);
            }
            return bytes;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Pixels whose colour differs by more than <paramref name="tolerance"/> in some channel.</summary>
    private static int Differing(byte[] a, byte[] b, int tolerance)
    {
        int n = 0;
        for (int i = 0; i < a.Length; i += 4)
        {
            if (Math.Abs(a[i] - b[i]) > tolerance || Math.Abs(a[i + 1] - b[i + 1]) > tolerance || Math.Abs(a[i + 2] - b[i + 2]) > tolerance)
            {
                n++;
            }
        }
        return n;
    }

    /// <summary>Runs frames until the still walls have been merged.</summary>
    private static void UntilMerged(DesktopHost host)
    {
        for (int i = 0; i < StaticBatches.SettleFrames + 2 * StaticBatches.RebuildInterval && host.SceneRenderer!.MergedLastFrame == 0; i++)
        {
            host.RunFrame(out _);
        }
        Assert.True(host.SceneRenderer!.MergedLastFrame >= 10, $"the walls were not merged: {host.SceneRenderer.MergedLastFrame} merged");
    }

    [WindowFact]
    public void Instanced_and_merged_drawing_gives_the_pixels_of_one_draw_per_object_and_culls_what_is_out_of_sight() => InProcessRaylib.Run(() =>
    {
        var (host, runtime, dir) = OpenMerged();
        using (runtime)
        using (host)
        {
            var renderer = host.SceneRenderer!;

            var instanced = Shot(host, dir, "instanced.png");
            // The frames were cleared whole, stencil too, not around it.
            Assert.True(FrameClear.ClearsStencil, "glClear was not found in the system's GL library");
            int calls = renderer.DrawCallsLastFrame;
            int drawn = renderer.DrawnLastFrame;
            Assert.Equal(1, renderer.CulledLastFrame);

            renderer.Instancing = false;
            var single = Shot(host, dir, "single.png");
            Assert.Equal(drawn, renderer.DrawnLastFrame);
            Assert.Equal(1, renderer.CulledLastFrame);
            Assert.True(calls * 3 < renderer.DrawCallsLastFrame, $"{calls} instanced draws against {renderer.DrawCallsLastFrame} single ones");

            // The same scene, the same moment: the same picture, save rounding in the last bit.
            Assert.Equal(single.Length, instanced.Length);
            Assert.Equal(0, Differing(single, instanced, tolerance: 2));
            Assert.True(Differing(single, instanced, tolerance: 0) < single.Length / 4 / 1000, "more than 0.1 % of the pixels differ at all");
        }
    });

    [WindowFact]
    public void Small_round_parts_far_off_are_drawn_from_coarser_copies_with_far_fewer_triangles_and_look_the_same() => InProcessRaylib.Run(() =>
    {
        var (host, runtime, dir) = OpenMerged();
        using (runtime)
        using (host)
        {
            var renderer = host.SceneRenderer!;
            renderer.DetailTolerancePixels = 0f;
            var full = Shot(host, dir, "full-detail.png");
            int fullTriangles = renderer.TrianglesLastFrame;
            renderer.DetailTolerancePixels = SceneRenderer.DefaultDetailTolerance;
            var detailed = Shot(host, dir, "detail.png");
            int triangles = renderer.TrianglesLastFrame;

            // Eight far balls of 224 triangles come down to a few dozen each.
            Assert.True(fullTriangles - triangles >= 8 * 100, $"{fullTriangles} triangles in full, {triangles} with coarser copies");
            // Their flats stay under half a pixel: nothing but the far balls (about 400 pixels)
            // changes, and few of their pixels by more than a shade.
            int changed = Differing(full, detailed, tolerance: 2);
            int clearly = Differing(full, detailed, tolerance: 8);
            Assert.True(changed < 400, $"{changed} pixels changed by the coarser copies");
            Assert.True(clearly < full.Length / 4 / 1000, $"{clearly} pixels changed by more than 8 of 255 (over 0.1 % of the picture)");

            renderer.Instancing = false;
            var single = Shot(host, dir, "detail-single.png");
            Assert.Equal(triangles, renderer.TrianglesLastFrame);
            Assert.Equal(0, Differing(single, detailed, tolerance: 2));
        }
    });

    [WindowFact]
    public void A_merged_wall_that_moves_is_drawn_on_its_own_where_it_now_stands_and_is_never_merged_again() => InProcessRaylib.Run(() =>
    {
        var (host, runtime, dir) = OpenMerged();
        using (runtime)
        using (host)
        {
            var renderer = host.SceneRenderer!;
            int merged = renderer.MergedLastFrame;
            var wall = runtime.Scenes.Active.Roots.First(o => o.Name == "Wall");
            wall.Transform.Position += new Vector3(0f, 2.5f, -3f);

            var moved = Shot(host, dir, "moved.png");
            Assert.True(renderer.MergedLastFrame < merged, "the moved wall's batch still drew");
            renderer.Instancing = false;
            var single = Shot(host, dir, "moved-single.png");
            Assert.Equal(0, Differing(single, moved, tolerance: 2));

            // The rest are merged again without it, however long it then stands still.
            renderer.Instancing = true;
            for (int i = 0; i < StaticBatches.SettleFrames + 2 * StaticBatches.RebuildInterval; i++)
            {
                host.RunFrame(out _);
            }
            var remerged = Shot(host, dir, "remerged.png");
            Assert.Equal(merged - 1, renderer.MergedLastFrame);
            renderer.Instancing = false;
            Assert.Equal(0, Differing(Shot(host, dir, "remerged-single.png"), remerged, tolerance: 2));
        }
    });

    [WindowFact]
    public void A_blob_shadow_darkens_the_ground_by_its_opacity_at_its_centre_fading_to_nothing_at_its_rim() => InProcessRaylib.Run(() =>
    {
        var (host, runtime, dir) = OpenMerged();
        using (runtime)
        using (host)
        {
            var bare = Shot(host, dir, "no-shadow.png");
            var centre = new Vector3(4.5f, 0f, -5f);
            var obj = runtime.Scenes.Active.CreateObject("Shadow");
            obj.Transform.Position = centre;
            obj.AddComponent(new BlobShadow { Radius = 1f, Opacity = 0.5f });
            var shaded = Shot(host, dir, "shadow.png");
            var renderer = host.SceneRenderer!;

            // The share of the ground's brightness left at a point, from the green channel (pictures run top down, GL bottom up).
            float Left(Vector3 world)
            {
                var at = CoordinateMapping.WorldToWindow(world, renderer.View, renderer.Projection, 400, 300);
                int i = ((299 - (int)at.Y) * 400 + (int)at.X) * 4 + 1;
                return shaded[i] / (float)bare[i];
            }

            Assert.InRange(Left(centre), 0.47f, 0.53f);
            Assert.InRange(Left(centre + new Vector3(0.5f, 0f, 0f)), 0.71f, 0.79f);
            // Past the rim, where a square's corner would be, the ground is untouched.
            Assert.Equal(1f, Left(centre + new Vector3(0.8f, 0f, 0.8f)), 2);
            Assert.Equal(1f, Left(centre + new Vector3(1.3f, 0f, 0f)), 2);
        }
    });
}
