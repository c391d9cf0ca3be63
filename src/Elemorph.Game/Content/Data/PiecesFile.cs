using System.Text.Json.Serialization;

namespace Elemorph.Game.Content.Data;

/// <summary>
/// content/pieces.json: the authored pieces that lanes are composed from. A piece's positions are
/// [x, z] from its own start: x across the lane (0 is the middle), z along it from 0 to its length.
/// </summary>
public sealed class PiecesFile
{
    /// <summary>The JSON Schema editors check the file against; the game does not read it.</summary>
    [JsonPropertyName("$schema")]
    public string? Schema { get; set; }

    public required List<PieceData> pieces { get; set; }
}

/// <summary>One stretch of lane: its ground, and the pickups, hazards and rides on it.</summary>
public sealed class PieceData
{
    public required string id { get; set; }

    /// <summary>"straight", "curve", "ride", "bridge", "gauntlet" or "pocket".</summary>
    public required string kind { get; set; }

    /// <summary>How far the piece runs along the lane.</summary>
    public required float length { get; set; }

    /// <summary>Ground pieces, together covering z from 0 to the length.</summary>
    public required List<RectData> route { get; set; }

    public List<PickupLineData> pickups { get; set; } = [];

    public List<ObstacleData> obstacles { get; set; } = [];

    /// <summary>Rides; their points are [x, y, z] from the piece's start too.</summary>
    public List<PathData> paths { get; set; } = [];
}
