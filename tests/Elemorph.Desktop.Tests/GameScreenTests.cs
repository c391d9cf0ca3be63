/*
 * Checks the win, fail and reward screens by counting pixels of a given colour inside fixed
 * rectangles of screenshots. The Shots fixture starts one app run per picture, and a test blocks
 * in Shot until its own picture is there. Title, Counter, Button and Gap then turn the counts into
 * assertions through the colour predicates. The rectangles are absolute pixels, so they hold for
 * the 540 by 960 window that the win test asserts. The last tests need no picture: they cover the
 * parsing of --show and what a headless run stores.
 */
using Elemorph.Desktop.Tests.Support;
using Raylib_cs;

namespace Elemorph.Desktop.Tests;

/// <summary>The end screens of a level as the window draws them, reached with the developer option --show.</summary>
public class GameScreenTests(GameScreenTests.Shots shots) : IClassFixture<GameScreenTests.Shots>
{
    /// <summary>
    /// The pictures the tests look at, each taken by a run of the app in a window of its own; the
    /// runs start together with the class rather than one after another, test by test.
    /// </summary>
    public sealed class Shots
    {
        /// <summary>
        /// The times matter: the two reward entries catch the same screen while the unlock fills
        /// (4) and after it has filled (6.5). A test may ask just for pairs listed here, since Of
        /// looks them up by exact value.
        /// </summary>
        private static readonly (string Show, float At)[] Taken = [("win", 2.6f), ("fail", 2f), ("reward", 4f), ("reward", 6.5f)];

        /// <summary>
        /// Filled in the constructor and afterwards just read, so tests can share it without a
        /// lock.
        /// </summary>
        private readonly Dictionary<(string, float), Task<string>> _runs = [];

        public Shots()
        {
            // The fixture is also built for the tests in this class that need no window, so a
            // missing display must not make it fail. The dictionary then stays empty, and Of would
            // throw KeyNotFoundException.
            if (DisplayProvider.Display is null)
            {
                return;
            }
            foreach (var (show, at) in Taken)
            {
                _runs[(show, at)] = Task.Run(() => Take(show, at));
            }
        }

        /// <summary>
        /// Waits for the run to end. GetResult rethrows the exception of a failed run itself, not
        /// wrapped in an AggregateException, so the exit code and error text from Take show up in
        /// the test that wanted the picture. Each call opens a new Picture, which the caller
        /// disposes.
        /// </summary>
        public Picture Of(string show, float at) => new(_runs[(show, at)].GetAwaiter().GetResult());

        private static string Take(string show, float at)
        {
            string dir = AppRunner.TempDir();
            string target = Path.Combine(dir, show + ".png");
            // Each run has its own data folder, so runs going on at the same time share no
            // settings. The time is written in the invariant culture because a comma locale would
            // turn 2.6 into "2,6".
            var r = AppRunner.Run(DisplayProvider.Display, dir, "--show", show, "--screenshot", target, "--at",
                at.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", Path.Combine(dir, "data"), "--seed", "3", "--no-ads");
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.StdErr}");
            return target;
        }
    }

    private static bool White(Color c) => c.R > 235 && c.G > 235 && c.B > 235;

    /// <summary>
    /// The limit on red keeps white pixels out, which pass the tests for blue and green.
    /// </summary>
    private static bool IceIcon(Color c) => c.B > 200 && c.G > 150 && c.R < 150;

    /// <summary>
    /// Low blue separates gold from white, and green above 150 separates it from Red, which needs
    /// green below 110.
    /// </summary>
    private static bool Gold(Color c) => c.R > 200 && c.G is > 150 and < 235 && c.B < 120;

    /// <summary>
    /// Green has to lead the other channels by a margin, so white, grey and gold pixels do not
    /// count, however bright they are.
    /// </summary>
    private static bool Green(Color c) => c.G > c.R + 40 && c.G > c.B + 20 && c.G > 120;

    private static bool Red(Color c) => c.R > 180 && c.G < 110 && c.B < 110;

    private Picture Shot(string show, float at) => shots.Of(show, at);

    /// <summary>
    /// The colours of titles, counters and labels. Green and the ice blue are not among them, so
    /// Gap does not see a green button face or the item's picture.
    /// </summary>
    private static bool Text(Color c) => White(c) || Gold(c) || Red(c);

    /// <summary>Rows y0..y1 hold (almost) no bright text pixels: the groups above and below do not touch.</summary>
    private static void Gap(Picture pic, int y0, int y1, string between)
    {
        // Up to 59 stray pixels are let through, so a few bright specks of the background do not
        // fail the check.
        int n = pic.Count(0, y0, pic.Width, y1, Text);
        Assert.True(n < 60, $"{n} text pixels in rows {y0}-{y1}, between {between}");
    }

    /// <summary>The panel's title: a wide band of one colour, not cut at the screen's edges.</summary>
    private static void Title(Picture pic, Func<Color, bool> colour, string what)
    {
        // At a width of 540 the band of 50 rows holds about 27,000 pixels, so the title has to
        // cover nearly a fifth of it.
        int n = pic.Count(0, 40, pic.Width, 90, colour);
        Assert.True(n > 5000, $"the {what} title is missing ({n} px)");
        // Looks at a strip 8 pixels wide at each side, a little taller than the title band. One
        // title-coloured pixel there is enough to fail.
        int edges = pic.Count(0, 35, 8, 95, colour) + pic.Count(pic.Width - 8, 35, pic.Width, 95, colour);
        Assert.True(edges == 0, $"the {what} title runs off the screen ({edges} px at the edges)");
    }

    /// <summary>The reward counter: the coin in gold and the total's digits in white.</summary>
    private static void Counter(Picture pic, int minDigits)
    {
        // The areas meet at x = 260, coin on the left and digits on the right, and differ in
        // colour too, so neither can make up for the other.
        int coin = pic.Count(150, 125, 260, 175, Gold);
        int digits = pic.Count(260, 125, 400, 175, White);
        Assert.True(coin > 600, $"the coin is missing ({coin} px)");
        Assert.True(digits > minDigits, $"the reward total is missing ({digits} px)");
    }

    /// <summary>
    /// Counts the face and the white label in the same rows over the full width. No pixel can count
    /// as both, because Green and Red both rule out white.
    /// </summary>
    private static void Button(Picture pic, int y0, int y1, Func<Color, bool> colour, string what)
    {
        int face = pic.Count(0, y0, pic.Width, y1, colour);
        int label = pic.Count(0, y0, pic.Width, y1, White);
        Assert.True(face > 12000, $"the {what} button is missing ({face} px)");
        Assert.True(label > 400, $"the {what} button has no readable label ({label} px)");
    }

    [WindowFact]
    public void After_a_win_the_panel_shows_the_title_the_total_and_the_reward_to_claim()
    {
        using var pic = Shot("win", 2.6f);
        Assert.Equal((540, 960), (pic.Width, pic.Height));
        Title(pic, Gold, "success");
        Counter(pic, 150);
        Assert.True(pic.Count(0, 325, pic.Width, 360, Gold) > 1500, "the REWARD heading is missing");
        Assert.True(pic.Count(100, 398, 270, 422, White) > 150, "the base reward is missing");
        Assert.True(pic.Count(270, 398, 440, 422, Gold) > 100, "the multiplier is missing");
        Button(pic, 485, 560, Green, "claim");
        Gap(pic, 95, 125, "the title and the total");
        Gap(pic, 180, 320, "the total and the reward panel");
        Gap(pic, 362, 395, "the heading and the reward values");
        // The focus ring round the claim button keeps a few pixels above it.
        Gap(pic, 425, 468, "the reward values and the claim button");
        // These rows lie between the end of the gap above (468) and the start of the button's face
        // (485), so the white pixels here are not those of the label.
        Assert.True(pic.Count(100, 470, 440, 481, White) > 400, "the claim button shows no focus ring");
        // The same rows in which the later reward picture must show the green next button.
        Assert.True(pic.Count(0, 670, pic.Width, 760, Green) < 50, "the next button shows before the claim");
    }

    [WindowFact]
    public void After_a_failure_the_panel_shows_the_message_and_only_the_retry_button()
    {
        using var pic = Shot("fail", 2f);
        Title(pic, Red, "failure");
        Assert.True(pic.Count(0, 40, pic.Width, 90, Gold) < 50, "the failure title is in the success colour");
        Counter(pic, 150);
        Button(pic, 595, 680, Red, "retry");
        // Searches the whole picture, so a green button counts wherever it might be drawn.
        Assert.True(pic.Count(0, 0, pic.Width, pic.Height, Green) < 50, "a next or claim button shows after a failure");
        Gap(pic, 95, 125, "the title and the total");
        Gap(pic, 180, 578, "the total and the retry button");
    }

    [WindowFact]
    public void While_the_unlock_fills_the_screen_shows_the_item_and_its_percentage()
    {
        using var pic = Shot("reward", 4f);
        Title(pic, Gold, "success");
        // Asks for more white than the 150 of the win and fail screens, so a total with too few
        // digits fails here.
        Counter(pic, 400);
        Assert.True(pic.Count(0, 355, pic.Width, 380, White) > 1000, "the NEXT UNLOCK heading is missing");
        // The item's picture (the ice icon, light blue) fills round as the unlock grows.
        int fill = pic.Count(150, 425, 390, 585, IceIcon);
        Assert.InRange(fill, 3000, 40000);
        Assert.True(pic.Count(150, 605, 390, 640, Gold) > 500, "the percentage is missing");
        Gap(pic, 180, 350, "the total and the unlock panel");
        Gap(pic, 380, 425, "the heading and the item");
        Assert.True(pic.Count(0, 670, pic.Width, 760, Green) < 50, "the next button shows before the fill ends");
    }

    [WindowFact]
    public void When_the_unlock_has_filled_the_next_button_shows_below_it()
    {
        using var pic = Shot("reward", 6.5f);
        Title(pic, Gold, "success");
        Counter(pic, 400);
        // The same rectangle as in the picture taken during the fill, where 3,000 pixels are
        // enough; the full item must pass 7,000.
        int fill = pic.Count(150, 425, 390, 585, IceIcon);
        Assert.True(fill > 7000, $"the filled item is missing ({fill} px)");
        Assert.True(pic.Count(150, 605, 390, 640, Gold) < 50, "the percentage stays after the fill");
        Button(pic, 675, 760, Green, "next");
        Gap(pic, 585, 658, "the unlock panel and the next button");
        Assert.True(pic.Count(0, 400, pic.Width, 600, Green) < 50, "the claim button is still shown");
    }

    [Theory]
    [InlineData("win", ShowScreen.Win)]
    [InlineData("fail", ShowScreen.Fail)]
    [InlineData("reward", ShowScreen.Reward)]
    public void The_show_option_names_an_end_screen(string value, ShowScreen expected)
    {
        var o = AppCommandLine.Parse(["--show", value], TextWriter.Null, TextWriter.Null, out int code);
        Assert.Equal(0, code);
        Assert.Equal(expected, o!.Show);
        // Without the option Show stays null, so no end screen is asked for.
        Assert.Null(AppCommandLine.Parse([], TextWriter.Null, TextWriter.Null, out _)!.Show);
    }

    /// <summary>
    /// Covers a missing value, a wrong case and an unknown name. "WIN" being refused shows that the
    /// names are case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("--show")]
    [InlineData("--show", "WIN")]
    [InlineData("--show", "panel")]
    public void A_bad_show_value_prints_usage_and_exits_with_status_2(params string[] args)
    {
        var r = AppRunner.Run(display: null, AppRunner.TempDir(), args);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("--show", r.StdErr);
        Assert.Contains("Usage:", r.StdErr);
    }

    [Fact]
    public void A_headless_run_through_the_reward_screen_stores_the_reward_and_the_fill()
    {
        string dir = AppRunner.TempDir();
        string data = Path.Combine(dir, "data");
        // The run counts frames and needs no display. It must have ended before the store below is
        // opened on the same folder, since the checks read what it left on disk.
        var r = AppRunner.Run(display: null, dir, "--headless", "--frames", "600", "--show", "reward", "--data-dir", data, "--seed", "3");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.StdErr}");
        var store = new Elemorph.Engine.Storage.FileSettingsStore(data, new Elemorph.Engine.Diagnostics.LogSink());
        // The fallback of -1 differs from the expected values, so a key that was never written
        // fails the check instead of passing as zero.
        Assert.Equal(10, store.GetInt("Reward", -1));
        Assert.Equal(0.66f, store.GetFloat("cFill", -1f));
        // The level was not left through next, so the row stays.
        Assert.False(store.HasKey("CurrentLevel"));
        string events = File.ReadAllText(Path.Combine(data, "events.jsonl"));
        Assert.Contains("\"status\":\"complete\"", events);
    }
}
