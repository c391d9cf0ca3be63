using Elemorph.Engine.Rendering;
using Elemorph.Game.Content;
using static Elemorph.Game.Players.Player;

namespace Elemorph;

/// <summary>
/// The interface pictures every level shows or may show (element icons and cards, the coin, the
/// award rays, markers), so the window can paint them while the title is up instead of in the
/// level's first frames. They are the game's own shared instances, made here a little earlier.
/// Location pictures are left to the level: their colours come from the environment.
/// </summary>
internal static class GameSprites
{
    public static IEnumerable<Sprite> Known()
    {
        // In the order a level first shows them: its HUD, the two offered elements, the end screens.
        yield return SpriteArt.Dot;
        yield return SpriteArt.Hand;
        yield return SpriteArt.Coin;
        yield return SpriteArt.Arrow;
        ElementType[] elements = [ElementType.Fire, ElementType.Water, ElementType.Earth, ElementType.Air, ElementType.Bat, ElementType.Spider];
        foreach (var e in elements)
        {
            yield return SpriteArt.ElementIcon(e);
        }
        foreach (var e in elements)
        {
            yield return SpriteArt.CardBack(e);
        }
        yield return SpriteArt.Rays;
    }
}
