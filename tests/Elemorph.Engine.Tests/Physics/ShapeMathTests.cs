using System.Numerics;
using Elemorph.Engine.Physics;
using Elemorph.Engine.Random;

namespace Elemorph.Engine.Tests.Physics;

/// <summary>The capsule-against-box contact finds the core's point nearest the box in closed form.</summary>
public class ShapeMathTests
{
    public static TheoryData<Vector3, Vector3, float> Segments => new()
    {
        // Standing on a floor: the lower end is nearest.
        { new Vector3(0.3f, 1.2f, 0.2f), new Vector3(0.3f, 2f, 0.2f), 0f },
        // Hanging under it, upside down: still the end nearest the floor.
        { new Vector3(0.3f, -2.2f, 0.2f), new Vector3(0.3f, -1.4f, 0.2f), 1f },
        // Along a side face, clear of it: every point is as near; the first one counts.
        { new Vector3(1.5f, -0.2f, 0f), new Vector3(1.5f, 0.2f, 0f), 0f },
        // Across a corner: the nearest point lies inside the segment.
        { new Vector3(2f, 0f, 0f), new Vector3(0f, 2f, 0f), 0.5f },
        // Through the box: the point where the core enters it.
        { new Vector3(-2f, 0f, 0f), new Vector3(2f, 0f, 0f), 0.25f },
    };

    [Theory]
    [MemberData(nameof(Segments))]
    public void The_nearest_point_of_a_segment_to_a_box_is_exact(Vector3 a, Vector3 b, float expected)
    {
        // The box reaches 1 to either side on every axis.
        Assert.Equal(expected, ShapeMath.NearestToBox(a, b, Vector3.One), 4);
    }

    [Fact]
    public void No_point_of_the_segment_lies_nearer_the_box_than_the_one_found()
    {
        var random = new GameRandom(11);
        var half = new Vector3(0.8f, 0.3f, 1.7f);
        for (int k = 0; k < 2000; k++)
        {
            var a = new Vector3(random.Range(-3f, 3f), random.Range(-3f, 3f), random.Range(-3f, 3f));
            var b = k % 3 == 0
                ? a + new Vector3(0f, random.Range(-2f, 2f), 0f)
                : new Vector3(random.Range(-3f, 3f), random.Range(-3f, 3f), random.Range(-3f, 3f));
            float found = DistanceSq(Vector3.Lerp(a, b, ShapeMath.NearestToBox(a, b, half)), half);
            for (int s = 0; s <= 400; s++)
            {
                float sampled = DistanceSq(Vector3.Lerp(a, b, s / 400f), half);
                if (found > sampled + 1e-5f)
                {
                    Assert.Fail($"segment {a}..{b}: {found} found, {sampled} at {s / 400f}");
                }
            }
        }
    }

    private static float DistanceSq(Vector3 p, Vector3 half) => Vector3.DistanceSquared(p, Vector3.Clamp(p, -half, half));
}
