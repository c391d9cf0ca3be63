using Elemorph.Engine.Rendering;
using Elemorph.Engine.Ui;

namespace Elemorph.Engine.Services;

/// <summary>Services that accept every call and do nothing; the default of a bare runtime.</summary>
public sealed class NullAdService : IAdService
{
    public void SetInitializedCallback(Action<AdSdkConfiguration> callback)
    {
    }

    public void SetSdkKey(string sdkKey)
    {
    }

    public void SetUserId(string userId)
    {
    }

    public void InitializeSdk()
    {
    }

    public void CreateBanner(string adUnitId, AdPosition position)
    {
    }

    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
    }

    public void ShowBanner(string adUnitId)
    {
    }

    public void CreateMRec(string adUnitId, AdPosition position)
    {
    }

    public void ShowMRec(string adUnitId)
    {
    }

    public void HideMRec(string adUnitId)
    {
    }

    public void LoadInterstitial(string adUnitId)
    {
    }

    public void ShowInterstitial(string adUnitId, string? placement = null, string? customData = null)
    {
    }

    public void SetAdSlot(string adUnitId, Rect? slot)
    {
    }
}

public sealed class NullAnalyticsService : IAnalyticsService
{
    public void Initialize()
    {
    }

    public void ProgressionEvent(ProgressionStatus status, string progression)
    {
    }
}

public sealed class NullSocialService : ISocialService
{
    public bool IsInitialized => false;

    public void Initialize(Action? onInitComplete, Action<bool>? onHideGame = null, string? authResponse = null)
    {
    }

    public void ActivateApp()
    {
    }
}

public sealed class NullVibrationService : IVibrationService
{
    public void Vibrate(int milliseconds)
    {
    }
}
