using System.Runtime.InteropServices;
using Elemorph.Desktop;
using Elemorph.Desktop.Audio;
using Elemorph.Desktop.Diagnostics;
using Elemorph.Desktop.Services;
using Elemorph.Engine.Content;
using Elemorph.Engine.Diagnostics;
using Elemorph.Engine.Hosting;
using Elemorph.Engine.Random;
using Elemorph.Engine.Services;
using Elemorph.Engine.Storage;
using Elemorph.Game.Autoplay;
using Elemorph.Game.Content;
using Elemorph.Game.Level;
using Elemorph.Game.Services;

namespace Elemorph;

public static class Program
{
    public static int Main(string[] args)
    {
        WindowsConsole.AttachToParent();
        var options = AppCommandLine.Parse(args, Console.Out, Console.Error, out int exitCode);
        if (options is null)
        {
            return exitCode;
        }
        if (options.DumpPath is not null && OutputFile.Problem(options.DumpPath) is { } dumpProblem)
        {
            Console.Error.WriteLine($"elemorph: --dump cannot write {options.DumpPath}: {dumpProblem}");
            return AppCommandLine.UsageError;
        }

        // One log for the whole process: the console, and the log file in the data folder.
        string dataDir = DataDirectory.Resolve(options.DataDir);
        var log = new LogSink { EchoToConsole = true };
        using var logFile = RotatingLogFile.TryOpen(dataDir, () => DateTimeOffset.Now, out string? logProblem);
        log.Target = logFile;
        if (logProblem is not null)
        {
            log.Warning(logProblem);
        }
        log.Debug($"Elemorph {AppVersion.Build} on {RuntimeInformation.OSDescription}, {RuntimeInformation.FrameworkDescription} from {Path.GetDirectoryName(typeof(object).Assembly.Location)}; data in {dataDir}");

        var located = ContentLocator.Locate(options.ContentDir, AppContext.BaseDirectory);
        GameContent? content = null;
        if (!options.Demo)
        {
            if (located.Directory is null)
            {
                log.Error(located.Problem!);
                return 2;
            }
            // A broken content file stops the game with one clear message, before any window opens.
            try
            {
                content = GameContent.Load(located.Directory);
            }
            catch (ContentException e)
            {
                log.Error(e.Message);
                return 2;
            }
            log.Debug($"content from {located.Directory}");
        }
        var app = new AppRun(options, content, log, dataDir, located.Directory);
        return options.Headless ? RunHeadless(app) : RunWindow(app);
    }

    /// <summary>What one run of the app is started with.</summary>
    private sealed record AppRun(AppOptions Options, GameContent? Content, LogSink Log, string DataDir, string? ContentDir);

    /// <summary>The renderer's test scene, for checking the window path (--demo).</summary>
    public static void RegisterScenes(Runtime runtime) => runtime.Scenes.Register(0, "Demo", DemoScene.Build);

    private static void RegisterScenes(Runtime runtime, GameContent? content, AppOptions options)
    {
        if (content is null)
        {
            RegisterScenes(runtime);
            return;
        }
        AdSettings.Current = content.AdSettings;
        if (content.Settings is { } build)
        {
            runtime.Clock.TargetFrameRate = build.targetFrameRate;
        }
        Gameplay.StartRowOverride = options.Level;
        GameScenes.Register(runtime, content);
        if (options.Show is { } show)
        {
            ScreenJump.Register(runtime, content, show);
        }
    }

    /// <summary>The window shows house ads unless --no-ads; a headless run has nothing to show them on.</summary>
    internal static IAdService AdsFor(AppOptions options) => options.NoAds ? new NullAdService() : new HouseAdService();

    private static IRandom MakeRandom(AppOptions options) => options.Seed is { } seed ? new GameRandom(seed) : GameRandom.Unseeded();

    /// <summary>The store, the event log and its two services, all in the data directory.</summary>
    private static (ISettingsStore Settings, IAnalyticsService Analytics, ISocialService Social) Storage(AppRun app)
    {
        var events = new EventLog(app.DataDir, app.Log, () => DateTimeOffset.UtcNow);
        return (new FileSettingsStore(app.DataDir, app.Log), new EventLogAnalyticsService(events), new EventLogSocialService(events));
    }

    private static int RunHeadless(AppRun app)
    {
        var options = app.Options;
        var (settings, analytics, social) = Storage(app);
        using var runtime = new Runtime(new RuntimeOptions
        {
            Random = MakeRandom(options),
            Settings = settings,
            Analytics = analytics,
            Social = social,
            Log = app.Log,
        });
        RegisterScenes(runtime, app.Content, options);
        runtime.Scenes.LoadNow(0);
        using var host = new HeadlessHost(runtime);
        var bot = options.Autoplay && app.Content is not null ? new AutoplayBot() : null;
        if (bot is not null)
        {
            host.BeforeFrame = bot.BeforeFrame;
        }
        host.RunFrames(options.Frames > 0 ? options.Frames : 3600);
        if (bot is not null)
        {
            app.Log.Info($"elemorph: the bot won {bot.Wins} and lost {bot.Failures} levels; stored level {runtime.Settings.GetInt(StoredKeys.CurrentLevel, 0)}, reward {runtime.Settings.GetInt(StoredKeys.Reward, 0)}.");
        }
        WriteDump(runtime, app);
        app.Log.Info($"elemorph: ran {runtime.Clock.FrameCount} frames headless ({runtime.Clock.Time:0.00} s of game time, {runtime.ErrorCount} errors).");
        return runtime.ErrorCount == 0 ? 0 : 1;
    }

    private static int RunWindow(AppRun app)
    {
        var options = app.Options;
        // Raylib's own messages join the game's log before anything of Raylib's starts.
        RaylibLog.Attach(app.Log);
        var vibration = new DesktopVibrationService();
        var (settings, analytics, social) = Storage(app);
        using var audio = new RaylibAudioBackend(app.Log);
        using var runtime = new Runtime(new RuntimeOptions
        {
            Random = MakeRandom(options),
            Settings = settings,
            Analytics = analytics,
            Social = social,
            Ads = AdsFor(options),
            Audio = audio,
            Vibration = vibration,
            Log = app.Log,
        });
        vibration.Runtime = runtime;
        // The first screen the player sees is the level scene's intro (the demo has only its one scene).
        int titleScene = app.Content is null ? 0 : GameScenes.Level;
        var startup = new StartupReport(app.Log, () => runtime.Scenes.Active.BuildIndex == titleScene);
        var hostOptions = new DesktopHostOptions
        {
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotAtSeconds = options.ScreenshotAt,
            MaxFrames = options.Frames,
            BeforeStep = options.Autoplay && app.Content is not null ? new AutoplayBot().BeforeFrame : null,
            DefaultMusicVolume = app.Content?.Settings?.musicVolume ?? 1f,
            DefaultSoundVolume = app.Content?.Settings?.soundVolume ?? 1f,
            FontDirectory = app.ContentDir is null ? null : Path.Combine(app.ContentDir, "fonts"),
            FrameDrawn = startup.FrameDrawn,
        };
        using var host = new DesktopHost(runtime, hostOptions);
        try
        {
            host.Open();
        }
        catch (InvalidOperationException e)
        {
            app.Log.Error($"{e.Message} Use --headless to run without a window.");
            return 1;
        }
        RegisterScenes(runtime, app.Content, options);
        runtime.Scenes.LoadNow(0);
        int code = host.Run();
        WriteDump(runtime, app);
        return code;
    }

    private static void WriteDump(Runtime runtime, AppRun app)
    {
        if (app.Options.DumpPath is not { } path)
        {
            return;
        }
        try
        {
            using var stream = File.Create(path);
            SceneSnapshot.Write(runtime, stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            app.Log.Error($"could not write the scene dump to {path}: {e.Message}");
        }
    }
}
