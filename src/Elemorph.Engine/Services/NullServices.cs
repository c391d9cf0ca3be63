using Elemorph.Engine.Rendering;
using Elemorph.Engine.Ui;

namespace Elemorph.Engine.Services;

/// <summary>Services that accept every call and do nothing; the default of a bare runtime.</summary>
public sealed class NullAdService : IAdService
{
    /// <inheritdoc/>
    public void SetInitializedCallback(Action<AdSdkConfiguration> callback)
    {
    }

    /// <inheritdoc/>
    public void SetSdkKey(string sdkKey)
    {
    }

    /// <inheritdoc/>
    public void SetUserId(string userId)
    {
    }

    /// <inheritdoc/>
    public void InitializeSdk()
    {
    }

    /// <inheritdoc/>
    public void CreateBanner(string adUnitId, AdPosition position)
    {
    }

    /// <inheritdoc/>
    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
    }

    /// <inheritdoc/>
    public void ShowBanner(string adUnitId)
    {
    }

    /// <inheritdoc/>
    public void CreateMRec(string adUnitId, AdPosition position)
    {
    }

    /// <inheritdoc/>
    public void ShowMRec(string adUnitId)
    {
    }

    /// <inheritdoc/>
    public void HideMRec(string adUnitId)
    {
    }

    /// <inheritdoc/>
    public void LoadInterstitial(string adUnitId)
    {
    }

    /// <inheritdoc/>
    public void ShowInterstitial(string adUnitId, string? placement = null, string? customData = null)
    {
    }

    /// <inheritdoc/>
    public void SetAdSlot(string adUnitId, Rect? slot)
    {
    }
}

/// <summary>Analytics that reports nowhere.</summary>
public sealed class NullAnalyticsService : IAnalyticsService
{
    /// <inheritdoc/>
    public void Initialize()
    {
    }

    /// <inheritdoc/>
    public void ProgressionEvent(ProgressionStatus status, string progression)
    {
    }
}

/// <summary>A social service that never initialises.</summary>
public sealed class NullSocialService : ISocialService
{
    /// <inheritdoc/>
    public bool IsInitialized => false;

    /// <inheritdoc/>
    public void Initialize(Action? onInitComplete, Action<bool>? onHideGame = null, string? authResponse = null)
    {
    }

    /// <inheritdoc/>
    public void ActivateApp()
    {
    }
}

/// <summary>Vibration that does nothing.</summary>
public sealed class NullVibrationService : IVibrationService
{
    /// <inheritdoc/>
    public void Vibrate(int milliseconds)
    {
    }
}
