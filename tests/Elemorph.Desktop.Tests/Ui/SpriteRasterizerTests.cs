/*
 * Checks the bytes that SpriteRasterizer paints and that SpriteAtlas pads. Sprites are described
 * in unit coordinates with y up, while the result is four bytes per pixel, red, green, blue,
 * alpha, with the top row first, so the tests flip y when they pick a pixel. One test reads known
 * pixels of a tiny sprite. Another rasterizes each sprite of a shared dictionary in the plain way
 * and in the default way and compares the arrays. The last pads a 2 x 2 image and reads its
 * border.
 */
using System.Numerics;
using Elemorph.Desktop.Ui;
using Elemorph.Engine.Rendering;
using Elemorph.Game.Content;
using static Elemorph.Game.Players.Player;

namespace Elemorph.Desktop.Tests.Ui;

public class SpriteRasterizerTests
{
    [Fact]
    public void Shapes_are_painted_in_order_with_y_up_and_transparent_elsewhere()
    {
        // On 20 x 20 pixels the rect's y from 0 to 0.5 covers rows 10 to 19 counted from the top,
        // and the circle's centre (0.5, 0.25) lands at column 10, row 15. The circle comes later
        // in the list, so it must win there.
        var sprite = new Sprite("Test", 20, 20,
        [
            new SpriteShape.Rect(new Vector2(0, 0), new Vector2(1, 0.5f), new Color(1, 0, 0)),
            new SpriteShape.Circle(new Vector2(0.5f, 0.25f), 0.1f, new Color(0, 0, 1)),
        ]);
        var px = SpriteRasterizer.Rasterize(sprite);
        byte[] At(int x, int row)
        {
            int i = (row * 20 + x) * 4;
            return px[i..(i + 4)];
        }

        Assert.Equal([0, 0, 0, 0], At(2, 2));          // top rows are the sprite's upper half: empty
        Assert.Equal([255, 0, 0, 255], At(2, 17));     // bottom rows: the red rect
        Assert.Equal([0, 0, 255, 255], At(10, 15));    // the circle drawn over it
    }

    /// <summary>
    /// Only names are handed to the theory, so a failing case is reported by its sprite's name;
    /// sorting them keeps the order of cases steady.
    /// </summary>
    public static TheoryData<string> Sprites => new(SpritesByName.Keys.Order());

    /// <summary>Every picture the game draws, and shapes that reach past the edges or are thinner than a pixel.</summary>
    private static readonly Dictionary<string, Sprite> SpritesByName = BuildSprites();

    private static Dictionary<string, Sprite> BuildSprites()
    {
        var all = new List<Sprite> { SpriteArt.Coin, SpriteArt.Arrow, SpriteArt.Rays, SpriteArt.Dot, SpriteArt.Hand };
        foreach (var e in new[] { ElementType.Fire, ElementType.Water, ElementType.Earth, ElementType.Air, ElementType.Bat, ElementType.Spider })
        {
            all.Add(SpriteArt.ElementIcon(e));
            all.Add(SpriteArt.CardBack(e));
        }
        all.Add(SpriteArt.Location("Test Lands", new Color(0.4f, 0.5f, 0.7f), new Color(0.3f, 0.35f, 0.3f), new Color(1f, 0.8f, 0.2f)));
        // The odd, unequal sides make pixel edges fall at uneven fractions. The rect's second
        // corner lies below and left of its first, and the rounded rect's radius is larger than
        // its box, so bounds worked out carelessly would clip painted pixels.
        all.Add(new Sprite("edges", 37, 23,
        [
            new SpriteShape.Circle(new Vector2(-0.1f, 0.5f), 0.3f, new Color(1, 0, 0)),
            new SpriteShape.Ring(new Vector2(1f, 1f), 0.4f, 0.02f, new Color(0, 1, 0, 0.5f)),
            new SpriteShape.Line(new Vector2(0.1f, 0.1f), new Vector2(0.9f, 0.95f), 0.01f, new Color(0, 0, 1)),
            new SpriteShape.Rect(new Vector2(0.8f, 0.3f), new Vector2(0.6f, -0.2f), new Color(1, 1, 0)),
            new SpriteShape.RoundedRect(new Vector2(0.45f, 0.45f), new Vector2(0.55f, 0.56f), 0.5f, new Color(0, 1, 1)),
            new SpriteShape.Star(new Vector2(0.7f, 0.7f), 0.2f, 0.08f, 5, new Color(1, 0, 1, 0.7f)),
            new SpriteShape.Polygon([new Vector2(0.2f, 0.9f), new Vector2(0.3f, 1.2f), new Vector2(0.001f, 0.95f)], new Color(0.5f, 0.5f, 0.5f)),
        ]));
        // Throws on a repeated name, so a sprite added here needs a name of its own.
        return all.ToDictionary(s => s.Name);
    }

    [Theory]
    [MemberData(nameof(Sprites))]
    public void Painting_only_inside_each_shapes_bounds_and_on_several_threads_changes_no_byte(string name)
    {
        var sprite = SpritesByName[name];
        // The reference: one thread, with no shape skipped by its bounds.
        var plain = SpriteRasterizer.Rasterize(sprite, parallel: false, skipOutsideBounds: false);
        Assert.Equal(plain, SpriteRasterizer.Rasterize(sprite));
    }

    [Fact]
    public void A_sprite_in_the_atlas_is_framed_by_copies_of_its_own_edge_pixels()
    {
        // 2 x 2 pixels: red, green / blue, white, top row first.
        byte[] pixels = [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 255];
        var padded = SpriteAtlas.Pad(pixels, 2, 2);
        int w = 2 + 2 * SpriteAtlas.Padding;
        // The padded picture is square because the sprite is, so w serves as both its width and
        // its height.
        byte[] At(int x, int y) => padded[((y * w + x) * 4)..((y * w + x + 1) * 4)];
        Assert.Equal([255, 0, 0, 255], At(0, 0));                      // corner: the nearest corner pixel
        Assert.Equal([0, 255, 0, 255], At(w - 1, 0));
        Assert.Equal([0, 0, 255, 255], At(0, w - 1));
        Assert.Equal([255, 255, 255, 255], At(w - 1, w - 1));
        Assert.Equal([255, 0, 0, 255], At(SpriteAtlas.Padding, SpriteAtlas.Padding)); // the sprite itself, moved in
        Assert.Equal([0, 255, 0, 255], At(SpriteAtlas.Padding + 1, 0));               // the top edge copied up
    }
}
