using System.Numerics;
using Elemorph.Engine.Cameras;
using Elemorph.Engine.Mathematics;

namespace Elemorph.Desktop.Rendering;

/// <summary>
/// The one place where the engine's left-handed frame (+z forward) meets OpenGL's right-handed
/// one (-z forward). Meshes and model matrices stay in engine space; the view matrix mirrors z
/// after the engine's view transform, and triangle winding is flipped on upload to match.
/// All matrices here are System.Numerics row-vector matrices; <see cref="ToRaylib"/> turns one
/// into the layout Raylib expects.
/// </summary>
public static class CoordinateMapping
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>Engine world to OpenGL eye space for a camera at this pose.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(world, out var view);
        return view * MirrorZ;
    }

    /// <summary>OpenGL perspective (eye space looking down -z, depth -1..1), row-vector form.</summary>
    public static Matrix4x4 Projection(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * MathUtil.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    public static Matrix4x4 View(Camera camera) => View(camera.Transform.Position, camera.Transform.Rotation);

    public static Matrix4x4 Projection(Camera camera) => Projection(camera.VerticalFieldOfView, camera.Aspect, camera.NearClip, camera.FarClip);

    /// <summary>Raylib's matrices are column-vector matrices stored row by row: the transpose of ours.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>Where OpenGL puts an engine world point: pixels from the bottom left (y up), and eye depth; what the renderer draws.</summary>
    public static Vector3 WorldToWindow(Vector3 world, in Matrix4x4 view, in Matrix4x4 projection, int width, int height)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), view * projection);
        float w = MathF.Abs(clip.W) < 1e-8f ? 1e-8f : clip.W;
        return new Vector3((clip.X / w * 0.5f + 0.5f) * width, (clip.Y / w * 0.5f + 0.5f) * height, clip.W);
    }

    /// <summary>How far in front of the camera a world point lies (its clip w): what near-to-far order and detail go by.</summary>
    public static float Depth(in Matrix4x4 viewProjection, Vector3 world) =>
        world.X * viewProjection.M14 + world.Y * viewProjection.M24 + world.Z * viewProjection.M34 + viewProjection.M44;

    /// <summary>Axis-aligned box against the six planes of a view-projection (row-vector form); false when wholly outside.</summary>
    public static bool BoxVisible(in Matrix4x4 viewProjection, Vector3 min, Vector3 max)
    {
        // Columns of the row-vector matrix give the clip-space rows: plane = col4 +/- colN.
        var m = viewProjection;
        Span<Vector4> planes =
        [
            new(m.M14 + m.M11, m.M24 + m.M21, m.M34 + m.M31, m.M44 + m.M41),
            new(m.M14 - m.M11, m.M24 - m.M21, m.M34 - m.M31, m.M44 - m.M41),
            new(m.M14 + m.M12, m.M24 + m.M22, m.M34 + m.M32, m.M44 + m.M42),
            new(m.M14 - m.M12, m.M24 - m.M22, m.M34 - m.M32, m.M44 - m.M42),
            new(m.M14 + m.M13, m.M24 + m.M23, m.M34 + m.M33, m.M44 + m.M43),
            new(m.M14 - m.M13, m.M24 - m.M23, m.M34 - m.M33, m.M44 - m.M43),
        ];
        foreach (var p in planes)
        {
            // The box corner farthest along the plane normal.
            var v = new Vector3(p.X >= 0 ? max.X : min.X, p.Y >= 0 ? max.Y : min.Y, p.Z >= 0 ? max.Z : min.Z);
            if (p.X * v.X + p.Y * v.Y + p.Z * v.Z + p.W < 0f)
            {
                return false;
            }
        }
        return true;
    }
}
