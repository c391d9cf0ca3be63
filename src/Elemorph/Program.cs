using Elemorph.Desktop;
using Elemorph.Desktop.Audio;
using Elemorph.Desktop.Services;
using Elemorph.Engine.Hosting;
using Elemorph.Engine.Random;

namespace Elemorph;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = AppOptions.TryParse(args, out string? error);
        if (options is null)
        {
            Console.Error.WriteLine($"elemorph: {error}");
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(AppOptions.Usage);
            return 0;
        }
        return options.Headless ? RunHeadless(options) : RunWindow(options);
    }

    /// <summary>The scenes of the game by build index; scene 0 is where a run starts. The game replaces this.</summary>
    public static void RegisterScenes(Runtime runtime) => runtime.Scenes.Register(0, "Demo", DemoScene.Build);

    private static IRandom MakeRandom(AppOptions options) => options.Seed is { } seed ? new GameRandom(seed) : GameRandom.Unseeded();

    private static int RunHeadless(AppOptions options)
    {
        using var runtime = new Runtime(new RuntimeOptions { Random = MakeRandom(options), EchoLog = true });
        RegisterScenes(runtime);
        runtime.Scenes.LoadNow(0);
        using var host = new HeadlessHost(runtime);
        host.RunFrames(options.Frames > 0 ? options.Frames : 3600);
        Console.WriteLine($"elemorph: ran {runtime.Clock.FrameCount} frames headless ({runtime.Clock.Time:0.00} s of game time, {runtime.ErrorCount} errors).");
        return runtime.ErrorCount == 0 ? 0 : 1;
    }

    private static int RunWindow(AppOptions options)
    {
        var vibration = new DesktopVibrationService();
        // The window must exist before the audio device and the GPU resources.
        var hostOptions = new DesktopHostOptions
        {
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotAtSeconds = options.ScreenshotAt,
            MaxFrames = options.Frames,
        };
        using var audio = new RaylibAudioBackend();
        using var runtime = new Runtime(new RuntimeOptions
        {
            Random = MakeRandom(options),
            Audio = audio,
            Vibration = vibration,
            EchoLog = true,
        });
        vibration.Runtime = runtime;
        using var host = new DesktopHost(runtime, hostOptions);
        try
        {
            host.Open();
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"elemorph: {e.Message} Use --headless to run without a window.");
            return 1;
        }
        RegisterScenes(runtime);
        runtime.Scenes.LoadNow(0);
        return host.Run();
    }
}
