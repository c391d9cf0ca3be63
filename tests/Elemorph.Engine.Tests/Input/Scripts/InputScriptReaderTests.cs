/*
 * Checks how the text of an input script becomes events, header values and bindings, and how bad
 * text is refused. Times in a script are seconds, which ScriptTime turns into frames at 60 per
 * second, and an event keeps its frame and the script line it came from. Good scripts are parsed
 * and compared value by value, while a table of bad ones expects an InputScriptException with the
 * line and the problem. Two tests cover the time conversion alone, since formatting and parsing
 * must agree for a recorded script to replay on the right frames.
 */
using System.Numerics;
using Elemorph.Engine.Input;
using Elemorph.Engine.Input.Scripts;
using Elemorph.Engine.Tests.Support;

namespace Elemorph.Engine.Tests.Input.Scripts;

public class InputScriptReaderTests
{
    /// <summary>
    /// Also covers what the reader lets pass: comments on a line of their own or after the values,
    /// blank lines, and key names in either case.
    /// </summary>
    [Fact]
    public void A_hand_written_script_reads_into_events_at_the_frames_their_times_reach()
    {
        var script = InputScriptReader.Parse("""
            # tap, hold W, drag
            version 1.2.3 beta
            seed 42
            level 3

            0.50 down 270 700      # press
            0.60 move 270 600
            2.10 up 270 600
            3.00 key w down
            6.00 key W up
            6.00 pad leftx 0.0 lefty -1.0 a down
            """, "hand.txt");

        // The version takes the rest of its line, so the space inside it survives.
        Assert.Equal(("1.2.3 beta", 42UL, 3), (script.Version, script.Seed, script.Level));
        // Without an end line the script has no set length; the last event's frame is available
        // separately.
        Assert.Null(script.EndFrame);
        var expected = new (int Frame, InputEvent Event, int Line)[]
        {
            (30, InputEvent.PointerDown(new Vector2(270, 700)), 6),
            (36, InputEvent.PointerMove(new Vector2(270, 600)), 7),
            (126, InputEvent.PointerUp(new Vector2(270, 600)), 8),
            (180, InputEvent.KeyDown(Key.W), 9),
            (360, InputEvent.KeyUp(Key.W), 10),
            (360, InputEvent.PadAxisMoved(PadAxis.LeftX, 0f), 11),
            (360, InputEvent.PadAxisMoved(PadAxis.LeftY, -1f), 11),
            (360, InputEvent.PadButtonDown(PadButton.A), 11),
        };
        Assert.Equal(expected.Select(e => new ScriptedEvent(e.Frame, e.Event, e.Line)), script.Events);
        Assert.Equal(360, script.LastEventFrame);
    }

    [Fact]
    public void Bind_lines_set_the_bindings_the_run_starts_with_and_later_ones_rebind_at_their_frame()
    {
        var script = InputScriptReader.Parse("""
            bind moveup I Up pad dpadup
            bind confirm Space pad none
            bind back Backspace      # no pad part: the default's pad buttons stay
            1.00 bind moveup K
            """, "bound.txt");

        var start = script.Bindings;
        // The stamped line that rebinds to K must not show here: these are the bindings before the
        // first frame.
        Assert.Equal(new ActionBinding(Key.I, Key.Up, PadButton.DpadUp), start[InputAction.MoveUp]);
        // Writing pad none takes the default button away, and naming Space alone drops the default
        // Enter.
        Assert.Equal(new ActionBinding(Key.Space), start[InputAction.Confirm]);
        // Keys given replace the action's whole key list, so the default Escape goes, while pad B
        // stays because no pad part was written.
        Assert.Equal(new ActionBinding(Key.Backspace, pad1: PadButton.B), start[InputAction.Back]);
        Assert.Equal(InputBindings.Defaults[InputAction.Pause], start[InputAction.Pause]);
        // A rebinding without a pad part keeps the pad buttons the action had by then.
        var e = Assert.Single(script.Events);
        Assert.Equal((60, InputEventKind.Bind, InputAction.MoveUp, new ActionBinding(Key.K, pad1: PadButton.DpadUp)), (e.Frame, e.Event.Kind, e.Event.Action, e.Event.Binding));

        // Without bind lines a script plays with the defaults, never the machine's own.
        Assert.Same(InputBindings.Defaults, InputScriptReader.Parse("0.5 key W down\n", "plain.txt").Bindings);
    }

    [Fact]
    public void Without_a_header_the_seed_and_level_are_left_to_the_command_line_and_end_sets_the_length()
    {
        // Equal times are accepted, as the two focus lines show, and a comment may still follow
        // end.
        var script = InputScriptReader.Parse("0 screen 1080 1920\n1 focus lost\n1 focus back\n2 pause on\n2.5 pause off\n3 taken\n10 end\n# done\n", "s");
        Assert.Null(script.Seed);
        Assert.Null(script.Level);
        // The end line at 10 seconds gives 10 * 60 frames and adds no event, so seven stamped
        // lines leave six events below.
        Assert.Equal(600, script.EndFrame);
        Assert.Equal((1080, 1920), script.FirstScreen);
        Assert.Equal(
            [InputEventKind.Screen, InputEventKind.Focus, InputEventKind.Focus, InputEventKind.Hold, InputEventKind.Hold, InputEventKind.PointerTaken],
            script.Events.Select(e => e.Event.Kind));
        // On means lost for focus and paused for the hold; screen and taken have no such state and
        // leave it false.
        Assert.Equal([false, true, false, true, false, false], script.Events.Select(e => e.Event.On));
    }

    /// <summary>
    /// The frame is the time multiplied by 60 and rounded up: 0.51 gives 30.6 and so 31, 12.345
    /// gives 740.7 and so 741. A time right on a frame's start stays there, as 2.10 gives 126.
    /// </summary>
    [Theory]
    [InlineData("0", 0)]
    [InlineData("0.01", 1)]        // 0.6 of a frame: the next frame start reaches it
    [InlineData("0.0166", 1)]
    [InlineData("0.5", 30)]
    [InlineData("0.51", 31)]
    [InlineData("2.10", 126)]
    [InlineData("12.345", 741)]
    public void A_stamp_takes_effect_in_the_first_frame_whose_start_reaches_it(string stamp, int frame)
    {
        // A decimal holds stamps such as 2.10 exactly; a binary fraction a trace above a frame's
        // start would be rounded up into the next frame.
        Assert.True(ScriptTime.TryParse(stamp, out decimal t));
        Assert.Equal(frame, ScriptTime.FrameOf(t));
    }

    /// <summary>
    /// Formatting cuts the time to hundredths, which loses less than 0.01 seconds or 0.6 of a
    /// frame, so rounding up on reading brings the same frame back. Frame 1 starts at 0.0166, is
    /// written as 0.01, and reads as 0.6, which rounds up to 1. Written as 0.02 it would read as
    /// 1.2 and land on frame 2.
    /// </summary>
    [Fact]
    public void Every_written_stamp_reads_back_as_its_own_frame()
    {
        // Covers about 1667 seconds, well below the 90000 that the reader refuses as a time.
        for (int frame = 0; frame <= 100_000; frame++)
        {
            Assert.True(ScriptTime.TryParse(ScriptTime.Format(frame), out decimal t));
            Assert.Equal(frame, ScriptTime.FrameOf(t));
        }
    }

    [Theory]
    [InlineData("0.5 jump", 1, "unknown event 'jump'")]
    [InlineData("hello", 1, "'hello' is neither a time in seconds nor a header line")]
    [InlineData("-1 down 1 2", 1, "'-1' is not a time")]
    [InlineData("1e3 down 1 2", 1, "'1e3' is not a time")]
    [InlineData("90000 key W down", 1, "'90000' is not a time")]
    [InlineData("1.5", 1, "time 1.5 has no event")]
    [InlineData("2 key W down\n1 key W up", 2, "time 1 is before the previous event's 2")]
    [InlineData("1 down 270", 1, "down needs X and Y in reference pixels")]
    [InlineData("1 move 270 600 5", 1, "move needs X and Y in reference pixels; too many values")]
    [InlineData("1 down 270 north", 1, "Y must be a number of reference pixels, got 'north'")]
    [InlineData("1 down NaN 3", 1, "X must be a number of reference pixels, got 'NaN'")]
    [InlineData("1 down 1 2\n2 down 1 2", 2, "down while the pointer is already down (since line 1)")]
    [InlineData("1 up 1 2", 1, "up while the pointer is not down")]
    [InlineData("1 key Q1 down", 1, "unknown key 'Q1' (keys: A-Z, 0-9, Up, Down, Left, Right, Enter, Space, Escape, Tab, Backspace, F1-F12, Shift)")]
    [InlineData("1 key W", 1, "key needs a key name and down or up")]
    [InlineData("1 key W sideways", 1, "key needs down or up, got 'sideways'")]
    [InlineData("1 key W down\n2 key w down", 2, "key W down while it is already down (since line 1)")]
    [InlineData("1 key Space up", 1, "key Space up while it is not down")]
    [InlineData("1 pad leftx", 1, "pad needs pairs of a name and a value")]
    [InlineData("1 pad lefty 2", 1, "pad lefty needs a value from -1 to 1, got '2'")]
    [InlineData("1 pad lefty down", 1, "pad lefty needs a value from -1 to 1, got 'down'")]
    [InlineData("1 pad trigger 0.5", 1, "unknown gamepad axis or button 'trigger'")]
    [InlineData("1 pad a 0.5", 1, "pad a needs down or up, got '0.5'")]
    [InlineData("1 pad start up", 1, "pad start up while it is not down")]
    [InlineData("1 screen 0 960", 1, "screen width must be a whole number of pixels from 1 to 16384, got '0'")]
    [InlineData("1 focus away", 1, "focus needs lost or back, got 'away'")]
    [InlineData("1 pause", 1, "pause needs on or off")]
    [InlineData("1 taken now", 1, "taken takes no values; too many values")]
    [InlineData("1 end\n\n2 key W down", 3, "nothing may follow 'end' (line 1)")]
    [InlineData("1 key W down\nseed 4", 2, "the header line 'seed' must come before the first event")]
    [InlineData("seed 1\n# again\nSEED 2", 3, "'seed' is given twice (first at line 1)")]
    [InlineData("seed -4", 1, "seed needs a whole number, got '-4'")]
    [InlineData("level one", 1, "level needs a whole number from 0 up, got 'one'")]
    [InlineData("version", 1, "version needs the game's version")]
    [InlineData("bind", 1, "bind needs an action (moveup, movedown, moveleft, moveright, pause, confirm, back) and its keys")]
    [InlineData("bind jump Space", 1, "unknown action 'jump' (actions: moveup")]
    [InlineData("bind moveup Q1", 1, "bind moveup: unknown key 'Q1' (keys: A-Z")]
    [InlineData("bind moveup W W", 1, "bind moveup: key 'W' is given twice")]
    [InlineData("bind moveup W Up I", 1, "bind moveup: at most 2 keys")]
    [InlineData("bind confirm pad a", 1, "bind confirm: no key (every action needs one")]
    [InlineData("bind confirm Enter pad", 1, "bind confirm: 'pad' names no button (or 'none')")]
    [InlineData("bind confirm Enter pad trigger", 1, "bind confirm: unknown gamepad button 'trigger'")]
    [InlineData("bind confirm Enter pad none a", 1, "bind confirm: 'pad none' takes no buttons after it")]
    [InlineData("bind pause P\nbind PAUSE Escape", 2, "'bind pause' is given twice (first at line 1)")]
    [InlineData("1 bind moveup", 1, "bind needs an action")]
    public void A_bad_line_is_refused_with_the_file_the_line_and_what_is_wrong(string text, int line, string problem)
    {
        // The name is just a label for the messages here, since Parse is given the text itself.
        var e = Assert.Throws<InputScriptException>(() => InputScriptReader.Parse(text, "run.txt"));
        Assert.Equal(line, e.Line);
        // Comparing the start lets a row leave out a long tail, such as the list of known actions
        // or keys.
        Assert.StartsWith(problem, e.Problem, StringComparison.Ordinal);
        // The message must be built from the name, the line and the full problem, so a row that
        // gives a shortened problem still checks the whole of it.
        Assert.Equal($"run.txt:{line}: {e.Problem}", e.Message);
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_refused_with_its_name()
    {
        using var dir = new TempDirectory();
        // Nothing is written to this path in the new directory, so reading it has to fail.
        string path = dir.File("missing.txt");
        // Load reports a failed read with the same exception type as a bad line, so a caller can
        // handle both in one catch.
        var e = Assert.Throws<InputScriptException>(() => InputScriptReader.Load(path));
        // Zero stands for a failure that belongs to no line, and the message then goes from the
        // path straight to the problem.
        Assert.Equal(0, e.Line);
        Assert.StartsWith($"{path}: cannot be read", e.Message, StringComparison.Ordinal);
    }
}
