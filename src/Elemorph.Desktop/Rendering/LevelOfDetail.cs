using System.Numerics;
using EngineMesh = Elemorph.Engine.Rendering.Mesh;

namespace Elemorph.Desktop.Rendering;

/// <summary>
/// Picks, per drawn instance, the coarsest copy of a mesh whose error stays under a pixel
/// budget where the instance stands: a creature's eye a few pixels wide needs a tenth of the
/// triangles its body does. Both drawing paths choose through here, so they draw alike.
/// </summary>
internal readonly struct LevelOfDetail
{
    private readonly Matrix4x4 _viewProjection;
    private readonly float _pixelsPerUnitAtUnitDepth;
    private readonly float _tolerance;

    /// <param name="viewProjection">The frame's view and projection (row-vector form).</param>
    /// <param name="projectionYScale">The projection's y scale (its M22): screen half-heights per unit at unit depth.</param>
    /// <param name="height">The window's height in pixels.</param>
    /// <param name="tolerancePixels">The most a copy's surface may stray from the true shape on screen; zero or less draws every mesh in full.</param>
    public LevelOfDetail(in Matrix4x4 viewProjection, float projectionYScale, int height, float tolerancePixels)
    {
        _viewProjection = viewProjection;
        _pixelsPerUnitAtUnitDepth = projectionYScale * height * 0.5f;
        _tolerance = tolerancePixels;
    }

    /// <summary>
    /// The mesh to draw for <paramref name="mesh"/> placed by <paramref name="model"/>: itself, or
    /// one of its coarser copies; <paramref name="farDepth"/> is how far ahead its farthest point may lie,
    /// and <paramref name="reach"/> how far any point lies from its centre.
    /// </summary>
    public EngineMesh Choose(EngineMesh mesh, in Matrix4x4 model, out float farDepth, out float reach)
    {
        var bounds = mesh.Bounds;
        float depth = CoordinateMapping.Depth(_viewProjection, Vector3.Transform(bounds.Center, model));
        // The largest stretch of the model: a squashed part is judged by its longest side.
        float scale = MathF.Sqrt(MathF.Max(
            new Vector3(model.M11, model.M12, model.M13).LengthSquared(),
            MathF.Max(new Vector3(model.M21, model.M22, model.M23).LengthSquared(), new Vector3(model.M31, model.M32, model.M33).LengthSquared())));
        reach = bounds.Extents.Length() * scale;
        farDepth = depth + reach;
        var levels = mesh.Coarser;
        if (levels.Count == 0 || _tolerance <= 0f)
        {
            return mesh;
        }
        // Judged where its nearest point may lie.
        float nearest = depth - reach;
        if (nearest <= 1e-3f)
        {
            return mesh;
        }
        float pixelsPerUnit = _pixelsPerUnitAtUnitDepth * scale / nearest;
        for (int i = levels.Count - 1; i >= 0; i--)
        {
            if (levels[i].Error * pixelsPerUnit <= _tolerance)
            {
                return levels[i].Mesh;
            }
        }
        return mesh;
    }
}
