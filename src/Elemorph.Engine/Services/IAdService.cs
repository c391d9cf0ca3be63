using Elemorph.Engine.Rendering;
using Elemorph.Engine.Ui;

namespace Elemorph.Engine.Services;

public enum AdPosition
{
    BottomCenter,
    Centered,
}

/// <summary>What the ad service reports once it is initialised; the game ignores its content.</summary>
public sealed record AdSdkConfiguration(bool IsSuccessfullyInitialized);

/// <summary>The ad mediation service: exactly the calls the game makes, with their arguments.</summary>
public interface IAdService
{
    void SetInitializedCallback(Action<AdSdkConfiguration> callback);

    void SetSdkKey(string sdkKey);

    void SetUserId(string userId);

    void InitializeSdk();

    void CreateBanner(string adUnitId, AdPosition position);

    void SetBannerBackgroundColor(string adUnitId, Color color);

    void ShowBanner(string adUnitId);

    void CreateMRec(string adUnitId, AdPosition position);

    void ShowMRec(string adUnitId);

    void HideMRec(string adUnitId);

    void LoadInterstitial(string adUnitId);

    void ShowInterstitial(string adUnitId, string? placement = null, string? customData = null);

    /// <summary>
    /// The screen rect (pixels, y up) the interface keeps free for this ad unit: the ad is drawn
    /// inside it, scaled down to fit, and never elsewhere. Null gives the ad its default place.
    /// The interface calls it again whenever the rect moves.
    /// </summary>
    void SetAdSlot(string adUnitId, Rect? slot);
}
