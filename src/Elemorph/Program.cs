using System.Runtime.InteropServices;
using Elemorph.Desktop;
using Elemorph.Desktop.Audio;
using Elemorph.Desktop.Diagnostics;
using Elemorph.Desktop.Services;
using Elemorph.Engine.Content;
using Elemorph.Engine.Diagnostics;
using Elemorph.Engine.Hosting;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Services;
using Elemorph.Engine.Storage;
using Elemorph.Game.Content;
using Elemorph.Game.Level;

namespace Elemorph;

public static class Program
{
    /// <summary>The exit status when another copy of the game already runs on the same data directory.</summary>
    public const int AnotherCopyExitCode = 3;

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

        // A bad script is refused before anything runs or is written.
        using var driver = RunDriver.Prepare(options, hasGame: !options.Demo, out string? error);
        if (driver is null)
        {
            Console.Error.WriteLine($"elemorph: {error}");
            return 2;
        }

        // The data folder is locked before anything is written to it, the log file included, so a
        // second copy neither saves over this one's progress nor writes into its log.
        string dataDir = DataDirectory.Resolve(options.DataDir);
        var attempt = DataDirectoryLock.TryAcquire(dataDir);
        using var dataLock = attempt.Lock;
        if (attempt.Outcome == LockOutcome.HeldByAnotherCopy && !options.Headless)
        {
            Console.Error.WriteLine($"elemorph: another copy of the game is already running with its progress in {dataDir}; close it first, or start this one with its own --data-dir.");
            return AnotherCopyExitCode;
        }

        // One log for the whole process: the console, and the log file in the data folder.
        var log = new LogSink { EchoToConsole = true };
        string? logProblem = null;
        using var logFile = attempt.Outcome == LockOutcome.HeldByAnotherCopy ? null : RotatingLogFile.TryOpen(dataDir, () => DateTimeOffset.Now, out logProblem);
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
            if (!driver.CheckRow(content, out error))
            {
                Console.Error.WriteLine($"elemorph: {error}");
                return 2;
            }
        }
        var storage = Storage(dataDir, attempt, log);
        var app = new AppRun(options, content, log, dataDir, located.Directory, storage, driver);
        int code = options.Headless ? RunHeadless(app) : RunWindow(app);
        FinishSaving(storage.Settings);
        return code;
    }

    /// <summary>What one run of the app is started with.</summary>
    private sealed record AppRun(AppOptions Options, GameContent? Content, LogSink Log, string DataDir, string? ContentDir, AppStorage Storage, RunDriver Driver);

    /// <summary>The renderer's test scene, for checking the window path (--demo).</summary>
    public static void RegisterScenes(Runtime runtime) => runtime.Scenes.Register(0, "Demo", DemoScene.Build);

    private static void RegisterScenes(Runtime runtime, GameContent? content, AppOptions options, RunDriver driver)
    {
        if (content is null)
        {
            RegisterScenes(runtime);
            return;
        }
        if (content.Settings is { } build)
        {
            runtime.Clock.TargetFrameRate = build.targetFrameRate;
        }
        var chosen = driver.Level is { } row ? new ChosenRow(row) : null;
        GameScenes.Register(runtime, content, chosen);
        if (options.Show is { } show)
        {
            ScreenJump.Register(runtime, content, show, chosen);
        }
    }

    /// <summary>
    /// The window shows house ads unless --no-ads; a headless run has nothing to show them on. A
    /// replay shows none either: what the ads did to the recorded run (the presses they took, the
    /// time they held the game) is in the script.
    /// </summary>
    internal static IAdService AdsFor(AppOptions options, GameContent? content, ISettingsStore settings)
    {
        if (options.NoAds || options.ReplayPath is not null)
        {
            return new NullAdService();
        }
        // The cap is the network's, configured like its dashboard: the game only asks at every level end.
        var cap = content?.AdSettings is { } ad
            ? new InterstitialCap(ad.InterstitialFirstLevelEnds, ad.InterstitialLevelEndsBetween, ad.InterstitialMinSecondsBetween, ad.InterstitialSkipAfterSeconds)
            : InterstitialCap.Default;
        return new HouseAdService(cap, settings);
    }

    /// <summary>
    /// The store, the event log and its two services, all in the data directory. A headless copy
    /// started beside a running one reads the stored progress but never writes it.
    /// </summary>
    private static AppStorage Storage(string dir, LockAttempt attempt, LogSink log)
    {
        bool readOnly = attempt.Outcome == LockOutcome.HeldByAnotherCopy;
        if (readOnly)
        {
            Console.Error.WriteLine($"elemorph: another copy of the game is running with its progress in {dir}; this run reads that progress and saves nothing.");
        }
        else if (attempt.Outcome == LockOutcome.Unavailable)
        {
            log.Warning($"could not lock {dir} ({attempt.Problem}); a second copy of the game could save over this one's progress");
        }
        var events = new EventLog(dir, log, () => DateTimeOffset.UtcNow);
        return new AppStorage(new FileSettingsStore(dir, log, readOnly: readOnly), new EventLogAnalyticsService(events), new EventLogSocialService(events));
    }

    private sealed record AppStorage(FileSettingsStore Settings, IAnalyticsService Analytics, ISocialService Social);

    /// <summary>On quit, saves what a failed save kept in memory, and says so when it still can't.</summary>
    private static void FinishSaving(FileSettingsStore settings)
    {
        if (settings.Flush() || settings.State == SaveState.ReadOnly)
        {
            return;
        }
        Console.Error.WriteLine(settings.State == SaveState.Blocked
            ? $"elemorph: the progress of this run was not saved: {settings.FilePath} could not be read at start and was left as it is."
            : $"elemorph: the progress of this run could not be saved to {settings.FilePath}.");
    }

    private static int RunHeadless(AppRun app)
    {
        var (options, driver) = (app.Options, app.Driver);
        var (settings, analytics, social) = app.Storage;
        using var runtime = new Runtime(new RuntimeOptions
        {
            Random = driver.MakeRandom(),
            Settings = settings,
            Analytics = analytics,
            Social = social,
            Log = app.Log,
        });
        if (!driver.StartRecording(runtime, app.Content, out string? error))
        {
            app.Log.Error(error!);
            return 2;
        }
        RegisterScenes(runtime, app.Content, options, driver);
        runtime.Scenes.LoadNow(0);
        using var host = new HeadlessHost(runtime);
        if (driver.DrivesFrames)
        {
            host.BeforeFrame = driver.BeforeFrame;
        }
        host.RunFrames(driver.HeadlessFrames);
        bool dumped = driver.Finish(runtime);
        if (driver.Bot is { } bot)
        {
            app.Log.Info($"elemorph: the bot won {bot.Wins} and lost {bot.Failures} levels; stored level {runtime.Settings.GetInt(StoredKeys.CurrentLevel, 0)}, reward {runtime.Settings.GetInt(StoredKeys.Reward, 0)}.");
        }
        dumped &= WriteDump(runtime, options);
        app.Log.Info($"elemorph: ran {runtime.Clock.FrameCount} frames headless ({runtime.Clock.Time:0.00} s of game time, {runtime.ErrorCount} errors).");
        return runtime.ErrorCount == 0 && dumped ? 0 : 1;
    }

    private static int RunWindow(AppRun app)
    {
        var (options, driver) = (app.Options, app.Driver);
        // Raylib's own messages join the game's log before anything of Raylib's starts.
        RaylibLog.Attach(app.Log);
        var vibration = new DesktopVibrationService();
        var (settings, analytics, social) = app.Storage;
        // Finding a sound device can take a while: it opens beside the window, not before it.
        using var audio = RaylibAudioBackend.OpenInBackground(app.Log);
        using var runtime = new Runtime(new RuntimeOptions
        {
            Random = driver.MakeRandom(),
            Settings = settings,
            Analytics = analytics,
            Social = social,
            Ads = AdsFor(options, app.Content, settings),
            Audio = audio,
            Vibration = vibration,
            Log = app.Log,
        });
        vibration.Runtime = runtime;
        // The title is the first screen drawn (the entry scene's, or the demo's one scene); the
        // level counts once its environment is built and drawn.
        var startup = new StartupReport(app.Log,
            () => true,
            () => app.Content is null || (runtime.Scenes.Active.BuildIndex == GameScenes.Level && Gameplay.i?.BuiltEnvironment is { } env && env.IsAlive()));
        // A replay opens at the size it was recorded at, unless told otherwise.
        // The player's stored window size counts when neither the command line nor a replay gives one.
        var video = VideoSettings.Load(settings, app.Log);
        var size = !options.WindowSizeGiven && driver.Script?.FirstScreen is { } recorded
            ? (Math.Clamp(recorded.Width, 64, 16384), Math.Clamp(recorded.Height, 64, 16384))
            : !options.WindowSizeGiven && video.WindowSizeStored ? video.WindowSize : (options.WindowWidth, options.WindowHeight);
        var hostOptions = new DesktopHostOptions
        {
            Width = size.Item1,
            Height = size.Item2,
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotAtSeconds = options.ScreenshotAt,
            MaxFrames = driver.WindowFrames,
            BeforeStep = driver.DrivesFrames ? driver.BeforeFrame : null,
            DeviceInput = driver.Bot is null,
            Replaying = driver.Script is not null,
            Unthrottled = options.Fast,
            DefaultMusicVolume = app.Content?.Settings?.musicVolume ?? 1f,
            DefaultSoundVolume = app.Content?.Settings?.soundVolume ?? 1f,
            FontDirectory = app.ContentDir is null ? null : Path.Combine(app.ContentDir, "fonts"),
            FrameDrawn = startup.FrameDrawn,
            Video = video,
            Game = app.Content is null ? null : GameCommandsFor(runtime),
            OpenPanel = options.Panel,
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
        if (app.Content is not null)
        {
            host.PrefetchSprites(GameSprites.Known(app.Content));
        }
        if (!driver.StartRecording(runtime, app.Content, out string? error))
        {
            app.Log.Error(error!);
            return 2;
        }
        RegisterScenes(runtime, app.Content, options, driver);
        runtime.Scenes.LoadNow(0);
        int code = host.Run();
        bool dumped = driver.Finish(runtime);
        dumped &= WriteDump(runtime, options);
        return code != 0 ? code : dumped ? 0 : 1;
    }

    /// <summary>The settings screen's restart and reset, done as the game does them: through its entry scene, which carries on to the level.</summary>
    internal static GameCommands GameCommandsFor(Runtime runtime) => new(
        RestartLevel: () => runtime.Scenes.LoadScene(GameScenes.Entry),
        ResetProgress: () =>
        {
            StoredProgress.Reset(runtime.Settings);
            runtime.Scenes.LoadScene(GameScenes.Entry);
        },
        ProgressToLose: () => StoredProgress.Describe(runtime.Settings));

    private static bool WriteDump(Runtime runtime, AppOptions options) => options.DumpPath is null || WriteDump(runtime, options.DumpPath);

    /// <summary>Writes the scene dump to <paramref name="path"/>; false (with a message) when it cannot be written.</summary>
    internal static bool WriteDump(Runtime runtime, string path)
    {
        try
        {
            using var stream = File.Create(path);
            SceneSnapshot.Write(runtime, stream);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"elemorph: could not write the scene dump to {path}: {e.Message}");
            return false;
        }
    }
}
