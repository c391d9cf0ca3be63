using Elemorph.Engine.Scenes;
using Elemorph.Engine.Services;
using Elemorph.Engine.Ui;

namespace Elemorph.Game.Services;

/// <summary>Which ad a screen keeps room for.</summary>
public enum AdSlotKind
{
    Banner,
    MRec,
}

/// <summary>
/// A rect of a screen kept free for an ad: while it is shown, the ad service is told where it
/// lies on the window, and again whenever it moves (a resize, a panel popping in), so the ad is
/// drawn inside it and covers nothing of the screen's own. Hidden, it lets the ad go back to its
/// default place. Needs a <see cref="UiRect"/> on the same object.
/// </summary>
public sealed class AdSlot : Component
{
    public AdSlotKind Kind;

    private UiRect? _rect;
    private Rect _sent;
    private string? _sentFor;

    private string AdUnitId => Kind == AdSlotKind.Banner ? AdSettings.Current.BannerAdUnitId : AdSettings.Current.MRecAdUnitId;

    protected override void OnEnable()
    {
        _rect = SceneObject.GetComponent<UiRect>();
        Report();
    }

    protected override void OnLateUpdate() => Report();

    protected override void OnDisable() => Release();

    protected override void OnDestroyed() => Release();

    private void Release()
    {
        if (_sentFor is not null)
        {
            this.Ads.SetAdSlot(_sentFor, null);
            _sentFor = null;
        }
    }

    private void Report()
    {
        if (_rect is null)
        {
            return;
        }
        var rect = _rect.ScreenRect;
        string id = AdUnitId;
        if (ReferenceEquals(id, _sentFor) && rect == _sent)
        {
            return;
        }
        _sent = rect;
        _sentFor = id;
        this.Ads.SetAdSlot(id, rect);
    }
}
