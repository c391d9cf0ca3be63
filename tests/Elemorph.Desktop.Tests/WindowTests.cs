/*
 * Runs the app through AppRunner with command-line options and judges it from outside, by its exit
 * code, its terminal output, its log file and the PNG it saves. Screenshots are opened as a
 * Picture, and colours are counted inside rectangles with the small predicates at the top, so the
 * tests depend on where things stand in the window rather than on exact pixels. Count limits leave
 * room for shading and smoothed edges.
 */
using Elemorph.Desktop.Tests.Support;
using Raylib_cs;

namespace Elemorph.Desktop.Tests;

/// <summary>The real app in a real (virtual) window: what it draws and how it ends.</summary>
public class WindowTests
{
    /// <summary>
    /// The colour tests are loose on purpose, as lighting changes the shade. Reddish, Bluish, White
    /// and Orange set absolute limits, while Greenish only asks that green lead the other channels.
    /// </summary>
    private static bool Reddish(Color c) => c.R > 150 && c.G < 110 && c.B < 110;

    private static bool Bluish(Color c) => c.B > 150 && c.R < 110 && c.B > c.G + 40;

    private static bool Greenish(Color c) => c.G > c.R + 30 && c.G > c.B + 20;

    private static bool White(Color c) => c.R > 235 && c.G > 235 && c.B > 235;

    private static bool Orange(Color c) => c.R > 200 && c.G is > 90 and < 190 && c.B < 80;

    [WindowFact]
    public void A_screenshot_shows_the_lit_demo_scene_with_its_text_at_the_exact_path()
    {
        string cwd = AppRunner.TempDir();
        // The folder "nested" does not exist yet, so the app has to create it. The target also
        // lies outside the working folder, which lets the test notice a PNG written to the wrong
        // place.
        string target = Path.Combine(AppRunner.TempDir(), "nested", "shot.png");
        var r = AppRunner.Run(DisplayProvider.Display, cwd, "--demo", "--screenshot", target, "--at", "1");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.StdErr}");
        Assert.True(File.Exists(target), "no PNG at the asked path");
        Assert.Empty(Directory.GetFiles(cwd, "*.png"));

        using var pic = new Picture(target);
        Assert.Equal((540, 960), (pic.Width, pic.Height));
        int w = pic.Width, h = pic.Height;
        var sky = pic.At(w / 2, 20);
        Assert.True(sky.B > 200 && sky.B > sky.R + 40, $"sky at the top should be light blue, was {sky}");
        // The band is 50 rows high, so more than 40 green pixels per column on average means over
        // four fifths of it is ground.
        Assert.True(pic.Count(0, h - 250, w, h - 200, Greenish) > w * 40, "the ground should fill the lower screen in green");

        // Engine +x is screen right: the red box stands at -x, the blue cylinder at +x.
        int redLeft = pic.Count(0, 250, w / 2, 550, Reddish);
        // Each colour is counted in both halves, so a mirrored picture fails as surely as a
        // missing object; up to 200 stray pixels are tolerated.
        int redRight = pic.Count(w / 2, 250, w, 550, Reddish);
        int blueLeft = pic.Count(0, 250, w / 2, 550, Bluish);
        int blueRight = pic.Count(w / 2, 250, w, 550, Bluish);
        Assert.True(redLeft > 5000 && redRight < 200, $"red box: {redLeft} px left, {redRight} right");
        Assert.True(blueRight > 5000 && blueLeft < 200, $"blue cylinder: {blueLeft} px left, {blueRight} right");

        // Lighting: the box's lit and shaded faces differ.
        Assert.NotEqual(pic.At(40, 420).R, pic.At(150, 420).R);

        // The title text in white across the top band, the button in orange at the bottom.
        Assert.True(pic.Count(0, 60, w, 170, White) > 2000, "the title text is missing");
        Assert.True(pic.Count(0, h - 180, w, h - 80, Orange) > 10000, "the button is missing");
        Assert.True(pic.Count(0, h - 180, w, h - 80, White) > 300, "the button label is missing");
    }

    [WindowFact]
    public void A_window_start_is_quiet_and_its_log_file_tells_the_font_and_the_start_up_time()
    {
        string dir = AppRunner.TempDir();
        var r = AppRunner.Run(DisplayProvider.Display, dir, "--frames", "30", "--window", "360x640");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.StdErr}");
        // Nothing on the terminal but, where there is no sound card, the game's one line about it:
        // neither Raylib's messages nor the sound libraries' search for a device.
        Assert.Equal("", r.StdOut);
        string[] said = r.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Either silence or exactly this one warning is accepted, so the test passes on machines
        // with and without sound.
        Assert.True(said.Length <= 1 && said.All(l => l == "warning: audio: no audio device; the game runs silently."), r.StdErr);

        string log = File.ReadAllText(Path.Combine(dir, "data", "elemorph", "elemorph.log"));
        // The expected path starts from the test process's own base folder, so the app must load
        // the font from the content copied there.
        Assert.Contains($"font: DejaVu Sans from {Path.Combine(AppContext.BaseDirectory, "content", "fonts", "DejaVuSans.ttf")}", log);
        Assert.Contains(StartupReport.Marker, log);
        Assert.Contains(StartupReport.LevelMarker, log);
        // A warning shown on the terminal must reach the log file as well.
        if (said.Length == 1)
        {
            Assert.Contains("audio: no audio device", log);
        }
    }

    [WindowFact]
    public void A_smaller_window_scales_the_ui_with_it()
    {
        string target = Path.Combine(AppRunner.TempDir(), "small.png");
        var r = AppRunner.Run(DisplayProvider.Display, AppRunner.TempDir(), "--demo", "--screenshot", target, "--at", "0.2", "--window", "270x480");
        Assert.True(r.ExitCode == 0, r.StdErr);
        using var pic = new Picture(target);
        Assert.Equal((270, 480), (pic.Width, pic.Height));
        // Half of 540 x 960 in both directions: the band from 180 to 80 px above the bottom
        // becomes 90 to 40, and the limit of 10000 pixels becomes a quarter of that, 2500.
        Assert.True(pic.Count(0, pic.Height - 90, pic.Width, pic.Height - 40, Orange) > 2500, "the button should keep its place at half size");
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_written_is_reported_as_a_failure()
    {
        // The kernel provides /proc and does not let folders be created there, so the write fails
        // even for a privileged user.
        var r = AppRunner.Run(DisplayProvider.Display, AppRunner.TempDir(), "--screenshot", "/proc/elemorph/shot.png", "--at", "0");
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("screenshot", r.StdErr);
    }
}
