using Elemorph.Desktop.Tests.Support;
using Elemorph.Game.Autoplay;

namespace Elemorph.Desktop.Tests;

public class CommandLineTests
{
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--window", "0x0")]
    [InlineData("--window", "800")]
    [InlineData("--window", "axb")]
    [InlineData("--at", "soon")]
    [InlineData("--at", "-1")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames")]
    [InlineData("--seed", "1.5")]
    [InlineData("--level", "x")]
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
    [InlineData("--autoplay", "expert")]
    public void Bad_options_print_usage_and_exit_with_status_2(params string[] args)
    {
        var r = AppRunner.Run(display: null, AppRunner.TempDir(), args);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("usage:", r.StdErr);
    }

    [Fact]
    public void Good_options_parse_into_the_record()
    {
        string[] args = ["--window", "720x1280", "--at", "2.5", "--seed", "7", "--frames", "10", "--no-ads", "--level", "3", "--autoplay", "--dump", "d.json", "--data-dir", "/tmp/x", "--screenshot", "s.png", "--content", "/tmp/c",
            "--record", "r.txt", "--replay", "p.txt", "--dump-at", "12.5,3", "at.json", "--fast"];
        var o = AppOptions.TryParse(args, out var error);
        Assert.Null(error);
        Assert.NotNull(o);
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
        Assert.False(o.Headless);
        Assert.True(o.WindowSizeGiven && o.Fast);
        Assert.Equal(("r.txt", "p.txt", "at.json"), (o.RecordPath, o.ReplayPath, o.DumpAtPath));
        Assert.Equal([3m, 12.5m], o.DumpAtTimes);
        Assert.Equal(AutoplayProfile.Normal, o.AutoplayProfile);
    }

    [Theory]
    [InlineData(new[] { "--autoplay" }, AutoplayProfile.Normal)]
    [InlineData(new[] { "--autoplay", "--headless" }, AutoplayProfile.Normal)]
    [InlineData(new[] { "--autoplay", "normal" }, AutoplayProfile.Normal)]
    [InlineData(new[] { "--autoplay", "newcomer", "--headless" }, AutoplayProfile.Newcomer)]
    public void Autoplay_takes_an_optional_way_of_playing(string[] args, AutoplayProfile expected)
    {
        var o = AppOptions.TryParse(args, out var error);
        Assert.Null(error);
        Assert.True(o!.Autoplay);
        Assert.Equal(expected, o.AutoplayProfile);
    }

    [Fact]
    public void The_newcomer_plays_a_level_headless_to_its_end()
    {
        var r = AppRunner.Run(display: null, AppRunner.TempDir(), "--headless", "--autoplay", "newcomer", "--seed", "4", "--level", "3", "--frames", "5400");
        Assert.True(r.ExitCode == 0, r.StdErr);
        Assert.Matches("the bot won [1-9][0-9]* and lost [0-9]+ levels|the bot won [0-9]+ and lost [1-9][0-9]* levels", r.StdOut);
    }

    [Theory]
    [InlineData("environments/fire.json", "\"enemies\": [", "\"enemies\": [ null,", "elemorph: content/environments/fire.json: enemies[0]: (value): expected an object, found null (line ")]
    [InlineData("items.json", "\"id\": \"water-form\"", "\"id\": null", "elemorph: content/items.json: items[0]: id: expected a string, found null (line ")]
    [InlineData("levels.json", "\"Element_1\": \"Fire\"", "\"Element_1\": \"Fire,Water\"", "elemorph: content/levels.json: levels[0]: Element_1: unknown element 'Fire,Water'")]
    public void A_content_error_is_one_line_naming_file_entry_and_field_with_status_2(string file, string find, string replace, string expected)
    {
        string work = AppRunner.TempDir();
        string content = Path.Combine(work, "content");
        CopyTree(Elemorph.Game.Content.GameContent.LocateDirectory(), content);
        string path = Path.Combine(content, file);
        string text = File.ReadAllText(path);
        Assert.Contains(find, text);
        File.WriteAllText(path, text.Replace(find, replace));

        var r = AppRunner.Run(display: null, work, "--headless", "--frames", "5", "--content", content);
        Assert.Equal(2, r.ExitCode);
        Assert.StartsWith(expected, r.StdErr);
        Assert.Single(r.StdErr.Trim().Split('\n'));
    }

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
        Assert.Contains("ran 120 frames headless", r.StdOut);
    }

    [Fact]
    public void A_window_run_without_a_display_fails_with_a_message_instead_of_crashing()
    {
        var r = AppRunner.Run(display: null, AppRunner.TempDir(), "--frames", "5");
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("--headless", r.StdErr);
    }

    [Theory]
    [InlineData("15", null, "elemorph: --level 15 is outside the level table, which has 15 rows (0 to 14)")]
    [InlineData("2147483647", null, "elemorph: --level 2147483647 is outside the level table, which has 15 rows (0 to 14)")]
    [InlineData(null, "level 40", "elemorph: {script}: level 40 is outside the level table, which has 15 rows (0 to 14)")]
    public void A_level_row_outside_the_table_is_refused_with_status_2_naming_the_table_size(string? level, string? header, string expected)
    {
        string work = AppRunner.TempDir();
        var args = new List<string> { "--headless", "--frames", "5" };
        if (level is not null)
        {
            args.AddRange(["--level", level]);
        }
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
        File.WriteAllText(Path.Combine(data, "settings.json"), """{"ints":{"CurrentLevel":10,"Reward":140},"floats":{"cFill":0.33},"strings":{}}""");
        // The bot wins row 0 and presses next within the run.
        var r = AppRunner.Run(display: null, work, "--headless", "--autoplay", "--level", "0", "--seed", "5", "--frames", "2400", "--data-dir", data);
        Assert.True(r.ExitCode == 0, r.StdErr);
        Assert.Contains("the bot won 1 ", r.StdOut);
        using var stored = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json")));
        var root = stored.RootElement;
        Assert.Equal(10, root.GetProperty("ints").GetProperty("CurrentLevel").GetInt32());
        Assert.Equal(0.33f, root.GetProperty("floats").GetProperty("cFill").GetSingle());
        Assert.True(root.GetProperty("ints").GetProperty("Reward").GetInt32() > 140, "the reward of the won level was not added");
    }
}
