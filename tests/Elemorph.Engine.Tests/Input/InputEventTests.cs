/*
 * Drives a headless runtime with queued and directly set input, steps it by whole frames and
 * checks what a component sees in its updates. Seen turns the input state into one text line per
 * frame, of which the tests match fragments, and PauseListener collects the pause callbacks. Input
 * given between two calls of Frames is applied together in the next frame, so the order of
 * queueing and stepping matters. Pointer events carry reference pixels of a 540 by 960 frame
 * counted from the top left, while PointerPosition reads back in screen pixels counted from the
 * bottom left.
 */
using System.Globalization;
using System.Numerics;
using Elemorph.Engine.Input;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Tests.Support;
using Elemorph.Engine.Ui;

namespace Elemorph.Engine.Tests.Input;

/// <summary>How the runtime applies input events: edges from the events, host holds and focus, the reference frame.</summary>
public class InputEventTests
{
    /// <summary>Writes what the game sees of the input in each update.</summary>
    private sealed class Seen : Component
    {
        public List<string> Frames { get; } = [];

        protected internal override void OnUpdate()
        {
            var i = Runtime.Input;
            // The asserts match fragments of this text, so the order and spelling of its fields
            // are part of the tests; dt has to stay last because some checks use EndsWith. The
            // invariant culture keeps a machine's decimal comma out of the numbers.
            Frames.Add(string.Create(CultureInfo.InvariantCulture,
                $"{Clock.FrameCount} p={i.PointerPosition} down={i.RawPointerDown} held={i.RawPointerHeld} up={i.RawPointerUp} game={i.PointerDown}/{i.PointerHeld} " +
                $"keys={i.KeyAxis} W={i.IsKeyHeld(Key.W)}/{i.KeyWentDown(Key.W)}/{i.KeyWentUp(Key.W)} pad={i.GamepadAxis} a={i.IsPadButtonHeld(PadButton.A)} dt={Clock.DeltaTime}"));
        }
    }

    private sealed class PauseListener : Component
    {
        public List<bool> Calls { get; } = [];

        /// <summary>
        /// Repeats are recorded too, so a pause reported twice would show as an extra entry.
        /// </summary>
        protected internal override void OnApplicationPause(bool paused) => Calls.Add(paused);
    }

    [Fact]
    public void A_press_and_its_release_within_one_frame_both_count_and_a_button_clicks()
    {
        using var t = new TestRuntime();
        var canvas = t.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var buttonObj = t.Create("Button", canvas.Transform);
        // Centred on the 540 by 960 screen, the 400 pixel square spans x from 70 to 470, so (50,
        // 50) misses it and (270, 480) hits its middle.
        buttonObj.AddComponent(new UiRect { SizeDelta = new Vector2(400, 400) });
        var button = buttonObj.AddComponent<Button>();
        int clicks = 0;
        button.AddListener(() => clicks++);
        var seen = t.Create("Seen").AddComponent<Seen>();
        var input = t.Runtime.Input;

        // Off the button: the game sees the press start and end in the same frame.
        input.Enqueue(InputEvent.PointerDown(new Vector2(50, 50)));
        input.Enqueue(InputEvent.PointerUp(new Vector2(50, 50)));
        t.Frames(1);
        // Held shows the state after the last event and is already false, while both edges are
        // still reported.
        Assert.Contains("down=True held=False up=True game=True/False", seen.Frames[^1]);

        // On the button (the centre of the screen): one click.
        input.Enqueue(InputEvent.PointerDown(new Vector2(270, 480)));
        input.Enqueue(InputEvent.PointerUp(new Vector2(270, 480)));
        // The second frame brings no events, so it shows that the edges last one frame and that
        // the click is not repeated.
        t.Frames(2);
        Assert.Equal(1, clicks);
        Assert.Contains("down=False held=False up=False", seen.Frames[^1]);
    }

    [Fact]
    public void A_key_tap_shorter_than_a_frame_still_counts_as_a_press()
    {
        using var t = new TestRuntime();
        var seen = t.Create("Seen").AddComponent<Seen>();
        // Both calls come before the frame runs, so comparing the held state from one frame to the
        // next would miss the tap.
        t.Runtime.Input.SetKey(Key.W, true);
        t.Runtime.Input.SetKey(Key.W, false);
        t.Frames(2);
        Assert.Contains("W=False/True/True", seen.Frames[0]);
        // The axis follows the held state, so a tap that is already over steers nowhere.
        Assert.Contains("keys=<0, 0>", seen.Frames[0]);
        Assert.Contains("W=False/False/False", seen.Frames[1]);
    }

    [Fact]
    public void While_the_host_holds_the_game_time_stands_still_and_steering_reads_zero()
    {
        using var t = new TestRuntime();
        var seen = t.Create("Seen").AddComponent<Seen>();
        var input = t.Runtime.Input;
        input.SetKey(Key.W, true);
        input.SetStick(new Vector2(0.5f, 0f));
        t.Frames(1);
        input.Enqueue(InputEvent.Hold(true));
        t.Frames(1);
        // Keys go on being tracked under the hold: W stays held through it.
        input.Enqueue(InputEvent.Hold(false));
        t.Frames(1);
        Assert.EndsWith("keys=<0, 1> W=True/True/False pad=<0.5, 0> a=False dt=0.016666668", seen.Frames[0]);
        // Updates go on running under the hold: the step and both steering axes drop to zero,
        // while the raw key state stays true.
        Assert.EndsWith("keys=<0, 0> W=True/False/False pad=<0, 0> a=False dt=0", seen.Frames[1]);
        // W is held without a new down edge, so lifting the hold does not look like a fresh press,
        // and the stick's 0.5 returns without being set again.
        Assert.EndsWith("keys=<0, 1> W=True/False/False pad=<0.5, 0> a=False dt=0.016666668", seen.Frames[2]);
    }

    [Fact]
    public void Losing_the_focus_pauses_game_time_and_tells_the_components_once_each_way()
    {
        using var t = new TestRuntime();
        var listener = t.Create("Listener").AddComponent<PauseListener>();
        var input = t.Runtime.Input;
        t.Frames(1);
        input.Enqueue(InputEvent.Focus(lost: true));
        input.Enqueue(InputEvent.Hold(true));
        t.Frames(1);
        // Read after the frame that applied both events, so the exact comparison below fails on
        // any later advance.
        float stopped = t.Runtime.Clock.Time;
        // The hold ends first: time stays still until the focus is back too.
        input.Enqueue(InputEvent.Hold(false));
        t.Frames(5);
        Assert.Equal(stopped, t.Runtime.Clock.Time);
        input.Enqueue(InputEvent.Focus(lost: false));
        // The repeated event changes nothing, so the listener must hear false just once.
        input.Enqueue(InputEvent.Focus(lost: false));
        t.Frames(1);
        Assert.True(t.Runtime.Clock.Time > stopped);
        Assert.Equal([true, false], listener.Calls);
    }

    /// <summary>
    /// The scale is the smaller of width / 540 and height / 960, the scaled frame is centred, and y
    /// is turned over. For 1280 by 720 it is 0.75, so the frame is 405 wide and leaves (1280 - 405)
    /// / 2 = 437.5 on the left. For 540 by 1600 it is 1, which leaves (1600 - 960) / 2 = 320 below
    /// the frame.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 270f, 700f, 270f, 260f)]     // the headless screen is the frame itself
    [InlineData(1080, 1920, 270f, 700f, 540f, 520f)]   // twice the size: twice the pixels
    [InlineData(1080, 1920, 0f, 0f, 0f, 1920f)]        // the top left corner
    [InlineData(1280, 720, 0f, 0f, 437.5f, 720f)]      // landscape: centred, scaled by the height, so its top is the window's
    [InlineData(540, 1600, 540f, 960f, 540f, 320f)]    // very tall: scaled by the width, centred
    public void Reference_pixels_map_onto_the_screen_as_the_game_screens_do(int width, int height, float rx, float ry, float sx, float sy)
    {
        using var t = new TestRuntime();
        var screen = t.Runtime.Screen;
        screen.Resize(width, height);
        var on = ReferenceFrame.ToScreen(screen, new Vector2(rx, ry));
        Assert.True(Vector2.Distance(new Vector2(sx, sy), on) < 0.01f, $"{on}");
        // Mapping back has to undo the margins and the turned y as well; the tolerance is there
        // for float rounding.
        var back = ReferenceFrame.FromScreen(screen, on);
        Assert.True(Vector2.Distance(new Vector2(rx, ry), back) < 0.001f, $"{back}");
    }

    [Fact]
    public void A_screen_event_resizes_the_screen_and_the_pointer_keeps_its_reference_point()
    {
        using var t = new TestRuntime();
        var input = t.Runtime.Input;
        input.Enqueue(InputEvent.PointerMove(new Vector2(270, 700)));
        t.Frames(1);
        Assert.Equal(new Vector2(270, 260), input.PointerPosition);
        input.Enqueue(InputEvent.Screen(1080, 1920));
        t.Frames(1);
        Assert.Equal((1080, 1920), (t.Runtime.Screen.Width, t.Runtime.Screen.Height));
        // No pointer event came with the resize: the kept reference point is mapped anew at scale
        // 2, giving 270 * 2 = 540 and (960 - 700) * 2 = 520.
        Assert.Equal(new Vector2(540, 520), input.PointerPosition);
        Assert.Equal(new Vector2(270, 700), input.ReferencePosition);
    }

    /// <summary>
    /// Rounding happens as the event is made, not when it is written, so a live run and its replay
    /// from text work with equal positions.
    /// </summary>
    [Theory]
    [InlineData(270.004f, 270f)]
    [InlineData(270.006f, 270.01f)]
    [InlineData(-0.001f, 0f)]
    public void Positions_are_kept_to_the_hundredth_of_a_pixel_a_script_writes(float given, float kept)
    {
        Assert.Equal(new Vector2(kept, kept), InputEvent.PointerMove(new Vector2(given, given)).Position);
    }
}
