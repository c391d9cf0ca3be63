using System.Numerics;
using Elemorph.Engine.Scenes;

namespace Elemorph.Engine.Ui;

/// <summary>Layout: screen canvases are scaled to the screen and every dirty rect is placed against its parent's anchors, only when something changed.</summary>
public sealed partial class UiSystem
{
    /// <summary>Lays out whatever changed since the last layout (the renderer calls it before drawing too).</summary>
    public void LayoutNow()
    {
        SortCanvases();
        bool screenChanged = _laidOutScreenVersion != _screen.Version;
        if (!_layoutDirty && !screenChanged)
        {
            bool any = false;
            for (int i = 0; i < _canvases.Count; i++)
            {
                any |= _canvases[i].AppliedScreenVersion != _screen.Version;
            }
            if (!any)
            {
                return;
            }
        }
        _layoutDirty = false;
        _laidOutScreenVersion = _screen.Version;
        for (int i = 0; i < _canvases.Count; i++)
        {
            LayoutCanvas(_canvases[i]);
        }
    }

    private void LayoutCanvas(Canvas canvas)
    {
        var screen = _screen;
        bool force = false;
        var t = canvas.Transform;
        var ownRect = canvas.SceneObject.GetComponent<UiRect>();
        if (canvas.Mode == CanvasMode.ScreenOverlay)
        {
            var pixels = new Vector2(screen.Width, screen.Height);
            float s = canvas.ScaleFor(pixels);
            if (canvas.AppliedScreenVersion != screen.Version || s != canvas.ScaleFactor)
            {
                canvas.ScaleFactor = s;
                canvas.Size = pixels / s;
                canvas.Slack = Vector2.Max(Vector2.Zero, canvas.Size - canvas.ReferenceResolution);
                t.Rotation = Quaternion.Identity;
                t.Position = new Vector3(screen.Width * 0.5f, screen.Height * 0.5f, 0f);
                var parentScale = t.Parent?.LossyScale ?? Vector3.One;
                t.LocalScale = new Vector3(s / parentScale.X, s / parentScale.Y, 1f / parentScale.Z);
                force = true;
            }
            if (ownRect is not null)
            {
                ownRect.Size = canvas.Size;
                ownRect.Slack = canvas.Slack;
                ownRect.Pivot = new Vector2(0.5f, 0.5f);
                ownRect.Dirty = false;
            }
        }
        else
        {
            canvas.ScaleFactor = 1f;
            canvas.Slack = Vector2.Zero;
            var size = ownRect?.SizeDelta ?? canvas.ReferenceResolution;
            if (canvas.Size != size || canvas.AppliedScreenVersion != screen.Version)
            {
                force = true;
            }
            canvas.Size = size;
            if (ownRect is not null)
            {
                ownRect.Size = size;
                ownRect.Slack = Vector2.Zero;
                ownRect.Dirty = false;
            }
        }
        canvas.AppliedScreenVersion = screen.Version;
        LayoutChildren(canvas.SceneObject, new Parent(canvas.Size, ownRect?.Pivot ?? new Vector2(0.5f, 0.5f), canvas.Slack), force);
    }

    /// <summary>Lays out <paramref name="obj"/>'s rect against its parent and then its subtree.</summary>
    internal void LayoutSubtree(SceneObject obj, bool force)
    {
        var parent = obj.Transform.Parent;
        if (parent is not null && parent.SceneObject.GetComponent<UiStack>() is not null && parent.SceneObject.GetComponent<Canvas>() is null)
        {
            // A stacked child's place is its stack's to give.
            LayoutSubtree(parent.SceneObject, force);
            return;
        }
        var parentRect = parent?.SceneObject.GetComponent<UiRect>();
        var parentCanvas = parent?.SceneObject.GetComponent<Canvas>();
        Parent room;
        if (parentCanvas is not null)
        {
            room = new Parent(parentCanvas.Size, parentRect?.Pivot ?? new Vector2(0.5f, 0.5f), parentCanvas.Slack);
        }
        else if (parentRect is not null)
        {
            room = new Parent(parentRect.Size, parentRect.Pivot, parentRect.Slack);
        }
        else
        {
            room = new Parent(new Vector2(_screen.Width, _screen.Height), new Vector2(0.5f, 0.5f), Vector2.Zero);
        }
        LayoutOne(obj, room, force);
    }

    private void LayoutChildren(SceneObject parent, in Parent room, bool force)
    {
        var pt = parent.Transform;
        for (int i = 0; i < pt.ChildCount; i++)
        {
            var child = pt.GetChild(i).SceneObject;
            if (child.GetComponent<Canvas>() is not null)
            {
                // A nested canvas lays itself out.
                continue;
            }
            LayoutOne(child, room, force);
        }
    }

    private void LayoutOne(SceneObject obj, in Parent room, bool force)
    {
        var rect = obj.GetComponent<UiRect>();
        var stack = obj.GetComponent<UiStack>();
        // A stack lines its children up again only when it or one of them changed, so a tween
        // running on one of them is not overwritten by an unrelated layout.
        bool restack = stack is not null && (force || stack.Dirty || stack.ShownChanged || (rect?.Dirty ?? false) || AnyChildDirty(obj));
        bool childForce = force;
        var inner = room;
        if (rect is not null)
        {
            if (force || rect.Dirty)
            {
                var anchorMin = rect.AnchorMin;
                var anchorMax = rect.AnchorMax;
                var slack = room.Slack;
                var share = Vector2.Zero;
                if (slack.X > 0f)
                {
                    share.X = KeepToEdges(ref anchorMin.X, ref anchorMax.X, room.Size.X, slack.X, rect.AnchoredPosition.X, rect.SizeDelta.X, rect.Pivot.X);
                }
                if (slack.Y > 0f)
                {
                    share.Y = KeepToEdges(ref anchorMin.Y, ref anchorMax.Y, room.Size.Y, slack.Y, rect.AnchoredPosition.Y, rect.SizeDelta.Y, rect.Pivot.Y);
                }
                var pmin = -room.Pivot * room.Size;
                var aMin = pmin + anchorMin * room.Size;
                var aMax = pmin + anchorMax * room.Size;
                var newSize = aMax - aMin + rect.SizeDelta;
                newSize = Vector2.Max(newSize, Vector2.Zero);
                var pos = aMin + (aMax - aMin) * rect.Pivot + rect.AnchoredPosition;
                var lp = obj.Transform.LocalPosition;
                obj.Transform.LocalPosition = new Vector3(pos, lp.Z);
                childForce |= newSize != rect.Size || rect.Dirty;
                rect.Size = newSize;
                // What the extra room added to this rect's size is its children's extra room.
                rect.Slack = share * slack;
                rect.Dirty = false;
            }
            inner = new Parent(rect.Size, rect.Pivot, rect.Slack);
        }
        LayoutChildren(obj, inner, childForce);
        if (restack && rect is not null)
        {
            stack!.Arrange(inner.Size, inner.Pivot);
        }
    }

    /// <summary>
    /// Moves the anchors of one axis for a parent with <paramref name="slack"/> more room than its
    /// reference layout (<paramref name="size"/> less the slack), so the widget keeps its
    /// reference distance to the parent's edge or centre nearest it: whatever lay in the first
    /// third of the reference keeps to the low edge, in the last third to the high edge, in
    /// between to the centre. A point anchor goes by the widget's middle; the two anchors of a
    /// stretched axis go each by the edge it places, so a strip along an edge keeps its width and
    /// the rect beside it takes the room. The choice grows with the place, so two widgets apart
    /// in the reference only ever move further apart: the extra room never makes widgets overlap,
    /// and what lay inside the reference stays inside the parent. Returns the share of the slack
    /// the rect's size grew by.
    /// </summary>
    private static float KeepToEdges(ref float min, ref float max, float size, float slack, float offset, float sizeDelta, float pivot)
    {
        float reference = size - slack;
        if (reference <= 0f)
        {
            return 0f;
        }
        if (min == max)
        {
            float middle = min * reference + offset + (0.5f - pivot) * sizeDelta;
            min = max = (min * reference + Share(middle / reference) * slack) / size;
            return 0f;
        }
        float low = min * reference + offset - pivot * sizeDelta;
        float high = max * reference + offset + (1f - pivot) * sizeDelta;
        float lowShare = Share(low / reference);
        float highShare = Share(high / reference);
        min = (min * reference + lowShare * slack) / size;
        max = (max * reference + highShare * slack) / size;
        return highShare - lowShare;
    }

    // Which part of the extra room lies below a place of the reference: none near the low edge, all near the high one.
    private static float Share(float place) => place < 1f / 3f ? 0f : place > 2f / 3f ? 1f : 0.5f;

    /// <summary>The room a parent gives its children: its size and pivot in local units and its extra room over the reference layout.</summary>
    private readonly record struct Parent(Vector2 Size, Vector2 Pivot, Vector2 Slack);

    private static bool AnyChildDirty(SceneObject obj)
    {
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i).SceneObject.GetComponent<UiRect>() is { Dirty: true })
            {
                return true;
            }
        }
        return false;
    }

    private void SortCanvases()
    {
        // Insertion sort: stable, allocation-free and nearly free on an already sorted list.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.RegistrationOrder < b.RegistrationOrder);
}
