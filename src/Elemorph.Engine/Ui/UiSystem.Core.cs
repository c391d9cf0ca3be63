/*
 * Keeps the widget tree placed and turns raw pointer state into hovers, clicks and slider drags.
 * LayoutNow sorts the canvases and walks each one through LayoutCanvas, LayoutChildren and
 * LayoutOne, which recompute a rect only when it is dirty or its parent forces it. HitTest walks
 * the same sorted list and keeps the last match, so picking the topmost widget relies on LayoutNow
 * having run first. HandlerOf climbs from the object hit to the button or slider that operates it,
 * and RoutePointer carries the press from frame to frame in _pressed and _dragging.
 */
using System.Numerics;
using Elemorph.Engine.Input;
using Elemorph.Engine.Scenes;

namespace Elemorph.Engine.Ui;

/// <summary>
/// Layout, hit-testing and pointer routing of the widget tree, run at the start of each frame
/// before any update hook: dirty rects are laid out, the pointer is hit-tested against screen
/// canvases (topmost first), a press landing on a button, a slider or a raycast-target graphic is
/// captured from the game, buttons fire on release over themselves, sliders follow the drag, and
/// then the virtual joysticks read what the user interface left.
/// </summary>
public sealed partial class UiSystem
{
    /// <summary>The resolution the game's screens are authored for (portrait).</summary>
    public static readonly Vector2 DefaultReferenceResolution = new(1080, 1920);

    /// <summary>
    /// Order matters: later entries lie on top. A newly registered canvas is appended and reaches
    /// its proper place only at the next SortCanvases.
    /// </summary>
    private readonly List<Canvas> _canvases = [];
    private readonly List<VirtualJoystick> _joysticks = [];
    private int _registrations;
    private bool _layoutDirty = true;
    /// <summary>
    /// The screen version of the last full pass; together with _layoutDirty starting true, the -1
    /// makes the first LayoutNow do real work.
    /// </summary>
    private int _laidOutScreenVersion = -1;
    private Button? _hovered;
    /// <summary>
    /// The button the current press began on. It is kept while the pointer slides off, so sliding
    /// back and releasing still clicks.
    /// </summary>
    private Button? _pressed;
    private Slider? _dragging;

    /// <summary>Enabled canvases in draw order: by sort order, then by when they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Screen pixels per reference pixel for the default reference resolution, matching width and height equally.</summary>
    public float ReferenceScale => Canvas.ComputeScale(new Vector2(_runtime.Screen.Width, _runtime.Screen.Height), DefaultReferenceResolution, 0.5f);

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            // A canvas that was unregistered and comes back gets a new, higher number, so it lands
            // above the others of equal SortOrder.
            canvas.RegistrationOrder = ++_registrations;
            canvas.MarkDirty();
            _canvases.Add(canvas);
            _layoutDirty = true;
        }
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void Register(VirtualJoystick joystick)
    {
        if (!_joysticks.Contains(joystick))
        {
            _joysticks.Add(joystick);
        }
    }

    internal void Unregister(VirtualJoystick joystick) => _joysticks.Remove(joystick);

    internal void MarkLayoutDirty() => _layoutDirty = true;

    /// <summary>
    /// Layout goes first so that the hit test sees current rects, and the joysticks go last so that
    /// a press captured by RoutePointer is already marked as taken when they sample.
    /// </summary>
    partial void ProcessInputCore()
    {
        LayoutNow();
        RoutePointer(_runtime.Input);
        for (int i = 0; i < _joysticks.Count; i++)
        {
            _joysticks[i].Sample(_runtime.Input, ReferenceScale);
        }
    }

    /// <summary>Lays out whatever changed since the last layout (the renderer calls it before drawing too).</summary>
    public void LayoutNow()
    {
        SortCanvases();
        bool screenChanged = _laidOutScreenVersion != _runtime.Screen.Version;
        if (!_layoutDirty && !screenChanged)
        {
            // Even with nothing flagged, a single canvas may not have been laid out for the
            // current screen version; one such canvas is enough to run the pass.
            bool any = false;
            for (int i = 0; i < _canvases.Count; i++)
            {
                any |= _canvases[i].AppliedScreenVersion != _runtime.Screen.Version;
            }
            if (!any)
            {
                return;
            }
        }
        // Cleared before the pass, not after, so that a change flagged while laying out survives
        // and is handled by the next call.
        _layoutDirty = false;
        _laidOutScreenVersion = _runtime.Screen.Version;
        for (int i = 0; i < _canvases.Count; i++)
        {
            LayoutCanvas(_canvases[i]);
        }
    }

    private void LayoutCanvas(Canvas canvas)
    {
        var screen = _runtime.Screen;
        bool force = false;
        var t = canvas.Transform;
        var ownRect = canvas.SceneObject.GetComponent<UiRect>();
        if (canvas.Mode == CanvasMode.ScreenOverlay)
        {
            // Example: a scale of 0.5 on a 540x960 window gives a canvas Size of 1080x1920
            // reference pixels, centred at (270, 480).
            float s = Canvas.ComputeScale(new Vector2(screen.Width, screen.Height), canvas.ReferenceResolution, canvas.MatchWidthOrHeight);
            if (canvas.AppliedScreenVersion != screen.Version || s != canvas.ScaleFactor)
            {
                canvas.ScaleFactor = s;
                canvas.Size = new Vector2(screen.Width, screen.Height) / s;
                t.Rotation = Quaternion.Identity;
                t.Position = new Vector3(screen.Width * 0.5f, screen.Height * 0.5f, 0f);
                // Dividing by the parent's scale cancels it out, so the canvas ends up at s on the
                // screen: with s = 0.5 under a parent scaled by 2, the local scale is 0.25.
                var parentScale = t.Parent?.LossyScale ?? Vector3.One;
                t.LocalScale = new Vector3(s / parentScale.X, s / parentScale.Y, 1f / parentScale.Z);
                force = true;
            }
            if (ownRect is not null)
            {
                ownRect.Size = canvas.Size;
                // Layout and hit-testing expect a screen canvas to be centred on its position. The
                // Pivot setter flags the rect dirty when the value changes, so Dirty is cleared
                // after it.
                ownRect.Pivot = new Vector2(0.5f, 0.5f);
                ownRect.Dirty = false;
            }
        }
        else
        {
            canvas.ScaleFactor = 1f;
            var size = ownRect?.SizeDelta ?? canvas.ReferenceResolution;
            // Compared before Size and AppliedScreenVersion are overwritten below; afterwards the
            // change could no longer be seen and the children would keep their old layout.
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
        // Recurses upwards through nested stacks until it reaches an object whose place is not
        // given by a stack, then lays out everything from there down.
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
        // The canvas is asked before the rect because its Size is the one children are laid out
        // against; with neither on the parent, the whole window in pixels stands in.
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
            parentSize = new Vector2(_runtime.Screen.Width, _runtime.Screen.Height);
            parentPivot = new Vector2(0.5f, 0.5f);
        }
        LayoutOne(obj, parentSize, parentPivot, force);
    }

    /// <summary>
    /// Hidden children are laid out too, as nothing here checks whether they are active.
    /// </summary>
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
        // An object without a rect passes its parent's size and pivot straight on to its children.
        var size = parentSize;
        var pivot = parentPivot;
        if (rect is not null)
        {
            if (force || rect.Dirty)
            {
                // The parent's lower-left corner in its local space, whose origin is its pivot.
                // Example: a parent 1000 wide with pivot 0.5 gives -500; anchors 0 and 1 then lie
                // at -500 and 500, and a SizeDelta of -40 makes the width 960. With pivot 0.5 and
                // no offset the position is 0.
                var pmin = -parentPivot * parentSize;
                var aMin = pmin + rect.AnchorMin * parentSize;
                var aMax = pmin + rect.AnchorMax * parentSize;
                var newSize = aMax - aMin + rect.SizeDelta;
                // A negative SizeDelta larger than the stretched span would give a negative size,
                // so it stops at zero.
                newSize = Vector2.Max(newSize, Vector2.Zero);
                var pos = aMin + (aMax - aMin) * rect.Pivot + rect.AnchoredPosition;
                var lp = obj.Transform.LocalPosition;
                obj.Transform.LocalPosition = new Vector3(pos, lp.Z);
                // Must come before the two lines below, which erase both the old size and the
                // dirty flag. Children depend on this rect's size and pivot, so they are forced
                // along with it.
                childForce |= newSize != rect.Size || rect.Dirty;
                rect.Size = newSize;
                rect.Dirty = false;
            }
            size = rect.Size;
            pivot = rect.Pivot;
        }
        LayoutChildren(obj, size, pivot, childForce);
        // Decided before the children were laid out, because that clears the dirty flags it looks
        // at. Arranging comes last since it needs their resolved sizes and replaces the positions
        // their anchors gave them.
        if (restack && rect is not null)
        {
            stack!.Arrange(size, pivot);
        }
    }

    /// <summary>
    /// Looks at direct children only; a change deeper down does not make the stack line up again.
    /// </summary>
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

    /// <summary>
    /// Strict on ties, so an entry never moves past an equal one. Sort order 0 registered third
    /// goes before sort order 1 registered first.
    /// </summary>
    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.RegistrationOrder < b.RegistrationOrder);

    /// <summary>
    /// The topmost object on a screen canvas under <paramref name="screenPoint"/> (pixels, y up) that
    /// takes presses: an interactable button or slider, or a graphic marked as a raycast target.
    /// </summary>
    public SceneObject? HitTest(Vector2 screenPoint)
    {
        SceneObject? hit = null;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (canvas.Mode == CanvasMode.ScreenOverlay && canvas.IsActiveAndEnabled)
            {
                HitIn(canvas.SceneObject, screenPoint, ref hit);
            }
        }
        return hit;
    }

    /// <summary>The button or slider that a press at <paramref name="screenPoint"/> would operate, if any.</summary>
    public Component? HandlerAt(Vector2 screenPoint) => HandlerOf(HitTest(screenPoint));

    /// <summary>
    /// Parents are tested before children and siblings in hierarchy order, each match replacing the
    /// last, so the one drawn on top wins. A child is tested even where it sticks out of its
    /// parent's rect.
    /// </summary>
    private static void HitIn(SceneObject obj, Vector2 p, ref SceneObject? hit)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        if (IsTarget(obj))
        {
            var rect = obj.GetComponent<UiRect>();
            if (rect is not null && rect.ScreenRect.Contains(p))
            {
                hit = obj;
            }
        }
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.GetComponent<Canvas>() is null)
            {
                HitIn(child, p, ref hit);
            }
        }
    }

    /// <summary>
    /// A button that is not interactable can still stop a press through a raycast-target graphic on
    /// the same object; HandlerOf then passes over it.
    /// </summary>
    private static bool IsTarget(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Button b when b.Interactable && b.IsActiveAndEnabled:
                    return true;
                case Slider s when s.Interactable && s.IsActiveAndEnabled:
                    return true;
                case Graphic g when g.RaycastTarget && g.IsActiveAndEnabled:
                    return true;
            }
        }
        return false;
    }

    private static Component? HandlerOf(SceneObject? obj)
    {
        // Climbing lets a press on a button's label or icon reach the button. The canvas object
        // itself is still checked before the climb stops there.
        for (var t = obj?.Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            var b = o.GetComponent<Button>();
            if (b is not null && b.Interactable && b.IsActiveAndEnabled)
            {
                return b;
            }
            var s = o.GetComponent<Slider>();
            if (s is not null && s.Interactable && s.IsActiveAndEnabled)
            {
                return s;
            }
            if (o.GetComponent<Canvas>() is not null)
            {
                break;
            }
        }
        return null;
    }

    private void RoutePointer(InputState input)
    {
        var pos = input.PointerPosition;
        var hitObj = HitTest(pos);
        var handler = HandlerOf(hitObj);
        var hoveredButton = handler as Button;
        if (hoveredButton != _hovered)
        {
            // The old button may have been destroyed since the last frame, so it is touched only
            // while alive.
            if (_hovered.IsAlive())
            {
                _hovered!.IsHovered = false;
            }
            _hovered = hoveredButton;
            if (hoveredButton is not null)
            {
                hoveredButton.IsHovered = true;
            }
        }

        // The press is captured even when no handler is found, so a plain panel shields the game
        // behind it.
        if (input.RawPointerDown && !input.PointerCapturedByUi && hitObj is not null)
        {
            input.CaptureForUi();
            _pressed = handler as Button;
            _dragging = handler as Slider;
            if (_pressed is not null)
            {
                _pressed.IsPressed = true;
            }
            if (_dragging is not null)
            {
                _dragging.IsDragging = true;
                _dragging.SetFromScreenX(pos.X);
            }
        }
        else if (input.RawPointerHeld)
        {
            // The slider follows the pointer's x even when the pointer has left its rect.
            if (_dragging.IsAlive() && _dragging!.IsActiveAndEnabled && _dragging.Interactable)
            {
                _dragging.SetFromScreenX(pos.X);
            }
            if (_pressed.IsAlive())
            {
                _pressed!.IsPressed = handler == _pressed;
            }
        }

        // A pointer that is no longer held, without a release being reported, also ends the press,
        // but without a click.
        if (input.RawPointerUp || !input.RawPointerHeld)
        {
            var pressed = _pressed;
            // Forgotten before Click runs, so whatever the click sets off finds no press in
            // progress.
            _pressed = null;
            if (_dragging.IsAlive())
            {
                _dragging!.IsDragging = false;
            }
            _dragging = null;
            if (pressed.IsAlive())
            {
                pressed!.IsPressed = false;
                // HandlerOf returns only interactable, active widgets, so a button switched off
                // during the press does not click.
                if (input.RawPointerUp && handler == pressed)
                {
                    pressed.Click();
                }
            }
        }
    }
}
