/*
 * Checks that player preferences carry over to the next start and that unusable stored values do
 * no harm. Each test loads a PlayerPreferences from a MemorySettingsStore, with a LogSink to catch
 * the warnings. The next start is a second instance loaded from the same store, so it can only see
 * what the setters of the first one wrote through.
 */
using Elemorph.Engine.Diagnostics;
using Elemorph.Engine.Storage;

namespace Elemorph.Engine.Tests.Storage;

public class PlayerPreferencesTests
{
    [Fact]
    public void Choices_are_stored_and_read_back_by_the_next_start()
    {
        var store = new MemorySettingsStore();
        var log = new LogSink();
        var first = new PlayerPreferences();
        first.Load(store, log);
        Assert.True(first.ScreenShake);
        Assert.False(first.ColourBlindPalette);
        Assert.Equal(100, first.TextSize);
        int before = first.Version;
        first.SetScreenShake(false);
        first.SetColourBlindPalette(true);
        first.SetTextSize(150);
        // Each setter that changes a value raises Version by one, so three changes away from the
        // defaults add exactly 3.
        Assert.Equal(before + 3, first.Version);

        var next = new PlayerPreferences();
        next.Load(store, log);
        Assert.False(next.ScreenShake);
        Assert.True(next.ColourBlindPalette);
        Assert.Equal(1.5f, next.TextScale);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Each row spoils one key, either with a number that is not accepted (7, 90) or with a value
    /// of the wrong type (text, a float).
    /// </summary>
    public static TheoryData<string, Action<ISettingsStore>> BadValues() => new()
    {
        { PlayerPreferences.ScreenShakeKey, s => s.SetInt(PlayerPreferences.ScreenShakeKey, 7) },
        { PlayerPreferences.ColourBlindPaletteKey, s => s.SetString(PlayerPreferences.ColourBlindPaletteKey, "yes") },
        { PlayerPreferences.TextSizeKey, s => s.SetInt(PlayerPreferences.TextSizeKey, 90) },
        { PlayerPreferences.TextSizeKey, s => s.SetFloat(PlayerPreferences.TextSizeKey, 1.25f) },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_stored_value_falls_back_to_its_default_with_one_warning_and_stays_in_the_file(string key, Action<ISettingsStore> spoil)
    {
        var store = new MemorySettingsStore();
        spoil(store);
        var log = new LogSink();
        var prefs = new PlayerPreferences();
        prefs.Load(store, log);
        Assert.True(prefs.ScreenShake);
        Assert.False(prefs.ColourBlindPalette);
        Assert.Equal(100, prefs.TextSize);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(key));
        // The key must still be there: loading replaces the bad value in memory only.
        Assert.True(store.HasKey(key));
    }

    [Fact]
    public void A_text_size_not_offered_is_refused()
    {
        var prefs = new PlayerPreferences();
        Assert.Throws<ArgumentOutOfRangeException>(() => prefs.SetTextSize(110));
        Assert.Equal(100, prefs.TextSize);
    }
}
