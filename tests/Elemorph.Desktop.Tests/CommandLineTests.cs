using Elemorph.Desktop.Tests.Support;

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
    public void Bad_options_print_usage_and_exit_with_status_2(params string[] args)
    {
        var r = AppRunner.Run(display: null, AppRunner.TempDir(), args);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("usage:", r.StdErr);
    }

    [Fact]
    public void Good_options_parse_into_the_record()
    {
        string[] args = ["--window", "720x1280", "--at", "2.5", "--seed", "7", "--frames", "10", "--no-ads", "--level", "3", "--autoplay", "--dump", "d.json", "--data-dir", "/tmp/x", "--screenshot", "s.png"];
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
        Assert.False(o.Headless);
    }

    [Fact]
    public void Headless_runs_without_any_display()
    {
        var r = AppRunner.Run(display: null, AppRunner.TempDir(), "--headless", "--frames", "120", "--seed", "3");
        Assert.True(r.ExitCode == 0, r.StdErr);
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
        Assert.StartsWith("{", File.ReadAllText(target));
    }

    [Fact]
    public void Progress_goes_under_the_home_folder_even_before_that_folder_exists()
    {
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
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("--headless", r.StdErr);
    }
}
