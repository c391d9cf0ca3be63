using System.Globalization;

namespace Elemorph;

/// <summary>The command line, parsed by hand with the invariant culture; the game reads it later.</summary>
public sealed record AppOptions
{
    public const string Usage = """
        usage: Elemorph [options]
          --window WxH        window size in pixels (default 540x960)
          --screenshot FILE   save a PNG of the window after --at seconds of game time, then exit
          --at SECONDS        game time before the screenshot (default 1)
          --headless          run without a window (with --frames)
          --frames N          stop after N frames
          --seed N            seed of the random generator
          --data-dir DIR      where progress is stored
          --content DIR       play the content in DIR instead of the installed one
          --no-ads            hide the house ads
          --level N           start at level row N
          --autoplay          let the built-in bot play
          --dump FILE         write the live scene as JSON at the end of the run
          --demo              show the renderer's test scene instead of the game
          --show SCREEN       developer aid: half a second into the first level, jump to the
                              end panel after a win (win) or a failure (fail), or past the
                              reward claim to the coins and the unlock fill (reward)
          --help              show this text
        """;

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

    public bool Help { get; init; }

    /// <summary>The end screen the first level jumps to (--show), for looking at its layout.</summary>
    public ShowScreen? Show { get; init; }

    /// <summary>Run the renderer's test scene instead of the game (for checking the window path).</summary>
    public bool Demo { get; init; }

    /// <summary>Parses <paramref name="args"/>; on failure returns null and says why in <paramref name="error"/>.</summary>
    public static AppOptions? TryParse(IReadOnlyList<string> args, out string? error)
    {
        var o = new AppOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    return null;
                }
                return args[++i];
            }
            switch (a)
            {
                case "--window":
                    {
                        string? v = Value();
                        if (!TryParseSize(v, out int w, out int h))
                        {
                            error = $"--window needs WIDTHxHEIGHT between 64 and 16384, got '{v}'";
                            return null;
                        }
                        o = o with { WindowWidth = w, WindowHeight = h };
                        break;
                    }
                case "--screenshot":
                    {
                        string? v = Value();
                        if (string.IsNullOrWhiteSpace(v))
                        {
                            error = "--screenshot needs a file name";
                            return null;
                        }
                        o = o with { ScreenshotPath = v };
                        break;
                    }
                case "--at":
                    {
                        string? v = Value();
                        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float at) || !float.IsFinite(at) || at < 0f || at > 3600f)
                        {
                            error = $"--at needs seconds between 0 and 3600, got '{v}'";
                            return null;
                        }
                        o = o with { ScreenshotAt = at };
                        break;
                    }
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--frames":
                    {
                        string? v = Value();
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0)
                        {
                            error = $"--frames needs a positive whole number, got '{v}'";
                            return null;
                        }
                        o = o with { Frames = n };
                        break;
                    }
                case "--seed":
                    {
                        string? v = Value();
                        if (!ulong.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out ulong seed))
                        {
                            error = $"--seed needs a whole number, got '{v}'";
                            return null;
                        }
                        o = o with { Seed = seed };
                        break;
                    }
                case "--data-dir":
                    {
                        string? v = Value();
                        if (string.IsNullOrWhiteSpace(v))
                        {
                            error = "--data-dir needs a directory";
                            return null;
                        }
                        o = o with { DataDir = v };
                        break;
                    }
                case "--content":
                    {
                        string? v = Value();
                        if (string.IsNullOrWhiteSpace(v))
                        {
                            error = "--content needs a directory";
                            return null;
                        }
                        o = o with { ContentDir = v };
                        break;
                    }
                case "--no-ads":
                    o = o with { NoAds = true };
                    break;
                case "--level":
                    {
                        string? v = Value();
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int level))
                        {
                            error = $"--level needs a whole number, got '{v}'";
                            return null;
                        }
                        o = o with { Level = level };
                        break;
                    }
                case "--demo":
                    o = o with { Demo = true };
                    break;
                case "--autoplay":
                    o = o with { Autoplay = true };
                    break;
                case "--dump":
                    {
                        string? v = Value();
                        if (string.IsNullOrWhiteSpace(v))
                        {
                            error = "--dump needs a file name";
                            return null;
                        }
                        o = o with { DumpPath = v };
                        break;
                    }
                case "--show":
                    {
                        string? v = Value();
                        ShowScreen? show = v switch
                        {
                            "win" => ShowScreen.Win,
                            "fail" => ShowScreen.Fail,
                            "reward" => ShowScreen.Reward,
                            _ => null,
                        };
                        if (show is null)
                        {
                            error = $"--show needs win, fail or reward, got '{v}'";
                            return null;
                        }
                        o = o with { Show = show };
                        break;
                    }
                case "--help" or "-h":
                    o = o with { Help = true };
                    break;
                default:
                    error = $"unknown option '{a}'";
                    return null;
            }
        }
        if (o.Headless && o.ScreenshotPath is not null)
        {
            error = "--screenshot needs a window; it cannot be combined with --headless";
            return null;
        }
        return o;
    }

    private static bool TryParseSize(string? text, out int width, out int height)
    {
        width = height = 0;
        if (text is null)
        {
            return false;
        }
        int x = text.IndexOf('x', StringComparison.OrdinalIgnoreCase);
        return x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 64 and <= 16384 && height is >= 64 and <= 16384;
    }
}
