/*
 * Checks the geometry that MeshBuilder produces, along with mesh validation, transformed bounds
 * and sprite coverage. Make turns a primitive's name into a mesh, so that the theories can run
 * over names; the winding checks then compare each triangle's cross product with its vertex
 * normals.
 */
using System.Numerics;
using Elemorph.Engine.Rendering;

namespace Elemorph.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    public static TheoryData<string> Primitives => new() { "sphere", "capsule", "cone", "cylinder", "box", "torus", "plane" };

    /// <summary>
    /// Sizes here tie in with the expected extents further down. An unknown name falls through to
    /// the plane, so a misspelt one would test the wrong shape without failing here.
    /// </summary>
    private static Mesh Make(string name) => name switch
    {
        "sphere" => MeshBuilder.Sphere(1f),
        "capsule" => MeshBuilder.Capsule(0.5f, 2f),
        "cone" => MeshBuilder.Cone(1f, 2f),
        "cylinder" => MeshBuilder.Cylinder(1f, 2f),
        "box" => MeshBuilder.Box(new Vector3(1, 2, 3)),
        "torus" => MeshBuilder.Torus(1f, 0.3f),
        _ => MeshBuilder.Plane(new Vector2(4, 2)),
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Every_triangle_faces_along_its_normals(string name)
    {
        var mesh = Make(name);
        Assert.True(mesh.TriangleCount > 0);
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            int a = mesh.Indices[i], b = mesh.Indices[i + 1], c = mesh.Indices[i + 2];
            // The cross product points to the side from which a, b, c run counter-clockwise. It
            // must agree with the summed vertex normals; a triangle without area gives zero and
            // fails too.
            var face = Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
            var n = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            Assert.True(Vector3.Dot(face, n) > 0f, $"{name}: triangle {i / 3} is wound inward");
        }
        foreach (var n in mesh.Normals)
        {
            Assert.InRange(n.Length(), 0.99f, 1.01f);
        }
    }

    /// <summary>
    /// Expected values are half sizes: the 1 by 2 by 3 box gives 0.5, 1 and 1.5. The capsule's
    /// height of 2 includes its round ends, so its half height is 1, not 1.5.
    /// </summary>
    [Theory]
    [InlineData("sphere", 1f, 1f, 1f)]
    [InlineData("capsule", 0.5f, 1f, 0.5f)]
    [InlineData("cylinder", 1f, 1f, 1f)]
    [InlineData("box", 0.5f, 1f, 1.5f)]
    [InlineData("plane", 2f, 0f, 1f)]
    public void Primitives_are_centred_with_the_asked_size(string name, float ex, float ey, float ez)
    {
        var b = Make(name).Bounds;
        Assert.True(Vector3.Distance(b.Center, Vector3.Zero) < 1e-3f, $"{name} centre {b.Center}");
        Assert.True(Vector3.Distance(b.Extents, new Vector3(ex, ey, ez)) < 1e-3f, $"{name} extents {b.Extents}");
    }

    [Fact]
    public void Merge_bakes_transforms_and_colours_and_keeps_mirrored_parts_outward()
    {
        var box = MeshBuilder.Box(Vector3.One);
        var red = new Color(1, 0, 0);
        // The scale applies first, so x becomes 5 - x and the box spans 4.5 to 5.5. Mirroring
        // reverses the winding, so Merge has to turn this part's triangles round to keep them
        // facing outward.
        var mirrored = Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(5, 0, 0);
        var merged = MeshBuilder.Merge([(box, Matrix4x4.CreateTranslation(0, 2, 0), red), (box, mirrored, Color.White)], "Pair");
        Assert.Equal("Pair", merged.Name);
        Assert.Equal(box.Positions.Length * 2, merged.Positions.Length);
        // The first and last vertex colours show that parts are appended in the order given.
        Assert.Equal(red, merged.Colors![0]);
        Assert.Equal(Color.White, merged.Colors[^1]);
        // The corner mixes both parts: x comes from the raised box, y from the mirrored one, which
        // stays at height 0.
        Assert.Equal(new Vector3(-0.5f, -0.5f, -0.5f), merged.Bounds.Min);
        Assert.Equal(new Vector3(5.5f, 2.5f, 0.5f), merged.Bounds.Max);
        for (int i = 0; i < merged.Indices.Length; i += 3)
        {
            int a = merged.Indices[i], b = merged.Indices[i + 1], c = merged.Indices[i + 2];
            var face = Vector3.Cross(merged.Positions[b] - merged.Positions[a], merged.Positions[c] - merged.Positions[a]);
            Assert.True(Vector3.Dot(face, merged.Normals[a]) > 0f, $"triangle {i / 3} is wound inward");
        }
    }

    [Fact]
    public void A_malformed_mesh_is_refused_with_its_name()
    {
        // With a single vertex only index 0 is valid, so the 3 is out of range.
        var e = Assert.Throws<ArgumentException>(() => new Mesh("Broken", [Vector3.Zero], [Vector3.UnitY], [0, 0, 3]));
        Assert.Contains("Broken", e.Message);
    }

    [Fact]
    public void Transformed_bounds_hold_the_moved_box()
    {
        var b = new Bounds3(new Vector3(-1), new Vector3(1));
        var m = Matrix4x4.CreateRotationY(MathF.PI / 4) * Matrix4x4.CreateTranslation(10, 0, 0);
        var t = b.Transformed(m);
        Assert.Equal(10f, t.Center.X, 4);
        // Turning a square of half size 1 by 45 degrees widens its axis-aligned half size to cos
        // 45 + sin 45, about 1.414. The height is not affected.
        Assert.Equal(MathF.Sqrt(2), t.Extents.X, 4);
        Assert.Equal(1f, t.Extents.Y, 4);
    }

    /// <summary>
    /// The centre lies well inside all three shapes. The point (0.95, 0.95) is about 0.64 from the
    /// centre, past the circle's 0.3 and the star's 0.4, and beyond the rectangle's corner at 0.9.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 1f)]
    [InlineData(0.95f, 0.95f, 0f)]
    public void Sprite_shapes_cover_what_they_should(float x, float y, float expected)
    {
        var circle = new SpriteShape.Circle(new Vector2(0.5f), 0.3f, Color.White);
        var star = new SpriteShape.Star(new Vector2(0.5f), 0.4f, 0.2f, 5, Color.White);
        var rounded = new SpriteShape.RoundedRect(new Vector2(0.1f), new Vector2(0.9f), 0.2f, Color.White);
        foreach (SpriteShape s in new SpriteShape[] { circle, star, rounded })
        {
            Assert.Equal(expected, s.Coverage(new Vector2(x, y), 0.01f), 2);
        }
    }
}
