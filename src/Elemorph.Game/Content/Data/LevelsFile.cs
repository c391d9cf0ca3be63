namespace Elemorph.Game.Content.Data;

/// <summary>content/levels.json: the level table, one row per level.</summary>
public sealed class LevelsFile
{
    public required List<LevelRow> levels { get; init; }
}

/// <summary>One row of levels.json, with every field of a level row.</summary>
public sealed class LevelRow
{
    /// <summary>"None", "Fire", "Water", "Earth", "Air", "Bat" or "Spider"; None draws at random.</summary>
    public required string Element_1 { get; init; }

    public required string Element_2 { get; init; }

    /// <summary>Environment id (a file content/environments/&lt;id&gt;.json), or null to use the nearest earlier row's.</summary>
    public string? Environment { get; init; }

    public int RemoveEnemies { get; init; }

    public required bool showElementText { get; init; }

    /// <summary>Item id from items.json, or null.</summary>
    public string? NewItem { get; init; }

    public float EnemyVision { get; init; }

    public required bool AlwaysWin { get; init; }

    /// <summary>0 to 100.</summary>
    public required float DifficultyValue { get; init; }
}
