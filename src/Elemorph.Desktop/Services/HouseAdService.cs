using System.Numerics;
using Elemorph.Engine.Input;
using Elemorph.Engine.Rendering;
using Elemorph.Engine.Services;
using Elemorph.Engine.Storage;
using UiRect = Elemorph.Engine.Ui.Rect;

namespace Elemorph.Desktop.Services;

/// <summary>
/// The desktop's ad service: house ads for other (made-up) games, drawn by the host, as a
/// network would fill the game's ad units. A banner strip along the bottom, a medium rectangle
/// while the game shows it (each inside the slot the interface keeps for it, or at a default
/// place when it keeps none), and a full-window interstitial under the unit's frequency cap
/// (<see cref="InterstitialCap"/>) that its close button or any key dismisses after the skip delay.
/// Presses on a shown ad belong to the ad, never to the game. Nothing is fetched, and the key
/// and ad unit identifiers it is given are kept to itself: never printed, logged or shown.
/// Layout is in screen pixels with y up, sized in reference pixels (1080 x 1920) times the scale.
/// </summary>
public sealed class HouseAdService : IAdService
{
    private readonly InterstitialPacing _pacing;

    /// <summary>A service with no frequency cap and nothing stored.</summary>
    public HouseAdService()
        : this(InterstitialCap.None, null)
    {
    }

    /// <summary>A service whose interstitial keeps to <paramref name="cap"/>, its counts kept in <paramref name="store"/> across runs.</summary>
    public HouseAdService(InterstitialCap cap, ISettingsStore? store)
    {
        Cap = cap;
        _pacing = new InterstitialPacing(cap, store);
    }

    public InterstitialCap Cap { get; }

    /// <summary>The cap's counts: level ends seen and play time since the last interstitial.</summary>
    public InterstitialPacing Pacing => _pacing;

    /// <summary>How long the interstitial holds the player before it can be skipped.</summary>
    public float CloseDelaySeconds => Cap.SkipAfterSeconds;

    public const float BannerHeight = 150f;

    /// <summary>
    /// The banner is never taller than this share of the screen, so the end panel's buttons near
    /// the bottom stay clear of it in wide windows too (the game's buttons grow with the width).
    /// </summary>
    public const float BannerMaxHeightShare = 0.05f;
    /// <summary>The 300 x 250 shape, in reference pixels.</summary>
    public static readonly Vector2 MRecSize = new(480f, 400f);

    /// <summary>
    /// The medium rectangle is never taller than this share of the screen: the reward screen's
    /// claim button sits just below the centre, and a press on it must stay the player's.
    /// </summary>
    public const float MRecMaxHeightShare = 0.2f;

    public const float CloseButtonSize = 120f;

    private Action<AdSdkConfiguration>? _initializedCallback;
    private bool _initializeRequested;
    private bool _initializedReported;
    private string? _bannerId;
    private string? _mrecId;
    private string? _interstitialId;
    private bool _interstitialLoading;
    private bool _pressOnAd;
    private bool _pressOnClose;

    // Kept by unit, whenever it comes: a screen may lay out its slot before the ad is created.
    private readonly Dictionary<string, UiRect> _slots = new(StringComparer.Ordinal);

    /// <summary>Whether a key was handed over; the key itself is not kept.</summary>
    public bool HasSdkKey { get; private set; }

    public bool HasUserId { get; private set; }

    /// <summary>The service answered the initialisation (the callback ran).</summary>
    public bool IsInitialized => _initializedReported;

    public bool BannerCreated => _bannerId is not null;

    public bool BannerShown { get; private set; }

    public Color BannerBackground { get; private set; } = Color.White;

    public bool MRecCreated => _mrecId is not null;

    public bool MRecShown { get; private set; }

    public bool InterstitialReady => _interstitialLoading;

    public bool InterstitialShowing { get; private set; }

    /// <summary>Seconds the current interstitial has been up (real time).</summary>
    public float InterstitialAge { get; private set; }

    public bool CanCloseInterstitial => InterstitialShowing && InterstitialAge >= CloseDelaySeconds;

    public int InterstitialsShown { get; private set; }

    /// <summary>
    /// Which advert of the rotation the panels show: it moves on at every level end the game
    /// reports (a show opportunity), as a network fills each request afresh.
    /// </summary>
    public int Rotation { get; private set; }

    /// <summary>The game should stand still: the interstitial covers it.</summary>
    public bool HoldsGame => InterstitialShowing;

    public int ScreenWidth { get; private set; } = 1080;

    public int ScreenHeight { get; private set; } = 1920;

    public float Scale { get; private set; } = 1f;

    public bool BannerVisible => BannerCreated && BannerShown;

    public bool MRecVisible => MRecCreated && MRecShown;

    /// <summary>
    /// Along the bottom of the strip the interface keeps for it (as tall as the strip allows), or
    /// along the bottom of the screen when it has none.
    /// </summary>
    public UiRect BannerRect
    {
        get
        {
            float natural = BannerHeight * Scale;
            if (SlotOf(_bannerId) is { } strip)
            {
                return new UiRect(strip.X, strip.Y, strip.Width, Math.Min(natural, strip.Height));
            }
            return new UiRect(0f, 0f, ScreenWidth, Math.Min(natural, ScreenHeight * BannerMaxHeightShare));
        }
    }

    /// <summary>
    /// Centred in the slot the screen that shows it keeps for it, scaled down to fit; centred on
    /// the screen, and no taller than a share of it, when there is no slot.
    /// </summary>
    public UiRect MRecRect
    {
        get
        {
            var natural = MRecSize * Scale;
            if (SlotOf(_mrecId) is { } slot)
            {
                float fit = Math.Min(1f, Math.Min(slot.Width / natural.X, slot.Height / natural.Y));
                var fitted = natural * Math.Max(0f, fit);
                return new UiRect(slot.Center.X - fitted.X * 0.5f, slot.Center.Y - fitted.Y * 0.5f, fitted.X, fitted.Y);
            }
            float height = Math.Min(natural.Y, ScreenHeight * MRecMaxHeightShare);
            var size = new Vector2(height * MRecSize.X / MRecSize.Y, height);
            return new UiRect((ScreenWidth - size.X) * 0.5f, (ScreenHeight - size.Y) * 0.5f, size.X, size.Y);
        }
    }

    public void SetAdSlot(string adUnitId, UiRect? slot)
    {
        if (slot is { } rect)
        {
            _slots[adUnitId] = rect;
        }
        else
        {
            _slots.Remove(adUnitId);
        }
    }

    private UiRect? SlotOf(string? adUnitId) => adUnitId is not null && _slots.TryGetValue(adUnitId, out var slot) ? slot : null;

    public UiRect InterstitialRect => new(0f, 0f, ScreenWidth, ScreenHeight);

    public UiRect CloseButtonRect
    {
        get
        {
            float s = CloseButtonSize * Scale;
            float margin = 40f * Scale;
            return new UiRect(ScreenWidth - s - margin, ScreenHeight - s - margin, s, s);
        }
    }

    public void SetInitializedCallback(Action<AdSdkConfiguration> callback) => _initializedCallback = callback;

    public void SetSdkKey(string sdkKey) => HasSdkKey = !string.IsNullOrEmpty(sdkKey);

    public void SetUserId(string userId) => HasUserId = !string.IsNullOrEmpty(userId);

    /// <summary>The answer comes on the next host frame, as a real service answers later.</summary>
    public void InitializeSdk() => _initializeRequested = true;

    public void CreateBanner(string adUnitId, AdPosition position) => _bannerId = adUnitId;

    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        if (IsUnit(_bannerId, adUnitId))
        {
            BannerBackground = color;
        }
    }

    public void ShowBanner(string adUnitId)
    {
        if (IsUnit(_bannerId, adUnitId))
        {
            BannerShown = true;
        }
    }

    public void CreateMRec(string adUnitId, AdPosition position) => _mrecId = adUnitId;

    public void ShowMRec(string adUnitId)
    {
        if (IsUnit(_mrecId, adUnitId))
        {
            MRecShown = true;
        }
    }

    public void HideMRec(string adUnitId)
    {
        if (IsUnit(_mrecId, adUnitId))
        {
            MRecShown = false;
            _pressOnAd = false;
        }
    }

    public void LoadInterstitial(string adUnitId)
    {
        _interstitialId = adUnitId;
        _interstitialLoading = true;
    }

    /// <summary>
    /// A show opportunity: the interstitial shows if it is loaded and the cap allows it; otherwise
    /// nothing shows, as with any ad network.
    /// </summary>
    public void ShowInterstitial(string adUnitId, string? placement = null, string? customData = null)
    {
        if (!IsUnit(_interstitialId, adUnitId) || InterstitialShowing)
        {
            return;
        }
        Rotation++;
        if (!_pacing.Opportunity() || !InterstitialReady)
        {
            return;
        }
        _pacing.Shown();
        InterstitialShowing = true;
        InterstitialAge = 0f;
        InterstitialsShown++;
        _interstitialLoading = false;
        _pressOnClose = false;
    }

    /// <summary>
    /// Once a host frame: the screen it lays out on, and the real time that passed;
    /// <paramref name="gameHeld"/> when the host holds the game (its pause panel), which is not play.
    /// </summary>
    public void Update(float realSeconds, int screenWidth, int screenHeight, float scale, bool gameHeld = false)
    {
        ScreenWidth = Math.Max(1, screenWidth);
        ScreenHeight = Math.Max(1, screenHeight);
        Scale = scale > 0f && float.IsFinite(scale) ? scale : 1f;
        float dt = float.IsFinite(realSeconds) && realSeconds > 0f ? realSeconds : 0f;
        if (_initializeRequested && !_initializedReported)
        {
            _initializedReported = true;
            _initializedCallback?.Invoke(new AdSdkConfiguration(true));
        }
        if (InterstitialShowing)
        {
            InterstitialAge += dt;
        }
        else if (!gameHeld)
        {
            _pacing.Play(dt);
        }
    }

    /// <summary>
    /// This frame's pointer. True when the press belongs to an ad (the host then hides it from
    /// the game): any press while the interstitial is up, or one that starts on a shown panel.
    /// </summary>
    public bool HandlePointer(bool down, bool held, bool up, Vector2 position)
    {
        bool captured;
        if (InterstitialShowing)
        {
            if (down)
            {
                _pressOnClose = CloseButtonRect.Contains(position);
            }
            if (up)
            {
                if (_pressOnClose && CloseButtonRect.Contains(position))
                {
                    TryCloseInterstitial();
                }
                _pressOnClose = false;
            }
            captured = down || held || up;
            _pressOnAd = held;
            return captured;
        }
        if (down)
        {
            _pressOnAd = (MRecVisible && MRecRect.Contains(position)) || (BannerVisible && BannerRect.Contains(position));
        }
        captured = _pressOnAd && (down || held || up);
        if (up || !held)
        {
            _pressOnAd = false;
        }
        return captured;
    }

    /// <summary>
    /// Shows the ads this frame's raw pointer and hides the press from the game when it is theirs;
    /// the host calls it from <see cref="InputState.HostInterface"/>, so the take is recorded too.
    /// </summary>
    public void FeedPointer(InputState input)
    {
        if (HandlePointer(input.RawPointerDown, input.RawPointerHeld, input.RawPointerUp, input.PointerPosition))
        {
            input.CapturePointer();
        }
    }

    /// <summary>A key was pressed; it closes the interstitial once the moment has passed. True when the key belonged to the ad.</summary>
    public bool HandleKey()
    {
        if (!InterstitialShowing)
        {
            return false;
        }
        TryCloseInterstitial();
        return true;
    }

    /// <summary>Closes the interstitial if it has been up long enough.</summary>
    public bool TryCloseInterstitial()
    {
        if (!CanCloseInterstitial)
        {
            return false;
        }
        InterstitialShowing = false;
        _pressOnClose = false;
        // House ads are always at hand: the next one is loaded at once; the cap decides when it shows.
        _interstitialLoading = true;
        return true;
    }

    private static bool IsUnit(string? created, string asked) => created is not null && string.Equals(created, asked, StringComparison.Ordinal);

    public override string ToString() => $"HouseAdService (banner {(BannerVisible ? "shown" : "hidden")}, interstitial {(InterstitialShowing ? "up" : "down")}; identifiers withheld)";
}
