/*
 * Checks the house ads at two levels. The first tests drive a bare HouseAdService by hand: Started
 * sets it up, Real passes time in frames, Click sends a press and a release, and LevelEnds plays
 * out a series of ad requests against the cap. The others use HostedGame, which runs the real game
 * headless with the ad steps before each frame, to check layout, taps, held game time and the
 * shipped cap. Screen positions count from the bottom left, and services that share a settings
 * store stand for restarts of one game.
 */
using System.Numerics;
using Elemorph.Desktop.Services;
using Elemorph.Engine.Hosting;
using Elemorph.Engine.Input;
using Elemorph.Engine.Random;
using Elemorph.Engine.Rendering;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Services;
using Elemorph.Engine.Storage;
using Elemorph.Game.Content;
using Elemorph.Game.Players;
using Elemorph.Game.Services;

namespace Elemorph.Desktop.Tests.Services;

public class HouseAdServiceTests
{
    /// <summary>
    /// The three ids must differ from one another, since the service is expected to ignore a
    /// request that names the wrong unit.
    /// </summary>
    private const string Banner = "0123456789abcdef";
    private const string MRec = "fedcba9876543210";
    private const string Interstitial = "00112233aabbccdd";
    private const float Frame = 1f / 60f;

    /// <summary>The service as the game starts it, laid out on a 1080 x 1920 screen.</summary>
    private static HouseAdService Started(bool loadInterstitial = true) => Started(new HouseAdService(), loadInterstitial);

    /// <summary>
    /// Brings a service to the state the tests start from. The callback must be set before
    /// InitializeSdk, because the single Update at the end delivers the answer, and the
    /// interstitial is loaded inside it. A null service, as a failed cast at the caller gives,
    /// throws here.
    /// </summary>
    private static HouseAdService Started(HouseAdService? service, bool loadInterstitial = true, bool pastFirstLevels = false)
    {
        var ads = service ?? throw new ArgumentNullException(nameof(service));
        // Uses up the level ends at which the cap shows nothing, so that the first request a test
        // makes can show the ad.
        for (int k = 0; pastFirstLevels && k < ads.Cap.FirstLevelEnds; k++)
        {
            // The first levels' requests, which show nothing.
            ads.Pacing.Opportunity();
        }
        ads.SetInitializedCallback(_ =>
        {
            if (loadInterstitial)
            {
                ads.LoadInterstitial(Interstitial);
            }
        });
        ads.SetSdkKey("k");
        ads.SetUserId(AdSettings.UserId);
        ads.InitializeSdk();
        ads.CreateBanner(Banner, AdPosition.BottomCenter);
        ads.SetBannerBackgroundColor(Banner, Color.White);
        ads.CreateMRec(MRec, AdPosition.Centered);
        ads.ShowBanner(Banner);
        // This also fixes the screen size and scale that Real passes on afterwards.
        ads.Update(Frame, 1080, 1920, 1f);
        return ads;
    }

    /// <summary>
    /// Passes time with the game running, as gameHeld is left out, so it counts towards the ad cap.
    /// </summary>
    private static void Real(HouseAdService ads, float seconds)
    {
        // The small allowance stops rounding from adding a frame when the sum lands just under the
        // target: 0.5 s is 30 frames, not 31. A part of a frame is rounded up to a whole one.
        for (float t = 0; t < seconds - 1e-4f; t += Frame)
        {
            ads.Update(Frame, ads.ScreenWidth, ads.ScreenHeight, ads.Scale);
        }
    }

    /// <summary>
    /// Tells whether the press was taken; the answer to the release is dropped, although the
    /// release is what completes a click on the close button.
    /// </summary>
    private static bool Click(HouseAdService ads, Vector2 p)
    {
        bool down = ads.HandlePointer(down: true, held: true, up: false, p);
        ads.HandlePointer(down: false, held: false, up: true, p);
        return down;
    }

    [Fact]
    public void Ads_show_only_once_created_and_only_for_their_own_unit()
    {
        var ads = new HouseAdService();
        // Asking too early is not remembered: the panels are still hidden after they have been
        // created below.
        ads.ShowBanner(Banner);
        ads.ShowMRec(MRec);
        Assert.False(ads.BannerVisible);
        Assert.False(ads.MRecVisible);

        ads.CreateBanner(Banner, AdPosition.BottomCenter);
        ads.CreateMRec(MRec, AdPosition.Centered);
        ads.ShowBanner("another-unit");
        // The banner's id names a unit that exists, but it must not open the medium rectangle.
        ads.ShowMRec(Banner);
        Assert.False(ads.BannerVisible);
        Assert.False(ads.MRecVisible);

        ads.SetBannerBackgroundColor(Banner, new Color(1f, 1f, 1f, 1f));
        ads.ShowBanner(Banner);
        ads.ShowMRec(MRec);
        Assert.True(ads.BannerVisible);
        Assert.True(ads.MRecVisible);
        Assert.Equal(Color.White, ads.BannerBackground);
        ads.HideMRec(MRec);
        Assert.False(ads.MRecVisible);
        Assert.True(ads.BannerVisible);
    }

    [Fact]
    public void The_banner_lies_along_the_bottom_and_the_medium_rectangle_in_the_centre_at_any_size()
    {
        var ads = Started();
        // Portrait, half size, landscape and ultra-wide, each with a scale to go with it.
        foreach (var (w, h, s) in new[] { (1080, 1920, 1f), (540, 960, 0.5f), (1920, 1080, 1f), (2560, 1080, 1.155f) })
        {
            ads.Update(Frame, w, h, s);
            var banner = ads.BannerRect;
            // Y runs upwards, so a Y of 0 puts the banner on the bottom edge.
            Assert.Equal((0f, 0f, (float)w), (banner.X, banner.Y, banner.Width));
            // The upper limit is a twentieth of the height: 48 for a window 960 high, 54 for one
            // 1080 high.
            Assert.InRange(banner.Height, 40f, h * 0.05f + 0.01f);
            var mrec = ads.MRecRect;
            Assert.Equal(w / 2f, mrec.Center.X, 2);
            Assert.Equal(h / 2f, mrec.Center.Y, 2);
            Assert.True(mrec.Width < w && mrec.Height < h);
            Assert.True(mrec.Y > banner.Y + banner.Height, "the medium rectangle must not sit on the banner");
            var close = ads.CloseButtonRect;
            Assert.True(close.X >= 0 && close.Y >= 0 && close.X + close.Width <= w && close.Y + close.Height <= h);
        }
    }

    [Fact]
    public void The_service_answers_on_the_next_frame_and_only_then_can_the_interstitial_load()
    {
        var ads = new HouseAdService();
        int answers = 0;
        ads.SetInitializedCallback(config =>
        {
            answers++;
            Assert.True(config.IsSuccessfullyInitialized);
            ads.LoadInterstitial(Interstitial);
        });
        ads.InitializeSdk();
        // InitializeSdk must not answer within the call itself; the game may still be setting up
        // at that point.
        Assert.False(ads.IsInitialized);
        ads.ShowInterstitial(Interstitial);
        Assert.False(ads.InterstitialShowing);
        ads.Update(Frame, 1080, 1920, 1f);
        // A second frame shows that the answer comes once and is not repeated.
        ads.Update(Frame, 1080, 1920, 1f);
        Assert.Equal(1, answers);
        Assert.True(ads.InterstitialReady);
        ads.ShowInterstitial("not-the-loaded-unit");
        Assert.False(ads.InterstitialShowing);
        ads.ShowInterstitial(Interstitial);
        Assert.True(ads.InterstitialShowing);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_interstitial_holds_the_game_for_a_moment_then_its_button_or_a_key_closes_it(bool byKey)
    {
        var ads = Started();
        ads.ShowInterstitial(Interstitial);
        Assert.True(ads.HoldsGame);
        // Taken while the ad is up and used for both clicks below; the screen size does not change
        // in between.
        var close = ads.CloseButtonRect.Center;

        // Too early: both are swallowed, the ad stays.
        Assert.True(ads.HandleKey());
        Assert.True(Click(ads, close));
        Real(ads, 0.5f);
        Assert.True(ads.HandleKey());
        Assert.True(ads.InterstitialShowing);

        // One frame beyond the rest of the delay, so that rounding cannot leave the ad just short
        // of its limit.
        Real(ads, ads.CloseDelaySeconds - 0.5f + Frame);
        Assert.True(ads.CanCloseInterstitial);
        // A click away from the button does not close it.
        Assert.True(Click(ads, new Vector2(540, 960)));
        Assert.True(ads.InterstitialShowing);
        if (byKey)
        {
            Assert.True(ads.HandleKey());
        }
        else
        {
            Click(ads, close);
        }
        Assert.False(ads.InterstitialShowing);
        Assert.False(ads.HoldsGame);
        // With no ad up the key is not taken, and so is left to the game.
        Assert.False(ads.HandleKey());
        Assert.Equal(1, ads.InterstitialsShown);
    }

    [Fact]
    public void The_shipped_interstitial_can_be_skipped_after_three_seconds_and_not_before()
    {
        var content = GameContent.Load(GameContent.LocateDirectory());
        // An empty command line gives the shipped set-up. Its cap would hold back the first
        // requests, hence pastFirstLevels.
        var ads = Started(Program.AdsFor(AppCommandLine.Parse([], TextWriter.Null, TextWriter.Null, out _)!, content, new MemorySettingsStore()) as HouseAdService, pastFirstLevels: true);
        Assert.Equal(3f, ads.CloseDelaySeconds);
        ads.ShowInterstitial(Interstitial);
        Assert.True(ads.InterstitialShowing);
        Real(ads, 2.9f);
        // HandleKey returns true before and after the limit, since a shown ad takes the key either
        // way; only InterstitialShowing tells 2.9 s from 3.1 s.
        Assert.True(ads.HandleKey());
        Assert.True(ads.InterstitialShowing);
        Real(ads, 0.2f);
        Assert.True(ads.HandleKey());
        Assert.False(ads.InterstitialShowing);
    }

    [Fact]
    public void A_press_that_slides_off_the_close_button_does_not_close()
    {
        var ads = Started();
        ads.ShowInterstitial(Interstitial);
        Real(ads, 1.2f);
        var close = ads.CloseButtonRect.Center;
        // Both halves of a click must land on the button: first the press does and the release
        // does not, then the other way round.
        ads.HandlePointer(down: true, held: true, up: false, close);
        ads.HandlePointer(down: false, held: false, up: true, new Vector2(100, 100));
        Assert.True(ads.InterstitialShowing);
        ads.HandlePointer(down: true, held: true, up: false, new Vector2(100, 100));
        ads.HandlePointer(down: false, held: false, up: true, close);
        Assert.True(ads.InterstitialShowing);
    }

    /// <summary>
    /// Twelve level ends of the given lengths, each ending in the game's request; the ad, when it
    /// shows, is skipped as soon as it may be. Returns the level ends (1-based) that showed it.
    /// </summary>
    private static List<int> LevelEnds(HouseAdService ads, float[] seconds, int from = 1)
    {
        var shown = new List<int>();
        for (int k = 0; k < seconds.Length; k++)
        {
            // The time passes before the request, so seconds[k] is the play that leads up to level
            // end k + 1.
            Real(ads, seconds[k]);
            ads.ShowInterstitial(Interstitial);
            if (ads.InterstitialShowing)
            {
                shown.Add(from + k);
                // The ad has to be gone before the next round, because a request made while it is
                // up does not count as a level end.
                Real(ads, ads.CloseDelaySeconds + Frame);
                Assert.True(ads.HandleKey());
            }
        }
        return shown;
    }

    private static float[] Levels(int count, float seconds) => [.. Enumerable.Repeat(seconds, count)];

    /// <summary>
    /// The first three level ends show nothing, however long they are. After that an ad needs three
    /// more level ends and enough play: 3 x 30 = 90 s is enough, while 3 x 26 = 78 s and even 8 x
    /// 10 = 80 s are not. In the last run, level ends 5 to 8 add only 20 s, and the 100 s before
    /// level end 9 bring the ad.
    /// </summary>
    public static TheoryData<string, float[], int[]> CappedRuns => new()
    {
        // Levels of about 26 s: 3 level ends apart is too soon, 4 is 104 s.
        { "26 s levels", Levels(12, 26f), [4, 8, 12] },
        { "30 s levels", Levels(12, 30f), [4, 7, 10] },
        { "2 min levels", Levels(12, 120f), [4, 7, 10] },
        // Quick failures: the time cap holds them back.
        { "10 s retries", Levels(12, 10f), [4] },
        { "long then quick", [200f, 200f, 200f, 200f, 5f, 5f, 5f, 5f, 100f, 5f, 5f, 5f], [4, 9] },
    };

    [Theory]
    [MemberData(nameof(CappedRuns))]
    public void The_interstitial_keeps_to_its_cap_over_twelve_level_ends(string run, float[] seconds, int[] expected)
    {
        // The cap is given here because the plain service of the other tests shows the ad at the
        // first request. An empty store starts the count at nothing.
        var ads = Started(new HouseAdService(InterstitialCap.Default, new MemorySettingsStore()));
        var shown = LevelEnds(ads, seconds);
        Assert.True(expected.SequenceEqual(shown), $"{run}: shown at level ends {string.Join(", ", shown)}, expected {string.Join(", ", expected)} ({ads.Pacing})");
        Assert.Equal(expected.Length, ads.InterstitialsShown);
    }

    [Fact]
    public void The_cap_counts_on_across_a_restart_and_the_pause_panel_is_not_play()
    {
        // One store passes through three services in turn, as the settings file would through
        // three starts of the game.
        var store = new MemorySettingsStore();
        var first = Started(new HouseAdService(InterstitialCap.Default, store));
        Assert.Empty(LevelEnds(first, Levels(2, 40f)));

        // The game restarts: the third level end is still the third, the fourth shows.
        var second = Started(new HouseAdService(InterstitialCap.Default, store));
        Assert.Equal([4], LevelEnds(second, Levels(2, 40f), from: 3));

        // Three quick level ends later with the pause panel open for minutes: too soon still.
        var third = Started(new HouseAdService(InterstitialCap.Default, store));
        // 600 x 60 frames are ten minutes with the game held.
        for (int k = 0; k < 600 * 60; k++)
        {
            third.Update(Frame, 1080, 1920, 1f, gameHeld: true);
        }
        // Level ends 5 to 7 are enough in number but bring only 60 s of play, so an ad here would
        // mean the held minutes were counted. The eighth makes it 100 s.
        Assert.Empty(LevelEnds(third, Levels(3, 20f), from: 5));
        Assert.Equal([8], LevelEnds(third, Levels(1, 40f), from: 8));
    }

    [Fact]
    public void A_damaged_stored_count_only_makes_the_cap_stricter()
    {
        var store = new MemorySettingsStore();
        // The bad values must be in the store before the service is made, which reads its count
        // from there.
        store.SetInt(InterstitialPacing.OpportunitiesKey, -50);
        store.SetFloat(InterstitialPacing.SecondsSinceShownKey, float.NaN);
        var ads = Started(new HouseAdService(InterstitialCap.Default, store));
        // The result is that of an empty store: -50 must not put the first ad off by fifty more
        // level ends, nor NaN block it for good.
        Assert.Equal([4], LevelEnds(ads, Levels(4, 30f)));
    }

    [Fact]
    public void A_request_while_one_is_up_is_no_new_opportunity()
    {
        var ads = Started();
        ads.ShowInterstitial(Interstitial);
        // The first request has been counted by now; the second must leave this number as it is.
        int ends = ads.Pacing.LevelEnds;
        ads.ShowInterstitial(Interstitial);
        Assert.Equal(ends, ads.Pacing.LevelEnds);
        Assert.Equal(1, ads.InterstitialsShown);
    }

    [Fact]
    public void Presses_on_a_shown_panel_are_taken_from_the_game_until_released()
    {
        var ads = Started();
        using var runtime = new Runtime();
        var input = runtime.Input;
        var onBanner = ads.BannerRect.Center;
        // The rectangle's place can be read while it is hidden, which lets the test press there
        // both with and without it.
        var centre = ads.MRecRect.Center;
        var above = new Vector2(540, 1500);

        // The window host lets the ads look at each frame's pointer, as here.
        input.HostInterface = ads.FeedPointer;

        // One full press and release, a frame for each. The release frame is needed so that the
        // next call starts a new press instead of carrying on a held one.
        bool Press(Vector2 p)
        {
            input.SetPointer(true, p);
            runtime.Frame(Frame);
            // Read before the release frame runs, while the press is still the current input.
            bool taken = input.PointerCapturedByUi;
            // A press the ad took is part of the frame's events, so a recording keeps it.
            Assert.Equal(taken, input.FrameEvents.ToArray().Any(e => e.Kind == InputEventKind.PointerTaken));
            input.SetPointer(false, p);
            runtime.Frame(Frame);
            return taken;
        }

        Assert.True(Press(onBanner));
        Assert.False(Press(centre));
        Assert.False(Press(above));
        ads.ShowMRec(MRec);
        Assert.True(Press(centre));
        Assert.False(Press(above));
        ads.HideMRec(MRec);
        Assert.False(Press(centre));
        ads.ShowInterstitial(Interstitial);
        // This point lies above both panels; it is taken now because the interstitial covers the
        // whole screen.
        Assert.True(Press(above));
        Assert.True(Press(centre));
    }

    /// <summary>
    /// The real game, headless, with the host's ad steps run before each frame as the window does;
    /// its run is current on the test's thread while it lasts, so the test reads the run's ad settings.
    /// </summary>
    private sealed class HostedGame : IDisposable
    {
        /// <summary>
        /// Makes this run the current one for AdSettings.Current and the game's static instances;
        /// it has to be disposed so that later tests on the thread do not see it.
        /// </summary>
        private readonly RunScope _current;

        /// <summary>
        /// The order matters: the runtime is given its ads when it is made, the pointer hook and
        /// frame steps are in place before the first frame, and the run is entered before scenes
        /// are registered and loaded. On return the level scene, build index 1, has run for five
        /// frames.
        /// </summary>
        public HostedGame(HouseAdService? ads = null)
        {
            var content = GameContent.Load(GameContent.LocateDirectory());
            Ads = ads ?? new HouseAdService();
            Runtime = new Runtime(new RuntimeOptions { Random = new GameRandom(4), Ads = Ads });
            Runtime.Input.HostInterface = Ads.FeedPointer;
            // Remembers the last state passed on, so that a hold event is queued only when the ad
            // opens or closes and not at each frame.
            bool holding = false;
            Host = new HeadlessHost(Runtime)
            {
                BeforeFrame = r =>
                {
                    // The size is read afresh each frame, which is how a resized screen reaches
                    // the ads.
                    Ads.Update(Frame, r.Screen.Width, r.Screen.Height, r.Ui.ReferenceScale);
                    if (Ads.HoldsGame != holding)
                    {
                        holding = Ads.HoldsGame;
                        r.Input.Enqueue(InputEvent.Hold(holding));
                    }
                },
            };
            _current = Runtime.Enter();
            GameScenes.Register(Runtime, content);
            Runtime.Scenes.LoadNow(GameScenes.Entry);
            Assert.True(Host.RunUntil(() => Runtime.Scenes.Active.BuildIndex == 1, 3f));
            Host.RunFrames(5);
        }

        public HouseAdService Ads { get; }

        public Runtime Runtime { get; }

        public HeadlessHost Host { get; }

        public void Dispose()
        {
            // The host goes first, while its run is still the current one.
            Host.Dispose();
            _current.Dispose();
        }
    }

    [Fact]
    public void In_the_game_the_banner_is_up_and_a_tap_on_it_does_not_start_the_level()
    {
        using var game = new HostedGame();
        var ads = game.Ads;
        Assert.True(ads.BannerVisible);
        Assert.True(ads.MRecCreated);
        // The game creates the rectangle early but keeps it hidden until the reward.
        Assert.False(ads.MRecVisible);
        Assert.True(ads.InterstitialReady);
        var player = game.Runtime.Scenes.FindObjectOfType<Player>()!;

        Elemorph.Engine.Ui.UiPointer.Tap(game.Host, ads.BannerRect.Center);
        game.Host.RunFrames(3);
        Assert.False(player.StartGame);

        // The same kind of tap higher up does start the level, which shows that the first one was
        // stopped by the banner and not lost.
        Elemorph.Engine.Ui.UiPointer.Tap(game.Host, new Vector2(game.Runtime.Screen.Width / 2f, game.Runtime.Screen.Height * 0.45f));
        game.Host.RunFrames(3);
        Assert.True(player.StartGame);
        Assert.Equal(0, game.Runtime.ErrorCount);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void On_the_reward_screen_the_ads_leave_the_claim_and_next_buttons_free(int width, int height)
    {
        using var game = new HostedGame();
        game.Runtime.Screen.Resize(width, height);
        // The ads take the new size in the step before a frame, so frames must run before their
        // places are compared.
        game.Host.RunFrames(2);
        // Ends the level directly instead of playing it; the test is about what follows.
        Elemorph.Game.Flow.GameManagerScript.i!.levelComplete();
        var unlock = Elemorph.Game.Progress.UnlockSystem.i!;
        Assert.True(game.Host.RunUntil(() => unlock.claimButton!.SceneObject.ActiveInHierarchy, 5f), "the claim button did not show");
        game.Host.RunFrames(30);
        Assert.True(game.Ads.MRecVisible);
        // Brings the button's rectangle up to date before it is read.
        game.Runtime.Ui.LayoutNow();
        var claim = unlock.claimButton!.GetComponent<Elemorph.Engine.Ui.UiRect>()!.ScreenRect;
        var mrec = game.Ads.MRecRect;
        // Two rectangles overlap only if their spans cross on both axes; with the strict
        // comparisons, a shared edge does not count.
        bool overlap = claim.X < mrec.X + mrec.Width && mrec.X < claim.X + claim.Width && claim.Y < mrec.Y + mrec.Height && mrec.Y < claim.Y + claim.Height;
        Assert.False(overlap, $"the medium rectangle {mrec} covers the claim button {claim}");

        Elemorph.Engine.Ui.UiPointer.Tap(game.Host, unlock.claimButton);
        Assert.True(unlock.claimed);
        Assert.True(game.Host.RunUntil(() => !game.Ads.MRecVisible, 5f), "the medium rectangle was not hidden after the reward");

        // The next-level button clears the banner, and its press brings the interstitial first.
        var next = Elemorph.Game.Flow.GameManagerScript.i!.NextButton!;
        Assert.True(game.Host.RunUntil(() => next.SceneObject.ActiveInHierarchy && next.Interactable, 10f), "the next button did not show");
        game.Host.RunFrames(30);
        game.Runtime.Ui.LayoutNow();
        var nextRect = next.GetComponent<Elemorph.Engine.Ui.UiRect>()!.ScreenRect;
        // The lower edge of the button must be above the upper edge of the banner.
        Assert.True(nextRect.Y > game.Ads.BannerRect.Y + game.Ads.BannerRect.Height, $"the banner {game.Ads.BannerRect} covers the next button {nextRect}");
        Elemorph.Engine.Ui.UiPointer.Tap(game.Host, next);
        Assert.True(game.Ads.InterstitialShowing);
        // Counted after the tap: the number must stay the same while the ad is up and rise only
        // once it is closed.
        int scene = game.Runtime.Scenes.LoadCount;
        game.Host.RunSeconds(game.Ads.CloseDelaySeconds + 0.1f);
        Assert.Equal(scene, game.Runtime.Scenes.LoadCount);
        Assert.True(game.Ads.HandleKey());
        Assert.True(game.Host.RunUntil(() => game.Runtime.Scenes.LoadCount > scene, 3f), "the next level did not load once the ad closed");
        Assert.Equal(0, game.Runtime.ErrorCount);
    }

    /// <summary>
    /// A margin also counts near misses as overlaps: with 1, rectangles half a pixel apart overlap,
    /// and those a full pixel apart do not.
    /// </summary>
    private static bool Overlaps(Elemorph.Engine.Ui.Rect a, Elemorph.Engine.Ui.Rect b, float margin = 0f) =>
        a.X < b.X + b.Width + margin && b.X < a.X + a.Width + margin && a.Y < b.Y + b.Height + margin && b.Y < a.Y + a.Height + margin;

    /// <summary>
    /// The hundredth of a pixel absorbs rounding for panels that lie exactly on the window's edge.
    /// </summary>
    private static bool Within(Elemorph.Engine.Ui.Rect inner, int width, int height) =>
        inner.X >= -0.01f && inner.Y >= -0.01f && inner.X + inner.Width <= width + 0.01f && inner.Y + inner.Height <= height + 0.01f;

    /// <summary>
    /// The bot wins the first level with the ads on, as a player would, and stops at the reward
    /// panel; the window is then turned through portrait, landscape, small and large sizes. At each,
    /// the medium rectangle and the banner stay inside the window and off every figure of the
    /// screen and off the claim button, which a tap still claims.
    /// </summary>
    [Fact]
    public void On_the_reward_screen_no_ad_covers_a_figure_or_touches_the_claim_button_at_any_window_size()
    {
        using var game = new HostedGame();
        var ads = game.Ads;
        // Kept so that the bot can be added behind it. Replacing BeforeFrame alone would leave the
        // ads without updates and the game without hold events.
        var hostSteps = game.Host.BeforeFrame!;
        var bot = new Elemorph.Game.Autoplay.AutoplayBot();
        game.Host.BeforeFrame = r =>
        {
            hostSteps(r);
            bot.BeforeFrame(r);
        };
        Assert.True(game.Host.RunUntil(() => Elemorph.Game.Progress.UnlockSystem.i is { RewardUI.ActiveInHierarchy: true }, 240f), $"the bot did not reach the reward ({bot.Activity})");
        // The bot is taken off again, or it would go on playing and could leave the reward panel
        // during the size checks.
        game.Host.BeforeFrame = hostSteps;
        var unlock = Elemorph.Game.Progress.UnlockSystem.i!;
        var reward = unlock.RewardUI!;
        // The UiRect objects are collected once, but their ScreenRect is read anew at each size.
        // The names go into the failure messages.
        var figures = new (string Name, Elemorph.Engine.Ui.UiRect Rect)[]
        {
            ("the message", Rect(Elemorph.Game.Flow.GameManagerScript.i!.LevelCompleteMsg!)),
            ("the counter", unlock.Destination!.SceneObject.GetComponent<Elemorph.Engine.Ui.UiRect>()!),
            ("REWARD", reward.FindChild("Title")!.GetComponent<Elemorph.Engine.Ui.UiRect>()!),
            ("the base", Rect(unlock.AddedValueText!)),
            ("the multiplier", Rect(unlock.MultiTxt!)),
            ("the gift", Rect(unlock.GiftPoints!)),
            ("the reward panel", reward.GetComponent<Elemorph.Engine.Ui.UiRect>()!),
        };
        var claim = Rect(unlock.claimButton!);
        // The final tap on the claim button is made at the last size in this list.
        foreach (var (w, h) in new[] { (540, 960), (1080, 1920), (1280, 720), (360, 640), (1920, 1080), (2560, 1080), (800, 800), (1024, 600) })
        {
            game.Runtime.Screen.Resize(w, h);
            game.Host.RunFrames(3);
            game.Runtime.Ui.LayoutNow();
            Assert.True(ads.MRecVisible && ads.BannerVisible, "the ads are off");
            var mrec = ads.MRecRect;
            var banner = ads.BannerRect;
            string at = $"at {w}x{h}";
            Assert.True(Within(mrec, w, h), $"the medium rectangle {mrec} leaves the window {at}");
            Assert.True(Within(banner, w, h), $"the banner {banner} leaves the window {at}");
            // Without a lower limit, a rectangle shrunk to almost nothing would pass the overlap
            // checks below.
            Assert.True(mrec.Width > 0.3f * HouseAdService.MRecSize.X * ads.Scale, $"the medium rectangle {mrec} is squeezed to nothing {at}");
            Assert.False(Overlaps(mrec, banner), $"the medium rectangle {mrec} sits on the banner {banner} {at}");
            foreach (var (name, rect) in figures.Append(("the claim button", claim)))
            {
                var r = rect.ScreenRect;
                Assert.True(Within(r, w, h), $"{name} {r} leaves the window {at}");
                // Not even touching: a press near the claim button's edge must stay the player's.
                Assert.False(Overlaps(r, mrec, margin: 1f), $"the medium rectangle {mrec} covers {name} {r} {at}");
                Assert.False(Overlaps(r, banner, margin: 1f), $"the banner {banner} covers {name} {r} {at}");
            }
        }
        Elemorph.Engine.Ui.UiPointer.Tap(game.Host, unlock.claimButton!);
        Assert.True(unlock.claimed, "the tap on the claim button went to an ad");
        Assert.Equal(0, game.Runtime.ErrorCount);
    }

    /// <summary>
    /// Finds the UiRect on the same scene object as the component; a missing one shows up as null
    /// only when it is used.
    /// </summary>
    private static Elemorph.Engine.Ui.UiRect Rect(Elemorph.Engine.Scenes.Component c) => c.SceneObject.GetComponent<Elemorph.Engine.Ui.UiRect>()!;

    /// <summary>
    /// The unscaled rectangle is 480 x 400, and the smaller of the two ratios decides. A slot of
    /// 240 x 400 gives 0.5 and so 240 x 200; one of 480 x 100 gives 0.25 and so 120 x 100. A larger
    /// slot does not enlarge it.
    /// </summary>
    [Theory]
    [InlineData(1000f, 1000f, 480f, 400f)]
    [InlineData(240f, 400f, 240f, 200f)]
    [InlineData(480f, 100f, 120f, 100f)]
    public void An_ad_given_a_slot_is_drawn_inside_it_centred_and_scaled_down_to_fit(float slotWidth, float slotHeight, float width, float height)
    {
        var ads = Started();
        ads.ShowMRec(MRec);
        var slot = new Elemorph.Engine.Ui.Rect(100f, 300f, slotWidth, slotHeight);
        ads.SetAdSlot(MRec, slot);
        var mrec = ads.MRecRect;
        Assert.Equal(width, mrec.Width, 2);
        Assert.Equal(height, mrec.Height, 2);
        Assert.Equal(slot.Center.X, mrec.Center.X, 2);
        Assert.Equal(slot.Center.Y, mrec.Center.Y, 2);
        // The area that takes presses must move with the drawing.
        Assert.True(Click(ads, mrec.Center));
        Assert.False(Click(ads, new Vector2(540f, 1800f)), "a press outside the slot went to the ad");

        // The banner keeps to its strip, as tall as the strip allows; without slots both go back to their places.
        ads.SetAdSlot(Banner, new Elemorph.Engine.Ui.Rect(0f, 0f, 1080f, 60f));
        Assert.Equal(new Elemorph.Engine.Ui.Rect(0f, 0f, 1080f, 60f), ads.BannerRect);
        ads.SetAdSlot(Banner, null);
        ads.SetAdSlot(MRec, null);
        // Half of the 1920 high screen: the rectangle is back in the centre.
        Assert.Equal(960f, ads.MRecRect.Center.Y, 2);
        // The two 1080s cancel out, which leaves the banner's share of the 1920 high screen.
        Assert.Equal(1080f * HouseAdService.BannerMaxHeightShare * 1920f / 1080f, ads.BannerRect.Height, 2);
    }

    [Fact]
    public void In_the_game_the_interstitial_stops_game_time_until_it_is_closed()
    {
        using var game = new HostedGame();
        // The game creates its ads with the ids of its own settings, so the constants at the top
        // of this class would not match here.
        game.Runtime.Ads.ShowInterstitial(AdSettings.Current.InterstitialAdUnitId);
        float before = game.Runtime.Clock.Time;
        game.Host.RunFrames((int)(game.Ads.CloseDelaySeconds * 60f) + 10);
        // Exactly equal: the hold is queued before the first of these frames, so not even one of
        // them moves the clock.
        Assert.Equal(before, game.Runtime.Clock.Time);
        Assert.True(game.Ads.HandleKey());
        game.Host.RunFrames(60);
        // 60 frames are 1 s; the limit of 0.9 s leaves room for the frames it takes to lift the
        // hold.
        Assert.True(game.Runtime.Clock.Time > before + 0.9f);
    }

    [Fact]
    public void Through_the_game_the_shipped_cap_holds_the_ad_back_for_three_retries_and_then_the_play_time()
    {
        var content = GameContent.Load(GameContent.LocateDirectory());
        var store = new MemorySettingsStore();
        // The store is kept at hand so that the saved count can be read at the end.
        var ads = (HouseAdService)Program.AdsFor(AppCommandLine.Parse([], TextWriter.Null, TextWriter.Null, out _)!, content, store);
        using var game = new HostedGame(ads);
        var shown = new List<int>();
        for (int end = 1; end <= 6; end++)
        {
            // A level of 35 s that the player loses, then the retry button as the player presses it.
            game.Host.RunSeconds(35f);
            var flow = Elemorph.Game.Flow.GameManagerScript.i!;
            flow.levelFaild();
            var retry = flow.RetryButton!;
            Assert.True(game.Host.RunUntil(() => retry.SceneObject.ActiveInHierarchy && retry.Interactable, 10f), $"no retry button at level end {end}");
            // Read before the tap, so that a restart is noticed whether it comes at once or only
            // after the ad.
            int scene = game.Runtime.Scenes.LoadCount;
            Elemorph.Engine.Ui.UiPointer.Tap(game.Host, retry);
            if (ads.InterstitialShowing)
            {
                shown.Add(end);
                game.Host.RunSeconds(ads.CloseDelaySeconds + 0.1f);
                Assert.True(ads.HandleKey());
            }
            Assert.True(game.Host.RunUntil(() => game.Runtime.Scenes.LoadCount > scene && game.Runtime.Scenes.Active.BuildIndex == 1, 10f), $"the level did not restart after level end {end}");
        }
        // The fourth shows (none before it); the seventh would be the next, as 105 s have passed by then.
        Assert.Equal([4], shown);
        // Level ends without an ad are counted as well, and the count reaches the store without
        // the game being shut down.
        Assert.Equal(6, store.GetInt(InterstitialPacing.OpportunitiesKey, 0));
        Assert.Equal(0, game.Runtime.ErrorCount);
    }

    [Fact]
    public void The_key_and_ad_unit_identifiers_are_never_printed_or_logged()
    {
        var content = GameContent.Load(GameContent.LocateDirectory());
        var secrets = new[] { content.AdSettings.SdkKey, content.AdSettings.BannerAdUnitId, content.AdSettings.MRecAdUnitId, content.AdSettings.InterstitialAdUnitId };
        // The search below means something only if the identifiers are really there.
        Assert.All(secrets, s => Assert.False(string.IsNullOrEmpty(s)));
        // The console is the whole process's: what tests beside this one print meanwhile lands
        // here too, which only makes the check stricter.
        var output = new StringWriter();
        // The console writers belong to the whole process, so they are kept here and put back in
        // the finally block, even when the game fails.
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        Console.SetOut(output);
        Console.SetError(output);
        string logged;
        string described;
        try
        {
            // Made after the redirection, so that what is printed during start-up is caught too.
            using var game = new HostedGame();
            // Shows both kinds of ad, so that the paths which handle their ids are run.
            game.Runtime.Ads.ShowMRec(AdSettings.Current.MRecAdUnitId);
            game.Runtime.Ads.ShowInterstitial(AdSettings.Current.InterstitialAdUnitId);
            game.Host.RunFrames(120);
            game.Ads.HandleKey();
            game.Host.RunFrames(10);
            logged = string.Join("\n", game.Runtime.Log.Lines.Select(l => l.Text));
            // Joining the strings calls ToString on the service and the settings, which must not
            // give the ids away either.
            described = game.Ads.ToString() + AdSettings.Current;
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
        foreach (var secret in secrets)
        {
            Assert.DoesNotContain(secret, output.ToString(), StringComparison.Ordinal);
            Assert.DoesNotContain(secret, logged, StringComparison.Ordinal);
            Assert.DoesNotContain(secret, described, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData(false, typeof(HouseAdService))]
    [InlineData(true, typeof(NullAdService))]
    public void The_window_gets_house_ads_unless_they_are_turned_off(bool noAds, Type expected)
    {
        var args = noAds ? new[] { "--no-ads" } : [];
        var options = AppCommandLine.Parse(args, TextWriter.Null, TextWriter.Null, out _)!;
        // IsType wants exactly this type, not one derived from it. The choice must also work
        // without content, which is null here.
        Assert.IsType(expected, Program.AdsFor(options, null, new MemorySettingsStore()));
    }
}
