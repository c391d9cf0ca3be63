/*
 * Checks how the joystick turns pointer drags, keys, pad buttons and the analogue stick into one
 * direction of length at most 1. Each test builds a headless runtime, sets raw input on it and
 * then steps frames, because the joystick picks up new input when a frame runs. Input stays as set
 * until it is changed, so a key or stick left held carries over into the later steps of a test.
 * The last tests cover a hidden joystick and the order of updates within a frame.
 */
using System.Numerics;
using Elemorph.Engine.Input;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Tests.Support;
using Elemorph.Engine.Ui;

namespace Elemorph.Engine.Tests.Input;

public class VirtualJoystickTests
{
    // The headless screen is 540x960: half the reference size, so the 150 px range is 75 pixels.
    private const float Range = 75f;

    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The caller owns the runtime and must dispose of it. A deconstructed tuple cannot be declared
    /// with using, so the tests write "using var _ = t" straight after the call.
    /// </summary>
    private static (TestRuntime T, VirtualJoystick Stick) Make()
    {
        var t = new TestRuntime();
        var stick = t.Create("Joystick").AddComponent<VirtualJoystick>();
        return (t, stick);
    }

    /// <summary>
    /// Runs exactly one frame per pointer state, so a press, a move and a release are seen one
    /// after the other. Two calls with held true are therefore a press followed by a drag, not two
    /// presses.
    /// </summary>
    private static void Pointer(TestRuntime t, bool held, Vector2 p)
    {
        t.Runtime.Input.SetPointer(held, p);
        t.Frames(1);
    }

    [Theory]
    [InlineData(37.5f, 0f, 0.5f, 0f)]
    [InlineData(0f, -75f, 0f, -1f)]
    [InlineData(300f, 0f, 1f, 0f)]          // clamped to length 1
    [InlineData(300f, 300f, 0.7071f, 0.7071f)]
    [InlineData(0f, 0f, 0f, 0f)]            // a press that does not move reads 0
    public void A_drag_reads_its_offset_over_the_range(float dx, float dy, float vx, float vy)
    {
        var (t, stick) = Make();
        using var _ = t;
        var start = new Vector2(200, 300);
        // The press frame fixes DragStart, and the next frame measures the offset from it. An
        // offset of 37.5 pixels over the range of 75 reads 0.5, while (300, 300) is cut to length
        // 1 and reads 0.7071 on each axis.
        Pointer(t, true, start);
        Assert.True(stick.IsDragging);
        Assert.Equal(start, stick.DragStart);
        Pointer(t, true, start + new Vector2(dx, dy));
        Near(new Vector2(vx, vy), stick.Value);
        // The handle follows the clamped value and not the raw pointer: a drag of 300 pixels
        // leaves it 75 from the start.
        Near(start + new Vector2(vx, vy) * Range, stick.HandlePosition);
        Pointer(t, false, start);
        Assert.False(stick.IsDragging);
        Assert.Equal(Vector2.Zero, stick.Value);
    }

    [Fact]
    public void The_joystick_pictures_show_at_the_press_and_under_the_pointer_only_while_dragging()
    {
        using var t = new TestRuntime();
        var canvas = t.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var obj = t.Create("Joystick", canvas.Transform);
        var stick = obj.AddComponent<VirtualJoystick>();
        stick.Background = t.Create("Base", obj.Transform).AddComponent<Image>();
        stick.Handle = t.Create("Knob", obj.Transform).AddComponent<Image>();
        // A frame runs first, so the hidden state checked here is that of a joystick that has
        // updated without a drag.
        t.Frames(1);
        Assert.False(stick.Background.Enabled || stick.Handle.Enabled);

        var start = new Vector2(200, 300);
        Pointer(t, true, start);
        // A move of 30 stays inside the 75 pixel range, so the handle should sit exactly under the
        // pointer. A longer move would test the clamp instead.
        Pointer(t, true, start + new Vector2(30, 0));
        Assert.True(stick.Background.Enabled && stick.Handle.Enabled);
        Near(start, new Vector2(stick.Background.Transform.Position.X, stick.Background.Transform.Position.Y));
        Near(start + new Vector2(30, 0), new Vector2(stick.Handle.Transform.Position.X, stick.Handle.Transform.Position.Y));

        Pointer(t, false, start);
        Assert.False(stick.Background.Enabled || stick.Handle.Enabled);
        // Keys steer it too, but with no drag there is nothing to show.
        t.Runtime.Input.SetKey(Key.D, true);
        t.Frames(1);
        Assert.Equal(1f, stick.Horizontal);
        Assert.False(stick.Background.Enabled);
    }

    [Fact]
    public void A_press_the_ui_took_leaves_the_joystick_dead()
    {
        var (t, stick) = Make();
        using var _ = t;
        var canvas = t.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var button = t.Create("Button", canvas.Transform);
        button.AddComponent(new UiRect { SizeDelta = new Vector2(200, 200) });
        button.AddComponent<Button>();
        // The press lands at the middle of the 540x960 screen, on the button, so the UI gets it
        // first.
        Pointer(t, true, new Vector2(270, 480));
        // The pointer has moved 130 pixels, beyond the range, so a drag that had begun would read
        // a full 1 here. Who owns the pointer is settled at the press, not by where it goes later.
        Pointer(t, true, new Vector2(400, 480));
        Assert.False(stick.IsDragging);
        Assert.Equal(Vector2.Zero, stick.Value);
        Pointer(t, false, new Vector2(400, 480));
    }

    [Theory]
    [InlineData("D", 0f, 0f, 1f, 0f)]
    [InlineData("Right", 0f, 0f, 1f, 0f)]
    [InlineData("W D", 0f, 0f, 0.7071f, 0.7071f)]     // diagonal keys are not faster
    [InlineData("A D", 0f, 0f, 0f, 0f)]               // opposite keys cancel
    [InlineData("S Down", 0f, 0f, 0f, -1f)]
    [InlineData("", 0.3f, -0.6f, 0.3f, -0.6f)]       // the stick alone, y up
    [InlineData("A", 0.5f, 0f, -1f, 0f)]              // the larger input wins
    [InlineData("W", 0.3f, 0f, 0f, 1f)]
    [InlineData("pad:dpadup", 0f, 0f, 0f, 1f)]                          // the D-pad steers like the stick
    [InlineData("pad:dpadup pad:dpadright", 0f, 0f, 0.7071f, 0.7071f)]
    [InlineData("pad:dpadleft", 0.3f, 0f, -1f, 0f)]                     // it wins over a lesser push
    [InlineData("pad:dpadup", 0.8f, 0.8f, 0.7071f, 0.7071f)]            // and gives way to a greater one
    public void Keys_and_gamepad_feed_the_same_value(string keys, float gx, float gy, float vx, float vy)
    {
        var (t, stick) = Make();
        using var _ = t;
        // Names are separated by spaces. Those starting with "pad:" are looked up as gamepad
        // buttons after skipping that prefix of four characters, and the rest as keys. A row
        // without names tests the stick alone.
        foreach (string name in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (name.StartsWith("pad:", StringComparison.Ordinal))
            {
                Assert.True(InputNames.TryParseButton(name.AsSpan(4), out var button));
                t.Runtime.Input.SetPadButton(button, true);
                continue;
            }
            Assert.True(InputNames.TryParseKey(name, out var key));
            t.Runtime.Input.SetKey(key, true);
        }
        // The longer of the two inputs wins whole, and they are not added. "A" has length 1 and
        // beats a stick at 0.5, giving -1 and not -0.5. A stick at (0.8, 0.8) has length 1.13, so
        // it beats the D-pad and is then cut to 0.7071 on each axis.
        t.Runtime.Input.SetStick(new Vector2(gx, gy));
        t.Frames(1);
        Near(new Vector2(vx, vy), stick.Value);
        Assert.Equal(stick.Value.X, stick.Horizontal);
        Assert.Equal(stick.Value.Y, stick.Vertical);
    }

    [Fact]
    public void Rebound_keys_steer_in_place_of_the_defaults_from_the_frame_the_binding_arrives()
    {
        var (t, stick) = Make();
        using var _ = t;
        var input = t.Runtime.Input;
        // The bindings are replaced before the first frame, while that is still allowed. MoveUp
        // now listens to I, so W held on its own must read zero.
        input.UseBindings(InputBindings.Defaults.With(InputAction.MoveUp, new ActionBinding(Key.I, pad1: PadButton.DpadUp)));
        input.SetKey(Key.W, true);
        t.Frames(1);
        Near(Vector2.Zero, stick.Value);
        input.SetKey(Key.I, true);
        t.Frames(1);
        Near(Vector2.UnitY, stick.Value);

        // Once the run has begun, bindings change only as events, so a recording keeps them.
        Assert.Throws<InvalidOperationException>(() => input.UseBindings(InputBindings.Defaults));
        input.Rebind(InputAction.MoveUp, new ActionBinding(Key.W));
        // No frame has run since the rebind, so the value still stands as the last frame left it.
        Near(Vector2.UnitY, stick.Value);
        input.SetKey(Key.I, false);
        t.Frames(1);
        Near(Vector2.UnitY, stick.Value);
        Assert.Equal(new ActionBinding(Key.W), input.Bindings[InputAction.MoveUp]);
    }

    [Fact]
    public void A_hidden_joystick_reads_zero_for_every_input()
    {
        var (t, stick) = Make();
        using var _ = t;
        t.Runtime.Input.SetKey(Key.D, true);
        t.Frames(1);
        Assert.Equal(1f, stick.Horizontal);
        // D stays held while the object is hidden, so the zero comes from hiding and not from a
        // released key.
        stick.SceneObject.SetActive(false);
        t.Frames(1);
        Assert.Equal(Vector2.Zero, stick.Value);
        t.Runtime.Input.SetKey(Key.D, false);
        t.Runtime.Input.SetStick(new Vector2(0, 1));
        Pointer(t, true, new Vector2(100, 100));
        Pointer(t, true, new Vector2(200, 100));
        Assert.Equal(Vector2.Zero, stick.Value);
        Assert.False(stick.IsDragging);
        // The pointer is released before the object is shown again, which leaves the stick pushed
        // up as the only input for the last check.
        Pointer(t, false, new Vector2(200, 100));
        stick.SceneObject.SetActive(true);
        t.Frames(1);
        Assert.Equal(1f, stick.Vertical);
    }

    [Fact]
    public void Updates_read_the_value_of_the_same_frame()
    {
        var (t, stick) = Make();
        using var _ = t;
        var reader = t.Create("Reader").AddComponent(new Reader { Stick = stick });
        t.Frames(1);
        // The key goes down between two frames and the reader looks once per frame, so it can see
        // (0, 1) only if the joystick updated before it in the same frame.
        t.Runtime.Input.SetKey(Key.W, true);
        t.Frames(1);
        Assert.Equal(new Vector2(0, 1), reader.Seen);
    }

    private sealed class Reader : Component
    {
        public VirtualJoystick? Stick { get; set; }

        public Vector2 Seen { get; private set; }

        /// <summary>
        /// Stick must be set before the first frame runs, which the object initializer sees to.
        /// </summary>
        protected internal override void OnUpdate() => Seen = Stick!.Value;
    }
}
