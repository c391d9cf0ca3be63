using Elemorph.Engine.Rendering;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Services;
using static Elemorph.Game.Players.Player;

namespace Elemorph.Game.Presentation;

/// <summary>
/// The colours the game shows the elements in: its own, and a colour-blind-safe set (after the
/// Okabe and Ito palette: orange, blue, bluish green, sky blue, reddish purple, vermillion) that
/// stays apart under every common colour-vision deficiency. Which one shows is the player's
/// <c>ColourBlindPalette</c> choice, read from a component's <c>this.Preferences</c>.
/// </summary>
public static class ElementPalette
{
    /// <summary>The element's main colour in the chosen palette.</summary>
    public static Color Of(ElementType e, bool colourBlindSafe) => colourBlindSafe ? Safe(e) : Normal(e);

    /// <summary>The element's main colour in the palette the player of <paramref name="component"/>'s run chose.</summary>
    public static Color Of(ElementType e, Component component) => Of(e, component.Preferences.ColourBlindPalette);

    /// <summary>
    /// What a model drawn in the normal colours is tinted by to show the chosen palette instead
    /// (white for the normal palette): the safe colour over the normal one, channel by channel.
    /// </summary>
    public static Color TintFor(ElementType e, bool colourBlindSafe)
    {
        if (!colourBlindSafe)
        {
            return Color.White;
        }
        var from = Normal(e);
        var to = Safe(e);
        return new Color(Ratio(to.R, from.R), Ratio(to.G, from.G), Ratio(to.B, from.B));
    }

    private static float Ratio(float to, float from) => from > 0.01f ? to / from : 1f;

    private static Color Normal(ElementType e) => e switch
    {
        ElementType.Fire or ElementType.None => new Color(1f, 0.42f, 0.12f),
        ElementType.Water => new Color(0.36f, 0.82f, 1f),
        ElementType.Earth => new Color(0.55f, 0.75f, 0.25f),
        ElementType.Air => new Color(0.86f, 0.9f, 1f),
        ElementType.Bat => new Color(0.55f, 0.3f, 0.85f),
        ElementType.Spider => new Color(0.85f, 0.18f, 0.22f),
        _ => Color.White,
    };

    private static Color Safe(ElementType e) => e switch
    {
        ElementType.Fire or ElementType.None => new Color(0.9f, 0.62f, 0f),
        ElementType.Water => new Color(0f, 0.45f, 0.7f),
        ElementType.Earth => new Color(0f, 0.62f, 0.45f),
        ElementType.Air => new Color(0.34f, 0.71f, 0.91f),
        ElementType.Bat => new Color(0.8f, 0.47f, 0.65f),
        ElementType.Spider => new Color(0.84f, 0.37f, 0f),
        _ => Color.White,
    };
}
