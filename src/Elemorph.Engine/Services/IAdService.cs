using Elemorph.Engine.Rendering;
using Elemorph.Engine.Ui;

namespace Elemorph.Engine.Services;

/// <summary>Where a banner or a medium rectangle ad sits on the screen.</summary>
public enum AdPosition
{
    /// <summary>Along the bottom edge, centred.</summary>
    BottomCenter,
    /// <summary>In the middle of the screen.</summary>
    Centered,
}

/// <summary>What the ad service reports once it is initialised; the game ignores its content.</summary>
public sealed record AdSdkConfiguration(bool IsSuccessfullyInitialized);

/// <summary>The ad mediation service: exactly the calls the game makes, with their arguments.</summary>
public interface IAdService
{
    /// <summary>What to call once the SDK has initialised.</summary>
    void SetInitializedCallback(Action<AdSdkConfiguration> callback);

    /// <summary>The SDK key of the game's ad account.</summary>
    void SetSdkKey(string sdkKey);

    /// <summary>The player's ad user id.</summary>
    void SetUserId(string userId);

    /// <summary>Starts initialising the SDK; the callback reports the result.</summary>
    void InitializeSdk();

    /// <summary>Makes a banner for the ad unit at the given place, hidden until shown.</summary>
    void CreateBanner(string adUnitId, AdPosition position);

    /// <summary>The colour behind the banner's ad.</summary>
    void SetBannerBackgroundColor(string adUnitId, Color color);

    /// <summary>Shows the banner of the ad unit.</summary>
    void ShowBanner(string adUnitId);

    /// <summary>Makes a medium rectangle ad for the ad unit at the given place, hidden until shown.</summary>
    void CreateMRec(string adUnitId, AdPosition position);

    /// <summary>Shows the medium rectangle ad of the ad unit.</summary>
    void ShowMRec(string adUnitId);

    /// <summary>Hides the medium rectangle ad of the ad unit.</summary>
    void HideMRec(string adUnitId);

    /// <summary>Loads a full-screen ad so it can be shown without a wait.</summary>
    void LoadInterstitial(string adUnitId);

    /// <summary>Shows the loaded full-screen ad, naming where in the game it is shown.</summary>
    void ShowInterstitial(string adUnitId, string? placement = null, string? customData = null);

    /// <summary>
    /// The screen rect (pixels, y up) the interface keeps free for this ad unit: the ad is drawn
    /// inside it, scaled down to fit, and never elsewhere. Null gives the ad its default place.
    /// The interface calls it again whenever the rect moves.
    /// </summary>
    void SetAdSlot(string adUnitId, Rect? slot);
}
