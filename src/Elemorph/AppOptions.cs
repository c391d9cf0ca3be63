using System.Globalization;
using Elemorph.Game.Autoplay;

namespace Elemorph;

/// <summary>What the command line asked for (see <see cref="AppCommandLine"/>); the defaults are a normal game.</summary>
public sealed record AppOptions
{
    public int WindowWidth { get; init; } = 540;

    public int WindowHeight { get; init; } = 960;

    public string? ScreenshotPath { get; init; }

    public float ScreenshotAt { get; init; } = 1f;

    public bool Headless { get; init; }

    /// <summary>0 means run until closed (or, headless, a default of one minute of frames).</summary>
    public int Frames { get; init; }

    public ulong? Seed { get; init; }

    public string? DataDir { get; init; }

    /// <summary>The content folder to play instead of the one found next to the game.</summary>
    public string? ContentDir { get; init; }

    public bool NoAds { get; init; }

    public int? Level { get; init; }

    public bool Autoplay { get; init; }

    /// <summary>How the bot plays (--autoplay newcomer).</summary>
    public AutoplayProfile AutoplayProfile { get; init; }

    public string? DumpPath { get; init; }

    /// <summary>An unattended window run draws as fast as it can (--fast).</summary>
    public bool Fast { get; init; }

    /// <summary>--window was given (a replay otherwise opens at the size it was recorded at).</summary>
    public bool WindowSizeGiven { get; init; }

    /// <summary>Write the run's input events here (--record).</summary>
    public string? RecordPath { get; init; }

    /// <summary>Feed the input events of this script instead of the devices (--replay).</summary>
    public string? ReplayPath { get; init; }

    /// <summary>Run times (seconds, ascending) at which to write the scene dump (--dump-at).</summary>
    public IReadOnlyList<decimal> DumpAtTimes { get; init; } = [];

    /// <summary>The file name the --dump-at times are put into.</summary>
    public string? DumpAtPath { get; init; }

    /// <summary>Where the dump at <paramref name="seconds"/> goes: the time, in its shortest form, before the extension.</summary>
    public static string DumpAtFile(string path, decimal seconds)
    {
        string name = $"{Path.GetFileNameWithoutExtension(path)}.{ShortTime(seconds)}{Path.GetExtension(path)}";
        string? dir = Path.GetDirectoryName(path);
        return string.IsNullOrEmpty(dir) ? name : Path.Combine(dir, name);
    }

    /// <summary>Seconds in their shortest form: 10 for 10.00, 12.5 for 12.50.</summary>
    public static string ShortTime(decimal seconds) => seconds.ToString("0.############################", CultureInfo.InvariantCulture);

    /// <summary>A host panel to open at the screenshot's time (--panel).</summary>
    public string? Panel { get; init; }

    /// <summary>The end screen the first level jumps to (--show), for looking at its layout.</summary>
    public ShowScreen? Show { get; init; }

    /// <summary>Run the renderer's test scene instead of the game (for checking the window path).</summary>
    public bool Demo { get; init; }
}
