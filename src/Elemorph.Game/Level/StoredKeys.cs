/*
 * Pairs each settings key with its fallback, which StoredProgress.Reset also writes back, so
 * changing one alters both unset reads and resets.
 */
namespace Elemorph.Game.Level;

/// <summary>Every key the game keeps in stored settings, with the default each read passes.</summary>
public static class StoredKeys
{
    /// <summary>
    /// Zero-based row: StoredProgress.Describe adds LoopNumber and 1, so row 2 with loop number 3
    /// shows LEVEL 6.
    /// </summary>
    public const string CurrentLevel = "CurrentLevel";
    public const int CurrentLevelDefault = 0;

    public const string LoopNumber = "LoopNumber";
    public const int LoopNumberDefault = 0;

    public const string LastPlayedLevel = "LastPlayedLevel";
    public const int LastPlayedLevelDefault = 1;

    public const string Reward = "Reward";
    public const int RewardDefault = 0;

    /// <summary>
    /// Describe clamps this to 0 to 1 and shows a percentage: 0.25 gives 25%.
    /// </summary>
    public const string CFill = "cFill";
    public const float CFillDefault = 0f;

    public const string LastLevelProgressINT = "LastLevelProgressINT";
    public const int LastLevelProgressINTDefault = 1;

    public const string LocationNameSaved = "LocationNameSaved";
    public const string LocationNameSavedDefault = "";
}
