using System.Text.Json.Serialization;

namespace Elemorph.Game.Content.Data;

/// <summary>content/levels.json: the level table, one row per level.</summary>
public sealed class LevelsFile
{
    /// <summary>The JSON Schema editors check the file against; the game does not read it.</summary>
    [JsonPropertyName("$schema")]
    public string? Schema { get; set; }

    public required List<LevelRow> levels { get; set; }
}

/// <summary>One row of levels.json, with every field of a level row.</summary>
public sealed class LevelRow
{
    /// <summary>"None", "Fire", "Water", "Earth", "Air", "Bat" or "Spider"; None draws at random.</summary>
    public required string Element_1 { get; set; }

    public required string Element_2 { get; set; }

    /// <summary>Environment id (a file content/environments/&lt;id&gt;.json), or null to use the nearest earlier row's.</summary>
    public string? Environment { get; set; }

    public int RemoveEnemies { get; set; }

    public required bool showElementText { get; set; }

    /// <summary>Item id from items.json, or null.</summary>
    public string? NewItem { get; set; }

    public float EnemyVision { get; set; }

    public required bool AlwaysWin { get; set; }

    /// <summary>0 to 100.</summary>
    public required float DifficultyValue { get; set; }

    /// <summary>A layout id of the row's environment (its "layouts"), or null for the environment's own lane.</summary>
    public string? Layout { get; set; }

    /// <summary>Real enemies waiting in the pen; 0 keeps the environment's own.</summary>
    public int Rivals { get; set; }

    /// <summary>How much stronger than the player the rivals come into the arena.</summary>
    public int RivalHeadStart { get; set; }

    /// <summary>The rivals' speed against the environment's own (1 keeps it).</summary>
    public float HuntSpeed { get; set; } = 1f;

    /// <summary>Whether one rival is the level's boss: bigger, stronger, with a colour and an arrow of its own.</summary>
    public bool Boss { get; set; }
}
