using System.Numerics;
using Elemorph.Desktop.Rendering;
using Elemorph.Engine.Rendering;

namespace Elemorph.Desktop.Tests.Rendering;

/// <summary>Which copy of a round mesh an instance is drawn with, from where it stands on screen.</summary>
public class LevelOfDetailTests
{
    private static readonly Mesh Ball = MeshBuilder.Sphere(0.5f, 16);

    // A camera at the origin looking along +z with the game's field of view, in a 540x960 window.
    private static readonly Matrix4x4 View = CoordinateMapping.View(Vector3.Zero, Quaternion.Identity);
    private static readonly Matrix4x4 Projection = CoordinateMapping.Projection(60f, 540f / 960f, 0.3f, 500f);

    private static LevelOfDetail Detail(float tolerance = SceneRenderer.DefaultDetailTolerance, int height = 960) =>
        new(View * Projection, Projection.M22, height, tolerance);

    private static Matrix4x4 At(float distance, Vector3 scale) => Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(0f, 0f, distance);

    /// <summary>Pixels per mesh unit of the instance's nearest point, as the chooser judges it.</summary>
    private static float PixelsPerUnit(float distance, float scale, int height = 960) =>
        Projection.M22 * height * 0.5f * scale / (distance - Ball.Bounds.Extents.Length() * scale);

    [Theory]
    [InlineData(12f, 1f, "full")] // a creature's body near the player: every segment shows
    [InlineData(12f, 0.16f, "coarser")] // its eye, a few pixels wide
    [InlineData(40f, 0.16f, "coarsest")] // an eye across the arena
    [InlineData(0.4f, 1f, "full")] // the camera inside its bounds
    [InlineData(-10f, 1f, "full")] // behind the camera
    public void The_coarsest_copy_whose_error_stays_under_half_a_pixel_is_chosen(float distance, float scale, string expected)
    {
        var chosen = Detail().Choose(Ball, At(distance, new Vector3(scale)), out _, out _);
        switch (expected)
        {
            case "full":
                Assert.Same(Ball, chosen);
                break;
            case "coarsest":
                Assert.Same(Ball.Coarser[^1].Mesh, chosen);
                break;
            default:
                Assert.NotSame(Ball, chosen);
                Assert.NotSame(Ball.Coarser[^1].Mesh, chosen);
                break;
        }
    }

    [Fact]
    public void At_every_distance_the_chosen_copy_stays_within_the_tolerance_and_the_next_coarser_would_not()
    {
        var detail = Detail();
        for (float distance = 2f; distance < 120f; distance *= 1.1f)
        {
            float perUnit = PixelsPerUnit(distance, 1f);
            var chosen = detail.Choose(Ball, At(distance, Vector3.One), out _, out _);
            int index = -1;
            for (int i = 0; i < Ball.Coarser.Count; i++)
            {
                if (ReferenceEquals(Ball.Coarser[i].Mesh, chosen))
                {
                    index = i;
                }
            }
            if (index >= 0)
            {
                Assert.True(Ball.Coarser[index].Error * perUnit <= SceneRenderer.DefaultDetailTolerance, $"at {distance:F1} m a copy {Ball.Coarser[index].Error * perUnit:F2} px off was drawn");
            }
            if (index + 1 < Ball.Coarser.Count)
            {
                Assert.True(Ball.Coarser[index + 1].Error * perUnit > SceneRenderer.DefaultDetailTolerance, $"at {distance:F1} m a coarser copy would have done");
            }
        }
    }

    [Fact]
    public void A_taller_window_a_squashed_part_and_no_tolerance_all_take_finer_copies()
    {
        var eye = At(12f, new Vector3(0.16f));
        var small = Detail().Choose(Ball, eye, out _, out _);
        Assert.True(Detail(height: 1920).Choose(Ball, eye, out _, out _).TriangleCount > small.TriangleCount, "twice the pixels, the same copy");
        // A part stretched along one axis is judged by its longest side.
        Assert.True(Detail().Choose(Ball, At(12f, new Vector3(0.16f, 0.16f, 0.6f)), out _, out _).TriangleCount > small.TriangleCount);
        Assert.Same(Ball, Detail(tolerance: 0f).Choose(Ball, eye, out _, out _));
        var box = MeshBuilder.Box(Vector3.One);
        Assert.Same(box, Detail().Choose(box, At(80f, Vector3.One), out _, out _));
    }

    [Fact]
    public void The_depth_handed_back_is_that_of_the_far_side_so_wide_things_sort_after_what_stands_on_them()
    {
        Detail().Choose(Ball, At(10f, Vector3.One), out float ball, out _);
        Assert.Equal(10f + Ball.Bounds.Extents.Length(), ball, 3);
        var floor = MeshBuilder.Box(new Vector3(40f, 1f, 40f));
        Detail().Choose(floor, At(8f, Vector3.One), out float wide, out _);
        Assert.True(wide > ball, $"a floor centred nearer ({wide}) sorts before the ball on it ({ball})");
    }
}
