/*
 * Checks that the view and projection matrices built from an engine camera put world points where
 * the engine itself says they are. Each test makes its own runtime, poses a camera in it, takes
 * the two matrices from that camera and projects points or tests boxes with them. The expectations
 * fix the conventions: +x to the right, y growing upwards, and a Z that is positive ahead of the
 * eye and negative behind it.
 */
using System.Numerics;
using Elemorph.Desktop.Rendering;
using Elemorph.Engine.Cameras;
using Elemorph.Engine.Hosting;
using Elemorph.Engine.Mathematics;

namespace Elemorph.Desktop.Tests.Rendering;

public class CoordinateMappingTests
{
    /// <summary>
    /// Registers and loads scene 0 of the given runtime, so each test calls it once on a fresh one.
    /// The clip range of 0.5 to 200 is what the culling test relies on.
    /// </summary>
    private static Camera MakeCamera(Runtime runtime, Vector3 position, Quaternion rotation)
    {
        runtime.Scenes.Register(0, "t", _ => { });
        var scene = runtime.Scenes.LoadNow(0);
        var obj = scene.CreateObject("Camera");
        obj.Transform.SetPositionAndRotation(position, rotation);
        return obj.AddComponent(new Camera { FieldOfView = 55, NearClip = 0.5f, FarClip = 200 });
    }

    [Fact]
    public void Looking_along_plus_z_a_point_at_plus_x_is_drawn_on_the_right()
    {
        using var runtime = new Runtime();
        var cam = MakeCamera(runtime, Vector3.Zero, Quaternion.Identity);
        var view = CoordinateMapping.View(cam);
        var projection = CoordinateMapping.Projection(cam);
        var right = CoordinateMapping.WorldToWindow(new Vector3(2, 0, 10), view, projection, 540, 960);
        var up = CoordinateMapping.WorldToWindow(new Vector3(0, 2, 10), view, projection, 540, 960);
        // The window is 540 by 960, so its centre is (270, 480), and a point on the camera's axis
        // would land there.
        Assert.True(right.X > 270, $"+x landed at {right.X}");
        Assert.True(up.Y > 480, $"+y landed at {up.Y} (y up)");
        Assert.True(right.Z > 0, "a point ahead is in front of the eye");
        Assert.True(CoordinateMapping.WorldToWindow(new Vector3(0, 0, -10), view, projection, 540, 960).Z < 0, "a point behind is behind the eye");
    }

    /// <summary>
    /// The sign of z is dropped and 2 added, so -9 becomes 11 units ahead of the camera.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 0.5f, 7f)]
    [InlineData(30f, 45f, 0f, -3f, 0f, 5f)]
    [InlineData(10f, 200f, 5f, 4f, 2f, -9f)]
    public void What_is_drawn_agrees_with_world_to_viewport(float pitch, float yaw, float roll, float x, float y, float z)
    {
        using var runtime = new Runtime();
        var rot = MathUtil.Euler(pitch, yaw, roll);
        var cam = MakeCamera(runtime, new Vector3(0.5f, 1, -2), rot);
        var view = CoordinateMapping.View(cam);
        var projection = CoordinateMapping.Projection(cam);
        // A point in front of the camera, whatever its pose.
        var world = cam.Transform.Position + Vector3.Transform(new Vector3(x, y, MathF.Abs(z) + 2), rot);
        var drawn = CoordinateMapping.WorldToWindow(world, view, projection, runtime.Screen.Width, runtime.Screen.Height);
        var engine = cam.WorldToScreenPoint(world);
        Assert.True(MathF.Abs(drawn.X - engine.X) < 0.05f && MathF.Abs(drawn.Y - engine.Y) < 0.05f, $"drawn at {drawn}, engine says {engine}");
        // Z is compared as well, to three decimals, so both sides must measure depth in the same
        // unit.
        Assert.Equal(engine.Z, drawn.Z, 3);
    }

    [Fact]
    public void Boxes_outside_the_view_are_culled_and_boxes_inside_are_kept()
    {
        using var runtime = new Runtime();
        var cam = MakeCamera(runtime, Vector3.Zero, Quaternion.Identity);
        // System.Numerics multiplies row vectors from the left, so the view must come first in the
        // product.
        var vp = CoordinateMapping.View(cam) * CoordinateMapping.Projection(cam);
        Assert.True(CoordinateMapping.BoxVisible(vp, new Vector3(-1, -1, 9), new Vector3(1, 1, 11)));
        // Every corner is far outside the view at x = ±100, so a check for a visible corner alone
        // would wrongly drop this box.
        Assert.True(CoordinateMapping.BoxVisible(vp, new Vector3(-100, -1, 9), new Vector3(100, 1, 11)), "a box across the view is kept");
        Assert.False(CoordinateMapping.BoxVisible(vp, new Vector3(-1, -1, -11), new Vector3(1, 1, -9)), "behind");
        Assert.False(CoordinateMapping.BoxVisible(vp, new Vector3(40, -1, 9), new Vector3(42, 1, 11)), "far right");
        // The box sits on the camera's axis, so only the far plane at 200 can reject it.
        Assert.False(CoordinateMapping.BoxVisible(vp, new Vector3(-1, -1, 300), new Vector3(1, 1, 302)), "past the far clip");
    }
}
