using Elemorph.Engine.Rendering;
using Elemorph.Game.Content;
using static Elemorph.Game.Players.Player;

namespace Elemorph;

/// <summary>
/// The interface pictures every level shows or may show (markers, the coin, each environment's
/// location picture, element icons and cards, the award rays), so the window can paint them
/// while the title is up instead of in the level's first frames. They are the game's own shared
/// instances, made here a little earlier with the same arguments the level makes them with.
/// </summary>
internal static class GameSprites
{
    public static IEnumerable<Sprite> Known(GameContent content)
    {
        // In the order a level first shows them: its HUD, its location, the two offered elements, the end screens.
        yield return SpriteArt.Dot;
        yield return SpriteArt.Hand;
        yield return SpriteArt.Coin;
        yield return SpriteArt.Arrow;
        yield return SpriteArt.GuideArrow;
        foreach (var f in content.Environments.Values.OrderBy(f => f.id, StringComparer.Ordinal))
        {
            var palette = Palette.From(f.palette);
            yield return SpriteArt.Location(f.location, palette.Sky, palette.Ground, palette.Accent);
        }
        ElementType[] elements = [ElementType.Fire, ElementType.Water, ElementType.Earth, ElementType.Air, ElementType.Bat, ElementType.Spider];
        foreach (var e in elements)
        {
            yield return SpriteArt.ElementIcon(e);
        }
        foreach (var e in elements)
        {
            yield return SpriteArt.CardBack(e);
        }
        // The colour-blind-safe palette's, which the settings screen can switch to at any moment.
        foreach (var e in elements)
        {
            yield return SpriteArt.ElementIcon(e, colourBlindSafe: true);
            yield return SpriteArt.CardBack(e, colourBlindSafe: true);
        }
        yield return SpriteArt.Rays;
    }
}
