using System.Globalization;
using Elemorph.Engine.Rendering;

namespace Elemorph.Game.Presentation;

/// <summary>How a rival stands against the player's monster, as its number label shows it.</summary>
public enum PowerStanding
{
    /// <summary>The player's monster can eat it.</summary>
    Edible,
    /// <summary>The same power.</summary>
    Equal,
    /// <summary>It can eat the player's monster.</summary>
    Dangerous,
}

/// <summary>
/// The colours of the rivals' number labels: green, red and neutral normally; sky blue, vermilion
/// and neutral in the colour-blind palette, which also marks the number ("!" dangerous, "=" equal)
/// so colour is never the only signal. The player's own label keeps its gold in both.
/// </summary>
public static class PowerLabelPalette
{
    public static readonly Color Edible = new(0.35f, 0.95f, 0.35f);
    public static readonly Color Dangerous = new(1f, 0.25f, 0.2f);
    public static readonly Color Neutral = new(0.92f, 0.92f, 0.92f);

    // Okabe and Ito's sky blue and vermilion: apart for every common kind of colour blindness.
    public static readonly Color EdibleSafe = new(0.34f, 0.71f, 0.91f);
    public static readonly Color DangerousSafe = new(0.84f, 0.37f, 0f);

    /// <summary>The player's own label: gold, outside both palettes' rival colours.</summary>
    public static readonly Color Player = new(1f, 0.84f, 0.1f);

    /// <summary>The player's monster eats up to its own power; a rival eats only a weaker creature. Equal shows as neither.</summary>
    public static PowerStanding Standing(int rivalPower, int playerPower) =>
        rivalPower < playerPower ? PowerStanding.Edible : rivalPower > playerPower ? PowerStanding.Dangerous : PowerStanding.Equal;

    public static Color ColourOf(PowerStanding standing, bool colourBlind) => standing switch
    {
        PowerStanding.Edible => colourBlind ? EdibleSafe : Edible,
        PowerStanding.Dangerous => colourBlind ? DangerousSafe : Dangerous,
        _ => Neutral,
    };

    /// <summary>The sign put before the number in the colour-blind palette; none normally.</summary>
    public static string Cue(PowerStanding standing, bool colourBlind) => !colourBlind ? "" : standing switch
    {
        PowerStanding.Dangerous => "!",
        PowerStanding.Equal => "=",
        _ => "",
    };

    // The texts of the numbers a label shows, made once: a critter's label is set when it joins a
    // fight and a rival's at every meal, and a string formatted there would be made mid-fight.
    private const int CachedNumbers = 1000;
    private static readonly string[] PlainTexts = Numbers("");
    private static readonly string[] DangerousTexts = Numbers("!");
    private static readonly string[] EqualTexts = Numbers("=");

    /// <summary>A label's text: the cue of <see cref="Cue"/> and the number (made only past the numbers kept).</summary>
    public static string Text(PowerStanding standing, bool colourBlind, int number)
    {
        string cue = Cue(standing, colourBlind);
        if (number < 0 || number >= CachedNumbers)
        {
            return cue + number.ToString(CultureInfo.InvariantCulture);
        }
        return cue switch
        {
            "!" => DangerousTexts[number],
            "=" => EqualTexts[number],
            _ => PlainTexts[number],
        };
    }

    private static string[] Numbers(string cue)
    {
        var texts = new string[CachedNumbers];
        for (int n = 0; n < texts.Length; n++)
        {
            texts[n] = cue + n.ToString(CultureInfo.InvariantCulture);
        }
        return texts;
    }
}
