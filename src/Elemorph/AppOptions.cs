using System.Globalization;
using Elemorph.Engine.Input.Scripts;
using Elemorph.Game.Autoplay;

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
          --content DIR       play the content in DIR (levels.json, items.json, environments/)
          --no-ads            hide the house ads
          --level N           start at level row N
          --autoplay [HOW]    let the built-in bot play: normal (the default), or newcomer,
                              which plays as a new player would (holds forward, turns back
                              for missed pickups, takes the hazards as they come)
          --dump FILE         write the live scene as JSON at the end of the run
          --dump-at T1,T2,... FILE
                              also write it at each of those times (seconds of run time),
                              to FILE with the time in its name (s.json: s.10.json, s.12.5.json)
          --record FILE       write every input event of the run to FILE
          --replay FILE       feed the input events of FILE instead of the devices (with
                              --autoplay the bot plays on after its last event)
          --fast              with --replay or --autoplay in a window: draw as fast as the
                              machine can instead of in real time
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

    /// <summary>The content folder to play instead of the one found next to the app.</summary>
    public string? ContentDir { get; init; }

    public bool NoAds { get; init; }

    public int? Level { get; init; }

    public bool Autoplay { get; init; }

    /// <summary>How the bot plays (--autoplay newcomer).</summary>
    public AutoplayProfile AutoplayProfile { get; init; }

    public string? DumpPath { get; init; }

    public bool Help { get; init; }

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
                        o = o with { WindowWidth = w, WindowHeight = h, WindowSizeGiven = true };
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
                    {
                        // The profile is optional: a plain --autoplay is the normal bot.
                        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        {
                            o = o with { Autoplay = true };
                            break;
                        }
                        string v = args[++i];
                        AutoplayProfile? profile = v switch
                        {
                            "normal" => AutoplayProfile.Normal,
                            "newcomer" => AutoplayProfile.Newcomer,
                            _ => null,
                        };
                        if (profile is null)
                        {
                            error = $"--autoplay plays as normal or newcomer, got '{v}'";
                            return null;
                        }
                        o = o with { Autoplay = true, AutoplayProfile = profile.Value };
                        break;
                    }
                case "--fast":
                    o = o with { Fast = true };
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
                case "--dump-at":
                    {
                        string? times = Value();
                        if (!TryParseTimes(times, out var list, out string? why))
                        {
                            error = $"--dump-at needs run times in seconds separated by commas, like 10,12.5, then a file name; {why}";
                            return null;
                        }
                        string? file = Value();
                        if (string.IsNullOrWhiteSpace(file))
                        {
                            error = "--dump-at needs a file name after the times";
                            return null;
                        }
                        o = o with { DumpAtTimes = list, DumpAtPath = file };
                        break;
                    }
                case "--record":
                    {
                        string? v = Value();
                        if (string.IsNullOrWhiteSpace(v))
                        {
                            error = "--record needs a file name";
                            return null;
                        }
                        o = o with { RecordPath = v };
                        break;
                    }
                case "--replay":
                    {
                        string? v = Value();
                        if (string.IsNullOrWhiteSpace(v))
                        {
                            error = "--replay needs a file name";
                            return null;
                        }
                        o = o with { ReplayPath = v };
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
        if (o.Fast && o.ReplayPath is null && !o.Autoplay)
        {
            // Live play at the drawing rate would run the game faster than real time.
            error = "--fast only speeds up runs that play themselves (--replay or --autoplay)";
            return null;
        }
        return o;
    }

    /// <summary>Seconds in their shortest form: 10 for 10.00, 12.5 for 12.50.</summary>
    public static string ShortTime(decimal seconds) => seconds.ToString("0.############################", CultureInfo.InvariantCulture);

    private static bool TryParseTimes(string? text, out decimal[] times, out string? why)
    {
        times = [];
        why = text is null ? "got nothing" : null;
        if (text is null)
        {
            return false;
        }
        var parts = text.Split(',');
        var list = new List<decimal>(parts.Length);
        foreach (string part in parts)
        {
            if (!ScriptTime.TryParse(part.Trim(), out decimal t))
            {
                why = $"'{part}' is not a time from 0 to {ScriptTime.MaxSeconds} s";
                return false;
            }
            if (list.Contains(t))
            {
                why = $"{part} is given twice";
                return false;
            }
            list.Add(t);
        }
        list.Sort();
        times = [.. list];
        return true;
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
