using System.Globalization;
using Elemorph.Engine.Storage;

namespace Elemorph.Desktop.Services;

/// <summary>
/// The frequency cap of the interstitial ad unit, as an ad network's dashboard sets it: none
/// before a number of show opportunities (the game asks at every level end), then at most one in
/// so many opportunities and never two closer than so many seconds of play. The close button
/// waits <see cref="SkipAfterSeconds"/>.
/// </summary>
public sealed record InterstitialCap(int FirstLevelEnds, int LevelEndsBetween, float MinSecondsBetween, float SkipAfterSeconds)
{
    /// <summary>What the game ships with: none in the first three levels, one in three after, 90 s apart, skippable after 3 s.</summary>
    public static InterstitialCap Default { get; } = new(3, 3, 90f, 3f);

    /// <summary>No cap at all: every request with a loaded ad shows it (tools and tests of the ad itself).</summary>
    public static InterstitialCap None { get; } = new(0, 1, 0f, 3f);
}

/// <summary>
/// Counts show opportunities and the play time since the last interstitial, and says whether the
/// cap lets one show. A network keeps these per device across sessions, so they are stored: a
/// restart is not a way to see the ad sooner, nor one that shows it sooner.
/// </summary>
public sealed class InterstitialPacing
{
    /// <summary>Keys in the settings store; prefixed so they never meet the game's own.</summary>
    public const string OpportunitiesKey = "ads.interstitial.levelEnds";
    public const string SinceShownKey = "ads.interstitial.levelEndsSinceShown";
    public const string SecondsSinceShownKey = "ads.interstitial.secondsSinceShown";
    public const string EverShownKey = "ads.interstitial.shown";

    private readonly InterstitialCap _cap;
    private readonly ISettingsStore? _store;

    public InterstitialPacing(InterstitialCap cap, ISettingsStore? store)
    {
        _cap = cap;
        _store = store;
        if (store is not null)
        {
            // A hand-edited or damaged value only ever makes the cap stricter, never looser.
            LevelEnds = Math.Max(0, store.GetInt(OpportunitiesKey, 0));
            LevelEndsSinceShown = Math.Max(0, store.GetInt(SinceShownKey, 0));
            float seconds = store.GetFloat(SecondsSinceShownKey, 0f);
            SecondsSinceShown = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
            HasShown = store.GetInt(EverShownKey, 0) != 0;
        }
    }

    /// <summary>Show opportunities (level ends) seen, this run and before.</summary>
    public int LevelEnds { get; private set; }

    public int LevelEndsSinceShown { get; private set; }

    /// <summary>Seconds of play since the last interstitial closed (as stored at the last level end, plus this run's since).</summary>
    public float SecondsSinceShown { get; private set; }

    public bool HasShown { get; private set; }

    /// <summary>Play time passes (not while the ad itself or the pause panel holds the game).</summary>
    public void Play(float seconds)
    {
        if (seconds > 0f && float.IsFinite(seconds))
        {
            SecondsSinceShown += seconds;
        }
    }

    /// <summary>A level ended and the game asks for the ad: true when the cap lets it show. Counted and stored either way.</summary>
    public bool Opportunity()
    {
        LevelEnds = SaturatingIncrement(LevelEnds);
        LevelEndsSinceShown = SaturatingIncrement(LevelEndsSinceShown);
        bool allowed = LevelEnds > _cap.FirstLevelEnds
            && (!HasShown || (LevelEndsSinceShown >= _cap.LevelEndsBetween && SecondsSinceShown >= _cap.MinSecondsBetween));
        Save();
        return allowed;
    }

    /// <summary>The ad was shown: the counts since the last one start again.</summary>
    public void Shown()
    {
        HasShown = true;
        LevelEndsSinceShown = 0;
        SecondsSinceShown = 0f;
        Save();
    }

    private void Save()
    {
        if (_store is null)
        {
            return;
        }
        _store.SetInt(OpportunitiesKey, LevelEnds);
        _store.SetInt(SinceShownKey, LevelEndsSinceShown);
        _store.SetFloat(SecondsSinceShownKey, SecondsSinceShown);
        _store.SetInt(EverShownKey, HasShown ? 1 : 0);
    }

    private static int SaturatingIncrement(int n) => n == int.MaxValue ? n : n + 1;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{LevelEnds} level ends, {LevelEndsSinceShown} since the last ad, {SecondsSinceShown:0.0} s");
}
