using Elemorph.Engine.Rendering;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Services;

namespace Elemorph.Game.Services;

/// <summary>Starts the ad service and prepares the banner, the medium rectangle and the interstitial, once per run.</summary>
public sealed class AdsInitializer : Component
{
    protected override void OnStart()
    {
        var ads = this.Ads;
        var settings = AdSettings.Current;
        // Scene 0 is passed at every reload; the service is started once per run.
        var run = Slots.GetOrAdd<GameRun>();
        if (!run.AdsStarted)
        {
            run.AdsStarted = true;
            ads.SetInitializedCallback(_ => ads.LoadInterstitial(settings.InterstitialAdUnitId));
            ads.SetSdkKey(settings.SdkKey);
            ads.SetUserId(AdSettings.UserId);
            ads.InitializeSdk();
            InitializeBannerAds();
            InitializeMRecAds();
        }
        ads.ShowBanner(settings.BannerAdUnitId);
    }

    public void InitializeBannerAds()
    {
        var id = AdSettings.Current.BannerAdUnitId;
        this.Ads.CreateBanner(id, AdPosition.BottomCenter);
        this.Ads.SetBannerBackgroundColor(id, new Color(1f, 1f, 1f, 1f));
    }

    public void InitializeMRecAds() => this.Ads.CreateMRec(AdSettings.Current.MRecAdUnitId, AdPosition.Centered);
}
