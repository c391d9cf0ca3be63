using System.Globalization;
using Elemorph.Engine.Rendering;
using Elemorph.Engine.Ui;

namespace Elemorph.Engine.Services;

/// <summary>An ad service for tests: records every call in order; <see cref="FireInitialized"/> plays the SDK's answer.</summary>
public sealed class RecordingAdService : IAdService
{
    private Action<AdSdkConfiguration>? _initialized;

    /// <summary>Every call, e.g. <c>"ShowBanner(abc)"</c>.</summary>
    public List<string> Calls { get; } = [];

    public string? SdkKey { get; private set; }

    public string? UserId { get; private set; }

    public bool InitializeRequested { get; private set; }

    public bool HasInitializedCallback => _initialized is not null;

    public List<string> BannersShown { get; } = [];

    public List<string> MRecsShown { get; } = [];

    public List<string> MRecsHidden { get; } = [];

    public List<string> InterstitialsLoaded { get; } = [];

    /// <summary>Interstitials shown with their placement.</summary>
    public List<(string AdUnitId, string? Placement)> InterstitialsShown { get; } = [];

    public void SetInitializedCallback(Action<AdSdkConfiguration> callback)
    {
        _initialized = callback;
        Calls.Add("SetInitializedCallback");
    }

    public void SetSdkKey(string sdkKey)
    {
        SdkKey = sdkKey;
        Calls.Add($"SetSdkKey({sdkKey})");
    }

    public void SetUserId(string userId)
    {
        UserId = userId;
        Calls.Add($"SetUserId({userId})");
    }

    public void InitializeSdk()
    {
        InitializeRequested = true;
        Calls.Add("InitializeSdk()");
    }

    public void CreateBanner(string adUnitId, AdPosition position) => Calls.Add($"CreateBanner({adUnitId}, {position})");

    public void SetBannerBackgroundColor(string adUnitId, Color color) =>
        Calls.Add(string.Create(CultureInfo.InvariantCulture, $"SetBannerBackgroundColor({adUnitId}, {color})"));

    public void ShowBanner(string adUnitId)
    {
        BannersShown.Add(adUnitId);
        Calls.Add($"ShowBanner({adUnitId})");
    }

    public void CreateMRec(string adUnitId, AdPosition position) => Calls.Add($"CreateMRec({adUnitId}, {position})");

    public void ShowMRec(string adUnitId)
    {
        MRecsShown.Add(adUnitId);
        Calls.Add($"ShowMRec({adUnitId})");
    }

    public void HideMRec(string adUnitId)
    {
        MRecsHidden.Add(adUnitId);
        Calls.Add($"HideMRec({adUnitId})");
    }

    public void LoadInterstitial(string adUnitId)
    {
        InterstitialsLoaded.Add(adUnitId);
        Calls.Add($"LoadInterstitial({adUnitId})");
    }

    public void ShowInterstitial(string adUnitId, string? placement = null, string? customData = null)
    {
        InterstitialsShown.Add((adUnitId, placement));
        Calls.Add(placement is null && customData is null
            ? $"ShowInterstitial({adUnitId})"
            : $"ShowInterstitial({adUnitId}, {placement ?? "null"}, {customData ?? "null"})");
    }

    /// <summary>The slot each ad unit was last given; not in <see cref="Calls"/>, since it follows every move of the layout.</summary>
    public Dictionary<string, Rect> Slots { get; } = [];

    public void SetAdSlot(string adUnitId, Rect? slot)
    {
        if (slot is { } rect)
        {
            Slots[adUnitId] = rect;
        }
        else
        {
            Slots.Remove(adUnitId);
        }
    }

    /// <summary>Calls the registered initialised callback as the SDK would; false when none was set.</summary>
    public bool FireInitialized(bool success = true)
    {
        if (_initialized is null)
        {
            return false;
        }
        _initialized(new AdSdkConfiguration(success));
        return true;
    }

    public void Clear() => Calls.Clear();
}
