using Elemorph.Desktop.Ui;

namespace Elemorph.Desktop.Tests.Ui;

/// <summary>The distance atlas outlines read: each texel's distance to the nearest inked texel, its coverage kept beside it.</summary>
public class GlyphDistanceTests
{
    private const int Size = 31;

    public static TheoryData<int, int, float> FromOneInkedTexel => new()
    {
        // Texel (x, y) against one inked texel at (15, 15): distance less the half texel to its edge.
        { 15, 15, 0f },
        { 16, 15, 0.5f },
        { 20, 15, 4.5f },
        { 15, 5, 9.5f },
        { 18, 19, 4.5f },
        { 22, 22, 9.4f },
        // Beyond the stored range the distance stays at its end.
        { 0, 0, GlyphDistance.Range },
    };

    [Theory]
    [MemberData(nameof(FromOneInkedTexel))]
    public void Each_texel_holds_its_distance_to_the_nearest_inked_texel(int x, int y, float expected)
    {
        var coverage = new byte[Size * Size];
        coverage[15 * Size + 15] = 255;
        var field = GlyphDistance.Build(coverage, Size, Size);
        float distance = field[(y * Size + x) * 2] / 255f * GlyphDistance.Range;
        Assert.InRange(distance, expected - 0.06f, expected + 0.06f);
    }

    [Fact]
    public void Coverage_is_kept_and_faint_edges_do_not_count_as_ink()
    {
        var coverage = new byte[Size * Size];
        for (int x = 0; x < Size; x++)
        {
            // A faint row and, three rows below, a solid one.
            coverage[10 * Size + x] = 90;
            coverage[13 * Size + x] = 200;
        }
        var field = GlyphDistance.Build(coverage, Size, Size);
        for (int i = 0; i < coverage.Length; i++)
        {
            Assert.Equal(coverage[i], field[i * 2 + 1]);
        }
        float onFaint = field[(10 * Size + 4) * 2] / 255f * GlyphDistance.Range;
        float aboveFaint = field[(7 * Size + 4) * 2] / 255f * GlyphDistance.Range;
        Assert.InRange(onFaint, 2.45f, 2.55f);
        Assert.InRange(aboveFaint, 5.45f, 5.55f);
        Assert.Equal(0, field[(13 * Size + 30) * 2]);
    }
}
