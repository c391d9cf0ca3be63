using System.Numerics;
using Elemorph.Engine.Rendering;
using static Elemorph.Game.Players.Player;

namespace Elemorph.Game.Content;

/// <summary>Pictures drawn in code: element icons, item cards, location pictures, coins. Made once and shared.</summary>
public static class SpriteArt
{
    private static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);
    private static readonly Lock Gate = new();

    // Some pictures are drawn as if y ran down the sprite; this flips them into sprite space (y up).
    private static Vector2 V(float x, float yDown) => new(x, 1f - yDown);

    private static Sprite Shared(string name, Func<Sprite> make)
    {
        lock (Gate)
        {
            if (!Cache.TryGetValue(name, out var s))
            {
                s = make();
                Cache[name] = s;
            }
            return s;
        }
    }

    public static Sprite ElementIcon(ElementType e, bool colourBlindSafe = false) => Shared(Name("icon-", e, colourBlindSafe), () =>
    {
        var main = Presentation.ElementPalette.Of(e, colourBlindSafe);
        var accent = Art.ElementAccent(e);
        var shapes = new List<SpriteShape>
        {
            new SpriteShape.Circle(new Vector2(0.5f, 0.5f), 0.48f, Color.Lerp(main, Color.Black, 0.35f)),
            new SpriteShape.Circle(new Vector2(0.5f, 0.5f), 0.42f, main),
        };
        shapes.AddRange(Symbol(e, accent));
        return new Sprite(Name("icon-", e, colourBlindSafe), 128, 128, shapes);
    });

    public static Sprite CardBack(ElementType e, bool colourBlindSafe = false) => Shared(Name("card-", e, colourBlindSafe), () => new Sprite(Name("card-", e, colourBlindSafe), 128, 128,
    [
        new SpriteShape.RoundedRect(new Vector2(0.02f, 0.02f), new Vector2(0.98f, 0.98f), 0.12f, new Color(0.12f, 0.12f, 0.18f)),
        new SpriteShape.RoundedRect(new Vector2(0.07f, 0.07f), new Vector2(0.93f, 0.93f), 0.09f, Color.Lerp(Presentation.ElementPalette.Of(e, colourBlindSafe), Color.Black, 0.55f)),
    ]));

    /// <summary>The element whose icon <paramref name="sprite"/> is (in either palette), or null for any other picture.</summary>
    public static ElementType? IconElement(Sprite sprite)
    {
        foreach (var e in (ReadOnlySpan<ElementType>)[ElementType.Fire, ElementType.Water, ElementType.Earth, ElementType.Air, ElementType.Bat, ElementType.Spider])
        {
            if (sprite.Name == Name("icon-", e, false) || sprite.Name == Name("icon-", e, true))
            {
                return e;
            }
        }
        return null;
    }

    // The colour-blind-safe pictures keep the normal ones' names with "safe-" after the kind.
    private static string Name(string kind, ElementType e, bool safe) => kind + (safe ? "safe-" : "") + Catalog.ElementKey(e);

    /// <summary>The picture of a location; its name is the location's name (the award screen shows and stores it).</summary>
    public static Sprite Location(string name, Color sky, Color ground, Color accent) => Shared("location:" + name, () => new Sprite(name, 192, 128,
    [
        new SpriteShape.Rect(V(0, 0), V(1, 1), sky),
        new SpriteShape.Circle(V(0.78f, 0.28f), 0.12f, Color.Lerp(accent, Color.White, 0.5f)),
        new SpriteShape.Polygon([V(0f, 1f), V(0.3f, 0.45f), V(0.55f, 1f)], Color.Lerp(ground, Color.Black, 0.2f)),
        new SpriteShape.Polygon([V(0.35f, 1f), V(0.68f, 0.52f), V(1f, 1f)], ground),
        new SpriteShape.Rect(V(0, 0.85f), V(1, 1), Color.Lerp(ground, accent, 0.3f)),
    ]));

    public static Sprite Coin => Shared("coin", () => new Sprite("coin", 64, 64,
    [
        new SpriteShape.Circle(new Vector2(0.5f, 0.5f), 0.48f, new Color(0.8f, 0.55f, 0.1f)),
        new SpriteShape.Circle(new Vector2(0.5f, 0.5f), 0.4f, new Color(1f, 0.82f, 0.2f)),
        new SpriteShape.Star(new Vector2(0.5f, 0.5f), 0.25f, 0.11f, 5, new Color(1f, 0.95f, 0.6f)),
    ]));

    /// <summary>
    /// An arrow pointing up, for the screen-edge enemy markers: white with a dark edge, so the
    /// image's colour (the rival's standing, the boss's purple) is the colour seen.
    /// </summary>
    public static Sprite Arrow => Shared("arrow", () => new Sprite("arrow", 64, 64,
    [
        new SpriteShape.Polygon(ArrowPoints(1f), new Color(0.06f, 0.06f, 0.1f)),
        new SpriteShape.Polygon(ArrowPoints(0.8f), Color.White),
    ]));

    /// <summary>
    /// The arrow back to the pickups left: gold with a dark edge, so it reads on every floor and
    /// never as a rival's red marker.
    /// </summary>
    public static Sprite GuideArrow => Shared("guide-arrow", () => new Sprite("guide-arrow", 64, 64,
    [
        new SpriteShape.Polygon(ArrowPoints(1f), new Color(0.06f, 0.06f, 0.1f)),
        new SpriteShape.Polygon(ArrowPoints(0.78f), new Color(1f, 0.84f, 0.25f)),
    ]));

    // The arrow's outline, pointing up, shrunk toward its middle by the given share.
    private static Vector2[] ArrowPoints(float share)
    {
        Vector2[] points = [V(0.5f, 0.05f), V(0.92f, 0.6f), V(0.64f, 0.6f), V(0.64f, 0.95f), V(0.36f, 0.95f), V(0.36f, 0.6f), V(0.08f, 0.6f)];
        var middle = V(0.5f, 0.52f);
        for (int k = 0; k < points.Length; k++)
        {
            points[k] = middle + (points[k] - middle) * share;
        }
        return points;
    }

    /// <summary>Sun rays that turn behind the award picture.</summary>
    public static Sprite Rays => Shared("rays", () =>
    {
        var shapes = new List<SpriteShape>();
        for (int k = 0; k < 12; k++)
        {
            float a0 = k * MathF.PI / 6f;
            float a1 = a0 + MathF.PI / 14f;
            shapes.Add(new SpriteShape.Polygon([
                new Vector2(0.5f, 0.5f),
                new Vector2(0.5f + 0.5f * MathF.Cos(a0), 0.5f + 0.5f * MathF.Sin(a0)),
                new Vector2(0.5f + 0.5f * MathF.Cos(a1), 0.5f + 0.5f * MathF.Sin(a1)),
            ], new Color(1f, 0.9f, 0.5f, 0.55f)));
        }
        return new Sprite("rays", 256, 256, shapes);
    });

    /// <summary>A round marker that the unlock bar tints.</summary>
    public static Sprite Dot => Shared("dot", () => new Sprite("dot", 64, 64,
    [
        new SpriteShape.Circle(new Vector2(0.5f, 0.5f), 0.46f, Color.White),
    ]));

    /// <summary>The joystick's base: a rim around a faint disc, tinted by its image.</summary>
    public static Sprite JoystickBase => Shared("joystick-base", () => new Sprite("joystick-base", 128, 128,
    [
        new SpriteShape.Circle(new Vector2(0.5f, 0.5f), 0.48f, new Color(1f, 1f, 1f, 0.4f)),
        new SpriteShape.Ring(new Vector2(0.5f, 0.5f), 0.46f, 0.04f, Color.White),
    ]));

    /// <summary>A pointing hand for the tutorial hint.</summary>
    public static Sprite Hand => Shared("hand", () => new Sprite("hand", 64, 64,
    [
        new SpriteShape.Circle(new Vector2(0.5f, 0.62f), 0.28f, new Color(1f, 1f, 1f, 0.9f)),
        new SpriteShape.RoundedRect(new Vector2(0.42f, 0.05f), new Vector2(0.58f, 0.55f), 0.08f, new Color(1f, 1f, 1f, 0.9f)),
    ]));

    private static IEnumerable<SpriteShape> Symbol(ElementType e, Color c)
    {
        switch (e)
        {
            case ElementType.Water:
                yield return new SpriteShape.Polygon([V(0.5f, 0.18f), V(0.68f, 0.5f), V(0.5f, 0.82f), V(0.32f, 0.5f)], c);
                break;
            case ElementType.Earth:
                yield return new SpriteShape.Polygon([V(0.2f, 0.72f), V(0.42f, 0.3f), V(0.55f, 0.5f), V(0.66f, 0.36f), V(0.82f, 0.72f)], c);
                break;
            case ElementType.Air:
                yield return new SpriteShape.Ring(V(0.5f, 0.5f), 0.24f, 0.06f, c);
                yield return new SpriteShape.Ring(V(0.5f, 0.5f), 0.12f, 0.05f, c);
                break;
            case ElementType.Bat:
                yield return new SpriteShape.Polygon([V(0.15f, 0.4f), V(0.4f, 0.5f), V(0.5f, 0.38f), V(0.6f, 0.5f), V(0.85f, 0.4f), V(0.7f, 0.66f), V(0.5f, 0.58f), V(0.3f, 0.66f)], c);
                break;
            case ElementType.Spider:
                yield return new SpriteShape.Circle(V(0.5f, 0.52f), 0.14f, c);
                for (int k = 0; k < 4; k++)
                {
                    float y = 0.38f + k * 0.08f;
                    yield return new SpriteShape.Line(V(0.5f, y), V(0.18f, y - 0.1f + k * 0.05f), 0.03f, c);
                    yield return new SpriteShape.Line(V(0.5f, y), V(0.82f, y - 0.1f + k * 0.05f), 0.03f, c);
                }
                break;
            default:
                yield return new SpriteShape.Polygon([V(0.5f, 0.15f), V(0.7f, 0.55f), V(0.6f, 0.82f), V(0.4f, 0.82f), V(0.3f, 0.55f)], c);
                break;
        }
    }
}
