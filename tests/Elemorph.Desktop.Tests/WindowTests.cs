using Elemorph.Desktop.Tests.Support;
using Raylib_cs;

namespace Elemorph.Desktop.Tests;

/// <summary>The real app in a real (virtual) window: what it draws and how it ends.</summary>
public class WindowTests
{
    private sealed class Picture : IDisposable
    {
        private readonly Image _image;

        public Picture(string path)
        {
            _image = Raylib.LoadImage(path);
            Assert.True(_image.Width > 0, $"could not read {path}");
        }

        public int Width => _image.Width;

        public int Height => _image.Height;

        /// <summary>Pixel at x, y from the top left, as the PNG stores it.</summary>
        public Color At(int x, int y) => Raylib.GetImageColor(_image, x, y);

        public int Count(int x0, int y0, int x1, int y1, Func<Color, bool> test)
        {
            int n = 0;
            for (int y = y0; y < y1; y++)
            {
                for (int x = x0; x < x1; x++)
                {
                    if (test(At(x, y)))
                    {
                        n++;
                    }
                }
            }
            return n;
        }

        public void Dispose() => Raylib.UnloadImage(_image);
    }

    private static bool Reddish(Color c) => c.R > 150 && c.G < 110 && c.B < 110;

    private static bool Bluish(Color c) => c.B > 150 && c.R < 110 && c.B > c.G + 40;

    private static bool Greenish(Color c) => c.G > c.R + 30 && c.G > c.B + 20;

    private static bool White(Color c) => c.R > 235 && c.G > 235 && c.B > 235;

    private static bool Orange(Color c) => c.R > 200 && c.G is > 90 and < 190 && c.B < 80;

    [WindowFact]
    public void A_screenshot_shows_the_lit_demo_scene_with_its_text_at_the_exact_path()
    {
        string cwd = AppRunner.TempDir();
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
        Assert.True(pic.Count(0, h - 250, w, h - 200, Greenish) > w * 40, "the ground should fill the lower screen in green");

        // Engine +x is screen right: the red box stands at -x, the blue cylinder at +x.
        int redLeft = pic.Count(0, 250, w / 2, 550, Reddish);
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
    public void Without_an_audio_device_the_app_renders_and_exits_cleanly()
    {
        string dir = AppRunner.TempDir();
        var r = AppRunner.Run(DisplayProvider.Display, dir, "--frames", "30", "--window", "360x640");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.StdErr}");
        int said = CountOf(r.StdErr, "no audio device");
        // Said exactly once where there is no device, and not at all where there is one.
        Assert.InRange(said, 0, 1);
        Assert.DoesNotContain("Unhandled exception", r.StdErr);
    }

    [WindowFact]
    public void A_smaller_window_scales_the_ui_with_it()
    {
        string target = Path.Combine(AppRunner.TempDir(), "small.png");
        var r = AppRunner.Run(DisplayProvider.Display, AppRunner.TempDir(), "--demo", "--screenshot", target, "--at", "0.2", "--window", "270x480");
        Assert.True(r.ExitCode == 0, r.StdErr);
        using var pic = new Picture(target);
        Assert.Equal((270, 480), (pic.Width, pic.Height));
        Assert.True(pic.Count(0, pic.Height - 90, pic.Width, pic.Height - 40, Orange) > 2500, "the button should keep its place at half size");
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_written_is_reported_as_a_failure()
    {
        var r = AppRunner.Run(DisplayProvider.Display, AppRunner.TempDir(), "--screenshot", "/proc/elemorph/shot.png", "--at", "0");
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("screenshot", r.StdErr);
    }

    private static int CountOf(string text, string part)
    {
        int n = 0;
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal))
        {
            n++;
        }
        return n;
    }
}
