/*
 * Plays a fixed sequence of inputs into a headless run while an InputRecorder writes a script,
 * then checks the script's text and a second run driven by it. In RecordRun, Hands feeds input
 * before the frames and Journal notes what the game sees in each update. The replay test parses
 * the script, puts InputReplay in the place of Hands and compares the two journals. Hands and the
 * expected script lines belong together, so a change to one needs the matching change in the
 * other. A last test replays a short hand-written script without applying its screen size.
 */
using System.Globalization;
using System.Numerics;
using Elemorph.Engine.Hosting;
using Elemorph.Engine.Input;
using Elemorph.Engine.Input.Scripts;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Tests.Support;

namespace Elemorph.Engine.Tests.Input.Scripts;

/// <summary>A recorded run's input, read back and replayed, is the same input frame by frame.</summary>
public class InputRecordingTests
{
    /// <summary>Everything the game can read of the input, once per update.</summary>
    private sealed class Journal : Component
    {
        public List<string> Lines { get; } = [];

        protected internal override void OnUpdate()
        {
            var i = Runtime.Input;
            // The clock's time is part of the line, so a pause that lasts a frame too long or too
            // short in the replay shifts t in the lines after it.
            Lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"{Clock.FrameCount} {Runtime.Screen.Width}x{Runtime.Screen.Height} p={i.PointerPosition} {i.RawPointerDown}{i.RawPointerHeld}{i.RawPointerUp}{i.PointerCapturedByUi} " +
                $"keys={i.KeyAxis} {i.KeyWentDown(Key.Space)}{i.KeyWentUp(Key.Space)} pad={i.GamepadAxis} {i.PadAxisValue(PadAxis.RightX)} {i.PadButtonWentDown(PadButton.Start)} " +
                $"focus={i.FocusLost} hold={i.HostHolds} t={Clock.PreciseTime}"));
        }
    }

    /// <summary>A player's hands over 40 frames: presses, drags, keys, a stick, a resize, a pause, the host taking a press, a rebinding.</summary>
    private static void Hands(Runtime r)
    {
        var input = r.Input;
        // Frames without a case send nothing, and keys, stick and pointer keep their state through
        // them.
        switch (r.Clock.FrameCount)
        {
            case 1:
                // Positions here are screen pixels from the bottom left, but the script holds
                // reference pixels from the top left: (100, 100) on a screen 960 high is written
                // as 100 860.
                input.SetPointer(true, new Vector2(100, 100));
                break;
            case 2:
                // Three moves in one frame: only where it ends matters.
                input.SetPointer(true, new Vector2(110, 100));
                input.SetPointer(true, new Vector2(120, 105));
                // Kept as 130.33 in the live run too, or its journal would differ from the
                // replay's.
                input.SetPointer(true, new Vector2(130.333f, 110));
                break;
            case 4:
                // The release is not where the last move ended, so the up line has to carry its
                // own position.
                input.SetPointer(false, new Vector2(130, 110));
                // None of this run's bindings names W, yet raw keys are recorded whether or not
                // they steer.
                input.SetKey(Key.W, true);
                input.SetKey(Key.D, true);
                input.SetKey(Key.I, true);
                break;
            case 6:
                // A tap of Space within the frame, the stick pushed, Start pressed.
                input.SetKey(Key.Space, true);
                input.SetKey(Key.Space, false);
                // The script turns the sign of y over, so -0.5 is written as lefty 0.5.
                input.SetStick(new Vector2(0.25f, -0.5f));
                // Four decimals are kept, so this becomes 0.1235, and the live run has to see the
                // same rounded value for the journals to agree.
                input.SetPadAxis(PadAxis.RightX, 0.123456f);
                input.SetPadButton(PadButton.Start, true);
                break;
            case 8:
                input.SetStick(new Vector2(0.25f, -0.5f));   // unchanged: nothing to write
                input.SetPadButton(PadButton.Start, false);
                input.SetKey(Key.W, false);
                input.SetKey(Key.I, false);
                break;
            case 10:
                // From here two screen pixels make one reference pixel: (500, 900) is written as x
                // 500 / 2 = 250 and y (1920 - 900) / 2 = 510.
                r.Screen.Resize(1080, 1920);
                input.SetPointer(true, new Vector2(500, 900));
                break;
            case 11:
                // Written as a taken line, from which the replay sets PointerCapturedByUi.
                input.CapturePointer();
                break;
            case 14:
                // The player rebinds a key mid-run: the replay must steer with it from the same frame.
                input.Rebind(InputAction.MoveRight, new ActionBinding(Key.L, pad1: PadButton.DpadRight));
                input.SetKey(Key.D, false);
                input.SetKey(Key.L, true);
                break;
            case 18:
                input.SetKey(Key.L, false);
                break;
            // Runs before frames 14 and 18 despite its place in the switch. The release comes
            // under the hold and must still be recorded, or the replay would leave the pointer
            // down.
            case 12:
                input.Enqueue(InputEvent.Hold(true));
                input.SetPointer(false, new Vector2(500, 900));
                break;
            case 20:
                // The hold ends in the frame that loses the focus, so the script needs both lines
                // to keep the game paused for the right reason.
                input.Enqueue(InputEvent.Hold(false));
                input.Enqueue(InputEvent.Focus(lost: true));
                break;
            case 22:
                input.Enqueue(InputEvent.Focus(lost: false));
                // The pointer has been up since frame 12, so this is written as a move and not as
                // a second up.
                input.SetPointer(false, new Vector2(10, 10));
                break;
        }
    }

    private static (List<string> Journal, string Script) RecordRun()
    {
        using var t = new TestRuntime();
        var journal = t.Create("Journal").AddComponent<Journal>();
        // A fixed line end lets the text be split on the same character on every platform.
        var text = new StringWriter { NewLine = "\n" };
        // The player plays with I for up: the recording must carry it, whatever the replaying machine's own bindings.
        t.Runtime.Input.UseBindings(InputBindings.Defaults.With(InputAction.MoveUp, new ActionBinding(Key.I, Key.Up, PadButton.DpadUp)));
        // Has to come after UseBindings, because the bindings passed here become the bind lines at
        // the head of the script.
        t.Runtime.Recorder = new InputRecorder(text, "test 1", 9, 2, t.Runtime.Input.Bindings);
        t.Host.BeforeFrame = Hands;
        t.Frames(40);
        // Writes the end line at the current frame, so it must follow the last frame and precede
        // reading the text.
        t.Runtime.Recorder.Finish(t.Runtime);
        return (journal.Lines, text.ToString());
    }

    [Fact]
    public void A_recorded_run_replays_into_the_same_input_frame_by_frame()
    {
        var (live, script) = RecordRun();

        var parsed = InputScriptReader.Parse(script, "recorded");
        Assert.Equal(("test 1", 9UL, 2, 40), (parsed.Version, parsed.Seed, parsed.Level, parsed.EndFrame));
        using var t = new TestRuntime();
        var journal = t.Create("Journal").AddComponent<Journal>();
        t.Host.BeforeFrame = new InputReplay(parsed).BeforeFrame;
        // The check above has pinned EndFrame to 40, so Value is present and both journals cover
        // the same number of frames.
        t.Frames(parsed.EndFrame!.Value);
        Assert.Equal(live, journal.Lines);
    }

    [Fact]
    public void The_recording_keeps_only_changes_and_a_frame_of_moves_is_one_line()
    {
        var (_, script) = RecordRun();
        var lines = script.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // A stamp is frame / 60 cut to hundredths: frame 4 is 0.0666 and gives 0.06. Lines within
        // a frame keep the order of the calls, except that axis changes are gathered into one pad
        // line after the buttons. The slice leaves the script's first line unchecked.
        Assert.Equal(
        [
            "version test 1", "seed 9", "level 2",
            "bind moveup I Up pad dpadup",
            "bind movedown S Down pad dpaddown",
            "bind moveleft A Left pad dpadleft",
            "bind moveright D Right pad dpadright",
            "bind pause Escape P pad start",
            "bind confirm Enter Space pad a",
            "bind back Backspace Escape pad b",
            "0.00 screen 540 960",
            "0.01 down 100 860",
            "0.03 move 130.33 850",
            "0.06 up 130 850",
            "0.06 key W down",
            "0.06 key D down",
            "0.06 key I down",
            "0.10 key Space down",
            "0.10 key Space up",
            "0.10 pad start down",
            "0.10 pad leftx 0.25 lefty 0.5 rightx 0.1235",
            "0.13 pad start up",
            "0.13 key W up",
            "0.13 key I up",
            "0.16 screen 1080 1920",
            "0.16 down 250 510",
            "0.18 taken",
            "0.20 pause on",
            "0.20 up 250 510",
            "0.23 bind moveright L pad dpadright",
            "0.23 key D up",
            "0.23 key L down",
            "0.30 key L up",
            "0.33 pause off",
            "0.33 focus lost",
            "0.36 focus back",
            "0.36 move 5 955",
            "0.66 end",
        ], lines[1..]);
    }

    [Fact]
    public void A_window_replay_leaves_the_screen_to_the_window()
    {
        var script = InputScriptReader.Parse("0 screen 1080 1920\n0.5 down 270 480\n", "s");
        using var t = new TestRuntime();
        // The press at 0.5 falls on frame 30, so 40 frames run past the whole script.
        t.Host.BeforeFrame = new InputReplay(script, applyScreen: false).BeforeFrame;
        t.Frames(40);
        Assert.Equal((540, 960), (t.Runtime.Screen.Width, t.Runtime.Screen.Height));
        // The script has no up line, and running out of events does not release the pointer.
        Assert.True(t.Runtime.Input.RawPointerHeld);
        // At 540 by 960, reference y 480 maps to 960 - 480 = 480; with the script's size applied
        // the point would be (540, 960).
        Assert.Equal(new Vector2(270, 480), t.Runtime.Input.PointerPosition);
    }
}
