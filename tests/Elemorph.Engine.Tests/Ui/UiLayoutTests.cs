using System.Numerics;
using Elemorph.Engine.Tests.Support;
using Elemorph.Engine.Ui;

namespace Elemorph.Engine.Tests.Ui;

public class UiLayoutTests
{
    private static void Near(float expected, float actual, string what) =>
        Assert.True(MathF.Abs(expected - actual) < 0.01f, $"{what}: expected {expected}, got {actual}");

    private static void NearRect(Rect expected, Rect actual)
    {
        Near(expected.X, actual.X, "x");
        Near(expected.Y, actual.Y, "y");
        Near(expected.Width, actual.Width, "width");
        Near(expected.Height, actual.Height, "height");
    }

    public static TheoryData<string, float[], float[]> Cases => new()
    {
        // name, {anchorMin xy, anchorMax xy, pivot xy, pos xy, size xy}, expected rect at 1080x1920 {x, y, w, h}
        { "centred", [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100], [440, 910, 200, 100] },
        { "bottom left corner", [0, 0, 0, 0, 0, 0, 10, 20, 100, 50], [10, 20, 100, 50] },
        { "top right with pivot at its corner", [1, 1, 1, 1, 1, 1, -10, -10, 100, 50], [970, 1860, 100, 50] },
        { "pivot off centre moves the box", [0.5f, 0.5f, 0.5f, 0.5f, 0, 1, 0, 0, 200, 100], [540, 860, 200, 100] },
        { "full stretch with margins", [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -40, -40], [20, 20, 1040, 1880] },
        { "top bar stretched across", [0, 1, 1, 1, 0.5f, 1, 0, -100, 0, 200], [0, 1620, 1080, 200] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_pivot_and_stretch_place_the_rect(string name, float[] r, float[] expected)
    {
        foreach (var (w, h, k) in new[] { (1080, 1920, 1f), (540, 960, 0.5f) })
        {
            using var t = new TestRuntime();
            t.Runtime.Screen.Resize(w, h);
            var canvas = t.Create("Canvas");
            canvas.AddComponent<Canvas>();
            var obj = t.Create(name, canvas.Transform);
            var rect = obj.AddComponent(new UiRect
            {
                AnchorMin = new Vector2(r[0], r[1]),
                AnchorMax = new Vector2(r[2], r[3]),
                Pivot = new Vector2(r[4], r[5]),
                AnchoredPosition = new Vector2(r[6], r[7]),
                SizeDelta = new Vector2(r[8], r[9]),
            });
            t.Frames(1);
            NearRect(new Rect(expected[0] * k, expected[1] * k, expected[2] * k, expected[3] * k), rect.ScreenRect);
            // Position is the pivot in screen pixels.
            var p = rect.Transform.Position;
            Near(expected[0] * k + r[4] * expected[2] * k, p.X, "pivot x");
            Near(expected[1] * k + r[5] * expected[3] * k, p.Y, "pivot y");
        }
    }

    [Fact]
    public void Children_lay_out_in_reference_pixels_inside_their_parent()
    {
        using var t = new TestRuntime();
        var canvas = t.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = t.Create("Panel", canvas.Transform);
        panel.AddComponent(new UiRect { SizeDelta = new Vector2(600, 400) });
        var child = t.Create("Child", panel.Transform);
        var rect = child.AddComponent(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(0.5f, 1), Pivot = Vector2.Zero, SizeDelta = Vector2.Zero });
        t.Frames(1);
        // 540x960 screen: scale 0.5, panel centred 300x200 pixels, child its left half.
        NearRect(new Rect(270 - 150, 480 - 100, 150, 200), rect.ScreenRect);
    }

    [Fact]
    public void Moving_a_widget_sticks_until_the_screen_changes()
    {
        using var t = new TestRuntime();
        var canvas = t.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var obj = t.Create("Badge", canvas.Transform);
        var rect = obj.AddComponent(new UiRect { SizeDelta = new Vector2(100, 100) });
        t.Frames(1);
        obj.Transform.Position = new Vector3(50, 60, 0);
        t.Frames(3);
        Assert.Equal(new Vector3(50, 60, 0), obj.Transform.Position);
        obj.SetActive(false);
        t.Frames(1);
        obj.SetActive(true);
        t.Frames(1);
        Assert.Equal(new Vector3(50, 60, 0), obj.Transform.Position);

        t.Runtime.Screen.Resize(1080, 1920);
        t.Frames(1);
        Near(540, obj.Transform.Position.X, "re-laid out x");
        Near(960, obj.Transform.Position.Y, "re-laid out y");
        Near(100, rect.ScreenRect.Width, "width at scale 1");
    }

    [Fact]
    public void Changing_anchored_position_lays_the_rect_out_again()
    {
        using var t = new TestRuntime();
        var canvas = t.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var rect = t.Create("Badge", canvas.Transform).AddComponent(new UiRect());
        t.Frames(1);
        rect.AnchoredPosition = new Vector2(100, 0);
        t.Frames(1);
        Near(270 + 50, rect.Transform.Position.X, "x after the change (reference 100 = 50 px)");
    }

    [Theory]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(1080, 1080, 0f, 1f)]
    [InlineData(1080, 1080, 1f, 0.5625f)]
    [InlineData(2160, 1920, 0.5f, 1.41421f)]
    public void Scale_factor_matches_width_or_height(int w, int h, float match, float expected)
    {
        Near(expected, Canvas.ComputeScale(new Vector2(w, h), new Vector2(1080, 1920), match), "scale");
    }
}
