/*
 * Checks that passing through scene 0 starts the ad, analytics and social services once per run,
 * and that app activations are reported only when the social service is up. Most tests start the
 * shipped game in a GameWorld and read the calls and counts kept by its recording services. A test
 * decides when a service becomes ready, through FireInitialized for ads and CompleteInitialization
 * or CompleteInitializeImmediately for social. The last test loads the Analytics component alone
 * in a bare runtime to see its arguments and its effect on the frame rate.
 */
using Elemorph.Engine.Hosting;
using Elemorph.Engine.Rendering;
using Elemorph.Engine.Services;
using Elemorph.Game.Flow;
using Elemorph.Game.Services;
using Elemorph.Game.Tests.Support;

namespace Elemorph.Game.Tests.Services;

public sealed class StartUpServicesTests
{
    // The run takes the ad identifiers of the content its scenes were registered with.
    private static AdSettings Ids => GameWorld.Shipped.AdSettings;

    /// <summary>
    /// Needs a live level, as doRetry is called on its controller. Scene 0 is awaited first because
    /// the old level may still be active just after the call, which would satisfy the second wait
    /// too early.
    /// </summary>
    private static void Reload(GameWorld world)
    {
        GameManagerScript.i!.doRetry();
        world.Until("the entry scene", () => world.Scene.BuildIndex == 0, 2f);
        world.Until("the level scene", () => world.Scene.BuildIndex == 1, 2f);
    }

    [Fact]
    public void The_ad_service_is_started_in_order_and_the_interstitial_loads_once_it_reports_ready()
    {
        using var world = new GameWorld().StartGame();
        world.Step();
        string banner = Ids.BannerAdUnitId;
        // The whole list is compared, so an extra call fails as well as a misplaced one. The
        // callback has to be set before InitializeSdk, or a quick ready report could find nobody
        // listening.
        Assert.Equal(
            [
                "SetInitializedCallback",
                $"SetSdkKey({Ids.SdkKey})",
                "SetUserId(USER_ID)",
                "InitializeSdk()",
                $"CreateBanner({banner}, BottomCenter)",
                $"SetBannerBackgroundColor({banner}, {new Color(1f, 1f, 1f, 1f)})",
                $"CreateMRec({Ids.MRecAdUnitId}, Centered)",
                $"ShowBanner({banner})",
            ],
            world.Ads.Calls);
        // The banner and the medium rectangle do not wait for the service; the interstitial does.
        Assert.Empty(world.Ads.InterstitialsLoaded);
        // The report carries success: false and the interstitial is still requested, so it is the
        // report that triggers the load and not its result.
        Assert.True(world.Ads.FireInitialized(success: false));
        Assert.Equal([Ids.InterstitialAdUnitId], world.Ads.InterstitialsLoaded);
    }

    [Fact]
    public void Reloads_pass_scene_zero_again_without_starting_any_service_a_second_time()
    {
        using var world = new GameWorld();
        // Set before StartGame, because the social service is started by the scenes that call
        // brings up.
        world.Social.CompleteInitializeImmediately = true;
        world.StartGame();
        world.Until("the level scene", () => world.Scene.BuildIndex == 1, 2f);
        // Without this report the LoadInterstitial call counted below would not be made at all.
        world.Ads.FireInitialized();
        for (int k = 0; k < 3; k++)
        {
            Reload(world);
        }
        world.Step(2);
        string[] once = ["SetInitializedCallback", "InitializeSdk()", $"CreateBanner({Ids.BannerAdUnitId}, BottomCenter)", $"CreateMRec({Ids.MRecAdUnitId}, Centered)", $"LoadInterstitial({Ids.InterstitialAdUnitId})"];
        foreach (var call in once)
        {
            Assert.Equal(1, world.Ads.Calls.Count(c => c == call));
        }
        // Matched by its beginning, so a second call with a different key would be counted too.
        Assert.Equal(1, world.Ads.Calls.Count(c => c.StartsWith("SetSdkKey(", StringComparison.Ordinal)));
        Assert.Equal(1, world.Analytics.InitializeCount);
        Assert.Equal(1, world.Social.InitializeCount);
        Assert.Equal(1, world.Social.ActivationCount);
        // Showing the banner again is harmless and keeps it up on every level.
        Assert.All(world.Ads.BannersShown, id => Assert.Equal(Ids.BannerAdUnitId, id));
        // The start and three reloads pass scene 0 four times, and each pass shows the banner at
        // least once.
        Assert.True(world.Ads.BannersShown.Count >= 4);
        Assert.Equal(0, world.Runtime.ErrorCount);
    }

    [Fact]
    public void A_new_run_of_the_app_starts_the_services_again()
    {
        // Each world is disposed at the end of its turn, before the next is made. A "started" mark
        // that outlived the run would leave the second turn's counts at zero.
        for (int run = 0; run < 2; run++)
        {
            using var world = new GameWorld().StartGame();
            world.Until("the level scene", () => world.Scene.BuildIndex == 1, 2f);
            Assert.Equal(1, world.Analytics.InitializeCount);
            Assert.Equal(1, world.Social.InitializeCount);
            Assert.Equal(1, world.Ads.Calls.Count(c => c == "InitializeSdk()"));
        }
    }

    [Fact]
    public void Activations_are_reported_on_start_and_resume_only_once_the_social_service_is_up()
    {
        using var world = new GameWorld().StartGame();
        world.Step();
        Assert.Equal(1, world.Social.InitializeCount);
        // Not up yet: a resume reports nothing.
        world.Runtime.SetApplicationPaused(true);
        world.Runtime.SetApplicationPaused(false);
        Assert.Equal(0, world.Social.ActivationCount);

        // Completing the start reports one activation by itself; the resume missed earlier is not
        // added to it.
        Assert.True(world.Social.CompleteInitialization());
        Assert.Equal(1, world.Social.ActivationCount);
        // The pause leaves the count at 1 and only the resume raises it to 2.
        world.Runtime.SetApplicationPaused(true);
        Assert.Equal(1, world.Social.ActivationCount);
        world.Runtime.SetApplicationPaused(false);
        Assert.Equal(2, world.Social.ActivationCount);
    }

    [Fact]
    public void A_resume_during_play_is_reported_once_however_often_scene_zero_was_passed()
    {
        using var world = new GameWorld();
        world.Social.CompleteInitializeImmediately = true;
        world.StartGame();
        world.Until("the level scene", () => world.Scene.BuildIndex == 1, 2f);
        Assert.Equal(1, world.Social.ActivationCount);
        world.Runtime.SetApplicationPaused(true);
        world.Runtime.SetApplicationPaused(false);
        Assert.Equal(2, world.Social.ActivationCount);
        // Two reloads make three passes through scene 0. The count must go from 2 to just 3, so
        // the reloads report nothing themselves and the resume is not handled once per pass.
        for (int k = 0; k < 2; k++)
        {
            Reload(world);
        }
        world.Runtime.SetApplicationPaused(true);
        world.Runtime.SetApplicationPaused(false);
        Assert.Equal(3, world.Social.ActivationCount);
    }

    /// <summary>Keeps the arguments the social service was started with.</summary>
    private sealed class SocialArguments : ISocialService
    {
        public List<(Action? Done, Action<bool>? HideGame, string? Auth)> Starts { get; } = [];

        public bool IsInitialized => false;

        /// <summary>
        /// Stores the callback without calling it, so the service stays in the not-yet-ready state
        /// for the whole test.
        /// </summary>
        public void Initialize(Action? onInitComplete, Action<bool>? onHideGame = null, string? authResponse = null) =>
            Starts.Add((onInitComplete, onHideGame, authResponse));

        public void ActivateApp()
        {
        }
    }

    [Theory]
    [InlineData(RuntimePlatform.IPhonePlayer, 60)]
    [InlineData(RuntimePlatform.Android, 24)]
    [InlineData(RuntimePlatform.Desktop, 24)]
    public void The_social_start_passes_only_its_callback_and_only_an_iPhone_fixes_the_frame_rate(RuntimePlatform platform, int expectedRate)
    {
        var social = new SocialArguments();
        using var runtime = new Runtime(new RuntimeOptions { Platform = platform, Social = social });
        // 24 differs from the 60 expected on iPhone, so an untouched rate can be told from one
        // that was set. No frame is run, so the component must act during LoadNow.
        runtime.Clock.TargetFrameRate = 24;
        runtime.Scenes.Register(0, "services", scene => scene.CreateObject("Services").AddComponent<Analytics>());
        runtime.Scenes.LoadNow(0);
        Assert.Equal(expectedRate, runtime.Clock.TargetFrameRate);
        var start = Assert.Single(social.Starts);
        Assert.NotNull(start.Done);
        Assert.Null(start.HideGame);
        Assert.Null(start.Auth);
    }
}
