/*
 * Checks the recording fakes for ads, analytics, vibration and social services. A fake writes its
 * calls as text, in order, to Calls, and some also keep typed lists of the arguments. Callbacks
 * given to the ad and social fakes wait until the test fires them, unless the social fake is set
 * to complete at once.
 */
using Elemorph.Engine.Rendering;
using Elemorph.Engine.Services;

namespace Elemorph.Engine.Tests.Services;

public class RecordingServicesTests
{
    [Fact]
    public void The_ad_fake_records_calls_in_order_and_fires_the_initialised_callback_on_demand()
    {
        var ads = new RecordingAdService();
        // With no callback set there is nothing to run, and the false result says so.
        Assert.False(ads.FireInitialized());
        AdSdkConfiguration? seen = null;
        ads.SetInitializedCallback(c => seen = c);
        ads.SetSdkKey("key");
        ads.InitializeSdk();
        // InitializeSdk is only recorded; the callback waits for FireInitialized, so a test can
        // act in the time between.
        Assert.Null(seen);
        ads.CreateBanner("abc", AdPosition.BottomCenter);
        ads.SetBannerBackgroundColor("abc", new Color(0f, 0f, 0f, 0f));
        ads.ShowBanner("abc");
        ads.ShowInterstitial("int", "level_end");
        ads.ShowInterstitial("int");

        Assert.True(ads.FireInitialized());
        Assert.True(seen!.IsSuccessfullyInitialized);
        Assert.Equal("SetInitializedCallback", ads.Calls[0]);
        // The range stops before index 4, the background colour call, and the next check resumes
        // at index 5.
        Assert.Equal(["SetSdkKey(key)", "InitializeSdk()", "CreateBanner(abc, BottomCenter)"], ads.Calls[1..4]);
        // The two forms of ShowInterstitial are recorded differently: the longer one shows its
        // omitted last argument as null, the short one only the id.
        Assert.Equal(["ShowBanner(abc)", "ShowInterstitial(int, level_end, null)", "ShowInterstitial(int)"], ads.Calls[5..]);
        Assert.Equal(["abc"], ads.BannersShown);
        Assert.Equal([("int", (string?)"level_end"), ("int", null)], ads.InterstitialsShown);
    }

    [Fact]
    public void The_analytics_and_vibration_fakes_keep_typed_lists_beside_the_calls()
    {
        var analytics = new RecordingAnalyticsService();
        analytics.Initialize();
        analytics.ProgressionEvent(ProgressionStatus.Complete, "3");
        Assert.Equal(["Initialize()", "ProgressionEvent(Complete, 3)"], analytics.Calls);
        Assert.Equal([(ProgressionStatus.Complete, "3")], analytics.Progressions);

        var vibration = new RecordingVibrationService();
        vibration.Vibrate(25);
        vibration.Vibrate(60);
        Assert.Equal(["Vibrate(25)", "Vibrate(60)"], vibration.Calls);
        Assert.Equal([25, 60], vibration.Vibrations);
    }

    [Fact]
    public void The_social_fake_has_a_settable_flag_and_completes_initialisation_when_told()
    {
        var social = new RecordingSocialService();
        int completed = 0;
        social.Initialize(() => completed++);
        Assert.False(social.IsInitialized);
        Assert.Equal(0, completed);
        // Runs the waiting callback and turns the flag on, where Initialize alone did neither.
        Assert.True(social.CompleteInitialization());
        Assert.True(social.IsInitialized);
        Assert.Equal(1, completed);
        social.ActivateApp();
        Assert.Equal(["Initialize()", "ActivateApp()"], social.Calls);

        var ready = new RecordingSocialService { IsInitialized = true };
        Assert.True(ready.IsInitialized);
        ready.CompleteInitializeImmediately = true;
        // Here the callback runs inside Initialize, taking the shared count from 1 to 2.
        ready.Initialize(() => completed++);
        Assert.Equal(2, completed);
    }
}
