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
}
