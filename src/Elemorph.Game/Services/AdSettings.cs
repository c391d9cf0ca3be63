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

    public const string UserId = "USER_ID";

    /// <summary>The settings in force for this run; empty until the content is loaded.</summary>
    public static AdSettings Current { get; set; } = new();

    public override string ToString() => "AdSettings (values withheld)";
}
