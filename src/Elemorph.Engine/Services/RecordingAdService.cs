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

    /// <summary>The SDK key the game set, if any.</summary>
    public string? SdkKey { get; private set; }

    /// <summary>The user id the game set, if any.</summary>
    public string? UserId { get; private set; }

    /// <summary>Whether the game asked the SDK to initialise.</summary>
    public bool InitializeRequested { get; private set; }

    /// <summary>Whether the game registered an initialised callback.</summary>
    public bool HasInitializedCallback => _initialized is not null;

    /// <summary>The ad units whose banners were shown, in order.</summary>
    public List<string> BannersShown { get; } = [];

    /// <summary>The ad units whose medium rectangles were shown, in order.</summary>
    public List<string> MRecsShown { get; } = [];

    /// <summary>The ad units whose medium rectangles were hidden, in order.</summary>
    public List<string> MRecsHidden { get; } = [];

    /// <summary>The ad units whose full-screen ads were loaded, in order.</summary>
    public List<string> InterstitialsLoaded { get; } = [];

    /// <summary>Interstitials shown with their placement.</summary>
    public List<(string AdUnitId, string? Placement)> InterstitialsShown { get; } = [];

    /// <inheritdoc/>
    public void SetInitializedCallback(Action<AdSdkConfiguration> callback)
    {
        _initialized = callback;
        Calls.Add("SetInitializedCallback");
    }

    /// <inheritdoc/>
    public void SetSdkKey(string sdkKey)
    {
        SdkKey = sdkKey;
        Calls.Add($"SetSdkKey({sdkKey})");
    }

    /// <inheritdoc/>
    public void SetUserId(string userId)
    {
        UserId = userId;
        Calls.Add($"SetUserId({userId})");
    }

    /// <inheritdoc/>
    public void InitializeSdk()
    {
        InitializeRequested = true;
        Calls.Add("InitializeSdk()");
    }

    /// <inheritdoc/>
    public void CreateBanner(string adUnitId, AdPosition position) => Calls.Add($"CreateBanner({adUnitId}, {position})");

    /// <inheritdoc/>
    public void SetBannerBackgroundColor(string adUnitId, Color color) =>
        Calls.Add(string.Create(CultureInfo.InvariantCulture, $"SetBannerBackgroundColor({adUnitId}, {color})"));

    /// <inheritdoc/>
    public void ShowBanner(string adUnitId)
    {
        BannersShown.Add(adUnitId);
        Calls.Add($"ShowBanner({adUnitId})");
    }

    /// <inheritdoc/>
    public void CreateMRec(string adUnitId, AdPosition position) => Calls.Add($"CreateMRec({adUnitId}, {position})");

    /// <inheritdoc/>
    public void ShowMRec(string adUnitId)
    {
        MRecsShown.Add(adUnitId);
        Calls.Add($"ShowMRec({adUnitId})");
    }

    /// <inheritdoc/>
    public void HideMRec(string adUnitId)
    {
        MRecsHidden.Add(adUnitId);
        Calls.Add($"HideMRec({adUnitId})");
    }

    /// <inheritdoc/>
    public void LoadInterstitial(string adUnitId)
    {
        InterstitialsLoaded.Add(adUnitId);
        Calls.Add($"LoadInterstitial({adUnitId})");
    }

    /// <inheritdoc/>
    public void ShowInterstitial(string adUnitId, string? placement = null, string? customData = null)
    {
        InterstitialsShown.Add((adUnitId, placement));
        Calls.Add(placement is null && customData is null
            ? $"ShowInterstitial({adUnitId})"
            : $"ShowInterstitial({adUnitId}, {placement ?? "null"}, {customData ?? "null"})");
    }

    /// <summary>The slot each ad unit was last given; not in <see cref="Calls"/>, since it follows every move of the layout.</summary>
    public Dictionary<string, Rect> Slots { get; } = [];

    /// <inheritdoc/>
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

    /// <summary>Forgets the calls recorded so far (the other records stay).</summary>
    public void Clear() => Calls.Clear();
}
