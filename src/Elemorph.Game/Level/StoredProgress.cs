using System.Globalization;
using Elemorph.Engine.Mathematics;
using Elemorph.Engine.Storage;

namespace Elemorph.Game.Level;

/// <summary>
/// The player's progress as the store keeps it, for the settings screen: what a reset would take
/// away (read from the stored keys, so it names only what is there) and the reset itself, which
/// writes every progress key back to its default through the store's usual safe save and leaves
/// the player's settings (volumes, bindings, video, accessibility) as they are.
/// </summary>
public static class StoredProgress
{
    /// <summary>
    /// One line for each piece of progress the store holds, in the player's words; empty when there
    /// is none. The sub-level counter and the last award picture are kept at every level's start
    /// whatever the player did, so they are reset but not named.
    /// </summary>
    public static List<string> Describe(ISettingsStore store)
    {
        var lost = new List<string>();
        if (store.HasKey(StoredKeys.CurrentLevel) || store.HasKey(StoredKeys.LoopNumber))
        {
            int row = Math.Max(0, store.GetInt(StoredKeys.CurrentLevel, StoredKeys.CurrentLevelDefault));
            int loops = store.GetInt(StoredKeys.LoopNumber, StoredKeys.LoopNumberDefault);
            int shown = MathUtil.SaturatingAdd(loops, MathUtil.SaturatingAdd(row, 1));
            if (shown > 1)
            {
                lost.Add("the stored level: LEVEL " + shown.ToString(CultureInfo.InvariantCulture));
            }
        }
        if (store.GetInt(StoredKeys.Reward, StoredKeys.RewardDefault) is var reward and not StoredKeys.RewardDefault)
        {
            lost.Add("the reward total: " + reward.ToString(CultureInfo.InvariantCulture) + " coins");
        }
        if (store.GetFloat(StoredKeys.CFill, StoredKeys.CFillDefault) is var fill and > 0f)
        {
            lost.Add("the unlock progress: " + MathF.Round(Math.Clamp(fill, 0f, 1f) * 100f).ToString(CultureInfo.InvariantCulture) + "% to the next item");
        }
        return lost;
    }

    /// <summary>Writes every progress key the store holds back to its default; settings stay.</summary>
    public static void Reset(ISettingsStore store)
    {
        ResetInt(store, StoredKeys.CurrentLevel, StoredKeys.CurrentLevelDefault);
        ResetInt(store, StoredKeys.LoopNumber, StoredKeys.LoopNumberDefault);
        ResetInt(store, StoredKeys.LastPlayedLevel, StoredKeys.LastPlayedLevelDefault);
        ResetInt(store, StoredKeys.Reward, StoredKeys.RewardDefault);
        if (store.HasKey(StoredKeys.CFill))
        {
            store.SetFloat(StoredKeys.CFill, StoredKeys.CFillDefault);
        }
        ResetInt(store, StoredKeys.LastLevelProgressINT, StoredKeys.LastLevelProgressINTDefault);
        if (store.HasKey(StoredKeys.LocationNameSaved))
        {
            store.SetString(StoredKeys.LocationNameSaved, StoredKeys.LocationNameSavedDefault);
        }
    }

    private static void ResetInt(ISettingsStore store, string key, int value)
    {
        if (store.HasKey(key))
        {
            store.SetInt(key, value);
        }
    }
}
