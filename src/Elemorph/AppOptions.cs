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

    public string? DumpPath { get; init; }

    /// <summary>The end screen the first level jumps to (--show), for looking at its layout.</summary>
    public ShowScreen? Show { get; init; }

    /// <summary>Run the renderer's test scene instead of the game (for checking the window path).</summary>
    public bool Demo { get; init; }
}
