/*
 * Checks the camera's conversions between world, viewport and screen, and the camera manager that
 * picks a live virtual camera and drives the main camera from it. MakeCamera creates the real
 * camera and MakeVirtual the rigs competing by priority. Tests of live cameras change the scene,
 * run frames, then read the main camera's transform, because that is where following, blending and
 * shaking show up. A TestRuntime is created and disposed in each test, so cameras do not leak from
 * one to the next.
 */
using System.Numerics;
using Elemorph.Engine.Cameras;
using Elemorph.Engine.Mathematics;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Tests.Support;

namespace Elemorph.Engine.Tests.Cameras;

public class CameraTests
{
    /// <summary>
    /// Compares by distance, so eps bounds the error of the whole vector and not of one component.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// The tag defaults to the main camera's, so a test must pass another tag to get an ordinary
    /// camera.
    /// </summary>
    private static Camera MakeCamera(TestRuntime t, Vector3 position, Quaternion rotation, string tag = Camera.MainCameraTag)
    {
        var obj = t.Create("Camera");
        obj.Tag = tag;
        obj.Transform.SetPositionAndRotation(position, rotation);
        return obj.AddComponent<Camera>();
    }

    /// <summary>
    /// Depth z passes through unchanged. At depth 10 the view reaches tan(30) * 10 = 5.7735 up and,
    /// at 540 / 960 = 0.5625, 3.2476 sideways. So x = 2 lands at 0.5 + 0.5 * 2 / 3.2476, about
    /// 0.808.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, 0.5f)]
    [InlineData(2f, 0f, 10f, 0.5f + 0.5f * 2f / 10f / 0.57735f / 0.5625f, 0.5f)] // +x is on the right
    [InlineData(0f, 5.7735f, 10f, 0.5f, 1f)]     // top edge at fov/2 above the axis
    [InlineData(0f, -5.7735f, 10f, 0.5f, 0f)]
    [InlineData(-3.2476f, 0f, 10f, 0f, 0.5f)]    // left edge: tan(30) * aspect * 10
    public void World_to_viewport_follows_the_left_handed_frame(float x, float y, float z, float vx, float vy)
    {
        using var t = new TestRuntime();
        var cam = MakeCamera(t, Vector3.Zero, Quaternion.Identity);
        Near(new Vector3(vx, vy, z), cam.WorldToViewportPoint(new Vector3(x, y, z)));
    }

    /// <summary>
    /// A point at the left edge of the reference 540 x 960 view: a wider window shows it further in
    /// with the same height; a taller one shows it at the same edge, seeing more above and below.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f, 1f)]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(1280, 720, 0.5f - 0.5f * 0.5625f / 1.77778f, 1f)]
    [InlineData(540, 1600, 0f, 0.6f)]
    [InlineData(360, 1600, 0f, 0.4f)]
    public void A_window_narrower_than_the_reference_keeps_the_reference_width_in_view(int width, int height, float leftX, float topY)
    {
        using var t = new TestRuntime();
        // At 1280 x 720 the vertical angle stays and the sides gain room, so the reference edge
        // moves in to about 0.342. At 540 x 1600 the aspect is 0.3375, so the view grows taller by
        // 0.5625 / 0.3375 and the old top edge falls to 0.6 of the half height; at 360 x 1600 it
        // falls to 0.4.
        t.Runtime.Screen.Resize(width, height);
        var cam = MakeCamera(t, Vector3.Zero, Quaternion.Identity);
        cam.FieldOfView = 60f;
        // At depth 10 the reference view reaches tan(30) * 10 up and that times 0.5625 to the side.
        var left = cam.WorldToViewportPoint(new Vector3(-5.7735f * 0.5625f, 0f, 10f));
        var top = cam.WorldToViewportPoint(new Vector3(0f, 5.7735f, 10f));
        Assert.True(MathF.Abs(leftX - left.X) < 1e-3f, $"the reference's left edge at x {left.X}");
        // topY is measured from the centre, with 1 at the top edge, so 0.6 stands for a viewport y
        // of 0.8.
        Assert.True(MathF.Abs(0.5f + 0.5f * topY - top.Y) < 1e-3f, $"the reference's top edge at y {top.Y}");
        // What is drawn and what is picked agree: the ray through the left edge meets the point.
        var ray = cam.ScreenPointToRay(new Vector2(left.X * width, height * 0.5f));
        // Dividing by Z and multiplying by 10 carries the ray to depth 10, where x should be
        // -3.2476; adding the same amount leaves about zero.
        Assert.True(MathF.Abs(ray.Direction.X / ray.Direction.Z * 10f + 5.7735f * 0.5625f) < 1e-2f, $"ray {ray.Direction}");
        // M22 of a perspective projection is 1 / tan(half the vertical angle). The product below
        // is therefore 1 only if VerticalFieldOfView reports the angle the matrix really uses,
        // which in a narrow window differs from FieldOfView.
        float f = cam.Projection.M22;
        Assert.True(MathF.Abs(MathF.Tan(cam.VerticalFieldOfView * MathUtil.Deg2Rad * 0.5f) * f - 1f) < 1e-4f);
    }

    [Fact]
    public void Viewport_and_screen_points_convert_both_ways_and_rays_pass_through_their_point()
    {
        using var t = new TestRuntime();
        var cam = MakeCamera(t, new Vector3(1, 6, -8), MathUtil.Euler(30, 15, 0));
        // The test screen is 540 x 960, so the centre is (270, 480). Viewport and screen y run the
        // same way: 720 / 960 = 0.75. Depth is carried over as it is.
        Near(new Vector3(270, 480, 3), cam.ViewportToScreenPoint(new Vector3(0.5f, 0.5f, 3)));
        Near(new Vector3(0.25f, 0.75f, 2), cam.ScreenToViewportPoint(new Vector3(135, 720, 2)));

        var world = new Vector3(2, 0.5f, 4);
        var screen = cam.WorldToScreenPoint(world);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // This is the distance along the ray to the point nearest to world, given a unit
        // direction. Only a ray that passes through world gives world back from GetPoint.
        var along = Vector3.Dot(world - ray.Origin, ray.Direction);
        Near(world, ray.GetPoint(along), 1e-2f);
        // z is the distance along the camera's forward.
        Assert.Equal(Vector3.Dot(world - cam.Transform.Position, cam.Transform.Forward), screen.Z, 3);
    }

    [Fact]
    public void A_point_behind_the_camera_has_negative_depth()
    {
        using var t = new TestRuntime();
        var cam = MakeCamera(t, Vector3.Zero, Quaternion.Identity);
        Assert.True(cam.WorldToViewportPoint(new Vector3(0, 0, -5)).Z < 0f);
    }

    [Fact]
    public void The_tagged_camera_is_main_before_an_earlier_untagged_one()
    {
        using var t = new TestRuntime();
        var first = MakeCamera(t, Vector3.Zero, Quaternion.Identity, tag: SceneObject.Untagged);
        // With no tagged camera present, an untagged one serves as main.
        Assert.Same(first, t.Runtime.Cameras.Main);
        var tagged = MakeCamera(t, Vector3.One, Quaternion.Identity);
        first.SceneObject.SetActive(false);
        Assert.Same(tagged, t.Runtime.Cameras.Main);
    }

    /// <summary>
    /// Priority is set before the component is added, so it already counts when the camera becomes
    /// active. The field of view is 40 + priority at creation, which shows whose lens the main
    /// camera has: 50 for priority 10, 45 for 5.
    /// </summary>
    private static VirtualCamera MakeVirtual(TestRuntime t, string name, Vector3 position, int priority)
    {
        var obj = t.Create(name);
        obj.Transform.Position = position;
        return obj.AddComponent(new VirtualCamera { Priority = priority, FieldOfView = 40 + priority });
    }

    [Fact]
    public void The_highest_priority_goes_live_and_a_switch_blends_to_the_new_pose()
    {
        using var t = new TestRuntime();
        var main = MakeCamera(t, Vector3.Zero, Quaternion.Identity);
        var a = MakeVirtual(t, "A", new Vector3(0, 5, -5), 10);
        var b = MakeVirtual(t, "B", new Vector3(10, 5, -5), 5);
        t.Frames(1);
        Assert.Same(a, t.Runtime.Cameras.Live);
        Assert.False(t.Runtime.Cameras.IsBlending, "the first live camera is a cut");
        Near(a.Transform.Position, main.Transform.Position);
        Assert.Equal(50f, main.FieldOfView);

        b.Priority = 20;
        t.Frames(1);
        Assert.Same(b, t.Runtime.Cameras.Live);
        Assert.True(t.Runtime.Cameras.IsBlending);
        float x = main.Transform.Position.X;
        // After one frame the blend has left x = 0 but not reached 10, so a cut or a stalled blend
        // would both fail.
        Assert.InRange(x, 0.0001f, 9.9f);

        t.Host.RunSeconds(t.Runtime.Cameras.DefaultBlend);
        Assert.False(t.Runtime.Cameras.IsBlending);
        Near(b.Transform.Position, main.Transform.Position);
        // Still 45, because raising Priority to 20 later does not touch the field of view set at
        // creation.
        Assert.Equal(45f, main.FieldOfView);

        // Switching the live one off falls back to the other.
        b.Enabled = false;
        t.Frames(1);
        Assert.Same(a, t.Runtime.Cameras.Live);
    }

    [Fact]
    public void On_equal_priority_the_most_recently_activated_wins()
    {
        using var t = new TestRuntime();
        MakeCamera(t, Vector3.Zero, Quaternion.Identity);
        var a = MakeVirtual(t, "A", Vector3.Zero, 10);
        var b = MakeVirtual(t, "B", Vector3.One, 10);
        t.Frames(1);
        Assert.Same(b, t.Runtime.Cameras.Live);
        // Switching the object off and on makes it the latest to be activated, which turns the tie
        // in its favour.
        a.SceneObject.SetActive(false);
        a.SceneObject.SetActive(true);
        t.Frames(1);
        Assert.Same(a, t.Runtime.Cameras.Live);
    }

    [Fact]
    public void Follow_and_look_at_place_the_main_camera()
    {
        using var t = new TestRuntime();
        var main = MakeCamera(t, Vector3.Zero, Quaternion.Identity);
        var target = t.Create("Player");
        target.Transform.Position = new Vector3(3, 0, 3);
        var v = t.Create("Rig").AddComponent(new VirtualCamera { Follow = target.Transform, LookAt = target.Transform });
        t.Frames(1);
        // The default follow offset is (0, 6, -8): the target at (3, 0, 3) puts the camera at (3,
        // 6, -5). Looking back at the target gives the direction (0, -6, 8).
        Near(new Vector3(3, 6, -5), main.Transform.Position);
        Near(Vector3.Normalize(new Vector3(0, -6, 8)), main.Transform.Forward);

        // A destroyed target leaves the camera where it was instead of failing.
        target.Destroy();
        t.Frames(1);
        Near(new Vector3(3, 6, -5), main.Transform.Position);
        Assert.Same(v, t.Runtime.Cameras.Live);
    }

    /// <summary>
    /// In the second row the offset is 2.5 long and the limit 2.5 * 2 = 5, so it doubles to (0, 3,
    /// -4). In the third, raising y to 0.5 leaves the camera over 8 away, so z stays. In the last,
    /// y = 0.5 needs z = -sqrt(2.5² - 0.5²) = -2.4495 to keep the distance at 2.5.
    /// </summary>
    [Theory]
    // Clear of the target and above the floor: left where the offset puts it.
    [InlineData(0f, 6f, -8f, 1f, -100f, 0f, 6f, -8f)]
    // Inside the keep-out sphere (2.5 times the target's scale of 2): pushed back out along the offset.
    [InlineData(0f, 1.5f, -2f, 2f, -100f, 0f, 3f, -4f)]
    // Under the floor: raised to it, and pushed out across the ground when that brings it too close.
    [InlineData(0f, -2f, -8f, 1f, 0.5f, 0f, 0.5f, -8f)]
    [InlineData(0f, -1f, -2f, 1f, 0.5f, 0f, 0.5f, -2.4495f)]
    public void The_camera_keeps_its_distance_from_what_it_looks_at_and_stays_above_the_floor(
        float ox, float oy, float oz, float scale, float floor, float ex, float ey, float ez)
    {
        using var t = new TestRuntime();
        var main = MakeCamera(t, Vector3.Zero, Quaternion.Identity);
        var target = t.Create("Player");
        // The target stays at the origin, so the camera's position is also its offset from the
        // target, and its length is the distance checked below.
        target.Transform.LocalScale = new Vector3(scale);
        t.Create("Rig").AddComponent(new VirtualCamera
        {
            Follow = target.Transform,
            LookAt = target.Transform,
            FollowOffset = new Vector3(ox, oy, oz),
            MinTargetDistance = 2.5f,
            MinHeight = floor,
        });
        t.Frames(1);
        Near(new Vector3(ex, ey, ez), main.Transform.Position);
        Assert.True(main.Transform.Position.Length() >= 2.5f * scale - 1e-3f);
        // Moved or not, it still looks at its target.
        Near(Vector3.Normalize(-main.Transform.Position), main.Transform.Forward);
    }

    [Fact]
    public void A_shake_moves_the_camera_and_then_leaves_it_exactly_where_it_was()
    {
        using var t = new TestRuntime();
        var main = MakeCamera(t, new Vector3(1, 2, 3), Quaternion.Identity);
        t.Runtime.Cameras.Shake(0.2f);
        t.Frames(3);
        Assert.True(t.Runtime.Cameras.IsShaking);
        Assert.NotEqual(new Vector3(1, 2, 3), main.Transform.Position);
        // Outlasts the 0.2 s shake, so its offset must be gone by now.
        t.Host.RunSeconds(0.3f);
        Assert.False(t.Runtime.Cameras.IsShaking);
        // No virtual camera sets the pose here, so the shake has to take back its own offset. The
        // tighter tolerance would show any drift left behind.
        Near(new Vector3(1, 2, 3), main.Transform.Position, 1e-5f);
    }
}
