using Elemorph.Engine.Diagnostics;

namespace Elemorph.Engine.Storage;

/// <summary>
/// Reading a player's stored choice back: a value that can't be used is named in one warning
/// (file, key, what it must be, the default used) and the default is returned; the file keeps
/// the value until the player sets it again.
/// </summary>
public static class StoredChoice
{
    private static readonly int[] OffOn = [0, 1];

    /// <summary>An on/off choice, stored as 0 or 1 as the game's other flags are.</summary>
    public static bool Switch(ISettingsStore store, LogSink log, string key, bool fallback)
    {
        int value = OneOf(store, log, key, OffOn, fallback ? 1 : 0, "0 or 1");
        return value == 1;
    }

    /// <summary>An int that must be one of <paramref name="allowed"/>, described to the player as <paramref name="mustBe"/>.</summary>
    public static int OneOf(ISettingsStore store, LogSink log, string key, int[] allowed, int fallback, string mustBe)
    {
        if (!store.HasKey(key))
        {
            return fallback;
        }
        int value = store.GetInt(key, int.MinValue);
        if (Array.IndexOf(allowed, value) >= 0)
        {
            return value;
        }
        Refuse(log, key, mustBe, fallback.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return fallback;
    }

    /// <summary>Names a stored value that can't be used, and the default played instead.</summary>
    public static void Refuse(LogSink log, string key, string mustBe, string fallback) =>
        log.Warning($"settings.json: {key} can't be used (it must be {mustBe}); the default {fallback} is used instead");
}
