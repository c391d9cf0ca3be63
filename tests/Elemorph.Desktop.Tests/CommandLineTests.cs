/*
 * Tests the command line at two depths. The in-process tests pass arguments to
 * AppCommandLine.Parse through the Parse helper and check the record, the status and the text. The
 * others start the app through AppRunner in a temporary folder and check its exit status, its two
 * output streams and the files it leaves. Status 2 means that an option, content file, level row
 * or dump target was refused, 1 that a window could not be opened, and 0 success.
 */
using Elemorph.Desktop.Tests.Support;
using Elemorph.Game.Autoplay;

namespace Elemorph.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// The rows cover unknown names, malformed or out-of-range values, missing values and options
    /// that do not go together. In "--frames --seed 3" the next option must not be swallowed as the
    /// missing number, and "5,5.0" is one time spelled twice, so duplicates are judged by value and
    /// not by text.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--window", "0x0")]
    [InlineData("--window", "800")]
    [InlineData("--window", "axb")]
    [InlineData("--window=800")]
    [InlineData("--at", "soon")]
    [InlineData("--at", "-1")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames")]
    [InlineData("--frames", "--seed", "3")]
    [InlineData("--seed", "1.5")]
    [InlineData("--level", "x")]
    [InlineData("--show", "lose")]
    [InlineData("--panel", "settings")]
    [InlineData("--panel", "pause")]
    [InlineData("--panel", "pause", "--screenshot", "a.png", "--replay", "r.txt")]
    [InlineData("--screenshot")]
    [InlineData("--headless", "--screenshot", "a.png")]
    [InlineData("--content")]
    [InlineData("--dump-at")]
    [InlineData("--dump-at", "10")]
    [InlineData("--dump-at", "ten", "s.json")]
    [InlineData("--dump-at", "5,-1", "s.json")]
    [InlineData("--dump-at", "5,,6", "s.json")]
    [InlineData("--dump-at", "5,5.0", "s.json")]
    [InlineData("--record")]
    [InlineData("--replay")]
    [InlineData("--fast")]
    [InlineData("--version", "--headless")]
    [InlineData("extra")]
    [InlineData("--autoplay", "expert")]
    public void Bad_options_are_refused_with_the_help_and_status_2(params string[] args)
    {
        // A refusal shows in three ways at once: no record, status 2 and the usage text. Parse
        // merges both writers, so the stream the text goes to is left to the process test below.
        Assert.Null(Parse(args, out int code, out string said));
        Assert.Equal(2, code);
        Assert.Contains("Usage:", said);
    }

    [Fact]
    public void The_app_refuses_a_bad_option_on_standard_error_before_doing_anything()
    {
        // Zero is the boundary case: a whole number, yet not a positive one. Standard output must
        // stay empty so that a script reading it never mistakes the help for a result.
        string dir = AppRunner.TempDir();
        var r = AppRunner.Run(display: null, dir, "--headless", "--frames", "0");
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("--frames needs a positive whole number, got '0'", r.StdErr);
        Assert.Contains("Usage:", r.StdErr);
        Assert.Equal("", r.StdOut);
        Assert.False(Directory.Exists(Path.Combine(dir, "data")), "a refused run must not create the data folder");
    }

    /// <summary>
    /// Both rows carry the same values and share one set of assertions, so the two spellings must
    /// give the same record. The bare --autoplay stands before --dump, which must not be read as
    /// its optional value.
    /// </summary>
    [Theory]
    [InlineData("--window", "720x1280", "--at", "2.5", "--seed", "7", "--frames", "10", "--no-ads", "--level", "3", "--autoplay", "--dump", "d.json", "--data-dir", "/tmp/x", "--screenshot", "s.png", "--content", "/tmp/c", "--show", "reward")]
    [InlineData("--window=720x1280", "--at=2.5", "--seed=7", "--frames=10", "--no-ads", "--level=3", "--autoplay", "--dump=d.json", "--data-dir=/tmp/x", "--screenshot=s.png", "--content=/tmp/c", "--show=reward")]
    public void Good_options_parse_into_the_record_with_or_without_an_equals_sign(params string[] args)
    {
        var o = Parse(args, out int code, out string said);
        // Passing the parser's text as the message makes a failure show why the options were
        // refused. The same check lets the compiler treat o as not null from here on.
        Assert.True(o is not null, said);
        Assert.Equal(0, code);
        Assert.Equal((720, 1280), (o.WindowWidth, o.WindowHeight));
        Assert.Equal(2.5f, o.ScreenshotAt);
        Assert.Equal(7UL, o.Seed);
        Assert.Equal(10, o.Frames);
        Assert.True(o.NoAds && o.Autoplay);
        Assert.Equal(3, o.Level);
        Assert.Equal("d.json", o.DumpPath);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal("s.png", o.ScreenshotPath);
        Assert.Equal("/tmp/c", o.ContentDir);
        Assert.Equal(ShowScreen.Reward, o.Show);
        Assert.False(o.Headless || o.Demo);
    }

    /// <summary>
    /// --dump-at takes two values, the times and then the path, so it keeps its spaces in the row
    /// that joins the others with an equals sign.
    /// </summary>
    [Theory]
    [InlineData("--record", "r.txt", "--replay", "p.txt", "--dump-at", "12.5,3", "at.json", "--fast", "--window", "600x800")]
    [InlineData("--record=r.txt", "--replay=p.txt", "--dump-at", "12.5,3", "at.json", "--fast", "--window=600x800")]
    public void Input_script_and_dump_options_parse_into_the_record(params string[] args)
    {
        var o = Parse(args, out int code, out string said);
        Assert.True(o is not null, said);
        Assert.True(o.WindowSizeGiven && o.Fast);
        Assert.Equal(("r.txt", "p.txt", "at.json"), (o.RecordPath, o.ReplayPath, o.DumpAtPath));
        // The times were given as "12.5,3" and come back ascending. They are decimals, so 12.5 is
        // compared exactly.
        Assert.Equal([3m, 12.5m], o.DumpAtTimes);
        Assert.Equal(AutoplayProfile.Normal, o.AutoplayProfile);
    }

    /// <summary>
    /// The value after --autoplay may be left out: a following option such as --headless leaves the
    /// profile at Normal. A word that is no profile is not skipped but refused, as the "expert" row
    /// above shows.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--autoplay" }, AutoplayProfile.Normal)]
    [InlineData(new[] { "--autoplay", "--headless" }, AutoplayProfile.Normal)]
    [InlineData(new[] { "--autoplay", "normal" }, AutoplayProfile.Normal)]
    [InlineData(new[] { "--autoplay", "newcomer", "--headless" }, AutoplayProfile.Newcomer)]
    public void Autoplay_takes_an_optional_way_of_playing(string[] args, AutoplayProfile expected)
    {
        var o = Parse(args, out int code, out string said);
        Assert.True(o is not null && code == 0, said);
        Assert.True(o.Autoplay);
        Assert.Equal(expected, o.AutoplayProfile);
    }

    [Fact]
    public void The_newcomer_plays_a_level_headless_to_its_end()
    {
        // The 5400 frames are 90 seconds at 60 a second. The pattern accepts at least one win or
        // at least one loss, so only a run in which no level ended, "won 0 and lost 0", fails.
        var r = AppRunner.Run(display: null, AppRunner.TempDir(), "--headless", "--autoplay", "newcomer", "--seed", "4", "--level", "3", "--frames", "5400");
        Assert.True(r.ExitCode == 0, r.StdErr);
        Assert.Matches("the bot won [1-9][0-9]* and lost [0-9]+ levels|the bot won [0-9]+ and lost [1-9][0-9]* levels", r.StdOut);
    }

    [Fact]
    public void No_options_is_a_normal_game()
    {
        // Records compare by value, so this one line checks the defaults together. A collection
        // property would compare by reference, so its default has to be null or a shared instance.
        Assert.Equal(new AppOptions(), Parse([], out _, out _));
    }

    [Theory]
    [InlineData("--seeed", "--seed")]
    [InlineData("--heedless", "--headless")]
    [InlineData("--no-add", "--no-ads")]
    public void A_mistyped_option_is_refused_with_the_one_meant(string typed, string meant)
    {
        Assert.Null(Parse([typed], out int code, out string said));
        Assert.Equal(2, code);
        // The suggestion has to be the first one listed, directly under the sentence; others may
        // follow it. The line break is the platform's own.
        Assert.Contains($"'{typed}' was not matched. Did you mean one of the following?{Environment.NewLine}{meant}", said);
    }

    [Fact]
    public void Help_lists_every_option_on_standard_output()
    {
        var r = AppRunner.Run(display: null, AppRunner.TempDir(), "--help");
        Assert.Equal(0, r.ExitCode);
        // The space added to each name keeps a longer option from standing in for a shorter one:
        // "--dump-at" does not satisfy "--dump ". An option new to the app is checked only once it
        // is added to this list.
        foreach (var option in new[] { "--window", "--screenshot", "--at", "--headless", "--frames", "--seed", "--data-dir", "--content", "--no-ads", "--level", "--autoplay", "--dump", "--demo", "--show", "--dump-at", "--record", "--replay", "--fast", "--help", "--version" })
        {
            Assert.Contains(option + " ", r.StdOut);
        }
        Assert.Equal("", r.StdErr);
    }

    [Fact]
    public void Version_prints_the_release_number()
    {
        var r = AppRunner.Run(display: null, AppRunner.TempDir(), "--version");
        Assert.Equal(0, r.ExitCode);
        // The anchors make this the whole output: the name, three numbers and at most trailing
        // white space. A suffix such as "-beta" would fail.
        Assert.Matches(@"^Elemorph \d+\.\d+\.\d+\s*$", r.StdOut);
    }

    /// <summary>
    /// Returns null when the arguments are refused. One writer serves as both output and error, so
    /// said holds the text whichever stream it was meant for.
    /// </summary>
    private static AppOptions? Parse(string[] args, out int code, out string said)
    {
        var output = new StringWriter();
        var options = AppCommandLine.Parse(args, output, output, out code);
        said = output.ToString();
        return options;
    }

    /// <summary>
    /// Each row damages one file by a text replacement. The first two expectations stop at "(line "
    /// so that they do not depend on where the entry stands in the file. .NET's own enum parsing
    /// accepts comma-separated names, so the "Fire,Water" row holds only while the loader rejects
    /// such lists.
    /// </summary>
    [Theory]
    [InlineData("environments/fire.json", "\"enemies\": [", "\"enemies\": [ null,", "error: content/environments/fire.json: enemies[0]: (value): expected an object, found null (line ")]
    [InlineData("items.json", "\"id\": \"water-form\"", "\"id\": null", "error: content/items.json: items[0]: id: expected a string, found null (line ")]
    [InlineData("levels.json", "\"Element_1\": \"Fire\"", "\"Element_1\": \"Fire,Water\"", "error: content/levels.json: levels[0]: Element_1: unknown element 'Fire,Water'")]
    public void A_content_error_is_one_line_naming_file_entry_and_field_with_status_2(string file, string find, string replace, string expected)
    {
        string work = AppRunner.TempDir();
        string content = Path.Combine(work, "content");
        CopyTree(Elemorph.Game.Content.GameContent.LocateDirectory(), content);
        string path = Path.Combine(content, file);
        string text = File.ReadAllText(path);
        // Replace does nothing when the text is absent, so without this check a reworded content
        // file would surface later as a puzzling wrong exit status.
        Assert.Contains(find, text);
        File.WriteAllText(path, text.Replace(find, replace));

        var r = AppRunner.Run(display: null, work, "--headless", "--frames", "5", "--content", content);
        Assert.Equal(2, r.ExitCode);
        Assert.StartsWith(expected, r.StdErr);
        // Exactly one line after trimming: neither a stack trace nor the usage text may follow the
        // error.
        Assert.Single(r.StdErr.Trim().Split('\n'));
    }

    /// <summary>
    /// Copies recursively, making the target folder first because File.Copy does not create it.
    /// File.Copy also throws when the file is already there, so the target must be fresh.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from))
        {
            File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        }
        foreach (var d in Directory.GetDirectories(from))
        {
            CopyTree(d, Path.Combine(to, Path.GetFileName(d)));
        }
    }

    [Fact]
    public void Headless_runs_without_any_display()
    {
        var r = AppRunner.Run(display: null, AppRunner.TempDir(), "--headless", "--frames", "120", "--seed", "3");
        Assert.True(r.ExitCode == 0, r.StdErr);
        // Other tests take the absence of "ran " as proof that nothing was run, so a change to
        // this wording must be carried over to them.
        Assert.Contains("ran 120 frames headless", r.StdOut);
    }

    [Theory]
    [InlineData("missing-folder/scene.json")]
    [InlineData("")]
    public void A_dump_that_cannot_be_written_is_refused_before_the_run(string relative)
    {
        string dir = AppRunner.TempDir();
        // "" names the working folder itself: a folder cannot be written as a file.
        string target = Path.Combine(dir, relative);
        var r = AppRunner.Run(display: null, dir, "--headless", "--frames", "30", "--dump", target);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("--dump", r.StdErr);
        Assert.DoesNotContain("ran ", r.StdOut);
    }

    [Fact]
    public void A_dump_over_an_existing_file_is_accepted_and_replaced_at_the_end()
    {
        string dir = AppRunner.TempDir();
        string target = Path.Combine(dir, "scene.json");
        File.WriteAllText(target, "old");
        var r = AppRunner.Run(display: null, dir, "--headless", "--frames", "30", "--dump", target);
        Assert.True(r.ExitCode == 0, r.StdErr);
        // The earlier content, "old", does not start with a brace, so this passes only if the file
        // was rewritten.
        Assert.StartsWith("{", File.ReadAllText(target));
    }

    [Fact]
    public void Progress_goes_under_the_home_folder_even_before_that_folder_exists()
    {
        // The home folder is only named, not created, so the app has to make the whole chain down
        // to its log. XDG_DATA_HOME is removed because it would take precedence over HOME.
        string dir = AppRunner.TempDir();
        string home = Path.Combine(dir, "new-home");
        var r = AppRunner.RunWith(display: null, dir, env =>
        {
            env.Remove("XDG_DATA_HOME");
            env["HOME"] = home;
        }, "--headless", "--frames", "30");
        Assert.True(r.ExitCode == 0, r.StdErr);
        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "elemorph", "elemorph.log")), "the data folder is not under the new home");
    }

    [Fact]
    public void A_window_run_without_a_display_fails_with_a_message_instead_of_crashing()
    {
        var r = AppRunner.Run(display: null, AppRunner.TempDir(), "--frames", "5");
        // Status 1 and not 2: the options are valid, but the window cannot be opened. The message
        // has to point to --headless as the way to run without one.
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("--headless", r.StdErr);
    }

    /// <summary>
    /// Row 30 is the first past the end, and the largest int must give the same message instead of
    /// overflowing. The third row brings the number in through a replay script, so the message
    /// names the script. The expectations pin the table at 30 rows and change with its size.
    /// </summary>
    [Theory]
    [InlineData("30", null, "elemorph: --level 30 is outside the level table, which has 30 rows (0 to 29)")]
    [InlineData("2147483647", null, "elemorph: --level 2147483647 is outside the level table, which has 30 rows (0 to 29)")]
    [InlineData(null, "level 40", "elemorph: {script}: level 40 is outside the level table, which has 30 rows (0 to 29)")]
    public void A_level_row_outside_the_table_is_refused_with_status_2_naming_the_table_size(string? level, string? header, string expected)
    {
        string work = AppRunner.TempDir();
        var args = new List<string> { "--headless", "--frames", "5" };
        if (level is not null)
        {
            args.AddRange(["--level", level]);
        }
        // The path is known only at run time, so it is put in place of {script} in the expected
        // text. Messages without that mark stay as they are.
        string script = Path.Combine(work, "run.txt");
        if (header is not null)
        {
            File.WriteAllText(script, header + "\n0.50 down 270 700\n0.55 up 270 700\n");
            args.AddRange(["--replay", script]);
        }
        var r = AppRunner.Run(display: null, work, [.. args]);
        Assert.Equal(2, r.ExitCode);
        Assert.Equal(expected.Replace("{script}", script), r.StdErr.Trim());
    }

    [Fact]
    public void A_won_level_chosen_on_the_command_line_never_takes_stored_progress_back()
    {
        string work = AppRunner.TempDir();
        string data = Path.Combine(work, "progress");
        Directory.CreateDirectory(data);
        // Progress is already at row 10, while winning row 0 would by itself store 1. The test
        // tells apart what must stay, CurrentLevel and cFill, from what must still grow, the
        // reward of 140.
        File.WriteAllText(Path.Combine(data, "settings.json"), """{"ints":{"CurrentLevel":10,"Reward":140},"floats":{"cFill":0.33},"strings":{}}""");
        // The bot wins row 0 and presses next within the run.
        var r = AppRunner.Run(display: null, work, "--headless", "--autoplay", "--level", "0", "--seed", "5", "--frames", "2400", "--data-dir", data);
        Assert.True(r.ExitCode == 0, r.StdErr);
        // The space after the 1 keeps a count such as 10 from matching.
        Assert.Contains("the bot won 1 ", r.StdOut);
        using var stored = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json")));
        var root = stored.RootElement;
        Assert.Equal(10, root.GetProperty("ints").GetProperty("CurrentLevel").GetInt32());
        Assert.Equal(0.33f, root.GetProperty("floats").GetProperty("cFill").GetSingle());
        Assert.True(root.GetProperty("ints").GetProperty("Reward").GetInt32() > 140, "the reward of the won level was not added");
    }
}
