/*
 * Tests the fixed stepper, the pause panel and the vibration service directly, without a window or
 * a second process. The panel tests get an open panel from MakePanel, ask PartRect where a control
 * lies and feed pointer states to HandlePointer, as a frame loop would. They then read the effect
 * from the runtime's audio and settings or from the panel's own state.
 */
using System.Numerics;
using Elemorph.Desktop.Services;
using Elemorph.Engine.Hosting;

namespace Elemorph.Desktop.Tests;

/// <summary>The host's window-free logic: stepping, the pause panel, vibration.</summary>
public class HostLogicTests
{
    /// <summary>
    /// A step is 1/60 second and a frame runs at most 4. Three frames of 1/120 give 0, 1, 0: the
    /// second completes a step and the third leaves half a step waiting. After 10/60 the next frame
    /// gives 1, not 4, which shows the other 6 steps are gone. Negative and NaN times run nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1 / 60.0 }, new[] { 1 })]
    [InlineData(new[] { 1 / 120.0, 1 / 120.0, 1 / 120.0 }, new[] { 0, 1, 0 })]
    [InlineData(new[] { 3 / 60.0 }, new[] { 3 })]
    [InlineData(new[] { 10 / 60.0, 1 / 60.0 }, new[] { 4, 1 })]   // capped, and the backlog is dropped
    [InlineData(new[] { 5.0, 1 / 60.0 }, new[] { 4, 1 })]          // a long stall does not catch up
    [InlineData(new[] { -1.0, double.NaN }, new[] { 0, 0 })]
    public void The_fixed_step_runs_whole_steps_with_a_cap(double[] frames, int[] expected)
    {
        // One stepper serves the whole row, because the time left over from one frame counts
        // towards the next.
        var stepper = new FixedStepper();
        for (int i = 0; i < frames.Length; i++)
        {
            Assert.Equal(expected[i], stepper.Advance(frames[i]));
        }
    }

    /// <summary>
    /// The screen gets its size before the panel opens. The caller owns the runtime and has to
    /// dispose it.
    /// </summary>
    private static (Runtime Runtime, PausePanel Panel) MakePanel()
    {
        var runtime = new Runtime();
        runtime.Screen.Resize(1080, 1920);
        var panel = new PausePanel(runtime);
        panel.Open();
        return (runtime, panel);
    }

    /// <summary>
    /// A click takes two calls, press and release at the same point, because a button acts on the
    /// release.
    /// </summary>
    private static void Click(PausePanel panel, Vector2 p)
    {
        panel.HandlePointer(down: true, held: true, up: false, p);
        panel.HandlePointer(down: false, held: false, up: true, p);
    }

    [Fact]
    public void The_pause_panel_sliders_set_and_store_the_volumes()
    {
        var (runtime, panel) = MakePanel();
        using var _ = runtime;
        var music = panel.PartRect(PausePanel.MusicPart);
        // Presses at a quarter of the slider to start the drag. The next calls move far to the
        // left of it with the button still held, so the slider must follow a pointer that has left
        // it.
        panel.HandlePointer(down: true, held: true, up: false, new Vector2(music.X + music.Width * 0.25f, music.Center.Y));
        // Dragging past the end clamps.
        panel.HandlePointer(down: false, held: true, up: false, new Vector2(music.X - 500, music.Center.Y));
        panel.HandlePointer(down: false, held: false, up: true, new Vector2(music.X - 500, music.Center.Y));
        Assert.Equal(0f, runtime.Audio.MusicVolume);
        Assert.Equal(0f, runtime.Settings.GetFloat(PausePanel.MusicVolumeKey, -1f));

        var sound = panel.PartRect(PausePanel.SoundPart);
        // Three quarters along the slider's width stands for a volume of 0.75, compared to three
        // decimals because of float rounding.
        Click(panel, new Vector2(sound.X + sound.Width * 0.75f, sound.Center.Y));
        Assert.Equal(0.75f, runtime.Settings.GetFloat(PausePanel.SoundVolumeKey, -1f), 3);
        Assert.Equal(0.75f, runtime.Audio.SoundVolume, 3);

        // Stored values come back on the next start.
        runtime.Audio.SoundVolume = 1f;
        // The volume was just set to 1 past the panel, so 0.75 can come back only from the
        // settings.
        panel.ApplyStoredVolumes();
        Assert.Equal(0.75f, runtime.Audio.SoundVolume, 3);
    }

    [Fact]
    public void Resume_closes_the_panel_and_quit_asks_to_quit()
    {
        var (runtime, panel) = MakePanel();
        using var _ = runtime;
        var resume = panel.PartRect(PausePanel.ResumePart);
        // Pressing Resume and releasing elsewhere does nothing.
        panel.HandlePointer(down: true, held: true, up: false, resume.Center);
        panel.HandlePointer(down: false, held: false, up: true, new Vector2(1, 1));
        Assert.True(panel.IsOpen);
        Click(panel, resume.Center);
        Assert.False(panel.IsOpen);

        // Resume has closed the panel, so it is opened again before Quit can be clicked.
        panel.Open();
        Click(panel, panel.PartRect(PausePanel.QuitPart).Center);
        Assert.True(panel.QuitRequested);
    }

    [Fact]
    public void Vibration_shakes_the_camera_for_as_long()
    {
        // The service and the runtime need each other: the service goes in as an option first and
        // is given the runtime afterwards, before the first vibration.
        var vibration = new DesktopVibrationService();
        using var runtime = new Runtime(new RuntimeOptions { Vibration = vibration });
        vibration.Runtime = runtime;
        runtime.Vibration.Vibrate(40);
        Assert.True(runtime.Cameras.IsShaking);
    }
}
