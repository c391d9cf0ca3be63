namespace Elemorph.Game.Content.Data;

/// <summary>
/// content/environments/&lt;id&gt;.json: one route. Positions are [x, z] on the ground (y is up),
/// the route runs along +z with the gate and the arena on x = 0.
/// </summary>
public sealed class EnvironmentFile
{
    public required string id { get; init; }

    /// <summary>The element the environment belongs to.</summary>
    public required string element { get; init; }

    /// <summary>Location name, shown on the award screen when the player reaches it.</summary>
    public required string location { get; init; }

    public required PaletteData palette { get; init; }

    /// <summary>Walkable ground pieces of the route before the arena.</summary>
    public required List<RectData> route { get; init; }

    /// <summary>Exactly two element choice groups.</summary>
    public required List<ChoiceData> choices { get; init; }

    public List<PickupLineData> pickups { get; init; } = [];

    public List<ObstacleData> obstacles { get; init; } = [];

    public List<PathData> paths { get; init; } = [];

    public required GateData gate { get; init; }

    public required ArenaData arena { get; init; }

    public List<EnemyData> enemies { get; init; } = [];

    public List<BarrelGroupData> barrels { get; init; } = [];

    public required MultiplierData multipliers { get; init; }

    public required EndRoomData endRoom { get; init; }

    public List<DecorData> decor { get; init; } = [];

    /// <summary>Either empty or exactly three layouts naming decor groups.</summary>
    public List<SubLevelData> subLevels { get; init; } = [];
}

public sealed class PaletteData
{
    public required string sky { get; init; }
    public required string ground { get; init; }
    public required string route { get; init; }
    public required string wall { get; init; }
    public required string accent { get; init; }
    public string? fog { get; init; }
    public string? ambient { get; init; }
    public string? light { get; init; }
    public float fogDistance { get; init; }
}

public sealed class RectData
{
    /// <summary>[x, z] of one corner.</summary>
    public required float[] from { get; init; }

    /// <summary>[x, z] of the opposite corner.</summary>
    public required float[] to { get; init; }
}

public sealed class ChoiceData
{
    public required float[] center { get; init; }
    public int rows { get; init; } = 2;
    public int columns { get; init; } = 2;
    public float spacing { get; init; } = 1.4f;
}

/// <summary>A line or an arc of pickups; elements default to None until the level offers one.</summary>
public sealed class PickupLineData
{
    public float[]? from { get; init; }
    public float[]? to { get; init; }
    public float[]? center { get; init; }
    public float radius { get; init; }
    public float fromDegrees { get; init; }
    public float toDegrees { get; init; }
    public required int count { get; init; }

    /// <summary>Starting element of these pickups ("None" shows the Fire model until converted).</summary>
    public string element { get; init; } = "None";

    /// <summary>Marks pickups that only count as collected (no element, no growth).</summary>
    public bool notElement { get; init; }
}

public sealed class ObstacleData
{
    public required float[] at { get; init; }

    /// <summary>[width, height, depth].</summary>
    public float[] size { get; init; } = [1.2f, 1.2f, 1.2f];

    /// <summary>"spikes", "block" or "saw".</summary>
    public string kind { get; init; } = "spikes";
}

public sealed class PathData
{
    /// <summary>[x, z] of the path start trigger.</summary>
    public required float[] start { get; init; }

    /// <summary>[x, y, z] points the ride follows, at least two.</summary>
    public required List<float[]> points { get; init; }
}

public sealed class GateData
{
    /// <summary>z of the gate ("1Door").</summary>
    public required float z { get; init; }

    public float width { get; init; } = 8f;
}

public sealed class ArenaData
{
    /// <summary>[x, z] of the arena centre (x is expected to be 0).</summary>
    public required float[] center { get; init; }

    /// <summary>[width, depth].</summary>
    public required float[] size { get; init; }

    /// <summary>[x, z] way points inside the arena; at least two.</summary>
    public required List<float[]> wayPoints { get; init; }

    /// <summary>Which side the enemy pen is on: "left" or "right".</summary>
    public string penSide { get; init; } = "right";

    public int numberOfEnemiesToSend { get; init; } = 10;
}

public sealed class EnemyData
{
    /// <summary>"real" or "harmless".</summary>
    public required string kind { get; init; }

    /// <summary>[x, z], inside the enemy pen for real enemies.</summary>
    public required float[] at { get; init; }

    public float scale { get; init; } = 1f;
}

public sealed class BarrelGroupData
{
    /// <summary>[x, z] places of the group's barrels; three are shown per play.</summary>
    public required List<float[]> at { get; init; }
}

public sealed class MultiplierData
{
    /// <summary>The pad factors in the order the player meets them.</summary>
    public required List<int> values { get; init; }

    /// <summary>Distance between pads along z.</summary>
    public float spacing { get; init; } = 9f;
}

public sealed class EndRoomData
{
    /// <summary>Length of the end room beyond the last pad.</summary>
    public float depth { get; init; } = 10f;
}

public sealed class DecorData
{
    public required string name { get; init; }

    /// <summary>"rocks", "crystals", "trees", "pillars", "webs", "bones" or "clouds".</summary>
    public required string kind { get; init; }

    public required List<float[]> at { get; init; }
}

public sealed class SubLevelData
{
    public List<string> active { get; init; } = [];
    public List<string> inactive { get; init; } = [];
}
