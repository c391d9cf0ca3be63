/*
 * Opens three hosts in turn inside the test process and checks that each draws a frame at its own
 * size and leaves the window open when disposed. The whole body runs through InProcessRaylib.Run,
 * and each host gets a fresh runtime with an empty scene.
 */
using Elemorph.Desktop.Tests.Support;
using Elemorph.Engine.Hosting;
using Elemorph.Engine.Random;
using Raylib_cs;

namespace Elemorph.Desktop.Tests;

/// <summary>A host that keeps its window leaves it to the next, which takes it over at its own size.</summary>
[Collection(InProcessRaylib.Name)]
public class KeptWindowTests
{
    [WindowFact]
    public void The_one_window_outlives_each_host_and_takes_the_size_of_the_next() => InProcessRaylib.Run(() =>
    {
        InProcessRaylib.WindowDisplay();
        // The first size comes back at the end, so the window has to change in both directions.
        foreach (var (w, h) in new[] { (320, 480), (500, 400), (320, 480) })
        {
            using var runtime = new Runtime(new RuntimeOptions { Random = new GameRandom(1) });
            runtime.Scenes.Register(0, "Empty", _ => { });
            runtime.Scenes.LoadNow(0);
            // The inner using disposes the host before the window is checked, while its runtime is
            // still alive.
            using (var host = InProcessRaylib.Host(runtime, new DesktopHostOptions { Width = w, Height = h, Unthrottled = true, Title = $"kept {w}x{h}" }))
            {
                host.Open();
                Assert.True(host.RunFrame(out _));
                Assert.Equal((w, h), (runtime.Screen.Width, runtime.Screen.Height));
            }
            Assert.True(Raylib.IsWindowReady(), "the host closed the window it was to keep");
        }
    });
}
