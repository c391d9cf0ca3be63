using System.Numerics;
using Elemorph.Engine.Scenes;

namespace Elemorph.Engine.Ui;

/// <summary>
/// Layout checks on what the screen canvases show: the boxes of shown text (as the font draws
/// it), buttons, panels and pictures in draw order, and the faults among them: text or a button
/// outside the window, two texts over each other, text over a marker or bar of another widget or
/// over a label of the world, text or a button under a reserved box (an ad) or partly under a
/// panel drawn over it, text shrunk too far to fit. Hosts add their own boxes (their panels, the
/// ads) before checking.
/// </summary>
public static class UiBoxes
{
    /// <summary>Texts drawn smaller than this share of their font size to fit their rect count as too long for it.</summary>
    public const float MinTextScale = 0.75f;

    // Rounding of positions to pixels is no overlap.
    private const float Tolerance = 0.5f;

    // Graphics fainter than this are not seen; plain boxes at least this solid hide what is under them.
    private const float Invisible = 0.05f;
    private const float Opaque = 0.5f;

    /// <summary>Adds the boxes of every shown text, button, panel, picture and slider of the screen canvases, in the order they are drawn.</summary>
    public static void Collect(UiSystem ui, List<UiBox> boxes)
    {
        ui.LayoutNow();
        var canvases = ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.Mode == CanvasMode.ScreenOverlay && canvas.IsActiveAndEnabled)
            {
                CollectTree(canvas.SceneObject, ui.TextMeasure, boxes);
            }
        }
    }

    /// <summary>
    /// Adds the boxes of every shown label of the world canvases within their reach, where
    /// <paramref name="project"/> says the view draws them. World canvases are drawn under the
    /// screen's, so these go before the screen canvases' boxes.
    /// </summary>
    public static void CollectWorld(UiSystem ui, ProjectToScreen project, List<UiBox> boxes)
    {
        var canvases = ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.Mode == CanvasMode.World && canvas.IsActiveAndEnabled
                && project(canvas.Transform.Position, out _, out float depth, out _) && depth <= canvas.MaxDistance)
            {
                CollectWorldTree(canvas.SceneObject, project, ui.TextMeasure, boxes);
            }
        }
    }

    private static void CollectWorldTree(SceneObject obj, ProjectToScreen project, ITextMeasure measure, List<UiBox> boxes)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        var rect = obj.GetComponent<UiRect>();
        var text = obj.GetComponent<Text>();
        if (rect is not null && text is not null && text.Enabled && text.Color.A > Invisible && !string.IsNullOrEmpty(text.Value)
            && project(text.Transform.Position, out var at, out _, out float pixelsPerUnit))
        {
            var scale = text.Transform.LossyScale;
            var size = rect.Size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)) * pixelsPerUnit;
            var box = new Rect(at.X - rect.Pivot.X * size.X, at.Y - rect.Pivot.Y * size.Y, size.X, size.Y);
            var drawn = TextLayout.Bounds(text, box, MathF.Abs(scale.Y) * pixelsPerUnit, measure);
            // A text lying on the floor takes far less height on the screen than one facing the view.
            if (TextLayout.SeenAtAnAngle(text, project) && TextLayout.ProjectedBounds(text, project, measure, out var projected))
            {
                drawn = projected;
            }
            boxes.Add(new UiBox(UiBoxKind.WorldText, obj.Path, drawn, text.Value));
        }
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            CollectWorldTree(t.GetChild(i).SceneObject, project, measure, boxes);
        }
    }

    private static void CollectTree(SceneObject obj, ITextMeasure measure, List<UiBox> boxes)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        var rect = obj.GetComponent<UiRect>();
        if (rect is not null)
        {
            var components = obj.Components;
            for (int i = 0; i < components.Count; i++)
            {
                switch (components[i])
                {
                    case Text text when text.Enabled && text.Color.A > Invisible && !string.IsNullOrEmpty(text.Value):
                        float scale = text.FontSize > 0f ? TextLayout.DrawnSize(text, rect.Size, measure) / text.FontSize : 1f;
                        boxes.Add(new UiBox(UiBoxKind.Text, obj.Path, TextLayout.ScreenBounds(text, measure), text.Value, scale));
                        break;
                    case Button button when button.Enabled:
                        boxes.Add(new UiBox(UiBoxKind.Button, obj.Path, rect.ScreenRect));
                        break;
                    case Image image when image.Enabled && image.Color.A > Invisible:
                        bool plain = image.Sprite is null && image.Type == ImageType.Simple && image.Color.A >= Opaque;
                        boxes.Add(new UiBox(plain ? UiBoxKind.Cover : UiBoxKind.Picture, obj.Path, rect.ScreenRect));
                        break;
                    case RawImage raw when raw.Enabled && raw.Color.A > Invisible:
                        boxes.Add(new UiBox(raw.Texture is null && raw.Color.A >= Opaque ? UiBoxKind.Cover : UiBoxKind.Picture, obj.Path, rect.ScreenRect));
                        break;
                    case Slider slider when slider.Enabled:
                        boxes.Add(new UiBox(UiBoxKind.Picture, obj.Path, rect.ScreenRect));
                        break;
                }
            }
        }
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.GetComponent<Canvas>() is null)
            {
                CollectTree(child, measure, boxes);
            }
        }
    }

    /// <summary>Adds a line to <paramref name="problems"/> for every layout fault among <paramref name="boxes"/> on a window of <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    public static void Check(IReadOnlyList<UiBox> boxes, int width, int height, List<string> problems)
    {
        var window = new Rect(0f, 0f, width, height);
        var seen = new List<UiBox>();
        var shown = new List<UiBox>();
        for (int i = 0; i < boxes.Count; i++)
        {
            var box = boxes[i];
            if (box.Kind is UiBoxKind.Cover or UiBoxKind.Reserved || Hidden(boxes, i, problems))
            {
                continue;
            }
            if (box.Kind is UiBoxKind.Picture or UiBoxKind.WorldText)
            {
                seen.Add(box);
                continue;
            }
            shown.Add(box);
            if (!Inside(box.Rect, window))
            {
                problems.Add($"{box.Name} {Show(box.Rect)} is cut off by the {width}x{height} window");
            }
            if (box.Kind == UiBoxKind.Text && box.TextScale < MinTextScale)
            {
                problems.Add($"{box.Name} is too long for its box: drawn at {box.TextScale:0.00} of its size");
            }
        }
        for (int i = 0; i < shown.Count; i++)
        {
            var a = shown[i];
            for (int j = 0; j < boxes.Count; j++)
            {
                var b = boxes[j];
                if (b.Kind == UiBoxKind.Reserved && Overlap(a.Rect, b.Rect))
                {
                    problems.Add($"{a.Name} {Show(a.Rect)} lies under {b.Name} {Show(b.Rect)}");
                }
            }
            for (int j = 0; a.Kind == UiBoxKind.Text && j < seen.Count; j++)
            {
                var b = seen[j];
                if (Overlap(a.Rect, b.Rect) && (b.Kind == UiBoxKind.WorldText || (!b.Holds(a) && !Backdrop(b.Rect, a.Rect))))
                {
                    problems.Add($"{a.Name} {Show(a.Rect)} lies over {b.Name} {Show(b.Rect)}");
                }
            }
            if (a.Kind != UiBoxKind.Text)
            {
                continue;
            }
            for (int j = i + 1; j < shown.Count; j++)
            {
                var b = shown[j];
                if (b.Kind == UiBoxKind.Text && Overlap(a.Rect, b.Rect))
                {
                    problems.Add($"{a.Name} {Show(a.Rect)} overlaps {b.Name} {Show(b.Rect)}");
                }
            }
        }
    }

    // A picture at least as large as a text both ways can be a backdrop for it; a smaller one (a marker, a bar, an icon) is a figure the text runs into.
    private static bool Backdrop(Rect picture, Rect text) => picture.Width >= text.Width && picture.Height >= text.Height;

    // Out of sight when a panel drawn later covers it whole; a fault when one covers text or a button in part.
    private static bool Hidden(IReadOnlyList<UiBox> boxes, int index, List<string> problems)
    {
        var box = boxes[index];
        string? partly = null;
        for (int j = index + 1; j < boxes.Count; j++)
        {
            var cover = boxes[j];
            if (cover.Kind != UiBoxKind.Cover || !Overlap(box.Rect, cover.Rect))
            {
                continue;
            }
            if (Inside(box.Rect, cover.Rect))
            {
                return true;
            }
            partly ??= $"{box.Name} {Show(box.Rect)} is partly under {cover.Name} {Show(cover.Rect)}";
        }
        if (partly is not null && box.Kind is UiBoxKind.Text or UiBoxKind.Button)
        {
            problems.Add(partly);
        }
        return false;
    }

    /// <summary>Whether the two boxes share more than a rounding's width.</summary>
    public static bool Overlap(Rect a, Rect b) =>
        a.X < b.X + b.Width - Tolerance && b.X < a.X + a.Width - Tolerance && a.Y < b.Y + b.Height - Tolerance && b.Y < a.Y + a.Height - Tolerance;

    /// <summary>Whether <paramref name="inner"/> lies within <paramref name="outer"/>, give or take a rounding.</summary>
    public static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - Tolerance && inner.Y >= outer.Y - Tolerance
        && inner.X + inner.Width <= outer.X + outer.Width + Tolerance && inner.Y + inner.Height <= outer.Y + outer.Height + Tolerance;

    private static string Show(Rect r) => $"({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0})";
}
