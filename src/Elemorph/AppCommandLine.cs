/*
 * Turns the argument list into an AppOptions record, or into printed text and an exit code. The
 * Rows table drives both halves: Build registers each row's option on the root command once, and
 * Parse later lets each row fold its value into a fresh AppOptions. In between, the library calls
 * the parser functions below, which report bad input with AddError rather than by throwing, and
 * then the validator in Build checks combinations. Parse looks at errors first, then at an action
 * such as --version, and only then builds options, so the rows see checked values only.
 */
using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Numerics;
using Elemorph.Engine.Input.Scripts;
using Elemorph.Game.Autoplay;

namespace Elemorph;

/// <summary>
/// The command line, read by System.CommandLine into <see cref="AppOptions"/>. Every option is one
/// row of <see cref="Rows"/>: its definition and how its value lands in the options. Help and
/// --version print and exit 0; an unknown option, a bad value or a bad combination prints the
/// errors (with a suggestion for a mistyped option) and the help to standard error and exits 2.
/// Numbers are read with the invariant culture.
/// </summary>
internal static class AppCommandLine
{
    /// <summary>
    /// Exit code for a rejected command line, set by Parse in place of whatever the library's error
    /// action returns.
    /// </summary>
    public const int UsageError = 2;

    /// <summary>
    /// A new option needs only a row here, plus a property in AppOptions to hold it. Parse applies
    /// the rows from top to bottom, each to the record the previous one returned, so if two rows
    /// set the same property the lower one would win. The field must stay above Root, because
    /// static initialisers run in textual order and Build reads this array.
    /// </summary>
    private static readonly Row[] Rows =
    [
        Row.Of(new Option<(int Width, int Height)>("--window") { HelpName = "WxH", Description = "window size in pixels (default 540x960)", CustomParser = Size },
            (o, v) => o with { WindowWidth = v.Width, WindowHeight = v.Height, WindowSizeGiven = true }),
        Row.Of(new Option<string>("--screenshot") { HelpName = "FILE", Description = "save a PNG of the window after --at seconds of game time, then exit", CustomParser = r => Text(r, "a file name") },
            (o, v) => o with { ScreenshotPath = v }),
        Row.Of(new Option<float>("--at") { HelpName = "SECONDS", Description = "game time before the screenshot (default 1)", CustomParser = Seconds },
            (o, v) => o with { ScreenshotAt = v }),
        Row.Flag("--headless", "run without a window (with --frames)", o => o with { Headless = true }),
        Row.Of(new Option<int>("--frames") { HelpName = "N", Description = "stop after N frames", CustomParser = PositiveInt },
            (o, v) => o with { Frames = v }),
        Row.Of(new Option<ulong>("--seed") { HelpName = "N", Description = "seed of the random generator", CustomParser = r => Whole<ulong>(r, "a whole number") },
            (o, v) => o with { Seed = v }),
        Row.Of(new Option<string>("--data-dir") { HelpName = "DIR", Description = "where progress and the log are kept", CustomParser = r => Text(r, "a directory") },
            (o, v) => o with { DataDir = v }),
        Row.Of(new Option<string>("--content") { HelpName = "DIR", Description = "play the content in DIR instead of the installed one", CustomParser = r => Text(r, "a directory") },
            (o, v) => o with { ContentDir = v }),
        Row.Flag("--no-ads", "hide the house ads", o => o with { NoAds = true }),
        Row.Of(new Option<int>("--level") { HelpName = "N", Description = "start at level row N", CustomParser = r => Whole<int>(r, "a whole number") },
            (o, v) => o with { Level = v }),
        // The way of playing is optional: a plain --autoplay is the normal bot.
        Row.Of(new Option<AutoplayProfile>("--autoplay") { HelpName = "normal|newcomer", Description = "let the built-in bot play: normal (the default), or newcomer, which plays as a new player would (holds forward, turns back for missed pickups, takes the hazards as they come)", Arity = ArgumentArity.ZeroOrOne, CustomParser = Profile },
            (o, v) => o with { Autoplay = true, AutoplayProfile = v }),
        Row.Of(new Option<string>("--dump") { HelpName = "FILE", Description = "write the live scene as JSON at the end of the run", CustomParser = r => Text(r, "a file name") },
            (o, v) => o with { DumpPath = v }),
        // Two values, so the library sees a list; the parser checks it and Apply reads it again.
        Row.Of(new Option<string[]>("--dump-at") { HelpName = "T1,T2,... FILE", Description = "also write the scene at each of those run times to FILE with the time in its name (s.json gives s.10.json)", Arity = new ArgumentArity(2, 2), AllowMultipleArgumentsPerToken = true, CustomParser = DumpAt },
            (o, v) => o with { DumpAtTimes = DumpAtTimes(v[0])!, DumpAtPath = v[1] }),
        Row.Of(new Option<string>("--record") { HelpName = "FILE", Description = "write every input event of the run to FILE, an input script", CustomParser = r => Text(r, "a file name") },
            (o, v) => o with { RecordPath = v }),
        Row.Of(new Option<string>("--replay") { HelpName = "FILE", Description = "play the input script FILE instead of the mouse, keys and gamepad", CustomParser = r => Text(r, "a file name") },
            (o, v) => o with { ReplayPath = v }),
        Row.Flag("--fast", "with --replay or --autoplay in a window: draw as fast as the machine can", o => o with { Fast = true }),
        Row.Flag("--demo", "show the renderer's test scene instead of the game", o => o with { Demo = true }),
        Row.Of(new Option<ShowScreen>("--show") { HelpName = "win|fail|reward", Description = "developer aid: half a second into the first level, jump to the end panel after a win (win) or a failure (fail), or past the reward claim to the coins and the unlock fill (reward)", CustomParser = Screen },
            (o, v) => o with { Show = v }),
        Row.Of(new Option<string>("--panel") { HelpName = "pause|settings/SECTION", Description = "developer aid: with --screenshot, open the pause panel or a section of the settings screen (audio, video, controls, accessibility, game, or reset for its question) at --at seconds and take the picture just after", CustomParser = Panel },
            (o, v) => o with { Panel = v }),
    ];

    /// <summary>The names --panel takes.</summary>
    public static readonly string[] PanelNames = ["pause", "settings/audio", "settings/video", "settings/controls", "settings/accessibility", "settings/game", "settings/reset"];

    /// <summary>
    /// Built once and reused by each Parse call. Its initialiser walks Rows, which would still be
    /// null if this field were declared above the table.
    /// </summary>
    private static readonly RootCommand Root = Build();

    /// <summary>
    /// Reads <paramref name="args"/>. Returns the options to run with, or null when the run ends
    /// here (help, version, an error) with <paramref name="exitCode"/>; what is printed goes to
    /// <paramref name="output"/> and <paramref name="error"/>.
    /// </summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, TextWriter output, TextWriter error, out int exitCode)
    {
        // No response files: a game's arguments are what was typed, never a file named by one.
        var result = Root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        // Errors are handled before anything else: the row lambdas index arrays and suppress null
        // warnings on the strength of the parsers' checks, so they must not run on a rejected
        // value.
        if (result.Errors.Count > 0)
        {
            // The library's own error action prints the errors, the suggestions and the help.
            result.Invoke(new InvocationConfiguration { Output = error, Error = error });
            // Invoke's own return value is dropped above, so callers see 2 for every usage error.
            exitCode = UsageError;
            return null;
        }
        // The root command is given no action of its own, so an action found here belongs to an
        // option such as --version. The run then ends with that action's exit code and no options
        // are returned.
        if (result.Action is not null)
        {
            exitCode = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return null;
        }
        var options = new AppOptions();
        // AppOptions is an immutable record, so each Apply returns either the same instance or a
        // changed copy, and the result has to be assigned back. With only "--at 2.5", ScreenshotAt
        // becomes 2.5 and the other properties keep their defaults, such as WindowWidth 540.
        foreach (var row in Rows)
        {
            options = row.Apply(result, options);
        }
        exitCode = 0;
        return options;
    }

    private static RootCommand Build()
    {
        var root = new RootCommand("Elemorph: steer an elemental monster, grow, evolve and clear the arena.");
        // Shell-completion and diagram directives are no part of a game's command line.
        root.Directives.Clear();
        // The root command comes with its own version option. Only its action is swapped, so that
        // the text comes from AppVersion while the option's name and help stay the library's.
        foreach (var option in root.Options)
        {
            if (option is VersionOption version)
            {
                version.Action = new PrintVersion();
            }
        }
        foreach (var row in Rows)
        {
            root.Options.Add(row.Option);
        }
        // The validator needs the very Option instances that were registered, so they are looked
        // up by name. Single throws if a name is missing or doubled in the table, and since Build
        // runs in a static initialiser, renaming an option only in the table makes the first use
        // of this class fail.
        var headless = Rows.Single(r => r.Option.Name == "--headless").Option;
        var screenshot = Rows.Single(r => r.Option.Name == "--screenshot").Option;
        var fast = Rows.Single(r => r.Option.Name == "--fast").Option;
        var replay = Rows.Single(r => r.Option.Name == "--replay").Option;
        var autoplay = Rows.Single(r => r.Option.Name == "--autoplay").Option;
        var panel = Rows.Single(r => r.Option.Name == "--panel").Option;
        // The three checks are independent, so one command line can collect several errors. For
        // example, "--fast --panel pause" gets both the --panel message, as there is no
        // --screenshot, and the --fast message, as nothing plays the run by itself.
        root.Validators.Add(r =>
        {
            if (r.GetResult(panel) is not null && (r.GetResult(screenshot) is null || r.GetResult(replay) is not null))
            {
                // The panel opens when the picture is due; a replay leaves the host's panels out.
                r.AddError("--panel opens a panel for a picture: it needs --screenshot, and no --replay");
            }
            if (r.GetResult(headless) is not null && r.GetResult(screenshot) is not null)
            {
                r.AddError("--screenshot needs a window; it cannot be combined with --headless");
            }
            if (r.GetResult(fast) is not null && r.GetResult(replay) is null && r.GetResult(autoplay) is null)
            {
                // Live play at the drawing rate would run the game faster than real time.
                r.AddError("--fast only speeds up runs that play themselves (--replay or --autoplay)");
            }
        });
        return root;
    }

    /// <summary>
    /// Splits at the first x, in either case: "540x960" has it at index 3 and gives 540 and 960.
    /// "x960" fails the x &gt; 0 test, "540x" leaves an empty height that does not parse, and
    /// "1x2x3" fails on "2x3". NumberStyles.None admits digits only, so signs and spaces are
    /// refused; both limits are inclusive.
    /// </summary>
    private static (int, int) Size(ArgumentResult r)
    {
        // The first token can be read without counting, because an option of a plain value type
        // takes exactly one value unless its Arity says otherwise. Rows with another arity check
        // the count in their own parser.
        string text = r.Tokens[0].Value;
        int x = text.IndexOf('x', StringComparison.OrdinalIgnoreCase);
        if (x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= 64 and <= 16384 && h is >= 64 and <= 16384)
        {
            return (w, h);
        }
        r.AddError($"--window needs WIDTHxHEIGHT between 64 and 16384, got '{text}'");
        // Only fills the return value: the error just added makes Parse return null before a row
        // could read it.
        return default;
    }

    /// <summary>
    /// NumberStyles.Float allows a decimal point, a sign, an exponent and surrounding spaces, so
    /// "1e3" reads as 1000. A decimal comma as in "1,5" is refused, and so are NaN, infinity and
    /// anything outside 0 to 3600, both ends included.
    /// </summary>
    private static float Seconds(ArgumentResult r)
    {
        string text = r.Tokens[0].Value;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float at) && float.IsFinite(at) && at is >= 0f and <= 3600f)
        {
            return at;
        }
        r.AddError($"--at needs seconds between 0 and 3600, got '{text}'");
        return default;
    }

    /// <summary>
    /// Zero is refused because AppOptions.Frames uses 0 for "no limit given". Digits only, so "-5"
    /// and "+5" fail, as does 2147483648, which overflows an int.
    /// </summary>
    private static int PositiveInt(ArgumentResult r)
    {
        string text = r.Tokens[0].Value;
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0)
        {
            return n;
        }
        r.AddError($"{OptionName(r)} needs a positive whole number, got '{text}'");
        return default;
    }

    /// <summary>
    /// Accepts zero, unlike PositiveInt, and takes its upper limit from T: 2147483647 for --level's
    /// int, 18446744073709551615 for --seed's ulong. A minus sign is refused for both, since
    /// NumberStyles.None admits digits only.
    /// </summary>
    private static T Whole<T>(ArgumentResult r, string what) where T : IBinaryInteger<T>
    {
        string text = r.Tokens[0].Value;
        if (T.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out T? value))
        {
            return value;
        }
        r.AddError($"{OptionName(r)} needs {what}, got '{text}'");
        return T.Zero;
    }

    /// <summary>
    /// Rejects blank text but otherwise returns the token untrimmed, and does not look at the disk:
    /// a missing file or folder is not noticed here.
    /// </summary>
    private static string Text(ArgumentResult r, string what)
    {
        string text = r.Tokens[0].Value;
        if (string.IsNullOrWhiteSpace(text))
        {
            r.AddError($"{OptionName(r)} needs {what}");
        }
        return text;
    }

    /// <summary>
    /// The match is exact and case-sensitive, so "Win" is an error. When --show is absent the row
    /// is skipped and AppOptions.Show stays null, which keeps "not asked for" apart from every enum
    /// value.
    /// </summary>
    private static ShowScreen Screen(ArgumentResult r)
    {
        string text = r.Tokens[0].Value;
        switch (text)
        {
            case "win":
                return ShowScreen.Win;
            case "fail":
                return ShowScreen.Fail;
            case "reward":
                return ShowScreen.Reward;
            default:
                r.AddError($"--show needs win, fail or reward, got '{text}'");
                return default;
        }
    }

    /// <summary>
    /// Compares whole names by exact case: "settings/audio" passes, while "audio" and "Pause" do
    /// not. PanelNames is both the check and the list in the message, so a name added there is
    /// accepted at once.
    /// </summary>
    private static string Panel(ArgumentResult r)
    {
        string text = r.Tokens[0].Value;
        if (Array.IndexOf(PanelNames, text) < 0)
        {
            r.AddError($"--panel needs one of {string.Join(", ", PanelNames)}, got '{text}'");
        }
        return text;
    }

    private const string DumpAtNeeds = "--dump-at needs run times in seconds separated by commas, like 10,12.5, then a file name";

    /// <summary>--dump-at's two values: run times in seconds separated by commas, then the file.</summary>
    private static string[] DumpAt(ArgumentResult r)
    {
        // Both tokens are indexed below and again in the row's lambda, so any other count has to
        // stop here.
        if (r.Tokens.Count != 2)
        {
            r.AddError(DumpAtNeeds);
            return [];
        }
        string times = r.Tokens[0].Value;
        string file = r.Tokens[1].Value;
        if (DumpAtTimes(times, out string? why) is null)
        {
            r.AddError($"{DumpAtNeeds}; {why}");
        }
        else if (string.IsNullOrWhiteSpace(file))
        {
            r.AddError("--dump-at needs a file name after the times");
        }
        // The times go back as text because the option's type is a string array; the row parses
        // them a second time. "10,12.5 s.json" returns those two strings, which become DumpAtTimes
        // [10, 12.5] and DumpAtPath "s.json".
        return [times, file];
    }

    /// <summary>The times of a --dump-at list, sorted; null when one is not a time or comes twice.</summary>
    private static decimal[]? DumpAtTimes(string text) => DumpAtTimes(text, out _);

    /// <summary>
    /// Stops at the first bad part, returning null with the reason in why; on success why is null.
    /// "12.5, 10" is split, trimmed and sorted to [10, 12.5], the ascending order
    /// AppOptions.DumpAtTimes promises.
    /// </summary>
    private static decimal[]? DumpAtTimes(string text, out string? why)
    {
        var list = new List<decimal>();
        foreach (string part in text.Split(','))
        {
            if (!ScriptTime.TryParse(part.Trim(), out decimal t))
            {
                why = $"'{part}' is not a time from 0 to {ScriptTime.MaxSeconds} s";
                return null;
            }
            // Decimals compare by value, so "10,10.0" counts as a repeat. Both would also get the
            // same file name, since AppOptions.ShortTime writes each as 10.
            if (list.Contains(t))
            {
                why = $"{part} is given twice";
                return null;
            }
            list.Add(t);
        }
        list.Sort();
        why = null;
        return [.. list];
    }

    private static AutoplayProfile Profile(ArgumentResult r)
    {
        // A bare --autoplay arrives with no token, which its ZeroOrOne arity allows, so the count
        // is tested before Tokens[0] is read.
        if (r.Tokens.Count == 0)
        {
            return AutoplayProfile.Normal;
        }
        string text = r.Tokens[0].Value;
        switch (text)
        {
            case "normal":
                return AutoplayProfile.Normal;
            case "newcomer":
                return AutoplayProfile.Newcomer;
            default:
                r.AddError($"--autoplay plays as normal or newcomer, got '{text}'");
                return default;
        }
    }

    /// <summary>
    /// Lets one parser serve several options and still name the right one: for "--frames 0" the
    /// argument's parent is the --frames option result, so the message starts with "--frames". The
    /// fallback text covers an argument whose parent is not an option.
    /// </summary>
    private static string OptionName(ArgumentResult r) => (r.Parent as OptionResult)?.Option.Name ?? "the option";

    /// <summary>--version prints the release number alone, as players and bug reports quote it.</summary>
    private sealed class PrintVersion : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            if (parseResult.Errors.Count > 0)
            {
                // "--version --headless" is a usage error and is reported as one.
                return new ParseErrorAction().Invoke(parseResult);
            }
            // Writes to the writer Parse put in the invocation configuration rather than straight
            // to the console. A build stamped "1.0.0+abc" prints "Elemorph 1.0.0", because
            // AppVersion.Text is cut at the plus sign.
            parseResult.InvocationConfiguration.Output.WriteLine($"Elemorph {AppVersion.Text}");
            return 0;
        }
    }

    /// <summary>One option of the table and how its value, when given, lands in the options.</summary>
    private abstract class Row
    {
        /// <summary>
        /// The base class hides the value type, which lets one array hold rows for int, string,
        /// enum and tuple options.
        /// </summary>
        public abstract Option Option { get; }

        public abstract AppOptions Apply(ParseResult result, AppOptions options);

        public static Row Of<T>(Option<T> option, Func<AppOptions, T, AppOptions> apply) => new Typed<T>(option, apply);

        /// <summary>
        /// Arity zero means the switch takes no value: its presence alone makes it true. The lambda
        /// still tests the value, so a false one would leave the options as they are.
        /// </summary>
        public static Row Flag(string name, string description, Func<AppOptions, AppOptions> apply) =>
            new Typed<bool>(new Option<bool>(name) { Description = description, Arity = ArgumentArity.Zero }, (o, on) => on ? apply(o) : o);

        private sealed class Typed<T>(Option<T> option, Func<AppOptions, T, AppOptions> apply) : Row
        {
            public override Option Option => option;

            /// <summary>
            /// Without a result for the option the incoming record is returned unchanged, which is
            /// how defaults survive. The null-forgiving mark relies on Parse having turned back
            /// command lines with errors before any row is applied.
            /// </summary>
            public override AppOptions Apply(ParseResult result, AppOptions options) =>
                result.GetResult(option) is null ? options : apply(options, result.GetValue(option)!);
        }
    }
}
