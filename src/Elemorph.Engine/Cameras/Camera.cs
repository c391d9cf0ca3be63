using System.Numerics;
using Elemorph.Engine.Mathematics;
using Elemorph.Engine.Rendering;
using Elemorph.Engine.Scenes;

namespace Elemorph.Engine.Cameras;

/// <summary>
/// A perspective camera at its object's transform, looking along its forward (+z). The view
/// fills the whole screen; the aspect comes from the run's screen. A window wider than
/// <see cref="ReferenceAspect"/> sees more at the sides; a narrower one sees more above and
/// below, never less at the sides than the reference shape shows. Viewport points run 0..1 from
/// the bottom-left corner, screen points are pixels with y up.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag that makes a camera the main one.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees, for a screen of <see cref="ReferenceAspect"/> or wider.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>The width over height the views are composed for: the portrait 540 x 960 frame.</summary>
    public float ReferenceAspect { get; set; } = 540f / 960f;

    /// <summary>
    /// The vertical field of view the screen is drawn with: <see cref="FieldOfView"/>, widened for
    /// a screen narrower than <see cref="ReferenceAspect"/> so the view keeps the reference's
    /// width (what lies at the sides of a route stays in sight in a very tall window).
    /// </summary>
    public float VerticalFieldOfView
    {
        get
        {
            float aspect = Aspect;
            if (aspect >= ReferenceAspect || aspect <= 0f)
            {
                return FieldOfView;
            }
            float tan = MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f) * ReferenceAspect / aspect;
            return MathF.Min(170f, 2f * MathF.Atan(tan) * MathUtil.Rad2Deg);
        }
    }

    /// <summary>Distance to the near clip plane.</summary>
    public float NearClip { get; set; } = 0.3f;

    /// <summary>Distance to the far clip plane.</summary>
    public float FarClip { get; set; } = 500f;

    /// <summary>Clear colour; a clear (alpha 0) colour means the scene's sky colour.</summary>
    public Color Background { get; set; } = Color.Clear;

    /// <summary>Width over height of the run's screen.</summary>
    public float Aspect => this.Screen.Aspect;

    /// <summary>World to view space (left-handed: +x right, +y up, +z forward), for row vectors.</summary>
    public Matrix4x4 View
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>View to clip space, left-handed, z mapped to -1..1 between the clip planes, for row vectors.</summary>
    public Matrix4x4 Projection => PerspectiveLeftHanded(VerticalFieldOfView, Aspect, NearClip, FarClip);

    /// <summary>A left-handed perspective projection for row vectors, z mapped to -1..1 between the planes.</summary>
    public static Matrix4x4 PerspectiveLeftHanded(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * MathUtil.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary>x, y 0..1 across the screen (y up); z is the distance in front of the camera along its forward.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float tan = MathF.Tan(VerticalFieldOfView * MathUtil.Deg2Rad * 0.5f);
        float z = v.Z;
        // Points behind the camera mirror through it, as in other engines; z < 0 tells the caller.
        float depth = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        float nx = v.X / (depth * tan * Aspect);
        float ny = v.Y / (depth * tan);
        return new Vector3(nx * 0.5f + 0.5f, ny * 0.5f + 0.5f, z);
    }

    /// <summary>A viewport point (0..1, y up) in screen pixels; z is kept.</summary>
    public Vector3 ViewportToScreenPoint(Vector3 viewport) =>
        new(viewport.X * this.Screen.Width, viewport.Y * this.Screen.Height, viewport.Z);

    /// <summary>A screen point in pixels (y up) in viewport units; z is kept.</summary>
    public Vector3 ScreenToViewportPoint(Vector3 screen) =>
        new(screen.X / this.Screen.Width, screen.Y / this.Screen.Height, screen.Z);

    /// <summary>A world point in screen pixels (y up); z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The ray from the near plane through a screen pixel (y up) into the world.</summary>
    public Ray3 ScreenPointToRay(Vector2 screen)
    {
        var vp = ScreenToViewportPoint(new Vector3(screen, 0));
        float tan = MathF.Tan(VerticalFieldOfView * MathUtil.Deg2Rad * 0.5f);
        var dirView = new Vector3((vp.X * 2f - 1f) * tan * Aspect, (vp.Y * 2f - 1f) * tan, 1f);
        var rot = Transform.Rotation;
        var dir = Vector3.Transform(dirView, rot);
        return new Ray3(Transform.Position + dir * NearClip, dir);
    }
}
