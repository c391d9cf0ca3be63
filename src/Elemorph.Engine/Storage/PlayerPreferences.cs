using Elemorph.Engine.Diagnostics;

namespace Elemorph.Engine.Storage;

/// <summary>
/// The accessibility choices the player makes on the settings screen, read by the game as it
/// draws: whether the camera may shake, the colour-blind-safe palette, the text size. Each is
/// stored under its own key in the settings file with a default; a stored value that can't be
/// used falls back to the default with one warning and stays in the file until set again.
/// <see cref="Version"/> rises with every change, so what depends on a choice sees it at once.
/// </summary>
public sealed class PlayerPreferences
{
    /// <summary>The settings key of <see cref="ScreenShake"/> (0 or 1).</summary>
    public const string ScreenShakeKey = "ScreenShake";
    /// <summary>The settings key of <see cref="ColourBlindPalette"/> (0 or 1).</summary>
    public const string ColourBlindPaletteKey = "ColourBlindPalette";
    /// <summary>The settings key of <see cref="TextSize"/> (100, 125 or 150).</summary>
    public const string TextSizeKey = "TextSize";

    /// <summary>The text sizes offered, in percent of the normal size.</summary>
    public static readonly int[] TextSizes = [100, 125, 150];

    private ISettingsStore? _store;

    /// <summary>Camera shakes and punches play (on by default).</summary>
    public bool ScreenShake { get; private set; } = true;

    /// <summary>Element and rival-number colours from the palette that keeps apart for colour-blind players (off by default).</summary>
    public bool ColourBlindPalette { get; private set; }

    /// <summary>The text size in percent: 100, 125 or 150.</summary>
    public int TextSize { get; private set; } = 100;

    /// <summary>The text size as a factor (1, 1.25, 1.5).</summary>
    public float TextScale => TextSize / 100f;

    /// <summary>Counts changes since the run began.</summary>
    public int Version { get; private set; }

    /// <summary>Reads the stored choices; each bad one is named in one warning and its default kept.</summary>
    public void Load(ISettingsStore store, LogSink log)
    {
        _store = store;
        ScreenShake = StoredChoice.Switch(store, log, ScreenShakeKey, true);
        ColourBlindPalette = StoredChoice.Switch(store, log, ColourBlindPaletteKey, false);
        TextSize = StoredChoice.OneOf(store, log, TextSizeKey, TextSizes, 100, "100, 125 or 150");
        Version++;
    }

    /// <summary>Turns camera shakes on or off, and stores the choice.</summary>
    public void SetScreenShake(bool on)
    {
        ScreenShake = on;
        _store?.SetInt(ScreenShakeKey, on ? 1 : 0);
        Version++;
    }

    /// <summary>Turns the colour-blind-safe palette on or off, and stores the choice.</summary>
    public void SetColourBlindPalette(bool on)
    {
        ColourBlindPalette = on;
        _store?.SetInt(ColourBlindPaletteKey, on ? 1 : 0);
        Version++;
    }

    /// <summary>Sets the text size; a size not offered is refused.</summary>
    public void SetTextSize(int percent)
    {
        if (Array.IndexOf(TextSizes, percent) < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(percent), percent, "the text size must be 100, 125 or 150");
        }
        TextSize = percent;
        _store?.SetInt(TextSizeKey, percent);
        Version++;
    }
}
