using Elemorph.Engine.Hosting;
using Elemorph.Engine.Input.Scripts;
using Elemorph.Engine.Random;
using Elemorph.Game.Autoplay;
using Elemorph.Game.Content;
using Elemorph.Game.Level;

namespace Elemorph;

/// <summary>
/// What drives a run besides the devices: a replayed script (--replay), the bot (--autoplay, or
/// after the script's last event), the recording (--record) and the timed dumps (--dump-at).
/// Settles the seed and starting row from the command line and the script's header.
/// </summary>
internal sealed class RunDriver : IDisposable
{
    private readonly AppOptions _options;
    private readonly InputReplay? _replay;
    private readonly DumpSchedule? _dumps;
    private InputRecorder? _recorder;
    private bool _handedOver;

    private RunDriver(AppOptions options, InputScript? script, ulong? seed, int? level, bool bot)
    {
        _options = options;
        Script = script;
        Seed = seed;
        Level = level;
        Bot = bot ? new AutoplayBot(options.AutoplayProfile) : null;
        _replay = script is null ? null : new InputReplay(script, applyScreen: options.Headless);
        _dumps = options.DumpAtPath is null ? null : new DumpSchedule(options.DumpAtTimes, options.DumpAtPath);
    }

    /// <summary>The game's version as the recordings carry it (with the commit, when the build knew it).</summary>
    public static string GameVersion => AppVersion.Build;

    public InputScript? Script { get; }

    public ulong? Seed { get; }

    /// <summary>The row to start at instead of the stored one (--level, or the script's header).</summary>
    public int? Level { get; }

    public AutoplayBot? Bot { get; }

    /// <summary>Anything to call before each frame.</summary>
    public bool DrivesFrames => _replay is not null || Bot is not null || _dumps is not null;

    /// <summary>How many frames a headless run takes: --frames, else the script's end, else a minute or long enough for the dumps.</summary>
    public int HeadlessFrames => _options.Frames > 0 ? _options.Frames : Script?.EndFrame ?? Math.Max(3600, _dumps?.LastFrame ?? 0);

    /// <summary>How many drawn frames a window run takes (0: until closed): --frames, else a replay's end.</summary>
    public int WindowFrames => _options.Frames > 0 ? _options.Frames : Script?.EndFrame ?? 0;

    /// <summary>Reads the script and settles seed and level; null (with the message) when the run cannot start.</summary>
    public static RunDriver? Prepare(AppOptions options, bool hasGame, out string? error)
    {
        error = null;
        InputScript? script = null;
        if (options.ReplayPath is not null)
        {
            try
            {
                script = InputScriptReader.Load(options.ReplayPath);
            }
            catch (InputScriptException e)
            {
                error = e.Message;
                return null;
            }
            if (script.Version is { } v && v != GameVersion)
            {
                Console.Error.WriteLine($"elemorph: {script.Source} was recorded with version {v} and this is {GameVersion}; the replay may differ");
            }
            Notice("--seed", options.Seed, script.Seed, script.Source);
            Notice("--level", options.Level, script.Level, script.Source);
        }
        ulong? seed = options.Seed ?? script?.Seed;
        if (seed is null && options.RecordPath is not null)
        {
            // A recording is only worth sending if it repeats, so it gets a seed of its own.
            seed = GameRandom.FreshSeed();
        }
        return new RunDriver(options, script, seed, options.Level ?? script?.Level, options.Autoplay && hasGame);
    }

    /// <summary>
    /// Checks the row to start at (--level, or the script's) against the level table, once the
    /// content is loaded; false (with the message) when it lies outside.
    /// </summary>
    public bool CheckRow(GameContent content, out string? error)
    {
        error = null;
        if (_options.Level is not null)
        {
            return InTable(_options.Level, "--level", content, out error);
        }
        return Script is null || InTable(Script.Level, $"{Script.Source}: level", content, out error);
    }

    // A row outside the table has nothing to play: refused, naming the table's size.
    private static bool InTable(int? level, string what, GameContent content, out string? error)
    {
        error = null;
        int rows = content.Levels.Levels.Length;
        if (level is { } l && (l < 0 || l >= rows))
        {
            error = $"{what} {l} is outside the level table, which has {rows} rows (0 to {rows - 1})";
            return false;
        }
        return true;
    }

    private static void Notice<T>(string option, T? given, T? recorded, string source)
        where T : struct
    {
        if (given is { } g && recorded is { } r && !g.Equals(r))
        {
            Console.Error.WriteLine($"elemorph: {option} {g} is used instead of the {r} recorded in {source}");
        }
    }

    public IRandom MakeRandom() => Seed is { } seed ? new GameRandom(seed) : GameRandom.Unseeded();

    /// <summary>Opens the recording, if asked for; false (with the message) when the file cannot be written.</summary>
    public bool StartRecording(Runtime runtime, GameContent? content, out string? error)
    {
        error = null;
        if (_options.RecordPath is not { } path)
        {
            return true;
        }
        StreamWriter writer;
        try
        {
            writer = new StreamWriter(path, append: false) { NewLine = "\n" };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot write the recording to {path}: {e.Message}";
            return false;
        }
        // The row the run plays, so the header always names a row of the table.
        int stored = runtime.Settings.GetInt(StoredKeys.CurrentLevel, StoredKeys.CurrentLevelDefault);
        int level = Level ?? content?.Levels.ClampRow(stored) ?? stored;
        // The bindings the run plays with: a replay's own, else the player's (the window read them when it opened).
        var bindings = Script?.Bindings ?? runtime.Input.Bindings;
        _recorder = new InputRecorder(writer, GameVersion, Seed, level, bindings);
        runtime.Recorder = _recorder;
        return true;
    }

    /// <summary>Before each frame: due dumps, the script's events, then the bot (once the script is over).</summary>
    public void BeforeFrame(Runtime runtime)
    {
        _dumps?.Check(runtime);
        _replay?.BeforeFrame(runtime);
        if (Bot is null)
        {
            return;
        }
        if (_replay is not null)
        {
            if (runtime.Clock.FrameCount <= _replay.Script.LastEventFrame)
            {
                return;
            }
            if (!_handedOver)
            {
                // The bot starts from nothing held, whatever the script left down.
                _handedOver = true;
                runtime.Input.ReleaseAll();
            }
        }
        Bot.BeforeFrame(runtime);
    }

    /// <summary>After the run: the dumps due at its very end, the recording's end line. False when a dump was missed.</summary>
    public bool Finish(Runtime runtime)
    {
        _recorder?.Finish(runtime);
        if (_dumps is null)
        {
            return true;
        }
        _dumps.Check(runtime);
        _dumps.ReportMissed(runtime);
        return _dumps.AllWritten;
    }

    public void Dispose()
    {
        _recorder?.Dispose();
    }
}
