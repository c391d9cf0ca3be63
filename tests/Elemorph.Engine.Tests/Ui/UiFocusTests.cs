/*
 * Drives the interface through simulated keys, pad, stick and pointer, and asserts which widget
 * holds the focus and whether a press went to a button or on to the game. Most tests build a Menu,
 * run one frame so that the focus settles, send input through Press and then read Focused. Input
 * set between frames takes effect when the next frame runs, so each press needs a frame while it
 * is down and another after its release. Small components read StartPressed in their update to
 * record what the game itself would see.
 */
using System.Globalization;
using System.Numerics;
using Elemorph.Engine.Input;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Tests.Support;
using Elemorph.Engine.Ui;

namespace Elemorph.Engine.Tests.Ui;

/// <summary>The focus: every screen worked with keys or a pad alone.</summary>
public class UiFocusTests
{
    /// <summary>
    /// A screen of two buttons side by side (A, B), a wide one below (C) and a slider at the
    /// bottom (D), on a 1080x1920 window.
    /// </summary>
    private sealed class Menu : IDisposable
    {
        /// <summary>
        /// Passing a runtime puts a second menu into the same scene, where the sort order decides
        /// which one is on top. A spans x -450 to -50 and B 50 to 450 from the centre; C covers
        /// both widths beneath them, so Down from either reaches it.
        /// </summary>
        public Menu(int sortOrder = 0, TestRuntime? t = null)
        {
            T = t ?? new TestRuntime();
            T.Runtime.Screen.Resize(1080, 1920);
            Root = T.Create("Menu" + sortOrder);
            Root.AddComponent<Canvas>().SortOrder = sortOrder;
            A = AddButton("A", new Vector2(-250, 400), new Vector2(400, 150));
            B = AddButton("B", new Vector2(250, 400), new Vector2(400, 150));
            C = AddButton("C", new Vector2(0, 0), new Vector2(900, 150));
            var d = T.Create("D", Root.Transform);
            d.AddComponent(new UiRect { AnchoredPosition = new Vector2(0, -400), SizeDelta = new Vector2(800, 60) });
            D = d.AddComponent<Slider>();
            D.Value = 0.5f;
        }

        public TestRuntime T { get; }

        public SceneObject Root { get; }

        public Button A { get; }

        public Button B { get; }

        public Button C { get; }

        public Slider D { get; }

        public InputState Input => T.Runtime.Input;

        public Component? Focused => T.Runtime.Ui.Focused;

        /// <summary>
        /// The image is a raycast target so that the pointer has something to hit; the mouse test
        /// depends on it.
        /// </summary>
        private Button AddButton(string name, Vector2 pos, Vector2 size)
        {
            var obj = T.Create(name, Root.Transform);
            obj.AddComponent(new UiRect { AnchoredPosition = pos, SizeDelta = size });
            obj.AddComponent(new Image { RaycastTarget = true });
            return obj.AddComponent<Button>();
        }

        /// <summary>Presses (and lets go of) what a word names: <c>Down</c>, <c>Tab</c>, <c>shift+Tab</c>, <c>pad:dpadright</c>, <c>stick:1,0</c>.</summary>
        public void Press(string what)
        {
            if (what.StartsWith("pad:", StringComparison.Ordinal))
            {
                // The name begins after the four characters of "pad:". An unknown name fails the
                // test here instead of passing as a press that did nothing.
                Assert.True(InputNames.TryParseButton(what.AsSpan(4), out var button));
                Input.SetPadButton(button, true);
                T.Frames(1);
                Input.SetPadButton(button, false);
            }
            else if (what.StartsWith("stick:", StringComparison.Ordinal))
            {
                // The invariant culture keeps the point a decimal sign on any machine: "0.9,0.1"
                // splits at the comma into x 0.9 and y 0.1.
                var xy = what[6..].Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
                Input.SetStick(new Vector2(xy[0], xy[1]));
                T.Frames(1);
                Input.SetStick(Vector2.Zero);
            }
            else
            {
                bool shift = what.StartsWith("shift+", StringComparison.Ordinal);
                Assert.True(InputNames.TryParseKey(shift ? what.AsSpan(6) : what, out var key));
                // Shift goes down before the key so that both are held in the same frame; without
                // the prefix this call leaves it up.
                Input.SetKey(Key.Shift, shift);
                Input.SetKey(key, true);
                T.Frames(1);
                Input.SetKey(key, false);
                Input.SetKey(Key.Shift, false);
            }
            // A frame with everything released ends the press, so the same word sent twice counts
            // as two presses and not as one long hold.
            T.Frames(1);
        }

        /// <summary>
        /// The runtime goes with the menu even when it was passed in.
        /// </summary>
        public void Dispose() => T.Dispose();
    }

    [Theory]
    [InlineData("", "A")]
    [InlineData("Down", "C")]
    [InlineData("Right", "B")]
    [InlineData("Right Down", "C")]
    [InlineData("Down Down", "D")]
    [InlineData("Up", "A")]                       // nothing above: the focus stays
    [InlineData("Down Down Down", "D")]
    [InlineData("D S", "C")]                      // WASD move it too
    [InlineData("pad:dpadright pad:dpaddown", "C")]
    [InlineData("stick:0.9,0.1", "B")]
    [InlineData("stick:0,-0.7 stick:0,-0.7", "D")]
    [InlineData("stick:0.3,0", "A")]              // a nudge inside the push threshold is not a push
    [InlineData("Tab", "B")]
    [InlineData("Tab Tab Tab Tab", "A")]          // Tab goes round in reading order
    [InlineData("shift+Tab", "D")]
    public void Keys_the_pad_and_the_stick_move_the_focus_to_the_nearest_widget_that_way(string presses, string expected)
    {
        using var m = new Menu();
        // The first frame gives the focus to A, which is the starting point of each row; the row
        // without presses checks just that.
        m.T.Frames(1);
        foreach (string press in presses.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            m.Press(press);
        }
        // Tracing "Right Down": A to B, then down to C. For "shift+Tab" the order A, B, C, D is
        // walked backwards, from A round to D.
        Assert.Equal(expected, m.Focused?.Name);
    }

    [Theory]
    // presses before the last, the last press, then: clicks, focused after, whether the game saw the last press as a start
    [InlineData("", "Enter", 0, null, true)]              // nothing focused: Enter is the game's
    [InlineData("", "Up", 0, null, true)]
    [InlineData("Tab", "Enter", 1, null, false)]          // Tab reaches it; pressed, it lets the focus go
    [InlineData("Tab Enter", "Enter", 0, null, true)]     // back on the screen, Enter starts
    [InlineData("Tab", "Up", 0, null, true)]              // a move off it lets it go and is the game's
    [InlineData("", "pad:back", 1, null, false)]          // its pad button presses it from anywhere
    [InlineData("", "pad:a", 0, null, true)]
    public void A_quiet_button_takes_the_focus_only_when_asked_and_leaves_the_start_keys_to_the_game(string before, string last, int clicks, string? focused, bool start)
    {
        using var t = new TestRuntime();
        t.Runtime.Screen.Resize(1080, 1920);
        var root = t.Create("Title");
        root.AddComponent<Canvas>();
        var obj = t.Create("Settings", root.Transform);
        obj.AddComponent(new UiRect { AnchoredPosition = new Vector2(400, 850), SizeDelta = new Vector2(250, 96) });
        obj.AddComponent(new Image { RaycastTarget = true });
        // This button does not take the focus by itself when the screen opens, and the pad's back
        // button presses it without any focus.
        var quiet = obj.AddComponent(new Button { FocusOnlyWhenAsked = true, PadShortcut = PadButton.Back });
        int clicked = 0;
        quiet.AddListener(() => clicked++);
        var watcher = root.AddComponent<StartWatcher>();
        t.Frames(1);
        // A screen whose one button is quiet starts with no focus, which the rows with no earlier
        // presses rely on.
        Assert.Null(t.Runtime.Ui.Focused);
        foreach (string press in before.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            Tap(t, press);
        }
        // Clears what the earlier presses caused, so the row judges the last press alone. In "Tab
        // Enter" then "Enter", the first Enter clicks the button; the second must give 0 clicks
        // and a start.
        clicked = 0;
        watcher.Seen = false;
        Tap(t, last);
        Assert.Equal(clicks, clicked);
        Assert.Equal(focused, t.Runtime.Ui.Focused?.Name);
        Assert.Equal(start, watcher.Seen);
    }

    /// <summary>Notes whether the game saw a start, as the monster looks for one every frame.</summary>
    private sealed class StartWatcher : Component
    {
        public bool Seen;

        /// <summary>
        /// Once true it stays true until the test clears it, so a start seen in either of the two
        /// frames of a tap is kept.
        /// </summary>
        protected internal override void OnUpdate() => Seen |= this.Input.StartPressed;
    }

    /// <summary>
    /// Does for a bare runtime what Menu.Press does for a menu, with keys and pad buttons but
    /// neither the stick nor shift.
    /// </summary>
    private static void Tap(TestRuntime t, string what)
    {
        var input = t.Runtime.Input;
        bool pad = what.StartsWith("pad:", StringComparison.Ordinal);
        // Both need a starting value because just one of the two parse calls below runs.
        PadButton button = default;
        Key key = default;
        Assert.True(pad ? InputNames.TryParseButton(what.AsSpan(4), out button) : InputNames.TryParseKey(what, out key));
        if (pad)
        {
            input.SetPadButton(button, true);
        }
        else
        {
            input.SetKey(key, true);
        }
        t.Frames(1);
        if (pad)
        {
            input.SetPadButton(button, false);
        }
        else
        {
            input.SetKey(key, false);
        }
        t.Frames(1);
    }

    [Theory]
    [InlineData("Enter")]
    [InlineData("Space")]
    [InlineData("pad:a")]
    public void Confirm_presses_the_focused_button_once_and_the_game_does_not_see_it_as_a_start(string press)
    {
        using var m = new Menu();
        int a = 0;
        int b = 0;
        m.A.AddListener(() => a++);
        m.B.AddListener(() => b++);
        m.T.Frames(1);
        m.Press("Right");
        bool started = false;
        // Added after the move to B, this listener reads StartPressed during the click itself, in
        // the frame where the interface uses the press.
        m.B.AddListener(() => started = m.Input.StartPressed);
        m.Press(press);
        // The single click on B also proves that B's listeners were reached; without it, started
        // would be false for the wrong reason.
        Assert.Equal((0, 1), (a, b));
        Assert.False(started, "the press the interface used also reads as the game's start");
    }

    [Fact]
    public void A_tap_of_enter_within_one_frame_still_presses_the_button()
    {
        using var m = new Menu();
        int clicks = 0;
        m.A.AddListener(() => clicks++);
        m.T.Frames(1);
        m.Input.SetKey(Key.Enter, true);
        // The key is already up again when the frame runs, so the click must come from the
        // recorded press and not from the key's state at that moment.
        m.Input.SetKey(Key.Enter, false);
        m.T.Frames(1);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_main_button_takes_the_focus_and_a_screen_on_top_takes_it_until_it_closes()
    {
        using var m = new Menu();
        // Set before the first frame, so the focus goes straight to C and not to A, which comes
        // first in order.
        m.C.IsDefault = true;
        m.T.Frames(1);
        Assert.Same(m.C, m.Focused);
        Assert.True(m.C.IsFocused);

        // Both menus have widgets with the same names, so this test compares the objects
        // themselves.
        using var top = new Menu(sortOrder: 5, t: m.T);
        m.T.Frames(1);
        Assert.Same(top.A, m.Focused);
        // Only the top screen's widgets take the focus.
        m.Press("Down");
        // Down leads from A to C to D, and the third press has nowhere lower to go. It must not
        // fall through to the menu beneath.
        m.Press("Down");
        m.Press("Down");
        Assert.Same(top.D, m.Focused);

        // Hiding the top root gives the focus back to the lower menu's main button.
        top.Root.SetActive(false);
        m.T.Frames(1);
        Assert.Same(m.C, m.Focused);

        // The focused button hidden or made inert: the focus goes back to the main one, then the first.
        m.Press("Up");
        // A and B lie equally far to either side of C, and A is the one expected.
        Assert.Same(m.A, m.Focused);
        m.A.SceneObject.SetActive(false);
        m.T.Frames(1);
        Assert.Same(m.C, m.Focused);
        m.C.Interactable = false;
        m.T.Frames(1);
        // A is hidden and C no longer interactable, which leaves B as the first button that can
        // take the focus.
        Assert.Same(m.B, m.Focused);
    }

    [Fact]
    public void Left_and_right_turn_a_focused_slider_and_a_held_one_repeats()
    {
        using var m = new Menu();
        m.T.Frames(1);
        m.Press("Down");
        m.Press("Down");
        Assert.Same(m.D, m.Focused);
        m.Press("Right");
        // One step is 0.05: from 0.5 to 0.55, then two steps left give 0.45. Left and right change
        // the value here instead of moving the focus.
        Assert.Equal(0.55f, m.D.Value, 4);
        m.Press("pad:dpadleft");
        m.Press("pad:dpadleft");
        Assert.Equal(0.45f, m.D.Value, 4);

        // Held: one step at once, then after a short wait a step every few frames.
        m.Input.SetKey(Key.Left, true);
        m.T.Frames(1);
        Assert.Equal(0.40f, m.D.Value, 4);
        // This wait falls inside the delay before repeating, so the value stands still through the
        // 21st held frame.
        m.T.Frames(20);
        Assert.Equal(0.40f, m.D.Value, 4);
        // By the 41st held frame three more steps have come, 3 x 0.05 down from 0.40.
        m.T.Frames(4 + 16);
        Assert.Equal(0.25f, m.D.Value, 4);
        // After the release, 30 frames without a change show that the repeat has ended.
        m.Input.SetKey(Key.Left, false);
        m.T.Frames(30);
        Assert.Equal(0.25f, m.D.Value, 4);
        Assert.Same(m.D, m.Focused);
    }

    [Fact]
    public void Moving_the_mouse_onto_a_button_focuses_it_and_a_still_pointer_leaves_the_keys_alone()
    {
        using var m = new Menu();
        m.T.Frames(1);
        var b = m.B.GetComponent<UiRect>()!.ScreenRect.Center;
        // The pointer moves onto B without pressing; the hover alone brings the focus.
        m.Input.SetPointer(false, b);
        m.T.Frames(1);
        Assert.Same(m.B, m.Focused);
        m.Press("Down");
        Assert.Same(m.C, m.Focused);
        // The pointer still rests on B, and if resting counted as moving, these frames would pull
        // the focus back from C.
        m.T.Frames(3);
        Assert.Same(m.C, m.Focused);
        // A click still works beside the focus, and focuses what it clicks.
        int clicks = 0;
        m.A.AddListener(() => clicks++);
        UiPointer.Tap(m.T.Host, m.A);
        Assert.Equal(1, clicks);
        Assert.Same(m.A, m.Focused);
    }

    [Fact]
    public void While_the_host_holds_the_game_its_keys_are_not_the_interfaces()
    {
        using var m = new Menu();
        int clicks = 0;
        m.A.AddListener(() => clicks++);
        m.T.Frames(1);
        // While the hold lasts, Down must not leave A and Enter must not click it.
        m.Input.Enqueue(InputEvent.Hold(true));
        m.Press("Down");
        m.Press("Enter");
        Assert.Same(m.A, m.Focused);
        Assert.Equal(0, clicks);
        m.Input.Enqueue(InputEvent.Hold(false));
        m.Press("Enter");
        // One click, not two: the Enter pressed during the hold was dropped rather than saved for
        // later.
        Assert.Equal(1, clicks);
    }

    private sealed class StartProbe : Component
    {
        public int Starts { get; private set; }

        /// <summary>
        /// Counts the frames that report a start, so a press that read as a start in both of its
        /// frames would count twice.
        /// </summary>
        protected internal override void OnUpdate() => Starts += this.Input.StartPressed ? 1 : 0;
    }

    [Fact]
    public void A_screen_without_buttons_has_no_focus_and_leaves_every_key_to_the_game()
    {
        using var m = new Menu();
        var probe = m.T.Create("Game").AddComponent<StartProbe>();
        m.T.Frames(1);
        m.Press("Enter");
        // With buttons on the screen, Enter went to A and the game saw nothing of it.
        Assert.Equal(0, probe.Starts);

        m.Root.SetActive(false);
        m.T.Frames(1);
        Assert.Null(m.Focused);
        m.Press("Enter");
        m.Press("Down");
        // With the menu hidden there is nothing to focus, and Enter and Down each reach the game
        // as one start.
        Assert.Equal(2, probe.Starts);
    }
}
