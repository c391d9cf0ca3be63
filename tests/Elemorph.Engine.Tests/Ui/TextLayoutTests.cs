using System.Numerics;
using Elemorph.Engine.Rendering;
using Elemorph.Engine.Tests.Support;
using Elemorph.Engine.Ui;

namespace Elemorph.Engine.Tests.Ui;

public class TextLayoutTests
{
    /// <summary>
    /// Worked examples: 24 letters at 100 are 1200 wide, twice the rect, so they shrink to 50 and
    /// one line is 57.5 high, from 960 - 28.75 = 931.25. Three lines at 100 are 345 high, so the
    /// size becomes 100 * 140 / 345 = 40.58 and the single letter 20.29 wide. Text left unshrunk
    /// spills evenly over both sides: 540 - 600 = -60.
    /// </summary>
    public static TheoryData<string, TextAlign, string, float, bool, float[]> Cases => new()
    {
        // name, align, text, font size, shrink to fit, expected {x, y, width, height, drawn size}
        // The rect is 600 x 140 reference pixels around the middle of a 1080 x 1920 screen (scale 1): x 240..840, y 890..1030.
        { "centred", TextAlign.Center, "ABCD", 100f, true, [440, 902.5f, 200, 115, 100] },
        { "left", TextAlign.Left, "ABCD", 100f, true, [240, 902.5f, 200, 115, 100] },
        { "right", TextAlign.Right, "ABCD", 100f, true, [640, 902.5f, 200, 115, 100] },
        { "too wide, shrunk to the width", TextAlign.Center, "ABCDEFGHIJKLMNOPQRSTUVWX", 100f, true, [240, 931.25f, 600, 57.5f, 50] },
        { "too wide, left as it is", TextAlign.Center, "ABCDEFGHIJKLMNOPQRSTUVWX", 100f, false, [-60, 902.5f, 1200, 115, 100] },
        { "two lines: the longer sets the width", TextAlign.Center, "AB\nABCD", 50f, true, [490, 902.5f, 100, 115, 50] },
        { "too tall, shrunk to the height", TextAlign.Center, "A\nB\nC", 100f, true, [529.855f, 890, 20.29f, 140, 40.58f] },
    };

    /// <summary>
    /// The height is the limit: 100 * 140 / 115 = 121.74, so 125 and 150 percent give the same
    /// size. Without shrink to fit the text size isn't applied and the label stays at 100.
    /// </summary>
    [Theory]
    // text size, shrink to fit, drawn size: "ABCD" at 100 is 200 wide and 115 high in a 600 x 140 rect, so it may grow to 121.7 (the height)
    [InlineData(100, true, 100f)]
    [InlineData(125, true, 121.74f)]
    [InlineData(150, true, 121.74f)]
    [InlineData(150, false, 100f)]
    public void The_player_s_text_size_grows_a_label_that_fits_its_rect_as_far_as_the_rect_allows(int percent, bool shrink, float drawn)
    {
        using var t = new TestRuntime();
        t.Runtime.Screen.Resize(1080, 1920);
        t.Runtime.Ui.TextMeasure = new HalfEmMeasure();
        // The preference is set before the label exists, so its first layout already uses it.
        t.Runtime.Preferences.SetTextSize(percent);
        var canvas = t.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var obj = t.Create("label", canvas.Transform);
        obj.AddComponent(new UiRect { SizeDelta = new Vector2(600, 140) });
        var text = obj.AddComponent(new Text { Value = "ABCD", FontSize = 100f, ShrinkToFit = shrink });
        t.Frames(1);
        Assert.Equal(drawn, TextLayout.DrawnSize(text, new Vector2(600, 140), t.Runtime.Ui.TextMeasure), 1);
        var box = TextLayout.ScreenBounds(text, t.Runtime.Ui.TextMeasure);
        // The bounds are checked only for labels that shrink, as the others may leave their rect.
        // The extra 0.01 allows for rounding.
        Assert.True(!shrink || (box.Height <= 140.01f && box.Width <= 600.01f), $"{box} leaves its rect");
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_text_lands_where_its_alignment_and_size_put_it_and_shrinks_to_fit_its_rect(string name, TextAlign align, string value, float size, bool shrink, float[] expected)
    {
        using var t = new TestRuntime();
        t.Runtime.Screen.Resize(1080, 1920);
        t.Runtime.Ui.TextMeasure = new HalfEmMeasure();
        var canvas = t.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var obj = t.Create(name, canvas.Transform);
        obj.AddComponent(new UiRect { SizeDelta = new Vector2(600, 140) });
        var text = obj.AddComponent(new Text { Value = value, FontSize = size, Align = align, ShrinkToFit = shrink });
        t.Frames(1);

        var box = TextLayout.ScreenBounds(text, t.Runtime.Ui.TextMeasure);
        // The drawn size is compared apart from the box, since a box with the right numbers could
        // still hide a wrong size.
        Assert.True(MathF.Abs(expected[4] - TextLayout.DrawnSize(text, new Vector2(600, 140), t.Runtime.Ui.TextMeasure)) < 0.05f, $"{name}: drawn size");
        float[] got = [box.X, box.Y, box.Width, box.Height];
        for (int i = 0; i < 4; i++)
        {
            Assert.True(MathF.Abs(expected[i] - got[i]) < 0.05f, $"{name}: expected {string.Join(", ", expected[..4])}, got {box}");
        }
    }

    [Fact]
    public void The_outline_widens_the_box_and_the_shrink_leaves_room_for_it()
    {
        using var t = new TestRuntime();
        t.Runtime.Screen.Resize(1080, 1920);
        var measure = new HalfEmMeasure();
        var canvas = t.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var obj = t.Create("Label", canvas.Transform);
        obj.AddComponent(new UiRect { SizeDelta = new Vector2(600, 140) });
        // Twelve letters at 100 are exactly 600 wide. With the outline of 1.2 * 5 = 6 on each side
        // the box would be 612, so the text must shrink although its letters alone would fit.
        var text = obj.AddComponent(new Text { Value = "ABCDEFGHIJKL", FontSize = 100f, ShrinkToFit = true, OutlineWidth = 5f, OutlineColor = Color.White });
        t.Frames(1);
        // The rect, the scale of 1 and the measure are passed in directly, so this result doesn't
        // depend on the runtime's own measure.
        var box = TextLayout.Bounds(text, new Rect(240, 890, 600, 140), 1f, measure);
        // The letters and their outline (1.2 times its width on each side) fill the rect's width exactly.
        Assert.True(MathF.Abs(600f - box.Width) < 0.05f, $"{box}");
        // A left edge at 240 together with the full width shows that the outline is counted on
        // both sides.
        Assert.True(MathF.Abs(240f - box.X) < 0.05f, $"{box}");
    }

    [Theory]
    [InlineData("")]
    [InlineData("LEVEL 12")]
    [InlineData("Progress not saved: settings.json can't be read")]
    [InlineData("Æ×é")]
    public void The_approximation_counts_every_character_and_the_spacing_between(string value)
    {
        var m = ApproximateTextMeasure.Instance;
        // The width at font size 1 serves as the unit: it must grow in proportion to the size, so
        // at 48 it is 48 times as much, and bold must not change it.
        float one = m.LineWidth(value, 1f, bold: true);
        Assert.Equal(one * 48f, m.LineWidth(value, 48f, bold: true), 3);
        Assert.Equal(one, m.LineWidth(value, 1f, bold: false));
        if (value.Length > 0)
        {
            // More text is never narrower, and nothing counts wider than a whole font size plus the spacing.
            Assert.True(m.LineWidth(value + "i", 1f, true) > one);
            Assert.True(one <= value.Length * (ApproximateTextMeasure.OtherWidth + TextLayout.LetterSpacing));
        }
        else
        {
            // Exactly zero, so spacing is counted only where there are characters.
            Assert.Equal(0f, one);
        }
    }
}
