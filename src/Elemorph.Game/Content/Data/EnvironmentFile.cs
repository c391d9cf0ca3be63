using System.Text.Json.Serialization;

namespace Elemorph.Game.Content.Data;

/// <summary>
/// content/environments/&lt;id&gt;.json: one route. Positions are [x, z] on the ground (y is up),
/// the route runs along +z with the gate and the arena on x = 0.
/// </summary>
public sealed class EnvironmentFile
{
    /// <summary>The JSON Schema editors check the file against; the game does not read it.</summary>
    [JsonPropertyName("$schema")]
    public string? Schema { get; set; }

    public required string id { get; set; }

    /// <summary>The element the environment belongs to.</summary>
    public required string element { get; set; }

    /// <summary>Location name, shown on the award screen when the player reaches it.</summary>
    public required string location { get; set; }

    public required PaletteData palette { get; set; }

    /// <summary>Walkable ground pieces of the route before the arena.</summary>
    public required List<RectData> route { get; set; }

    /// <summary>Exactly two element choice groups.</summary>
    public required List<ChoiceData> choices { get; set; }

    public List<PickupLineData> pickups { get; set; } = [];

    public List<ObstacleData> obstacles { get; set; } = [];

    public List<PathData> paths { get; set; } = [];

    public required GateData gate { get; set; }

    public required ArenaData arena { get; set; }

    public List<EnemyData> enemies { get; set; } = [];

    public List<BarrelGroupData> barrels { get; set; } = [];

    public required MultiplierData multipliers { get; set; }

    public required EndRoomData endRoom { get; set; }

    public List<DecorData> decor { get; set; } = [];

    /// <summary>Either empty or exactly three layouts naming decor groups.</summary>
    public List<SubLevelData> subLevels { get; set; } = [];

    /// <summary>Lanes composed from the pieces in pieces.json, which level rows name instead of the lane above.</summary>
    public List<LayoutData> layouts { get; set; } = [];
}

/// <summary>A lane of an environment made of authored pieces, laid end to end after the start area.</summary>
public sealed class LayoutData
{
    public required string id { get; set; }

    /// <summary>Piece ids from pieces.json, in the order the player meets them.</summary>
    public required List<string> pieces { get; set; }
}

public sealed class PaletteData
{
    public required string sky { get; set; }
    public required string ground { get; set; }
    public required string route { get; set; }
    public required string wall { get; set; }
    public required string accent { get; set; }
    public string? fog { get; set; }
    public string? ambient { get; set; }
    public string? light { get; set; }
    public float fogDistance { get; set; }
}

public sealed class RectData
{
    /// <summary>[x, z] of one corner.</summary>
    public required float[] from { get; set; }

    /// <summary>[x, z] of the opposite corner.</summary>
    public required float[] to { get; set; }
}

public sealed class ChoiceData
{
    public required float[] center { get; set; }
    public int rows { get; set; } = 2;
    public int columns { get; set; } = 2;
    public float spacing { get; set; } = 1.4f;
}

/// <summary>A line or an arc of pickups; elements default to None until the level offers one.</summary>
public sealed class PickupLineData
{
    public float[]? from { get; set; }
    public float[]? to { get; set; }
    public float[]? center { get; set; }
    public float radius { get; set; }
    public float fromDegrees { get; set; }
    public float toDegrees { get; set; }
    public required int count { get; set; }

    /// <summary>Starting element of these pickups ("None" shows the Fire model until converted).</summary>
    public string element { get; set; } = "None";

    /// <summary>Marks pickups that only count as collected (no element, no growth).</summary>
    public bool notElement { get; set; }
}

public sealed class ObstacleData
{
    public required float[] at { get; set; }

    /// <summary>[width, height, depth].</summary>
    public float[] size { get; set; } = [1.2f, 1.2f, 1.2f];

    /// <summary>"spikes", "block" or "saw".</summary>
    public string kind { get; set; } = "spikes";
}

public sealed class PathData
{
    /// <summary>[x, z] of the path start trigger.</summary>
    public required float[] start { get; set; }

    /// <summary>[x, y, z] points the ride follows, at least two.</summary>
    public required List<float[]> points { get; set; }
}

public sealed class GateData
{
    /// <summary>z of the gate ("1Door").</summary>
    public required float z { get; set; }

    public float width { get; set; } = 8f;
}

public sealed class ArenaData
{
    /// <summary>[x, z] of the arena centre (x is expected to be 0).</summary>
    public required float[] center { get; set; }

    /// <summary>[width, depth].</summary>
    public required float[] size { get; set; }

    /// <summary>[x, z] way points inside the arena; at least two.</summary>
    public required List<float[]> wayPoints { get; set; }

    /// <summary>Which side the enemy pen is on: "left" or "right".</summary>
    public string penSide { get; set; } = "right";

    public int numberOfEnemiesToSend { get; set; } = 10;
}

public sealed class EnemyData
{
    /// <summary>"real" or "harmless".</summary>
    public required string kind { get; set; }

    /// <summary>[x, z], inside the enemy pen for real enemies.</summary>
    public required float[] at { get; set; }

    public float scale { get; set; } = 1f;

    /// <summary>The level's boss: a real enemy that is bigger and stronger, with a colour and an arrow of its own.</summary>
    public bool boss { get; set; }
}

public sealed class BarrelGroupData
{
    /// <summary>[x, z] places of the group's barrels; three are shown per play.</summary>
    public required List<float[]> at { get; set; }
}

public sealed class MultiplierData
{
    /// <summary>The pad factors in the order the player meets them.</summary>
    public required List<int> values { get; set; }

    /// <summary>Distance between pads along z.</summary>
    public float spacing { get; set; } = 9f;
}

public sealed class EndRoomData
{
    /// <summary>Length of the end room beyond the last pad.</summary>
    public float depth { get; set; } = 10f;
}

public sealed class DecorData
{
    public required string name { get; set; }

    /// <summary>"rocks", "crystals", "trees", "pillars", "webs", "bones" or "clouds".</summary>
    public required string kind { get; set; }

    public required List<float[]> at { get; set; }
}

public sealed class SubLevelData
{
    public List<string> active { get; set; } = [];
    public List<string> inactive { get; set; } = [];
}
