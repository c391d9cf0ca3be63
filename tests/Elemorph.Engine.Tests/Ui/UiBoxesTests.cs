/*
 * Builds one small interface per named arrangement in a headless runtime and asserts which layout
 * fault the checker reports for it. The helpers place canvases, labels and pictures. One frame
 * then runs, UiBoxes.Collect turns the interface into a list of boxes, and UiBoxes.Check writes
 * its findings as text. Boxes that do not come from the interface, such as a banner or a world
 * label, are kept in a separate list and joined in at the position that matches their drawing
 * order.
 */
using System.Numerics;
using Elemorph.Engine.Rendering;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Tests.Support;
using Elemorph.Engine.Ui;

namespace Elemorph.Engine.Tests.Ui;

public class UiBoxesTests
{
    /// <summary>
    /// The sort order decides which canvas draws later, so widgets on order 10 cover those on order
    /// 0. It also goes into the name, which keeps the two canvases apart.
    /// </summary>
    private static Transform Canvas(TestRuntime t, int sortOrder)
    {
        var obj = t.Create("Canvas" + sortOrder);
        obj.AddComponent(new Canvas { SortOrder = sortOrder });
        return obj.Transform;
    }

    /// <summary>
    /// Anchors and pivot stay at their defaults, so the position counts from the parent's centre to
    /// the widget's own centre.
    /// </summary>
    private static SceneObject Widget(TestRuntime t, Transform parent, string name, Vector2 at, Vector2 size)
    {
        var obj = t.Create(name, parent);
        obj.AddComponent(new UiRect { AnchoredPosition = at, SizeDelta = size });
        return obj;
    }

    // A 100 x 57.5 text (4 letters at 50) in a 600 x 100 rect, at a place from the screen's centre.
    private static Text Label(TestRuntime t, Transform parent, string name, Vector2 at, string value = "ABCD") =>
        Widget(t, parent, name, at, new Vector2(600, 100)).AddComponent(new Text { Value = value, FontSize = 50f, ShrinkToFit = true });

    /// <summary>
    /// A plain picture has no sprite and is a flat coloured box; otherwise it carries a sprite
    /// named after the widget.
    /// </summary>
    private static Image Picture(TestRuntime t, Transform parent, string name, Vector2 at, Vector2 size, bool plain = false, float alpha = 1f) =>
        Widget(t, parent, name, at, size).AddComponent(new Image { Sprite = plain ? null : new Sprite(name, 4, 4, []), Color = Color.White.WithAlpha(alpha) });

    /// <summary>On a 1080 x 1920 screen (scale 1), one arrangement per case, and the fault it should report (none: null).</summary>
    [Theory]
    [InlineData("two labels over each other", "overlaps")]
    [InlineData("two labels apart", null)]
    [InlineData("a label under a panel drawn later", null)]
    [InlineData("a label half under a panel drawn later", "partly under")]
    [InlineData("a label over another widget's marker", "lies over")]
    [InlineData("a label over a see-through box smaller than itself", "lies over")]
    [InlineData("a label on its own panel and picture", null)]
    [InlineData("a label over a large picture", null)]
    [InlineData("a label under an ad", "lies under")]
    [InlineData("a button past the window's edge", "cut off")]
    [InlineData("a label too long for its box", "too long")]
    [InlineData("a label over a world label", "lies over")]
    [InlineData("hidden and faded labels over each other", null)]
    public void The_check_reports_each_layout_fault_and_nothing_else(string arrangement, string? fault)
    {
        using var t = new TestRuntime();
        t.Runtime.Screen.Resize(1080, 1920);
        t.Runtime.Ui.TextMeasure = new HalfEmMeasure();
        var below = Canvas(t, 0);
        var above = Canvas(t, 10);
        var extra = new List<UiBox>();
        switch (arrangement)
        {
            case "two labels over each other":
                Label(t, below, "First", Vector2.Zero);
                // Shifted by (60, 30), the 100 x 57.5 texts still share an area of 40 x 27.5.
                Label(t, below, "Second", new Vector2(60, 30));
                break;
            case "two labels apart":
                Label(t, below, "First", Vector2.Zero);
                // At 80 apart the texts clear each other by 22.5, though their 100 high rects
                // overlap by 20. The check must therefore measure the text, not the rect.
                Label(t, below, "Second", new Vector2(0, 80));
                break;
            case "a label under a panel drawn later":
                Label(t, below, "Level", Vector2.Zero);
                // The panel covers the label completely, which counts as intended hiding and not
                // as a fault.
                Picture(t, above, "Dim", Vector2.Zero, new Vector2(1080, 1920), plain: true, alpha: 0.9f);
                break;
            case "a label half under a panel drawn later":
                Label(t, below, "Level", Vector2.Zero);
                // The panel starts at the screen's centre line and runs 200 to the right, so its
                // edge cuts through the label.
                Picture(t, above, "Panel", new Vector2(100, 0), new Vector2(200, 400), plain: true);
                break;
            case "a label over another widget's marker":
                var bar = Widget(t, below, "Bar", Vector2.Zero, new Vector2(600, 100));
                // The dot belongs to the bar, not to the label, and spans 20 to 60 right of the
                // centre, beneath the text.
                Picture(t, bar.Transform, "Dot", new Vector2(40, 0), new Vector2(40, 40));
                Label(t, below, "Level", Vector2.Zero);
                break;
            case "a label over a see-through box smaller than itself":
                // The track is 20 high against a text height of 57.5, so it cannot serve as the
                // label's background.
                Picture(t, below, "Track", Vector2.Zero, new Vector2(500, 20), plain: true, alpha: 0.4f);
                Label(t, below, "Level", Vector2.Zero);
                break;
            case "a label on its own panel and picture":
                var panel = Picture(t, below, "Panel", Vector2.Zero, new Vector2(100, 100), plain: true).SceneObject;
                // The icon is smaller than the text too, but as the label's own parent it is
                // accepted beneath it.
                var icon = Picture(t, panel.Transform, "Icon", Vector2.Zero, new Vector2(50, 50)).SceneObject;
                Label(t, icon.Transform, "Caption", Vector2.Zero);
                break;
            case "a label over a large picture":
                Picture(t, below, "Rays", Vector2.Zero, new Vector2(1000, 1000));
                // The label's rect spans 430 to 530 above the centre and so sticks out past the
                // picture's top at 500, still without a fault.
                Label(t, below, "Title", new Vector2(0, 480));
                break;
            case "a label under an ad":
                // Its centre lies 60 above the screen's bottom (960 - 900), inside the banner's
                // 96.
                Label(t, below, "Level", new Vector2(0, -900));
                extra.Add(new UiBox(UiBoxKind.Reserved, "the banner", new Rect(0, 0, 1080, 96)));
                break;
            case "a button past the window's edge":
                // The button spans x 940 to 1140, which is 60 past the 1080 wide window.
                Widget(t, below, "Play", new Vector2(500, 0), new Vector2(200, 100)).AddComponent<Button>();
                break;
            case "a label too long for its box":
                // 36 characters at 25 each need 900, and the rect offers 600.
                Label(t, below, "Level", Vector2.Zero, "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789");
                break;
            case "a label over a world label":
                Label(t, below, "Level", Vector2.Zero);
                extra.Add(new UiBox(UiBoxKind.WorldText, "Choice/Label", new Rect(500, 950, 200, 60), "Fire"));
                break;
            case "hidden and faded labels over each other":
                Label(t, below, "Shown", Vector2.Zero);
                Label(t, below, "Hidden", Vector2.Zero).SceneObject.SetActive(false);
                Label(t, below, "Faded", Vector2.Zero).Color = Color.Clear;
                break;
        }
        // The layout has to run before the boxes are collected.
        t.Frames(1);
        // World labels are drawn first, the host's own boxes last.
        var boxes = extra.Where(b => b.Kind == UiBoxKind.WorldText).ToList();
        UiBoxes.Collect(t.Runtime.Ui, boxes);
        boxes.AddRange(extra.Where(b => b.Kind != UiBoxKind.WorldText));
        var problems = new List<string>();
        UiBoxes.Check(boxes, 1080, 1920, problems);

        if (fault is null)
        {
            Assert.True(problems.Count == 0, $"{arrangement}: {string.Join("; ", problems)}");
        }
        else
        {
            // Exactly one report is expected, so a second fault found in the same arrangement
            // fails the case as well.
            Assert.True(problems.Count == 1 && problems[0].Contains(fault, StringComparison.Ordinal), $"{arrangement}: expected one '{fault}', got: {string.Join("; ", problems)}");
        }
    }
}
