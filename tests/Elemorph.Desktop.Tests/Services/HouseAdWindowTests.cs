/*
 * Plays one session of the desktop host in a 540 by 960 window and checks the house ads by
 * counting pixels in saved pictures. The test runs in stages that depend on each other: banner and
 * medium rectangle first, then the interstitial holding the game clock, then its close button and
 * the clock moving again. Shot turns the current state into an image, and Count applies one of the
 * colour tests to a rectangle of it. Thresholds are shares of an area rather than exact pictures,
 * so text and artwork may vary.
 */
using Elemorph.Desktop.Services;
using Elemorph.Desktop.Tests.Support;
using Elemorph.Engine.Hosting;
using Elemorph.Engine.Random;
using Elemorph.Engine.Services;
using Elemorph.Game.Content;
using Raylib_cs;
using EngineColor = Elemorph.Engine.Rendering.Color;

namespace Elemorph.Desktop.Tests.Services;

/// <summary>
/// The house ads drawn by the real host in a (virtual) window, over the renderer's test scene.
/// The window is this process's own, on a display of its own so it takes no other window's focus.
/// </summary>
[Collection(InProcessRaylib.Name)]
public class HouseAdWindowTests
{
    private const string Banner = "0123456789abcdef";
    private const string MRec = "fedcba9876543210";
    private const string Interstitial = "00112233aabbccdd";

    /// <summary>
    /// The rectangle is half-open, with x1 and y1 excluded, and y counts down from the top of the
    /// picture. An empty rectangle gives 0.
    /// </summary>
    private static int Count(Image image, int x0, int y0, int x1, int y1, Func<Color, bool> test)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                if (test(Raylib.GetImageColor(image, x, y)))
                {
                    n++;
                }
            }
        }
        return n;
    }

    private static bool White(Color c) => c.R > 235 && c.G > 235 && c.B > 235;

    /// <summary>
    /// The low blue limit keeps white pixels out, so the badge can be told from a white banner
    /// behind it.
    /// </summary>
    private static bool BadgeYellow(Color c) => c.R > 220 && c.G > 170 && c.B < 60;

    /// <summary>
    /// Compares channel by channel and ignores alpha: with the default tolerance, an expected red
    /// of 100 accepts 88 to 112.
    /// </summary>
    private static bool Near(Color c, Color expected, int tolerance = 12) =>
        Math.Abs(c.R - expected.R) <= tolerance && Math.Abs(c.G - expected.G) <= tolerance && Math.Abs(c.B - expected.B) <= tolerance;

    /// <summary>
    /// The size check matters because the callers' pixel coordinates assume 540 by 960. The caller
    /// owns the returned image and must unload it.
    /// </summary>
    private static Image Shot(DesktopHost host, string dir, string name)
    {
        string path = Path.Combine(dir, name);
        host.Draw(path, out bool saved);
        Assert.True(saved, $"no picture at {path}");
        var image = Raylib.LoadImage(path);
        Assert.Equal((540, 960), (image.Width, image.Height));
        return image;
    }

    [WindowFact]
    public void The_banner_the_medium_rectangle_and_the_interstitial_are_drawn_over_the_game() => InProcessRaylib.Run(() =>
    {
        InProcessRaylib.WindowDisplay();
        var ads = new HouseAdService();
        using var runtime = new Runtime(new RuntimeOptions { Random = new GameRandom(1), Ads = ads });
        Program.RegisterScenes(runtime);
        runtime.Scenes.LoadNow(0);
        using var host = InProcessRaylib.Host(runtime, new DesktopHostOptions { Width = 540, Height = 960, Unthrottled = true, FontDirectory = Path.Combine(GameContent.LocateDirectory(), "fonts") });
        host.Open();
        string dir = AppRunner.TempDir();

        // Set before InitializeSdk, so the callback is in place whenever initialization reports;
        // the interstitial is requested only from there.
        ads.SetInitializedCallback(_ => ads.LoadInterstitial(Interstitial));
        ads.InitializeSdk();
        ads.CreateBanner(Banner, AdPosition.BottomCenter);
        ads.SetBannerBackgroundColor(Banner, new EngineColor(1f, 1f, 1f, 1f));
        ads.CreateMRec(MRec, AdPosition.Centered);
        ads.ShowBanner(Banner);
        ads.ShowMRec(MRec);
        for (int k = 0; k < 3; k++)
        {
            Assert.True(host.RunFrame(out _));
        }

        var first = Shot(host, dir, "banner-and-mrec.png");
        try
        {
            // The strip is measured up from the bottom edge: a height of 50 means rows 910 to 959,
            // and more than 13,500 white pixels are needed.
            int bannerRows = (int)ads.BannerRect.Height;
            Assert.InRange(bannerRows, 30, 100);
            int bannerWhite = Count(first, 0, 960 - bannerRows, 540, 960, White);
            Assert.True(bannerWhite > 540 * bannerRows / 2, $"the banner strip should be mostly white, {bannerWhite} px were");
            Assert.True(Count(first, 0, 960 - bannerRows, 80, 960, BadgeYellow) > 200, "the AD badge should sit at the banner's left");
            // A band of 30 rows that stops 10 rows short of the banner; for a height of 50 it is
            // rows 870 to 899.
            Assert.True(Count(first, 0, 960 - bannerRows - 40, 120, 960 - bannerRows - 10, White) < 100, "the game shows above the banner");
            var card = HouseAdPainter.MRecBackground(ads);
            // Samples a 140 by 160 block around the window's centre; a third of it, 7,466 pixels,
            // must be near the card colour.
            int mrecCard = Count(first, 200, 400, 340, 560, c => Near(c, card));
            Assert.True(mrecCard > 140 * 160 / 3, $"the medium rectangle should cover the centre, {mrecCard} px did");
        }
        finally
        {
            Raylib.UnloadImage(first);
        }

        ads.HideMRec(MRec);
        Assert.True(ads.InterstitialReady);
        ads.ShowInterstitial(Interstitial);
        Assert.True(host.RunFrame(out _));
        // Read after the interstitial's first frame, so the exact comparison below covers only the
        // 20 frames that follow.
        float heldAt = runtime.Clock.Time;
        for (int k = 0; k < 20; k++)
        {
            Assert.True(host.RunFrame(out _));
        }
        Assert.Equal(heldAt, runtime.Clock.Time);
        var second = Shot(host, dir, "interstitial.png");
        try
        {
            // A gradient from the advert's colour at the top to the night blue at the bottom.
            var top = HouseAdPainter.InterstitialBackground(ads);
            // The top strip starts at x 200 to leave out the badge's corner. The strips hold 6,800
            // and 10,800 pixels, so more than 13,200 must match; the wider tolerance allows for
            // the gradient's change within 20 rows.
            int covered = Count(second, 200, 0, 540, 20, c => Near(c, top, 20)) + Count(second, 0, 940, 540, 960, c => Near(c, HouseAdPainter.InterstitialFoot, 20));
            Assert.True(covered > (340 * 20 + 540 * 20) * 3 / 4, $"the interstitial should fill the window, {covered} px of its top and foot were its colours");
            Assert.True(Count(second, 0, 0, 200, 120, BadgeYellow) > 200, "the AD badge should sit at the top left");
        }
        finally
        {
            Raylib.UnloadImage(second);
        }

        // Waits at most 240 frames and stops early once closing is allowed; the assertion after it
        // catches a wait that ran out.
        for (int k = 0; k < 240 && !ads.CanCloseInterstitial; k++)
        {
            host.RunFrame(out _);
        }
        Assert.True(ads.CanCloseInterstitial);
        var third = Shot(host, dir, "interstitial-closable.png");
        var button = ads.CloseButtonRect;
        // The button's rectangle has y counted from the bottom, so it is flipped for the picture:
        // y 900 with height 40 becomes rows 20 to 59.
        int closeWhite = Count(third, (int)button.X, (int)(960 - button.Y - button.Height), (int)(button.X + button.Width), (int)(960 - button.Y), White);
        Raylib.UnloadImage(third);
        Assert.True(closeWhite > button.Width * button.Height / 3, "the close button shows once it can be used");
        // The key must be taken by the ad, after which two frames are enough for game time to pass
        // the held value.
        Assert.True(ads.HandleKey());
        host.RunFrame(out _);
        host.RunFrame(out _);
        Assert.True(runtime.Clock.Time > heldAt);
        Assert.Equal(0, runtime.ErrorCount);
    });
}
