/*
 * Paints the house ads through Raylib from the state of a HouseAdService, which it only reads: the
 * service decides what is visible, where it lies and which advert is due. Draw is the entry point;
 * it stores the window height and then calls one method per visible panel. The panels lay
 * themselves out with y up and hand shapes and text to Fill, Text and Flip, which turn them into
 * Raylib's y-down pixels using that stored height. Nothing else may therefore draw before Draw has
 * set it.
 */
using System.Globalization;
using System.Numerics;
using Elemorph.Desktop.Rendering;
using Raylib_cs;
using UiRect = Elemorph.Engine.Ui.Rect;

namespace Elemorph.Desktop.Services;

/// <summary>
/// Draws the house ads over the game: the banner, the medium rectangle, the interstitial. All
/// made here from shapes and text; the service's rectangles are y up and are flipped once here.
/// </summary>
internal sealed class HouseAdPainter
{
    private static readonly Color Badge = new(255, 204, 0, 255);
    private static readonly Color Ink = new(30, 28, 44, 255);
    private static readonly Color Grey = new(110, 110, 124, 255);
    private static readonly Color Night = new(46, 41, 77, 255);
    private static readonly Color Gold = new(255, 210, 70, 255);
    private static readonly Color Go = new(70, 190, 100, 255);

    /// <summary>A made-up game the house network advertises: never Elemorph itself.</summary>
    private sealed record Advert(string Name, string Tagline, string Button, Color Back, Color Accent, int Glyph);

    /// <summary>
    /// The last number picks the drawing in Glyph. Entries may be added freely, as AdvertFor wraps
    /// on the array's length, but with fewer than three the panels would start to share an advert.
    /// </summary>
    private static readonly Advert[] Adverts =
    [
        new("TIDY TOWERS", "Stack it. Don't drop it.", "PLAY", new(40, 70, 120, 255), new(255, 190, 60, 255), 0),
        new("ORBIT POP", "Pop planets in one swipe.", "GET IT", new(30, 24, 60, 255), new(120, 220, 255, 255), 1),
        new("REEF RALLY", "Race the tide. Beat the crabs.", "INSTALL", new(0, 110, 130, 255), new(255, 130, 110, 255), 2),
        new("POCKET ORCHARD", "Grow a farm in your pocket.", "PLAY", new(60, 120, 50, 255), new(255, 230, 120, 255), 0),
    ];

    /// <summary>
    /// Made once, so the countdown builds no new string each frame; only 0 to 9 exist, hence the
    /// clamp where it is indexed.
    /// </summary>
    private static readonly string[] Digits = [.. Enumerable.Range(0, 10).Select(d => d.ToString(CultureInfo.InvariantCulture))];

    private readonly Func<float, bool, Font> _fonts;
    /// <summary>
    /// Window height in pixels for the current Draw; Flip, Fill and Text all subtract from it.
    /// </summary>
    private int _height;

    public HouseAdPainter(Func<float, bool, Font> fonts)
    {
        _fonts = fonts;
    }

    /// <summary>
    /// Call order is stacking order: the interstitial comes last and its opaque gradient covers the
    /// banner. The height should equal the service's ScreenHeight, because the rectangles were laid
    /// out against that.
    /// </summary>
    public void Draw(HouseAdService ads, int height)
    {
        _height = height;
        float s = ads.Scale;
        if (ads.BannerVisible)
        {
            DrawBanner(ads.BannerRect, ads.BannerBackground.ToRaylib(), AdvertFor(ads, BannerOffset));
        }
        if (ads.MRecVisible && !ads.InterstitialShowing)
        {
            DrawMRec(ads.MRecRect, AdvertFor(ads, MRecOffset));
        }
        if (ads.InterstitialShowing)
        {
            DrawInterstitial(ads, s, AdvertFor(ads, InterstitialOffset));
        }
    }

    // The three panels show three different games of the rotation at any moment.
    private const int BannerOffset = 0, MRecOffset = 1, InterstitialOffset = 2;

    /// <summary>
    /// The cast to uint keeps the index in range even if the sum wraps below zero. Rotation 3 with
    /// offset 2 gives 5 % 4 = 1, ORBIT POP; a sum of -1 gives 3.
    /// </summary>
    private static Advert AdvertFor(HouseAdService ads, int offset) => Adverts[(int)((uint)(ads.Rotation + offset) % (uint)Adverts.Length)];

    /// <summary>The colour the medium rectangle's card is filled with now (for the window tests).</summary>
    internal static Color MRecBackground(HouseAdService ads) => AdvertFor(ads, MRecOffset).Back;

    /// <summary>The colour at the top of the interstitial now; it fades to <see cref="Night"/> at the bottom.</summary>
    internal static Color InterstitialBackground(HouseAdService ads) => AdvertFor(ads, InterstitialOffset).Back;

    internal static Color InterstitialFoot => Night;

    /// <summary>
    /// Scale comes from the rect's height, not the service's Scale, since a slot or the height cap
    /// can make the strip shorter. A 75 px strip gives s = 0.5 and a button of 105 x 40. Badge,
    /// glyph and text hang from the left edge, the button from the right.
    /// </summary>
    private void DrawBanner(UiRect r, Color background, Advert ad)
    {
        // Laid out on a strip 150 units tall and scaled to the rect.
        float s = r.Height / HouseAdService.BannerHeight;
        Fill(r, background, 0f);
        Fill(new UiRect(r.X, r.Y + r.Height - 3f * s, r.Width, 3f * s), new Color(0, 0, 0, 40), 0f);
        float cy = r.Center.Y;
        AdBadge(new Vector2(r.X + 60f * s, cy), s);
        Glyph(ad, new Vector2(r.X + 170f * s, cy), 46f * s);
        Text(ad.Name, new Vector2(r.X + 240f * s, cy + 24f * s), 52f * s, true, Ink, centred: false);
        Text(ad.Tagline, new Vector2(r.X + 240f * s, cy - 28f * s), 36f * s, false, Grey, centred: false);
        var play = new UiRect(r.X + r.Width - 250f * s, cy - 40f * s, 210f * s, 80f * s);
        Fill(play, Go, 0.5f);
        Text(ad.Button, play.Center, 40f * s, true, Color.White, centred: true);
    }

    private void DrawMRec(UiRect r, Advert ad)
    {
        // Laid out on a 300 x 250 card and scaled to the rect.
        float u = r.Width / 300f;
        // The shadow goes first so the card covers all but its right and lower edges; with y up,
        // subtracting moves it down.
        Fill(new UiRect(r.X + 4f * u, r.Y - 5f * u, r.Width, r.Height), new Color(0, 0, 0, 90), 0.08f);
        Fill(r, ad.Back, 0.08f);
        AdBadge(new Vector2(r.X + 30f * u, r.Y + r.Height - 22f * u), u / 2.4f);
        var c = r.Center;
        Text(ad.Name, new Vector2(c.X + 10f * u, r.Y + r.Height - 48f * u), 32f * u, true, ad.Accent, centred: true);
        Glyph(ad, new Vector2(c.X, c.Y + 12f * u), 34f * u);
        Text(ad.Tagline, new Vector2(c.X, c.Y - 44f * u), 18f * u, false, Color.White, centred: true);
        var button = new UiRect(c.X - 80f * u, r.Y + 16f * u, 160f * u, 38f * u);
        Fill(button, Go, 0.5f);
        Text(ad.Button, button.Center, 20f * u, true, Color.White, centred: true);
    }

    private void DrawInterstitial(HouseAdService ads, float s, Advert ad)
    {
        var r = ads.InterstitialRect;
        // Raylib's own y-down coordinates need no flip here, as the rectangle starts at the origin
        // and spans the window.
        Raylib.DrawRectangleGradientV(0, 0, (int)r.Width, (int)r.Height, ad.Back, Night);
        var c = r.Center;
        AdBadge(new Vector2(80f * s, r.Height - 90f * s), s);
        Text(ad.Name, new Vector2(c.X, c.Y + 560f * s), 120f * s, true, ad.Accent, centred: true);
        Text("FREE TO PLAY", new Vector2(c.X, c.Y + 420f * s), 56f * s, true, Color.White, centred: true);
        Glyph(ad, new Vector2(c.X, c.Y + 60f * s), 220f * s);
        Text(ad.Tagline, new Vector2(c.X, c.Y - 300f * s), 52f * s, false, Color.White, centred: true);
        var button = new UiRect(c.X - 300f * s, c.Y - 600f * s, 600f * s, 140f * s);
        Fill(button, Go, 0.5f);
        Text(ad.Button, button.Center, 70f * s, true, Color.White, centred: true);

        var close = ads.CloseButtonRect;
        if (ads.CanCloseInterstitial)
        {
            Raylib.DrawCircleV(Flip(close.Center), close.Width * 0.5f, Color.White);
            Text("X", close.Center, 64f * s, true, Ink, centred: true);
            Text("Press any key to continue", new Vector2(c.X, 90f * s), 40f * s, false, new Color(220, 220, 235, 255), centred: true);
        }
        else
        {
            Raylib.DrawCircleV(Flip(close.Center), close.Width * 0.5f, new Color(255, 255, 255, 60));
            // Rounded up, so a 3 s delay reads 3 at once and 1 through its last second. A delay
            // above 9 s stays at 9 until fewer remain.
            float left = Math.Max(0f, ads.CloseDelaySeconds - ads.InterstitialAge);
            Text(Digits[Math.Clamp((int)MathF.Ceiling(left), 0, 9)], close.Center, 56f * s, true, Color.White, centred: true);
        }
    }

    private void AdBadge(Vector2 centre, float s)
    {
        var r = new UiRect(centre.X - 40f * s, centre.Y - 24f * s, 80f * s, 48f * s);
        Fill(r, Badge, 0.3f);
        Text("AD", r.Center, 34f * s, true, Ink, centred: true);
    }

    /// <summary>The advert's picture: a stack of blocks, a planet with moons, or a fish on a wave.</summary>
    private void Glyph(Advert ad, Vector2 centre, float radius)
    {
        // From here on y grows downwards, so negative offsets point up.
        var c = Flip(centre);
        switch (ad.Glyph)
        {
            case 0:
                // Block 0 is the bottom and widest. With radius 100 the widths are 160, 125 and 90
                // and the tops lie at -5, -60 and -115 from the centre; the 0.92 leaves a thin gap
                // between blocks.
                for (int k = 0; k < 3; k++)
                {
                    float w = radius * (1.6f - k * 0.35f);
                    float h = radius * 0.55f;
                    var block = new Rectangle(c.X - w * 0.5f + (k - 1) * radius * 0.12f, c.Y + radius * 0.5f - (k + 1) * h, w, h * 0.92f);
                    Raylib.DrawRectangleRec(block, k % 2 == 0 ? ad.Accent : Color.White);
                }
                break;
            case 1:
                Raylib.DrawCircleV(c, radius * 0.7f, ad.Accent);
                Raylib.DrawRing(c, radius * 0.85f, radius * 0.95f, 200f, 340f, 24, Color.White);
                Raylib.DrawCircleV(c + new Vector2(radius * 0.95f, -radius * 0.5f), radius * 0.2f, Gold);
                break;
            default:
                Raylib.DrawEllipse((int)c.X, (int)c.Y, radius * 0.9f, radius * 0.5f, ad.Accent);
                // Raylib wants the corners counter-clockwise on screen; in the other order the
                // tail would be culled.
                Raylib.DrawTriangle(c + new Vector2(radius * 0.8f, 0f), c + new Vector2(radius * 1.3f, radius * 0.45f), c + new Vector2(radius * 1.3f, -radius * 0.45f), ad.Accent);
                Raylib.DrawCircleV(c + new Vector2(-radius * 0.45f, -radius * 0.1f), radius * 0.12f, Ink);
                break;
        }
    }

    private Vector2 Flip(Vector2 p) => new(p.X, _height - p.Y);

    /// <summary>
    /// Raylib places a rectangle by its top-left corner, so the height is subtracted too: in a 1920
    /// px window a 150 px strip at y 0 starts at 1770.
    /// </summary>
    private void Fill(UiRect r, Color c, float roundness)
    {
        var rect = new Rectangle(r.X, _height - r.Y - r.Height, r.Width, r.Height);
        if (roundness > 0f)
        {
            Raylib.DrawRectangleRounded(rect, roundness, 8, c);
        }
        else
        {
            Raylib.DrawRectangleRec(rect, c);
        }
    }

    /// <summary>
    /// The point's y is the middle of the line in both modes; centred affects x only. Measuring and
    /// drawing must use the same size and spacing, or centred text drifts sideways.
    /// </summary>
    private void Text(string text, Vector2 at, float px, bool bold, Color color, bool centred)
    {
        var font = _fonts(px, bold);
        float spacing = px * 0.02f;
        var size = Raylib.MeasureTextEx(font, text, px, spacing);
        float x = centred ? at.X - size.X * 0.5f : at.X;
        Raylib.DrawTextEx(font, text, new Vector2(x, _height - at.Y - size.Y * 0.5f), px, spacing, color);
    }
}
