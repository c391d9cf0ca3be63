using Elemorph.Desktop;
using Elemorph.Desktop.Audio;
using Elemorph.Desktop.Services;
using Elemorph.Engine.Content;
using Elemorph.Engine.Diagnostics;
using Elemorph.Engine.Hosting;
using Elemorph.Engine.Services;
using Elemorph.Engine.Storage;
using Elemorph.Game.Content;
using Elemorph.Game.Level;
using Elemorph.Game.Services;

namespace Elemorph;

public static class Program
{
    /// <summary>The exit status when another copy of the game already runs on the same data directory.</summary>
    public const int AnotherCopyExitCode = 3;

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
        GameContent? content = null;
        if (!options.Demo)
        {
            // A broken content file stops the game with one clear message, before any window opens.
            try
            {
                content = GameContent.Load(GameContent.LocateDirectory(options.ContentDir));
            }
            catch (ContentException e)
            {
                Console.Error.WriteLine($"elemorph: {e.Message}");
                return 2;
            }
        }
        // A bad script is refused before anything runs.
        using var driver = RunDriver.Prepare(options, content, out error);
        if (driver is null)
        {
            Console.Error.WriteLine($"elemorph: {error}");
            return 2;
        }
        string dataDir = DataDirectory.Resolve(options.DataDir);
        var attempt = DataDirectoryLock.TryAcquire(dataDir);
        using var dataLock = attempt.Lock;
        if (attempt.Outcome == LockOutcome.HeldByAnotherCopy && !options.Headless)
        {
            Console.Error.WriteLine($"elemorph: another copy of the game is already running with its progress in {dataDir}; close it first, or start this one with its own --data-dir.");
            return AnotherCopyExitCode;
        }
        var storage = Storage(dataDir, attempt);
        int code = options.Headless ? RunHeadless(options, content, storage, driver) : RunWindow(options, content, storage, driver);
        FinishSaving(storage.Settings);
        return code;
    }

    /// <summary>The renderer's test scene, for checking the window path (--demo).</summary>
    public static void RegisterScenes(Runtime runtime) => runtime.Scenes.Register(0, "Demo", DemoScene.Build);

    private static void RegisterScenes(Runtime runtime, GameContent? content, AppOptions options, RunDriver driver)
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
    internal static IAdService AdsFor(AppOptions options) => options.NoAds || options.ReplayPath is not null ? new NullAdService() : new HouseAdService();

    /// <summary>
    /// The store, the event log and its two services, all in the data directory. A headless copy
    /// started beside a running one reads the stored progress but never writes it.
    /// </summary>
    private static AppStorage Storage(string dir, LockAttempt attempt)
    {
        var log = new LogSink { EchoToConsole = true };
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

    private static int RunHeadless(AppOptions options, GameContent? content, AppStorage storage, RunDriver driver)
    {
        var (settings, analytics, social) = storage;
        using var runtime = new Runtime(new RuntimeOptions
        {
            Random = driver.MakeRandom(),
            Settings = settings,
            Analytics = analytics,
            Social = social,
            EchoLog = true,
        });
        if (!driver.StartRecording(runtime, content, out string? error))
        {
            Console.Error.WriteLine($"elemorph: {error}");
            return 2;
        }
        RegisterScenes(runtime, content, options, driver);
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
            Console.WriteLine($"elemorph: the bot won {bot.Wins} and lost {bot.Failures} levels; stored level {runtime.Settings.GetInt(StoredKeys.CurrentLevel, 0)}, reward {runtime.Settings.GetInt(StoredKeys.Reward, 0)}.");
        }
        dumped &= WriteDump(runtime, options);
        Console.WriteLine($"elemorph: ran {runtime.Clock.FrameCount} frames headless ({runtime.Clock.Time:0.00} s of game time, {runtime.ErrorCount} errors).");
        return runtime.ErrorCount == 0 && dumped ? 0 : 1;
    }

    private static int RunWindow(AppOptions options, GameContent? content, AppStorage storage, RunDriver driver)
    {
        var vibration = new DesktopVibrationService();
        // A replay opens at the size it was recorded at, unless told otherwise.
        var size = !options.WindowSizeGiven && driver.Script?.FirstScreen is { } recorded
            ? (Math.Clamp(recorded.Width, 64, 16384), Math.Clamp(recorded.Height, 64, 16384))
            : (options.WindowWidth, options.WindowHeight);
        // The window must exist before the audio device and the GPU resources.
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
            DefaultMusicVolume = content?.Settings?.musicVolume ?? 1f,
            DefaultSoundVolume = content?.Settings?.soundVolume ?? 1f,
        };
        var (settings, analytics, social) = storage;
        using var audio = new RaylibAudioBackend();
        using var runtime = new Runtime(new RuntimeOptions
        {
            Random = driver.MakeRandom(),
            Settings = settings,
            Analytics = analytics,
            Social = social,
            Ads = AdsFor(options),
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
        if (!driver.StartRecording(runtime, content, out string? error))
        {
            Console.Error.WriteLine($"elemorph: {error}");
            return 2;
        }
        RegisterScenes(runtime, content, options, driver);
        runtime.Scenes.LoadNow(0);
        int code = host.Run();
        bool dumped = driver.Finish(runtime);
        dumped &= WriteDump(runtime, options);
        return code != 0 ? code : dumped ? 0 : 1;
    }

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
