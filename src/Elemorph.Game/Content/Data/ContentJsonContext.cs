using System.Text.Json.Serialization;

namespace Elemorph.Game.Content.Data;

/// <summary>Source-generated JSON metadata for every content file of the game.</summary>
[JsonSourceGenerationOptions(
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(LevelsFile))]
[JsonSerializable(typeof(ItemsFile))]
[JsonSerializable(typeof(EnvironmentFile))]
[JsonSerializable(typeof(SettingsFile))]
[JsonSerializable(typeof(PiecesFile))]
public sealed partial class ContentJsonContext : JsonSerializerContext;
