using System.Numerics;
using Elemorph.Engine.Rendering;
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
            float s = ScreenInfo.MatchScale(new Vector2(screen.Width, screen.Height), canvas.ReferenceResolution, canvas.MatchWidthOrHeight);
            if (canvas.AppliedScreenVersion != screen.Version || s != canvas.ScaleFactor)
            {
                canvas.ScaleFactor = s;
                canvas.Size = new Vector2(screen.Width, screen.Height) / s;
                t.Rotation = Quaternion.Identity;
                t.Position = new Vector3(screen.Width * 0.5f, screen.Height * 0.5f, 0f);
                var parentScale = t.Parent?.LossyScale ?? Vector3.One;
                t.LocalScale = new Vector3(s / parentScale.X, s / parentScale.Y, 1f / parentScale.Z);
                force = true;
            }
            if (ownRect is not null)
            {
                ownRect.Size = canvas.Size;
                ownRect.Pivot = new Vector2(0.5f, 0.5f);
                ownRect.Dirty = false;
            }
        }
        else
        {
            canvas.ScaleFactor = 1f;
            var size = ownRect?.SizeDelta ?? canvas.ReferenceResolution;
            if (canvas.Size != size || canvas.AppliedScreenVersion != screen.Version)
            {
                force = true;
            }
            canvas.Size = size;
            if (ownRect is not null)
            {
                ownRect.Size = size;
                ownRect.Dirty = false;
            }
        }
        canvas.AppliedScreenVersion = screen.Version;
        LayoutChildren(canvas.SceneObject, canvas.Size, ownRect?.Pivot ?? new Vector2(0.5f, 0.5f), force);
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
        Vector2 parentSize;
        Vector2 parentPivot;
        var parentRect = parent?.SceneObject.GetComponent<UiRect>();
        var parentCanvas = parent?.SceneObject.GetComponent<Canvas>();
        if (parentCanvas is not null)
        {
            parentSize = parentCanvas.Size;
            parentPivot = parentRect?.Pivot ?? new Vector2(0.5f, 0.5f);
        }
        else if (parentRect is not null)
        {
            parentSize = parentRect.Size;
            parentPivot = parentRect.Pivot;
        }
        else
        {
            parentSize = new Vector2(_screen.Width, _screen.Height);
            parentPivot = new Vector2(0.5f, 0.5f);
        }
        LayoutOne(obj, parentSize, parentPivot, force);
    }

    private void LayoutChildren(SceneObject parent, Vector2 parentSize, Vector2 parentPivot, bool force)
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
            LayoutOne(child, parentSize, parentPivot, force);
        }
    }

    private void LayoutOne(SceneObject obj, Vector2 parentSize, Vector2 parentPivot, bool force)
    {
        var rect = obj.GetComponent<UiRect>();
        var stack = obj.GetComponent<UiStack>();
        // A stack lines its children up again only when it or one of them changed, so a tween
        // running on one of them is not overwritten by an unrelated layout.
        bool restack = stack is not null && (force || stack.Dirty || stack.ShownChanged || (rect?.Dirty ?? false) || AnyChildDirty(obj));
        bool childForce = force;
        var size = parentSize;
        var pivot = parentPivot;
        if (rect is not null)
        {
            if (force || rect.Dirty)
            {
                var pmin = -parentPivot * parentSize;
                var aMin = pmin + rect.AnchorMin * parentSize;
                var aMax = pmin + rect.AnchorMax * parentSize;
                var newSize = aMax - aMin + rect.SizeDelta;
                newSize = Vector2.Max(newSize, Vector2.Zero);
                var pos = aMin + (aMax - aMin) * rect.Pivot + rect.AnchoredPosition;
                var lp = obj.Transform.LocalPosition;
                obj.Transform.LocalPosition = new Vector3(pos, lp.Z);
                childForce |= newSize != rect.Size || rect.Dirty;
                rect.Size = newSize;
                rect.Dirty = false;
            }
            size = rect.Size;
            pivot = rect.Pivot;
        }
        LayoutChildren(obj, size, pivot, childForce);
        if (restack && rect is not null)
        {
            stack!.Arrange(size, pivot);
        }
    }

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
