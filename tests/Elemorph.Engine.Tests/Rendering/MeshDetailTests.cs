/*
 * Checks the chain of coarser meshes that round primitives carry and the error stated for each.
 * Make builds a primitive from the shared size constants and Distance measures points against the
 * exact shape of the same size, so the two must change together. The main theory walks the chain
 * from fine to coarse and compares each copy with the one before it, with the full mesh and with
 * the true surface. The remaining tests pin the triangle counts and the rules of WithCoarser.
 */
using System.Numerics;
using Elemorph.Engine.Rendering;

namespace Elemorph.Engine.Tests.Rendering;

/// <summary>The coarser copies round primitives bring for when they are small on screen.</summary>
public class MeshDetailTests
{
    private const float Radius = 0.5f;
    private const float Height = 2f;
    private const float Major = 1f;
    private const float Minor = 0.3f;

    /// <summary>Each round primitive with the signed distance from a point to its true surface.</summary>
    public static TheoryData<string> Round => new() { "sphere", "capsule", "cylinder", "cone", "torus" };

    private static Mesh Make(string name) => name switch
    {
        "sphere" => MeshBuilder.Sphere(Radius, 16),
        "capsule" => MeshBuilder.Capsule(Radius, Height, 10),
        "cylinder" => MeshBuilder.Cylinder(Radius, Height, 14),
        "cone" => MeshBuilder.Cone(Radius, Height, 12),
        _ => MeshBuilder.Torus(Major, Minor, 20, 8),
    };

    /// <summary>How far a point lies from the true shape (null where the test has no formula for it).</summary>
    private static float? Distance(string name, Vector3 p)
    {
        float radial = new Vector2(p.X, p.Z).Length();
        switch (name)
        {
            case "sphere":
                return MathF.Abs(p.Length() - Radius);
            case "capsule":
                // Half the length of the straight part: 2 * 0.5 - 0.5 = 0.5.
                float half = Height * 0.5f - Radius;
                // Measures from the capsule's inner segment: height within the straight part
                // counts as 0. The top point (0, 1, 0) is 0.5 above the segment's end, which
                // equals the radius and gives 0.
                return MathF.Abs(new Vector2(radial, MathF.Max(0f, MathF.Abs(p.Y) - half)).Length() - Radius);
            case "cylinder":
                // Nearest of the side and the two caps.
                var d = new Vector2(radial - Radius, MathF.Abs(p.Y) - Height * 0.5f);
                float outside = Vector2.Max(d, Vector2.Zero).Length();
                // Negative only for points inside, where the larger component belongs to the
                // nearest face. At (0.4, 0, 0) the components are -0.1 and -1, so the distance is
                // 0.1.
                float inside = MathF.Min(MathF.Max(d.X, d.Y), 0f);
                return MathF.Abs(outside + inside);
            case "torus":
                // Distance to the ring of radius 1 in the XZ plane, less the tube's radius.
                return MathF.Abs(new Vector2(radial - Major, p.Y).Length() - Minor);
            // The cone ends up here, so its copies are checked for count, error growth, bounds and
            // winding, but not for distance.
            default:
                return null;
        }
    }

    [Theory]
    [MemberData(nameof(Round))]
    public void Each_copy_is_coarser_than_the_last_and_strays_no_further_from_the_true_shape_than_it_says(string name)
    {
        var full = Make(name);
        Assert.NotEmpty(full.Coarser);
        // Starting from the full mesh and an error of 0 makes the first copy prove itself against
        // the original.
        int triangles = full.TriangleCount;
        float error = 0f;
        foreach (var level in full.Coarser)
        {
            var mesh = level.Mesh;
            Assert.True(mesh.TriangleCount < triangles, $"{name}: a copy of {mesh.TriangleCount} triangles after one of {triangles}");
            Assert.True(level.Error > error, $"{name}: errors do not grow ({level.Error} after {error})");
            Assert.Empty(mesh.Coarser);
            // A copy with fewer segments may miss the outermost points, so its upper corner can
            // move, but by no more than its stated error. The 1e-4 allows for rounding.
            var shrink = Vector3.Abs(mesh.Bounds.Max - full.Bounds.Max);
            Assert.True(MathF.Max(shrink.X, MathF.Max(shrink.Y, shrink.Z)) <= level.Error + 1e-4f, $"{name}: bounds {mesh.Bounds} against {full.Bounds}");
            for (int i = 0; i < mesh.Indices.Length; i += 3)
            {
                var a = mesh.Positions[mesh.Indices[i]];
                var b = mesh.Positions[mesh.Indices[i + 1]];
                var c = mesh.Positions[mesh.Indices[i + 2]];
                var face = Vector3.Cross(b - a, c - a);
                Assert.True(Vector3.Dot(face, mesh.Normals[mesh.Indices[i]] + mesh.Normals[mesh.Indices[i + 1]] + mesh.Normals[mesh.Indices[i + 2]]) > 0f, $"{name}: triangle {i / 3} of a copy is wound inward");
                // The flats are farthest from the true surface at their middles and mid-edges.
                foreach (var p in new[] { (a + b + c) / 3f, (a + b) / 2f, (b + c) / 2f, (c + a) / 2f })
                {
                    if (Distance(name, p) is { } off)
                    {
                        Assert.True(off <= level.Error + 1e-4f, $"{name}: a point of a {mesh.TriangleCount}-triangle copy lies {off} off the surface, beyond its error {level.Error}");
                    }
                }
            }
            (triangles, error) = (mesh.TriangleCount, level.Error);
        }
    }

    [Fact]
    public void A_small_sphere_comes_down_to_a_tenth_of_its_triangles_and_no_fewer_than_six_segments()
    {
        var ball = MeshBuilder.Sphere(0.5f, 16);
        // Matches 16 segments and 8 rings: two end rings of 16 triangles and six between them of
        // 32.
        Assert.Equal(224, ball.TriangleCount);
        // Copies run from fine to coarse, so the last is the coarsest.
        var coarsest = ball.Coarser[^1].Mesh;
        // Six segments round and three rings: 24 triangles, still a ball at a few pixels.
        Assert.Equal(24, coarsest.TriangleCount);
        // A sphere already at six segments has nothing coarser to offer, and a box has no
        // roundness to reduce.
        Assert.Empty(MeshBuilder.Sphere(0.5f, 6).Coarser);
        Assert.Empty(MeshBuilder.Box(Vector3.One).Coarser);
    }

    [Fact]
    public void Copies_are_kept_finest_first_and_a_copy_with_copies_of_its_own_or_no_error_is_refused()
    {
        var full = MeshBuilder.Box(Vector3.One);
        var coarse = MeshBuilder.Box(new Vector3(0.9f));
        var coarser = MeshBuilder.Box(new Vector3(0.8f));
        // Passed in with the larger error first, to show that WithCoarser sorts them.
        var mesh = full.WithCoarser(new MeshDetail(coarser, 0.2f), new MeshDetail(coarse, 0.1f));
        Assert.Equal([coarse, coarser], mesh.Coarser.Select(l => l.Mesh));
        // The result shares the vertex array with the mesh it came from, while that mesh itself
        // stays without copies.
        Assert.Same(full.Positions, mesh.Positions);
        Assert.Empty(full.Coarser);

        var nested = Assert.Throws<ArgumentException>(() => full.WithCoarser(new MeshDetail(mesh, 0.1f)));
        Assert.Contains("Box", nested.Message);
        // NaN makes every ordered comparison false, so a plain test for an error at or below zero
        // would let it through.
        Assert.Throws<ArgumentException>(() => full.WithCoarser(new MeshDetail(coarse, float.NaN)));
        Assert.Throws<ArgumentException>(() => full.WithCoarser(new MeshDetail(coarse, -1f)));
    }
}
