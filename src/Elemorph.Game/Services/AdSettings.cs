namespace Elemorph.Game.Services;

/// <summary>
/// The ad service's key and ad unit identifiers. They come from content/settings.json, never from
/// code, and are never printed or logged.
/// </summary>
public sealed class AdSettings
{
    public string SdkKey { get; init; } = "";

    public string BannerAdUnitId { get; init; } = "";

    public string MRecAdUnitId { get; init; } = "";

    public string InterstitialAdUnitId { get; init; } = "";

    /// <summary>No interstitial at the first this many level ends.</summary>
    public int InterstitialFirstLevelEnds { get; init; } = 3;

    /// <summary>At most one interstitial in this many level ends.</summary>
    public int InterstitialLevelEndsBetween { get; init; } = 3;

    /// <summary>Never two interstitials closer than this many seconds of play.</summary>
    public float InterstitialMinSecondsBetween { get; init; } = 90f;

    /// <summary>The interstitial can be skipped after this many seconds.</summary>
    public float InterstitialSkipAfterSeconds { get; init; } = 3f;

    public const string UserId = "USER_ID";

    private static readonly AdSettings None = new();

    /// <summary>
    /// The settings in force for the current run: those of the content its game scenes were
    /// registered with, empty for a run without them.
    /// </summary>
    public static AdSettings Current => GameRun.Slots("AdSettings.Current").Get<AdSettings>() ?? None;

    public override string ToString() => "AdSettings (values withheld)";
}
