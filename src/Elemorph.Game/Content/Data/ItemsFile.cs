using System.Text.Json.Serialization;

namespace Elemorph.Game.Content.Data;

/// <summary>content/items.json: the unlockable items.</summary>
public sealed class ItemsFile
{
    /// <summary>The JSON Schema editors check the file against; the game does not read it.</summary>
    [JsonPropertyName("$schema")]
    public string? Schema { get; set; }

    public required List<ItemEntry> items { get; set; }
}

/// <summary>An unlockable creature form and its pictures, all named from the fixed catalog.</summary>
public sealed class ItemEntry
{
    public required string id { get; set; }

    /// <summary>Creature template, e.g. "monster-water".</summary>
    public string? Player { get; set; }

    /// <summary>Reward-screen picture template, e.g. "card-water".</summary>
    public string? PlayerImg { get; set; }

    /// <summary>Environment id that comes with the item.</summary>
    public string? Enviornment { get; set; }

    /// <summary>Sprite name, e.g. "icon-fire".</summary>
    public string? PreviousElementImg { get; set; }

    public string? ElementImg { get; set; }
}
