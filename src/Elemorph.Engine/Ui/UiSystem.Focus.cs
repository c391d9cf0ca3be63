using System.Numerics;
using Elemorph.Engine.Input;
using Elemorph.Engine.Scenes;

namespace Elemorph.Engine.Ui;

/// <summary>
/// The focus: one button or slider of the topmost screen that has any is focused, so every
/// screen can be played with keys or a pad alone. When a screen with buttons appears its main
/// button takes the focus (<see cref="Button.IsDefault"/>, else the first in reading order); the
/// movement actions (arrows, WASD, the D-pad, a push of the stick) move it to the nearest widget
/// that way, Tab and Shift+Tab go through them in reading order, Confirm presses the focused
/// button, and left and right turn a focused slider. Pointing at a widget focuses it too. While
/// the host holds the game (its own panel is up) the keys are not the interface's.
/// </summary>
public sealed partial class UiSystem
{
    /// <summary>Frames a held direction waits before it repeats, and then between repeats (at the fixed 1/60 s step).</summary>
    private const int RepeatDelayFrames = 24;
    private const int RepeatEveryFrames = 8;

    /// <summary>How much of a slider's range one step of left or right turns it.</summary>
    public const float SliderStep = 0.05f;

    private readonly List<Component> _focusable = [];
    private Component? _focused;
    private Canvas? _focusCanvas;
    private Vector2 _lastPointer = new(float.NaN);
    private Vector2 _heldDirection;
    private int _heldFrames;

    /// <summary>The focused button or slider, or null when no screen shows one.</summary>
    public Component? Focused => _focused.IsAlive() ? _focused : null;

    /// <summary>The buttons and sliders the focus can move between this frame, in reading order (top to bottom, then left to right).</summary>
    public IReadOnlyList<Component> Focusable => _focusable;

    /// <summary>Moves the focus to <paramref name="widget"/> (a button or slider the focus can reach); false when it cannot take it.</summary>
    public bool Focus(Component widget)
    {
        if (!_focusable.Contains(widget))
        {
            return false;
        }
        _focused = widget;
        return true;
    }

    private void RouteFocus(InputState input)
    {
        var canvas = GatherFocusable();
        if (_focusable.Count == 0)
        {
            _focused = null;
            _focusCanvas = null;
            _heldDirection = Vector2.Zero;
            return;
        }
        // A new screen on top, or the focused widget gone: the screen's main button takes the focus.
        if (!ReferenceEquals(canvas, _focusCanvas) || _focused is null || !_focusable.Contains(_focused))
        {
            _focused = DefaultFocus();
            _focusCanvas = canvas;
        }
        bool pointed = PointerMoved(input);
        if (input.HostHolds)
        {
            _heldDirection = Vector2.Zero;
            return;
        }
        if (pointed)
        {
            FocusUnderPointer(input);
        }
        if (PressShortcut(input))
        {
            return;
        }
        var direction = PressedDirection(input);
        bool tab = input.KeyWentDown(Key.Tab);
        bool confirm = input.ActionWentDown(InputAction.Confirm) && _focused is not null;
        if (_focused is null && direction != Vector2.Zero)
        {
            // Only quiet buttons show: the movement keys are the game's.
            return;
        }
        if (direction != Vector2.Zero && _focused is Button { FocusOnlyWhenAsked: true } && Nearest(direction) is null)
        {
            // Moving off a quiet button lets it go and leaves the press to the game (it starts the level).
            _focused = null;
            return;
        }
        if (direction == Vector2.Zero && !tab && !confirm)
        {
            return;
        }
        // Taken before anything acts on them, so a click's listeners already see them as the interface's.
        input.TakeKeysForUi();
        if (direction != Vector2.Zero)
        {
            if (_focused is Slider slider && direction.X != 0f)
            {
                slider.Value += (slider.MaxValue - slider.MinValue) * SliderStep * direction.X;
            }
            else
            {
                _focused = Nearest(direction) ?? _focused;
            }
        }
        if (tab)
        {
            int at = _focused is null ? -1 : _focusable.IndexOf(_focused);
            int step = input.IsKeyHeld(Key.Shift) ? -1 : 1;
            _focused = _focusable[at < 0 ? (step > 0 ? 0 : _focusable.Count - 1) : (at + step + _focusable.Count) % _focusable.Count];
        }
        if (confirm && _focused is Button pressed)
        {
            pressed.Click();
            LetGoIfQuiet(pressed);
        }
    }

    // A quiet button lets the focus go once pressed: back on its screen, Enter is the game's again.
    private void LetGoIfQuiet(Button button)
    {
        if (button.FocusOnlyWhenAsked && ReferenceEquals(_focused, button))
        {
            _focused = null;
        }
    }

    // A pad button a shown button answers to presses it wherever the focus is.
    private bool PressShortcut(InputState input)
    {
        foreach (var c in _focusable)
        {
            if (c is Button { PadShortcut: { } pad } button && input.PadButtonWentDown(pad))
            {
                input.TakeKeysForUi();
                if (!button.FocusOnlyWhenAsked)
                {
                    _focused = button;
                }
                button.Click();
                return true;
            }
        }
        return false;
    }

    /// <summary>Collects the focusable widgets of the topmost screen canvas that has any; returns that canvas.</summary>
    private Canvas? GatherFocusable()
    {
        _focusable.Clear();
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var canvas = _canvases[i];
            if (canvas.Mode != CanvasMode.ScreenOverlay || !canvas.IsActiveAndEnabled)
            {
                continue;
            }
            CollectFocusable(canvas.SceneObject);
            if (_focusable.Count > 0)
            {
                SortReadingOrder();
                return canvas;
            }
        }
        return null;
    }

    private void CollectFocusable(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        if (obj.GetComponent<UiRect>() is not null)
        {
            var button = obj.GetComponent<Button>();
            var slider = obj.GetComponent<Slider>();
            if (button is not null && button.Interactable && button.IsActiveAndEnabled)
            {
                _focusable.Add(button);
            }
            else if (slider is not null && slider.Interactable && slider.IsActiveAndEnabled)
            {
                _focusable.Add(slider);
            }
        }
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.GetComponent<Canvas>() is null)
            {
                CollectFocusable(child);
            }
        }
    }

    private void SortReadingOrder()
    {
        // Insertion sort: stable and allocation-free for the handful of widgets a screen has.
        for (int i = 1; i < _focusable.Count; i++)
        {
            var c = _focusable[i];
            int j = i - 1;
            while (j >= 0 && ReadsBefore(c, _focusable[j]))
            {
                _focusable[j + 1] = _focusable[j];
                j--;
            }
            _focusable[j + 1] = c;
        }
    }

    // Rows are told apart by their centres (y up, so higher first); within a row, left first.
    private static bool ReadsBefore(Component a, Component b)
    {
        var ca = Centre(a);
        var cb = Centre(b);
        float rowTolerance = MathF.Min(Height(a), Height(b)) * 0.5f;
        if (MathF.Abs(ca.Y - cb.Y) > rowTolerance)
        {
            return ca.Y > cb.Y;
        }
        return ca.X < cb.X;
    }

    private static Vector2 Centre(Component c) => c.SceneObject.GetComponent<UiRect>()!.ScreenRect.Center;

    private static float Height(Component c) => c.SceneObject.GetComponent<UiRect>()!.ScreenRect.Height;

    private Component? DefaultFocus()
    {
        foreach (var c in _focusable)
        {
            if (c is Button { IsDefault: true })
            {
                return c;
            }
        }
        foreach (var c in _focusable)
        {
            if (c is not Button { FocusOnlyWhenAsked: true })
            {
                return c;
            }
        }
        // A screen of quiet buttons only (the title's settings button) leaves the keys to the game.
        return null;
    }

    private bool PointerMoved(InputState input)
    {
        var p = input.PointerPosition;
        bool moved = p != _lastPointer;
        _lastPointer = p;
        return moved || input.RawPointerDown;
    }

    /// <summary>Moving the pointer onto a widget (or pressing it) focuses it, so the mouse and the keys never point at two things.</summary>
    private void FocusUnderPointer(InputState input)
    {
        var handler = HandlerOf(HitTest(input.PointerPosition));
        // A quiet button is only pointed at, never focused, so Enter afterwards is still the game's.
        if (handler is not null && handler is not Button { FocusOnlyWhenAsked: true } && _focusable.Contains(handler))
        {
            _focused = handler;
        }
    }

    /// <summary>
    /// The direction asked for this frame (y up): a movement action or a push of the stick that
    /// went down, or one held long enough to repeat; zero otherwise.
    /// </summary>
    private Vector2 PressedDirection(InputState input)
    {
        var pressed = Vector2.Zero;
        if (input.ActionWentDown(InputAction.MoveUp))
        {
            pressed = Vector2.UnitY;
        }
        else if (input.ActionWentDown(InputAction.MoveDown))
        {
            pressed = -Vector2.UnitY;
        }
        else if (input.ActionWentDown(InputAction.MoveLeft))
        {
            pressed = -Vector2.UnitX;
        }
        else if (input.ActionWentDown(InputAction.MoveRight))
        {
            pressed = Vector2.UnitX;
        }
        else if (input.StickWentOut)
        {
            pressed = Dominant(input.Stick);
        }
        if (pressed != Vector2.Zero)
        {
            _heldDirection = pressed;
            _heldFrames = 0;
            return pressed;
        }
        if (_heldDirection == Vector2.Zero || !StillHeld(input, _heldDirection))
        {
            _heldDirection = Vector2.Zero;
            return Vector2.Zero;
        }
        _heldFrames++;
        bool repeat = _heldFrames >= RepeatDelayFrames && (_heldFrames - RepeatDelayFrames) % RepeatEveryFrames == 0;
        return repeat ? _heldDirection : Vector2.Zero;
    }

    private static bool StillHeld(InputState input, Vector2 direction)
    {
        var action = direction.Y > 0f ? InputAction.MoveUp : direction.Y < 0f ? InputAction.MoveDown : direction.X < 0f ? InputAction.MoveLeft : InputAction.MoveRight;
        var stick = input.Stick;
        return input.IsActionHeld(action)
            || (stick.LengthSquared() >= InputState.StickPushThreshold * InputState.StickPushThreshold && Dominant(stick) == direction);
    }

    private static Vector2 Dominant(Vector2 v) =>
        MathF.Abs(v.X) > MathF.Abs(v.Y) ? new Vector2(MathF.Sign(v.X), 0f) : new Vector2(0f, MathF.Sign(v.Y));

    /// <summary>The nearest focusable widget that lies <paramref name="direction"/> of the focused one, favouring those straight ahead.</summary>
    private Component? Nearest(Vector2 direction)
    {
        if (_focused is null)
        {
            return null;
        }
        var from = _focused.SceneObject.GetComponent<UiRect>()!.ScreenRect;
        Component? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in _focusable)
        {
            if (ReferenceEquals(c, _focused))
            {
                continue;
            }
            var to = c.SceneObject.GetComponent<UiRect>()!.ScreenRect;
            var d = to.Center - from.Center;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f)
            {
                continue;
            }
            float across = MathF.Abs(direction.X * d.Y - direction.Y * d.X);
            float score = along + across * 2f;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        return best;
    }
}
