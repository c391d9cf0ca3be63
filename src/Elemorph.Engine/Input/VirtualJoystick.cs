using System.Numerics;
using Elemorph.Engine.Scenes;

namespace Elemorph.Engine.Input;

/// <summary>
/// A floating joystick: a press the user interface did not take starts a drag where it lands,
/// and the value is the offset from there divided by <see cref="HandleRange"/> (clamped to
/// length 1). Keys and gamepad feed the same value while no drag is on (the larger wins). It is
/// sampled at the start of the frame, before any update hook, and reads 0 while its object is
/// inactive or the component disabled.
/// </summary>
public sealed class VirtualJoystick : Component
{
    /// <summary>The value's x, -1..1 (right is positive).</summary>
    public float Horizontal => Value.X;

    /// <summary>The value's y, -1..1 (up is positive).</summary>
    public float Vertical => Value.Y;

    /// <summary>-1..1 on each axis, length at most 1, y up.</summary>
    public Vector2 Value { get; private set; }

    /// <summary>Drag distance for a full deflection, in reference pixels (scaled to the screen like the UI).</summary>
    public float HandleRange { get; set; } = 150f;

    /// <summary>A drag is on: a press the user interface did not take is held.</summary>
    public bool IsDragging { get; private set; }

    /// <summary>Where the current drag started, screen pixels, y up.</summary>
    public Vector2 DragStart { get; private set; }

    /// <summary>Where the knob is drawn, screen pixels, y up.</summary>
    public Vector2 HandlePosition { get; private set; }

    /// <summary>The range in screen pixels used by the last sample.</summary>
    public float ScreenRange { get; private set; } = 150f;

    /// <summary>
    /// The joystick's pictures on a screen canvas, if it has them: the base drawn where a drag
    /// starts and the knob under the pointer. They show only while a drag is on; their colour is
    /// the game's to set (any component that draws, typically an image). A joystick without them
    /// is drawn plainly by the host.
    /// </summary>
    public Component? Background { get; set; }

    /// <summary>The knob picture, drawn under the pointer while a drag is on.</summary>
    public Component? Handle { get; set; }

    /// <inheritdoc/>
    protected internal override void OnEnable() => this.Joysticks.Add(this);

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        this.Joysticks.Remove(this);
        Reset();
    }

    private void Reset()
    {
        Value = Vector2.Zero;
        IsDragging = false;
        HandlePosition = DragStart;
        ShowImages();
    }

    private void ShowImages()
    {
        Place(Background, DragStart, IsDragging);
        Place(Handle, HandlePosition, IsDragging);
    }

    private static void Place(Component? image, Vector2 at, bool shown)
    {
        if (!image.IsAlive())
        {
            return;
        }
        if (image!.Enabled != shown)
        {
            image.Enabled = shown;
        }
        if (shown)
        {
            // A screen canvas places its widgets in screen pixels, y up, as the drag is measured.
            image.Transform.Position = new Vector3(at.X, at.Y, image.Transform.Position.Z);
        }
    }

    internal void Sample(InputState input, float uiScale)
    {
        if (!IsActiveAndEnabled)
        {
            Reset();
            return;
        }
        ScreenRange = MathF.Max(1f, HandleRange * uiScale);
        if (input.PointerDown)
        {
            IsDragging = true;
            DragStart = input.PointerPosition;
        }
        else if (!input.PointerHeld)
        {
            IsDragging = false;
        }

        if (IsDragging)
        {
            var v = (input.PointerPosition - DragStart) / ScreenRange;
            Value = ClampLength(v);
            HandlePosition = DragStart + Value * ScreenRange;
            ShowImages();
            return;
        }

        var keys = ClampLength(input.KeyAxis);
        var pad = ClampLength(input.GamepadAxis);
        Value = keys.LengthSquared() >= pad.LengthSquared() ? keys : pad;
        HandlePosition = DragStart;
        ShowImages();
    }

    private static Vector2 ClampLength(Vector2 v)
    {
        float len = v.Length();
        if (float.IsNaN(len))
        {
            return Vector2.Zero;
        }
        return len > 1f ? v / len : v;
    }
}
