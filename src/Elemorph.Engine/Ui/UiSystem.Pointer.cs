/*
 * Turns the pointer's position and button state into widget state, once per ProcessInput call and
 * after LayoutNow, because hit-testing reads the rects that layout produces. RoutePointer runs
 * HitTest to find the object under the pointer, then HandlerOf to climb from it to the button or
 * slider that should react. The two results differ on purpose: the object decides whether the UI
 * captures the press, the handler decides which widget responds. The hovered, pressed and dragged
 * widgets are kept in fields between frames, so each is checked for being alive before it is
 * touched again.
 */
using System.Numerics;
using Elemorph.Engine.Input;
using Elemorph.Engine.Scenes;

namespace Elemorph.Engine.Ui;

/// <summary>Hit-testing and pointer routing: which widget a press lands on, hover and press states, clicks on release and slider drags.</summary>
public sealed partial class UiSystem
{
    /// <summary>
    /// The topmost object on a screen canvas under <paramref name="screenPoint"/> (pixels, y up) that
    /// takes presses: an interactable button or slider, or a graphic marked as a raycast target.
    /// </summary>
    public SceneObject? HitTest(Vector2 screenPoint)
    {
        SceneObject? hit = null;
        // Later canvases overwrite the hit of earlier ones, so the topmost wins only while
        // _canvases stays in draw order.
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

    private static void HitIn(SceneObject obj, Vector2 p, ref SceneObject? hit)
    {
        // An inactive object ends the search for its whole subtree.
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
        // Children are visited after their parent and in order, so a child beats its parent and a
        // later sibling an earlier one. They are tested even when the point lies outside the
        // parent's rect.
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            // A nested canvas is left to HitTest's own loop, which places it by its draw order
            // instead of its depth here.
            if (child.GetComponent<Canvas>() is null)
            {
                HitIn(child, p, ref hit);
            }
        }
    }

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
                // A button that is not interactable can still be hit through its graphic, so it
                // blocks what lies beneath it.
                case Graphic g when g.RaycastTarget && g.IsActiveAndEnabled:
                    return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Lets a press on a label inside a button reach the button. The nearest usable widget wins,
    /// and a canvas object is itself checked before the climb stops there.
    /// </summary>
    private static Component? HandlerOf(SceneObject? obj)
    {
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

        // A press on a plain raycast target is captured too, with both handlers left null.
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
            // The drag needs no hit, so the slider keeps following a pointer that has left its
            // rect.
            if (_dragging.IsAlive() && _dragging!.IsActiveAndEnabled && _dragging.Interactable)
            {
                _dragging.SetFromScreenX(pos.X);
            }
            if (_pressed.IsAlive())
            {
                // Sliding off the button releases its look, and sliding back presses it again.
                _pressed!.IsPressed = handler == _pressed;
            }
        }

        // Not an else branch, so a press and release within one frame still clicks. A pointer no
        // longer held without a release event only clears the state.
        if (input.RawPointerUp || !input.RawPointerHeld)
        {
            var pressed = _pressed;
            // Cleared before Click runs, so code called from the click does not find the old press
            // still recorded.
            _pressed = null;
            if (_dragging.IsAlive())
            {
                _dragging!.IsDragging = false;
            }
            _dragging = null;
            if (pressed.IsAlive())
            {
                pressed!.IsPressed = false;
                if (input.RawPointerUp && handler == pressed)
                {
                    pressed.Click();
                }
            }
        }
    }
}
