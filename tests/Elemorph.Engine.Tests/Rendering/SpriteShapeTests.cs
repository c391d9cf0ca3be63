/*
 * Checks that rectangle shapes accept their corners in any order.
 */
using System.Numerics;
using Elemorph.Engine.Rendering;

namespace Elemorph.Engine.Tests.Rendering;

public class SpriteShapeTests
{
    /// <summary>
    /// Each entry spans 0.2 to 0.8 across and 0.2 to 0.6 down, with both, one or no axis swapped.
    /// </summary>
    public static TheoryData<SpriteShape> Rectangles => new()
    {
        new SpriteShape.Rect(new Vector2(0.2f, 0.2f), new Vector2(0.8f, 0.6f), Color.White),
        new SpriteShape.Rect(new Vector2(0.8f, 0.6f), new Vector2(0.2f, 0.2f), Color.White),
        new SpriteShape.Rect(new Vector2(0.2f, 0.6f), new Vector2(0.8f, 0.2f), Color.White),
        new SpriteShape.RoundedRect(new Vector2(0.8f, 0.2f), new Vector2(0.2f, 0.6f), 0.05f, Color.White),
    };

    [Theory]
    [MemberData(nameof(Rectangles))]
    public void A_rectangle_covers_the_same_area_whichever_opposite_corners_name_it(SpriteShape rect)
    {
        const float pixel = 0.01f;
        // The points lie at least ten pixels from an edge, so coverage is exactly 1 or 0, without
        // edge blending.
        Assert.Equal(1f, rect.Coverage(new Vector2(0.5f, 0.4f), pixel));
        Assert.Equal(0f, rect.Coverage(new Vector2(0.5f, 0.9f), pixel));
        Assert.Equal(0f, rect.Coverage(new Vector2(0.1f, 0.4f), pixel));
    }
}
