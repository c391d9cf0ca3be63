/*
 * Checks how a pointer press is shared between the UI and the game. Each test builds a Fixture,
 * which holds a runtime with a 1080 by 1920 screen and one canvas, then moves the pointer with
 * Press and Release, each of which runs one frame so that the UI and the components see the new
 * state. Results are read from the controls, from HitTest and from a PointerProbe, a component
 * that stands in for the game and remembers whether a press ever reached it. With nothing scaling
 * the canvas, its units equal screen pixels here, so the expected hits follow from the positions
 * and sizes.
 */
using System.Numerics;
using Elemorph.Engine.Rendering;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Tests.Support;
using Elemorph.Engine.Ui;

namespace Elemorph.Engine.Tests.Ui;

public class UiPointerTests
{
    private sealed class Fixture : IDisposable
    {
        public Fixture()
        {
            T = new TestRuntime();
            T.Runtime.Screen.Resize(1080, 1920);
            CanvasObj = T.Create("Canvas");
            Canvas = CanvasObj.AddComponent<Canvas>();
        }

        public TestRuntime T { get; }

        public SceneObject CanvasObj { get; }

        public Canvas Canvas { get; }

        /// <summary>
        /// The rect gives the button its area, and the image with RaycastTarget set makes that area
        /// catch the pointer. The position is an offset from the middle of the parent, so
        /// Vector2.Zero puts the button under Centre.
        /// </summary>
        public Button AddButton(string name, Vector2 pos, Vector2 size, SceneObject? parent = null)
        {
            var obj = T.Create(name, (parent ?? CanvasObj).Transform);
            obj.AddComponent(new UiRect { AnchoredPosition = pos, SizeDelta = size });
            obj.AddComponent(new Image { RaycastTarget = true });
            return obj.AddComponent<Button>();
        }

        /// <summary>
        /// Calling this again without a Release keeps the pointer down and only moves it, which is
        /// how the tests drag.
        /// </summary>
        public void Press(Vector2 p)
        {
            T.Runtime.Input.SetPointer(true, p);
            T.Frames(1);
        }

        /// <summary>
        /// The pointer moves to p and lifts within the same frame, so p alone decides where the
        /// release lands.
        /// </summary>
        public void Release(Vector2 p)
        {
            T.Runtime.Input.SetPointer(false, p);
            T.Frames(1);
        }

        public void Dispose() => T.Dispose();
    }

    /// <summary>
    /// Half of 1080 by 1920, the screen size that the fixture sets.
    /// </summary>
    private static readonly Vector2 Centre = new(540, 960);

    [Fact]
    public void A_click_fires_on_release_over_the_same_button_and_the_game_never_sees_the_press()
    {
        using var f = new Fixture();
        var button = f.AddButton("Play", Vector2.Zero, new Vector2(300, 120));
        int clicks = 0;
        button.AddListener(() => clicks++);
        // The probe is added before the first frame with a press, so it cannot miss one.
        var probe = f.T.Create("Probe").AddComponent(new PointerProbe());

        f.Press(Centre);
        Assert.True(button.IsPressed);
        Assert.Equal(0, clicks);
        Assert.False(probe.SawDown, "the game saw a press the button took");
        // The captured press is hidden from code that polls the held state too, not just from the
        // one frame of PointerDown.
        Assert.False(f.T.Runtime.Input.PointerHeld);
        f.Release(Centre);
        Assert.Equal(1, clicks);
        Assert.False(button.IsPressed);

        // Release elsewhere: no click.
        f.Press(Centre);
        f.Release(new Vector2(10, 10));
        Assert.Equal(1, clicks);

        // A press on empty screen reaches the game.
        f.Press(new Vector2(10, 10));
        Assert.True(probe.SawDown);
        f.Release(new Vector2(10, 10));
    }

    [Fact]
    public void The_topmost_target_takes_the_press()
    {
        using var f = new Fixture();
        // Under spans x 390 to 690 and Over 440 to 740. Both cover the centre at 540, where the
        // later sibling wins, but only Under covers 400, the second point tested.
        var under = f.AddButton("Under", Vector2.Zero, new Vector2(300, 300));
        var over = f.AddButton("Over", new Vector2(50, 0), new Vector2(300, 300));
        f.T.Frames(1);
        Assert.Same(over.SceneObject, f.T.Runtime.Ui.HitTest(Centre));
        Assert.Same(under.SceneObject, f.T.Runtime.Ui.HitTest(Centre - new Vector2(140, 0)));

        // A canvas with a higher sort order is on top even though it came later in no hierarchy.
        var topObj = f.T.Create("Top canvas");
        topObj.AddComponent(new Canvas { SortOrder = 5 });
        var blocker = f.T.Create("Blocker", topObj.Transform);
        blocker.AddComponent(new UiRect { SizeDelta = new Vector2(100, 100) });
        blocker.AddComponent(new Image { RaycastTarget = true });
        f.T.Frames(1);
        Assert.Same(blocker, f.T.Runtime.Ui.HitTest(Centre));

        // Lower it below the first canvas: the button is on top again.
        topObj.GetComponent<Canvas>()!.SortOrder = -1;
        f.T.Frames(1);
        Assert.Same(over.SceneObject, f.T.Runtime.Ui.HitTest(Centre));
    }

    [Fact]
    public void Text_on_a_button_does_not_hide_it_and_a_raycast_panel_blocks_the_game()
    {
        using var f = new Fixture();
        var button = f.AddButton("Play", Vector2.Zero, new Vector2(300, 120));
        var label = f.T.Create("Label", button.Transform);
        // The label fills the whole button, so a tap on the button also lies on the text. The
        // click still arrives because the text does not ask to catch the pointer.
        label.AddComponent(new UiRect().Stretch());
        label.AddComponent(new Text { Value = "PLAY" });
        int clicks = 0;
        button.AddListener(() => clicks++);
        UiPointer.Tap(f.T.Host, button);
        Assert.Equal(1, clicks);

        // The panel has no Button. It is centred 500 above or below the middle, well clear of the
        // 120 high button, so only its image can be what takes the press.
        var panel = f.T.Create("Panel", f.CanvasObj.Transform);
        panel.AddComponent(new UiRect { AnchoredPosition = new Vector2(0, 500), SizeDelta = new Vector2(400, 400) });
        panel.AddComponent(new Image { RaycastTarget = true, Color = Color.Black });
        var probe = f.T.Create("Probe").AddComponent(new PointerProbe());
        f.Press(Centre + new Vector2(0, 500));
        Assert.False(probe.SawDown);
        Assert.True(f.T.Runtime.Input.PointerCapturedByUi);
        f.Release(Centre + new Vector2(0, 500));
        // The capture lasts until the release frame and is gone once that frame has run.
        Assert.False(f.T.Runtime.Input.PointerCapturedByUi);
    }

    [Fact]
    public void A_disabled_or_hidden_button_does_nothing()
    {
        using var f = new Fixture();
        var button = f.AddButton("Play", Vector2.Zero, new Vector2(300, 120));
        int clicks = 0;
        button.AddListener(() => clicks++);
        button.Interactable = false;
        // Click is called directly as well as through the pointer, since Interactable has to stop
        // both ways in.
        button.Click();
        f.Press(Centre);
        f.Release(Centre);
        Assert.Equal(0, clicks);
        Assert.Equal(button.DisabledColor, button.CurrentTint);

        // Interactable is restored first, so that being inactive is the only thing left that can
        // stop the click.
        button.Interactable = true;
        button.SceneObject.SetActive(false);
        f.Press(Centre);
        f.Release(Centre);
        Assert.Equal(0, clicks);
        Assert.Null(f.T.Runtime.Ui.HitTest(Centre));
    }

    [Fact]
    public void A_listener_that_throws_is_reported_and_the_others_still_run()
    {
        using var f = new Fixture();
        var button = f.AddButton("Play", Vector2.Zero, new Vector2(300, 120));
        int clicks = 0;
        // The throwing listener is added first, so the count reaches 1 only if the call goes on
        // past it.
        button.AddListener(() => throw new InvalidOperationException("boom"));
        button.AddListener(() => clicks++);
        UiPointer.Tap(f.T.Host, button);
        Assert.Equal(1, clicks);
        // The exception ends up in the runtime's error count and does not escape into the test.
        Assert.Equal(1, f.T.Runtime.ErrorCount);
    }

    [Fact]
    public void Hover_and_press_drive_the_tint()
    {
        using var f = new Fixture();
        var button = f.AddButton("Play", Vector2.Zero, new Vector2(300, 120));
        // The pointer is over the button but not down, which is hover alone.
        f.T.Runtime.Input.SetPointer(false, Centre);
        f.T.Frames(1);
        Assert.True(button.IsHovered);
        Assert.Equal(button.HighlightedColor, button.CurrentTint);
        f.Press(Centre);
        Assert.Equal(button.PressedColor, button.CurrentTint);
        // Dragging off the button shows it released, and releasing there does not click.
        f.Press(new Vector2(10, 10));
        Assert.False(button.IsPressed);
        Assert.False(button.IsHovered);
        f.Release(new Vector2(10, 10));
        Assert.Equal(button.NormalColor, button.CurrentTint);
    }

    [Fact]
    public void A_slider_follows_the_drag_and_reports_changes()
    {
        using var f = new Fixture();
        var obj = f.T.Create("Volume", f.CanvasObj.Transform);
        obj.AddComponent(new UiRect { SizeDelta = new Vector2(400, 60) });
        var slider = obj.AddComponent(new Slider { MinValue = 0, MaxValue = 10 });
        var seen = new List<float>();
        slider.ValueChanged += seen.Add;
        var probe = f.T.Create("Probe").AddComponent(new PointerProbe());

        // The slider spans x 340 to 740, so 100 pixels in is a quarter of 400, and a quarter of
        // the range 0 to 10 is 2.5.
        f.Press(new Vector2(340 + 100, 960));
        Assert.Equal(2.5f, slider.Value, 3);
        Assert.True(slider.IsDragging);
        // Far beyond the right end the drag still holds the slider, and the value stops at
        // MaxValue.
        f.Press(new Vector2(2000, 960));
        Assert.Equal(10f, slider.Value, 3);
        f.Release(new Vector2(2000, 960));
        Assert.False(slider.IsDragging);
        // The release at the same place changes nothing, so it adds no third entry.
        Assert.Equal([2.5f, 10f], seen);
        Assert.False(probe.SawDown);

        // Values set from code are clamped to the range as well, here up to MinValue.
        slider.Value = -5f;
        Assert.Equal(0f, slider.Value);
    }

    private sealed class PointerProbe : Component
    {
        public bool SawDown { get; private set; }

        /// <summary>
        /// PointerDown is read every frame and or-ed in, so a press seen in one frame is still
        /// known when the test looks later.
        /// </summary>
        protected internal override void OnUpdate() => SawDown |= Runtime.Input.PointerDown;
    }
}
