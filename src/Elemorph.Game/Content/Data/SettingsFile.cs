using System.Text.Json.Serialization;

namespace Elemorph.Game.Content.Data;

/// <summary>content/settings.json: the ad service's key and ad unit identifiers, frame rate, default volumes.</summary>
public sealed class SettingsFile
{
    /// <summary>The JSON Schema editors check the file against; the game does not read it.</summary>
    [JsonPropertyName("$schema")]
    public string? Schema { get; set; }

    public required string adSdkKey { get; set; }
    public required string bannerAdUnitId { get; set; }
    public required string mrecAdUnitId { get; set; }
    public required string interstitialAdUnitId { get; set; }
    public int targetFrameRate { get; set; } = 60;
    public float musicVolume { get; set; } = 0.6f;
    public float soundVolume { get; set; } = 0.9f;

    /// <summary>The interstitial's frequency cap, as the ad network is told it; the shipped figures when absent.</summary>
    public InterstitialCapFile? interstitialCap { get; set; }
}

/// <summary>settings.json's interstitialCap: none in the first level ends, then one in so many, so many seconds apart, skippable after a delay.</summary>
public sealed class InterstitialCapFile
{
    public int firstLevelEnds { get; set; } = 3;
    public int levelEndsBetween { get; set; } = 3;
    public float minSecondsBetween { get; set; } = 90f;
    public float skipAfterSeconds { get; set; } = 3f;
}
