/*
 * Times a scene that holds only a camera, so the ads are what differs between the measurements.
 * Run opens one unthrottled window and calls Measure three times on the same host, changing the ad
 * service's state in between: nothing requested, then banner and rectangle, then interstitial.
 * Each measurement starts from the state the previous one left, so the order of the ad calls
 * matters.
 */
using System.Diagnostics;
using Elemorph.Desktop;
using Elemorph.Desktop.Services;
using Elemorph.Engine.Hosting;
using Elemorph.Engine.Random;
using Elemorph.Engine.Rendering;
using Elemorph.Engine.Services;
using Elemorph.Game.Content;

namespace Elemorph.Bench;

/// <summary>
/// What the house ads cost the desktop frame: time and bytes allocated per drawn frame with no
/// ad, with the banner and the medium rectangle, and with the interstitial up. Needs a display.
/// </summary>
public sealed class HouseAdBenchmark : IBenchmark
{
    private const int Warmup = 60;
    private const int Frames = 300;

    public string Name => "house-ads";

    public string Description => "frame time and allocations of the desktop host drawing the house ads (run under xvfb-run)";

    public void Run(string[] args)
    {
        var ads = new HouseAdService();
        using var runtime = new Runtime(new RuntimeOptions { Random = new GameRandom(3), Ads = ads });
        runtime.Scenes.Register(0, "Empty", scene =>
        {
            var cam = scene.CreateObject("Main Camera");
            cam.Tag = "MainCamera";
            cam.AddComponent<Elemorph.Engine.Cameras.Camera>();
        });
        using var host = new DesktopHost(runtime, new DesktopHostOptions { Width = 540, Height = 960, Unthrottled = true, Title = "Elemorph ad bench", FontDirectory = Path.Combine(GameContent.LocateDirectory(), "fonts") });
        host.Open();
        runtime.Scenes.LoadNow(0);

        var (noneMs, noneBytes) = Measure(host);
        // Set before InitializeSdk so the callback is in place when initialization completes; the
        // 360 frames of the next Measure then pass before the interstitial is shown.
        ads.SetInitializedCallback(_ => ads.LoadInterstitial("i"));
        ads.InitializeSdk();
        ads.CreateBanner("b", AdPosition.BottomCenter);
        ads.SetBannerBackgroundColor("b", Color.White);
        ads.CreateMRec("m", AdPosition.Centered);
        ads.ShowBanner("b");
        ads.ShowMRec("m");
        var (panelsMs, panelsBytes) = Measure(host);
        // No call hides the banner, so it is still requested while the interstitial is measured.
        ads.HideMRec("m");
        ads.ShowInterstitial("i");
        var (fullMs, fullBytes) = Measure(host);

        BenchOutput.Figure("house-ads", panelsMs - noneMs, "ms/frame",
            ("none_ms", noneMs), ("banner_mrec_ms", panelsMs), ("interstitial_ms", fullMs),
            ("none_alloc_bytes_per_frame", noneBytes), ("banner_mrec_alloc_bytes_per_frame", panelsBytes),
            ("interstitial_alloc_bytes_per_frame", fullBytes), ("interstitial_shown", ads.InterstitialShowing), ("frames", Frames), ("goal_alloc", 0.0));
    }

    private static (double Ms, double Bytes) Measure(DesktopHost host)
    {
        for (int i = 0; i < Warmup; i++)
        {
            host.RunFrame(out _);
        }
        // Sized up front so that Add does not grow the list inside the allocation window, which
        // closes after it.
        var times = new List<double>(Frames);
        long allocated = 0;
        for (int i = 0; i < Frames; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.RunFrame(out _);
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
        }
        // Time is the median, entry 150 of the 300 sorted, so a few slow frames barely move it;
        // bytes are a mean, so a single 600-byte allocation still shows as 2 per frame.
        times.Sort();
        return (times[times.Count / 2], allocated / (double)Frames);
    }
}
