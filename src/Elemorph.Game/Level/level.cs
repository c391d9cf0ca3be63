using Elemorph.Engine.Scenes;
using static Elemorph.Game.Players.Player;

namespace Elemorph.Game.Level;

/// <summary>One row of the level table: what a level offers, builds and unlocks.</summary>
public sealed class level
{
    /// <summary>Element of the first choice group; None means the level's first random pick.</summary>
    public ElementType Element_1;

    /// <summary>Element of the second choice group; None means the level's second random pick.</summary>
    public ElementType Element_2;

    /// <summary>The environment to build; unset rows use the nearest earlier row that has one.</summary>
    public Template? Environment;

    /// <summary>Carried in the row; nothing reads it.</summary>
    public int RemoveEnemies;

    /// <summary>Whether the choice groups show their element labels.</summary>
    public bool showElementText;

    /// <summary>The item that becomes available at this row, if any.</summary>
    public newUnlockedItem? NewItem;

    /// <summary>Carried in the row; nothing reads it.</summary>
    public float EnemyVision;

    /// <summary>Keeps enemies below the player's power.</summary>
    public bool AlwaysWin;

    /// <summary>0 to 100: how often enemies hunt instead of roaming.</summary>
    public float DifficultyValue;

    /// <summary>The environment's content id (kept for tools and the scene dump).</summary>
    public string? EnvironmentId;

    /// <summary>The layout of the environment this row plays, or null for the environment's own lane.</summary>
    public string? LayoutId;

    /// <summary>How much stronger than the player the rivals come into the arena.</summary>
    public int RivalHeadStart;

    /// <summary>The rivals' speed against their own (1 keeps it).</summary>
    public float HuntSpeed = 1f;

    /// <summary>Whether one rival of the level is its boss.</summary>
    public bool Boss;
}
