/*
 * Checks where widgets land on screens of different shapes: anchors and pivots, nesting, stacks,
 * canvas scaling and the pull towards the nearest edge. The scene tests set a screen size, build a
 * canvas with rects beneath it, run a frame to lay them out and compare ScreenRect in pixels.
 * Sizes are given in reference pixels of a 1080x1920 canvas and multiplied by the canvas scale, so
 * a 540x960 screen halves them. Screen coordinates start at the bottom left with y going up, and
 * the comparisons allow 0.01 for rounding.
 */
using System.Numerics;
using Elemorph.Engine.Tests.Support;
using Elemorph.Engine.Ui;

namespace Elemorph.Engine.Tests.Ui;

public class UiLayoutTests
{
    private static void Near(float expected, float actual, string what) =>
        Assert.True(MathF.Abs(expected - actual) < 0.01f, $"{what}: expected {expected}, got {actual}");

    /// <summary>
    /// Compares the four numbers one at a time so that a failure names the one that is off.
    /// </summary>
    private static void NearRect(Rect expected, Rect actual)
    {
        Near(expected.X, actual.X, "x");
        Near(expected.Y, actual.Y, "y");
        Near(expected.Width, actual.Width, "width");
        Near(expected.Height, actual.Height, "height");
    }

    /// <summary>
    /// The pivot lands at the anchor plus the offset, and the box is laid around it. For "top
    /// right", (1080, 1920) plus (-10, -10) puts the pivot at (1070, 1910); taking off the whole
    /// 100 x 50 gives (970, 1860). Where the anchors span a range, the size is added to that span:
    /// 1080 - 40 = 1040 wide for "full stretch".
    /// </summary>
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
        // The second screen has the same shape at half the size, so k halves each expected number
        // and no separate table is needed.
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
            // The pivot is worked back from the expected box. For "pivot off centre" (0, 1) at
            // full size it is the left edge, 540, and the top edge, 860 + 100 = 960.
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
        // With no size of its own, the child is exactly its anchor span: the left half and the
        // full height of the panel, 300 x 400 in reference pixels.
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
        // Writes the transform directly in screen pixels and leaves AnchoredPosition as it was.
        obj.Transform.Position = new Vector3(50, 60, 0);
        t.Frames(3);
        Assert.Equal(new Vector3(50, 60, 0), obj.Transform.Position);
        // Hiding and showing the widget must not count as a reason to lay it out again, or it
        // would jump back to its anchor.
        obj.SetActive(false);
        t.Frames(1);
        obj.SetActive(true);
        t.Frames(1);
        Assert.Equal(new Vector3(50, 60, 0), obj.Transform.Position);

        // A new screen size does lay it out again, and the position set by hand is lost: the badge
        // returns to the centre, (540, 960), and its width grows from 50 to 100 pixels.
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
        // Unlike a write to the transform, this property asks for a new layout without any change
        // of the screen.
        rect.AnchoredPosition = new Vector2(100, 0);
        t.Frames(1);
        Near(270 + 50, rect.Transform.Position.X, "x after the change (reference 100 = 50 px)");
    }

    /// <summary>
    /// Edges that merely touch, or cross by less than 0.01, do not count as an overlap.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.X + b.Width - 0.01f && b.X < a.X + a.Width - 0.01f && a.Y < b.Y + b.Height - 0.01f && b.Y < a.Y + a.Height - 0.01f;

    /// <summary>
    /// Lets the inner rect stand out by up to 0.01, so rounding at a shared edge does not fail the
    /// check.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - 0.01f && inner.Y >= outer.Y - 0.01f && inner.X + inner.Width <= outer.X + outer.Width + 0.01f && inner.Y + inner.Height <= outer.Y + outer.Height + 0.01f;

    /// <summary>A 400x300 and a 300x200 child 50 apart in a stack of the given size, on a 1080x1920 screen (scale 1).</summary>
    [Theory]
    [InlineData(StackDirection.Fit, 1500f, 400f, StackDirection.Row, 1f)]
    [InlineData(StackDirection.Fit, 500f, 1000f, StackDirection.Column, 1f)]
    [InlineData(StackDirection.Fit, 300f, 330f, StackDirection.Column, 0.6f)]
    [InlineData(StackDirection.Fit, 600f, 600f, StackDirection.Column, 1f)]
    [InlineData(StackDirection.Row, 375f, 1000f, StackDirection.Row, 0.5f)]
    [InlineData(StackDirection.Column, 1500f, 275f, StackDirection.Column, 0.5f)]
    public void A_stack_lines_its_children_up_the_way_they_show_larger_and_scales_them_down_to_fit(StackDirection direction, float width, float height, StackDirection applied, float scale)
    {
        // In a row the pair needs 750 x 300, in a column 400 x 550, and the scale is what fits, at
        // most 1. For the room of 300 x 330, a row would need 0.4 and a column 0.6, so Fit takes
        // the column. In 600 x 600 it is 0.8 against 1. A fixed direction is kept even where the
        // other would show larger, as in 1500 x 275.
        using var t = new TestRuntime();
        t.Runtime.Screen.Resize(1080, 1920);
        var canvas = t.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var holder = t.Create("Stack", canvas.Transform);
        // The stack sits away from the centre, so children placed relative to the canvas instead
        // of the stack would fall outside it.
        var room = holder.AddComponent(new UiRect { SizeDelta = new Vector2(width, height), AnchoredPosition = new Vector2(100, -200) });
        var stack = holder.AddComponent(new UiStack { Direction = direction, Spacing = 50f });
        var first = t.Create("First", holder.Transform).AddComponent(new UiRect { SizeDelta = new Vector2(400, 300) });
        // This child's corner pivot and top right anchors differ from the first one's on purpose:
        // the stack must place it without regard to them.
        var second = t.Create("Second", holder.Transform).AddComponent(new UiRect { SizeDelta = new Vector2(300, 200), Pivot = Vector2.Zero, AnchorMin = Vector2.One, AnchorMax = Vector2.One });
        t.Frames(1);

        Assert.Equal(applied, stack.Applied);
        Near(scale, stack.AppliedScale, "scale");
        var a = first.ScreenRect;
        var b = second.ScreenRect;
        Near(400 * scale, a.Width, "first width");
        Near(200 * scale, b.Height, "second height");
        Assert.True(Inside(a, room.ScreenRect) && Inside(b, room.ScreenRect), $"{a} and {b} should lie inside {room.ScreenRect}");
        Assert.False(Overlap(a, b), $"{a} overlaps {b}");
        // First on the left or on top, the pair centred in the stack, 50 apart (scaled).
        if (applied == StackDirection.Row)
        {
            // The first child is on the left, so the gap runs from its right edge to the second's
            // left edge, and it shrinks with the children.
            Near(50 * scale, b.X - (a.X + a.Width), "gap");
            Near(room.ScreenRect.Center.X, (a.X + b.X + b.Width) / 2f, "centre x");
        }
        else
        {
            // With y going up, the first child on top has the larger y, and the gap runs from the
            // second's top edge to the first's bottom edge.
            Near(50 * scale, a.Y - (b.Y + b.Height), "gap");
            Near(room.ScreenRect.Center.Y, (b.Y + a.Y + a.Height) / 2f, "centre y");
        }
    }

    [Fact]
    public void A_stacked_child_keeps_its_place_hidden_or_shown_and_the_stack_follows_the_window()
    {
        using var t = new TestRuntime();
        t.Runtime.Screen.Resize(1080, 1920);
        var canvas = t.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var holder = t.Create("Stack", canvas.Transform);
        // Stretched over the whole canvas, the stack gets its room from the window and follows
        // each change of it.
        holder.AddComponent(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero });
        var stack = holder.AddComponent(new UiStack { Spacing = 40f });
        var panel = t.Create("Panel", holder.Transform);
        panel.AddComponent(new UiRect { SizeDelta = new Vector2(820, 520) });
        var slot = t.Create("Slot", holder.Transform).AddComponent(new UiRect { SizeDelta = new Vector2(480, 400) });
        // The panel is hidden before the first layout, so its space has to be kept although it has
        // not been shown yet.
        panel.SetActive(false);
        t.Frames(1);
        var hidden = slot.ScreenRect;
        panel.SetActive(true);
        t.Frames(1);
        Assert.Equal(hidden, slot.ScreenRect);
        // A column needs 820 x 960 and fits the 1080 wide canvas unscaled, while a row would need
        // 1340 and have to shrink.
        Assert.Equal(StackDirection.Column, stack.Applied);

        // Turned to landscape the pair goes side by side, and laying one child out again keeps it in the stack.
        t.Runtime.Screen.Resize(1920, 1080);
        t.Frames(1);
        // The canvas is now about 3413 x 1920 in reference pixels. Both directions would fit it
        // unscaled, and the row is the one expected.
        Assert.Equal(StackDirection.Row, stack.Applied);
        var side = slot.ScreenRect;
        // Laying out the child alone must ask the stack for its place; going by the child's own
        // anchors would put it at the centre, over the panel.
        slot.LayoutNow();
        Assert.Equal(side, slot.ScreenRect);
        Assert.False(Overlap(side, panel.GetComponent<UiRect>()!.ScreenRect));

        // A stack that skips hidden children closes up over them, and opens again when they show.
        stack.SkipHidden = true;
        panel.SetActive(false);
        t.Frames(1);
        // The slot takes the middle of the 1920 wide window once the hidden panel no longer holds
        // its space.
        Near(960, slot.ScreenRect.Center.X, "the slot alone, centred");
        panel.SetActive(true);
        t.Frames(1);
        // Once the panel shows again, the slot returns to exactly the place it had before.
        Assert.Equal(side, slot.ScreenRect);
    }

    /// <summary>The whole 1080x1920 reference shows at its own proportions: the canvas only grows along the side the window has to spare.</summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 1080f, 1920f)]
    [InlineData(360, 640, 0.33333f, 1080f, 1920f)]
    [InlineData(1280, 720, 0.375f, 3413.33f, 1920f)]
    [InlineData(2560, 1080, 0.5625f, 4551.11f, 1920f)]
    [InlineData(540, 1600, 0.5f, 1080f, 3200f)]
    [InlineData(1080, 1080, 0.5625f, 1920f, 1920f)]
    public void A_screen_canvas_scales_by_the_smaller_ratio_and_grows_along_the_spare_side(int w, int h, float scale, float width, float height)
    {
        // For 1280 x 720 the ratios are 1.185 and 0.375; the smaller wins, so the full height of
        // 1920 shows and the width becomes 1280 / 0.375 = 3413.33. For 540 x 1600 the width
        // decides with 0.5, and the canvas grows to 3200 high.
        using var t = new TestRuntime();
        t.Runtime.Screen.Resize(w, h);
        var canvas = t.Create("Canvas").AddComponent<Canvas>();
        t.Frames(1);
        Near(scale, canvas.ScaleFactor, "scale");
        Assert.True(MathF.Abs(width - canvas.Size.X) < 0.05f && MathF.Abs(height - canvas.Size.Y) < 0.05f, $"size {canvas.Size}");
        // What is drawn outside a canvas uses this value, so it has to agree with the canvas's own
        // scale.
        Near(scale, t.Runtime.Ui.ReferenceScale, "the reference scale of joysticks and hosts");
    }

    /// <summary>Which edge (or centre) a widget keeps its reference distance to, per axis.</summary>
    public enum Keep
    {
        /// <summary>
        /// Low is the left edge on x and the bottom edge on y; High is the right and the top.
        /// </summary>
        Low,
        Centre,
        High,
    }

    /// <summary>
    /// Portrait, landscape, very wide and very tall windows, along with the reference size itself,
    /// where nothing has to move.
    /// </summary>
    public static TheoryData<int, int> Shapes => new() { { 540, 960 }, { 360, 640 }, { 1280, 720 }, { 1920, 1080 }, { 2560, 1080 }, { 540, 1600 }, { 1080, 1920 } };

    // name, anchor x y, offset x y, pivot x y, size x y, kept to (x, y), parent ("" for the canvas)
    private static readonly (string Name, Vector2 Anchor, Vector2 Offset, Vector2 Pivot, Vector2 Size, Keep X, Keep Y, string Parent)[] Hud =
    [
        ("title", new(0.5f, 0.95f), Vector2.Zero, new(0.5f, 0.5f), new(700, 120), Keep.Centre, Keep.High, ""),
        ("dots", new(0.5f, 0.875f), Vector2.Zero, new(0.5f, 0.5f), new(760, 150), Keep.Centre, Keep.High, ""),
        ("corner", Vector2.One, new(-40, -40), Vector2.One, new(120, 120), Keep.High, Keep.High, ""),
        ("hint", new(0.5f, 0.22f), Vector2.Zero, new(0.5f, 0.5f), new(900, 200), Keep.Centre, Keep.Low, ""),
        ("left", new(0.1f, 0.5f), Vector2.Zero, new(0.5f, 0.5f), new(150, 150), Keep.Low, Keep.Centre, ""),
        ("middle", new(0.5f, 0.5f), Vector2.Zero, new(0.5f, 0.5f), new(400, 200), Keep.Centre, Keep.Centre, ""),
        // Anchored at the top middle but placed right of the middle: its place, not its anchor, decides.
        ("dropped", new(0.5f, 1f), new(330, -1200), new(0.5f, 0.5f), new(400, 200), Keep.High, Keep.Centre, ""),
        // Inside a container stretched over all but a bottom strip: the strip keeps its height, the container takes the room.
        ("inner", new(0.5f, 1f), new(0, -330), new(0.5f, 1f), new(420, 120), Keep.Centre, Keep.High, "room"),
        ("inner button", new(0.5f, 0.06f), Vector2.Zero, new(0.5f, 0.5f), new(560, 160), Keep.Centre, Keep.Low, "room"),
    ];

    /// <summary>
    /// Point-anchored widgets keep their reference distance (in reference pixels) to the edge or
    /// centre nearest them in the reference, whatever the window's shape; none overlaps another
    /// and all stay inside the window.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Widgets_keep_to_their_nearest_edge_and_never_overlap_or_leave_the_window(int w, int h)
    {
        using var t = new TestRuntime();
        t.Runtime.Screen.Resize(w, h);
        var canvas = t.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var room = t.Create("room", canvas.Transform);
        // The container leaves out the bottom 5 percent, 96 of the 1920 reference pixels. On a 540
        // x 1600 window 5 percent of the canvas would be 160, yet the strip is expected to stay at
        // 96.
        room.AddComponent(new UiRect { AnchorMin = new Vector2(0f, 0.05f), AnchorMax = Vector2.One, SizeDelta = Vector2.Zero });
        var rects = new List<(string Name, UiRect Rect, Rect Reference)>();
        // The list is filled in the order of Hud, because the checks below pair the two by index.
        foreach (var (name, anchor, offset, pivot, size, _, _, parent) in Hud)
        {
            var obj = t.Create(name, parent == "" ? canvas.Transform : room.Transform);
            var rect = obj.AddComponent(new UiRect { AnchorMin = anchor, AnchorMax = anchor, AnchoredPosition = offset, Pivot = pivot, SizeDelta = size });
            // Where it lies in the 1080x1920 reference (reference pixels from the canvas's bottom left).
            var parentMin = parent == "" ? Vector2.Zero : new Vector2(0f, 96f);
            // Inside the room, 1824 is 1920 less the strip of 96, and positions start at the top
            // of that strip.
            var parentSize = parent == "" ? new Vector2(1080, 1920) : new Vector2(1080, 1824);
            // The anchor point plus the offset gives the pivot, and taking off the pivot's share
            // of the size gives the bottom left corner. For "corner" that is (1080, 1920) - (40,
            // 40) - (120, 120) = (920, 1760).
            var at = parentMin + anchor * parentSize + offset - pivot * size;
            rects.Add((name, rect, new Rect(at.X, at.Y, size.X, size.Y)));
        }
        t.Frames(1);

        // The same smaller ratio by which the canvas scales; dividing by it turns window pixels
        // back into reference pixels.
        float s = MathF.Min(w / 1080f, h / 1920f);
        var window = new Rect(0, 0, w, h);
        for (int i = 0; i < rects.Count; i++)
        {
            var (name, rect, reference) = rects[i];
            var r = rect.ScreenRect;
            Assert.True(Inside(r, window), $"{name} {r} leaves the {w}x{h} window");
            Near(reference.Width * s, r.Width, $"{name}'s width");
            var (_, _, _, _, _, keepX, keepY, parent) = Hud[i];
            // The room's bottom strip keeps its reference height, and the inner widgets keep to the room.
            float low = parent == "" ? 0f : 96f;
            // The distance in the reference must equal the one measured in the window, whose far
            // edge lies at w / s. "corner" stays 40 from the right whether that edge is at 1080
            // or, at 1280 x 720, at 3413.33. "dropped" has its centre at x 870, nearer to the
            // right edge than to the middle, so it keeps to the right although its anchor is
            // central.
            Near(Kept(keepX, reference.X, reference.Width, 0f, 1080f), Kept(keepX, r.X / s, r.Width / s, 0f, w / s), $"{name}'s x distance to its {keepX} edge");
            // For widgets in the room the low edge is the top of the strip, not the window's
            // bottom: "inner button" keeps its distance of 29.44 above it.
            Near(Kept(keepY, reference.Y, reference.Height, low, 1920f), Kept(keepY, r.Y / s, r.Height / s, low, h / s), $"{name}'s y distance to its {keepY} edge");
            // Looking back at earlier widgets alone tests each pair once. Widgets in the room are
            // compared with those on the canvas too.
            for (int j = 0; j < i; j++)
            {
                Assert.False(Overlap(r, rects[j].Rect.ScreenRect), $"{name} {r} overlaps {rects[j].Name} {rects[j].Rect.ScreenRect} at {w}x{h}");
            }
        }
    }

    // The distance from the kept edge (or centre) of [low, high] to the same side of the box.
    private static float Kept(Keep keep, float x, float width, float low, float high) => keep switch
    {
        Keep.Low => x - low,
        Keep.High => high - (x + width),
        _ => x + width * 0.5f - (low + high) * 0.5f,
    };

    [Theory]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(1080, 1080, 0f, 1f)]
    [InlineData(1080, 1080, 1f, 0.5625f)]
    [InlineData(2160, 1920, 0.5f, 1.41421f)]
    public void Scale_factor_matches_width_or_height(int w, int h, float match, float expected)
    {
        // Match 0 follows the width and 1 the height: 1080 x 1080 gives 1 or 0.5625. Between them
        // the ratios blend by powers and not by a plain average, so 2 and 1 at match 0.5 give the
        // square root of 2, not 1.5.
        Near(expected, Canvas.ComputeScale(new Vector2(w, h), new Vector2(1080, 1920), match), "scale");
    }
}
