using Elemorph.Engine.Scenes;

namespace Elemorph.Game.Level;

/// <summary>The level table: one row per level, from index 0. Read-only at run time.</summary>
public sealed class LevelManager
{
    /// <summary>Carried in the data; nothing reads it.</summary>
    public Template? Player;

    /// <summary>Carried in the data; nothing reads it.</summary>
    public Template? Environment;

    public level[] Levels = [];

    /// <summary>
    /// The row to play for a stored index. An index outside the table (a shorter table than the
    /// one that stored it, an edited file) plays the last row instead of failing.
    /// </summary>
    public int ClampRow(int index) => Levels.Length == 0 ? 0 : Math.Clamp(index, 0, Levels.Length - 1);
}
