using System.Numerics;
using Elemorph.Desktop.Ui;
using Elemorph.Engine.Rendering;

namespace Elemorph.Desktop.Tests.Ui;

public class SpriteRasterizerTests
{
    [Fact]
    public void Shapes_are_painted_in_order_with_y_up_and_transparent_elsewhere()
    {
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
}
