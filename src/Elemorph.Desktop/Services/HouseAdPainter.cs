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
    private static readonly Color Dusk = new(92, 52, 120, 255);
    private static readonly Color Gold = new(255, 210, 70, 255);
    private static readonly Color Go = new(70, 190, 100, 255);
    private static readonly Color[] Elements =
    [
        new(255, 120, 40, 255),
        new(80, 170, 255, 255),
        new(120, 190, 80, 255),
        new(200, 220, 240, 255),
    ];

    private static readonly string[] Digits = [.. Enumerable.Range(0, 10).Select(d => d.ToString(CultureInfo.InvariantCulture))];

    private readonly Func<float, bool, Font> _fonts;
    private int _height;

    public HouseAdPainter(Func<float, bool, Font> fonts)
    {
        _fonts = fonts;
    }

    public void Draw(HouseAdService ads, int height)
    {
        _height = height;
        float s = ads.Scale;
        if (ads.BannerVisible)
        {
            DrawBanner(ads.BannerRect, ads.BannerBackground.ToRaylib());
        }
        if (ads.MRecVisible && !ads.InterstitialShowing)
        {
            DrawMRec(ads.MRecRect);
        }
        if (ads.InterstitialShowing)
        {
            DrawInterstitial(ads, s);
        }
    }

    private void DrawBanner(UiRect r, Color background)
    {
        // Laid out on a strip 150 units tall and scaled to the rect.
        float s = r.Height / HouseAdService.BannerHeight;
        Fill(r, background, 0f);
        Fill(new UiRect(r.X, r.Y + r.Height - 3f * s, r.Width, 3f * s), new Color(0, 0, 0, 40), 0f);
        float cy = r.Center.Y;
        AdBadge(new Vector2(r.X + 60f * s, cy), s);
        Monster(new Vector2(r.X + 170f * s, cy), 46f * s, Elements[0]);
        Text("ELEMORPH", new Vector2(r.X + 240f * s, cy + 24f * s), 52f * s, true, Ink, centred: false);
        Text("Eat. Evolve. Rule the arena.", new Vector2(r.X + 240f * s, cy - 28f * s), 36f * s, false, Grey, centred: false);
        var play = new UiRect(r.X + r.Width - 250f * s, cy - 40f * s, 210f * s, 80f * s);
        Fill(play, Go, 0.5f);
        Text("PLAY", play.Center, 44f * s, true, Color.White, centred: true);
    }

    private void DrawMRec(UiRect r)
    {
        // Laid out on a 300 x 250 card and scaled to the rect.
        float u = r.Width / 300f;
        Fill(new UiRect(r.X + 4f * u, r.Y - 5f * u, r.Width, r.Height), new Color(0, 0, 0, 90), 0.08f);
        Fill(r, Night, 0.08f);
        AdBadge(new Vector2(r.X + 30f * u, r.Y + r.Height - 22f * u), u / 2.4f);
        var c = r.Center;
        Text("ELEMORPH", new Vector2(c.X + 10f * u, r.Y + r.Height - 48f * u), 40f * u, true, Gold, centred: true);
        for (int k = 0; k < 3; k++)
        {
            Monster(new Vector2(c.X + (k - 1) * 78f * u, c.Y + 12f * u), (k == 1 ? 32f : 25f) * u, Elements[k]);
        }
        Text("Eat. Evolve. Win.", new Vector2(c.X, c.Y - 44f * u), 20f * u, false, Color.White, centred: true);
        var button = new UiRect(c.X - 80f * u, r.Y + 16f * u, 160f * u, 38f * u);
        Fill(button, Go, 0.5f);
        Text("PLAY FREE", button.Center, 20f * u, true, Color.White, centred: true);
    }

    private void DrawInterstitial(HouseAdService ads, float s)
    {
        var r = ads.InterstitialRect;
        Raylib.DrawRectangleGradientV(0, 0, (int)r.Width, (int)r.Height, Dusk, Night);
        var c = r.Center;
        AdBadge(new Vector2(80f * s, r.Height - 90f * s), s);
        Text("ELEMORPH", new Vector2(c.X, c.Y + 560f * s), 170f * s, true, Gold, centred: true);
        Text("NEW ARENAS EVERY LEVEL", new Vector2(c.X, c.Y + 420f * s), 56f * s, true, Color.White, centred: true);
        Monster(new Vector2(c.X, c.Y + 80f * s), 210f * s, Elements[0]);
        Monster(new Vector2(c.X - 300f * s, c.Y - 60f * s), 110f * s, Elements[1]);
        Monster(new Vector2(c.X + 300f * s, c.Y - 60f * s), 110f * s, Elements[2]);
        Text("Collect your element.", new Vector2(c.X, c.Y - 280f * s), 52f * s, false, Color.White, centred: true);
        Text("Eat the rivals. Evolve.", new Vector2(c.X, c.Y - 350f * s), 52f * s, false, Color.White, centred: true);
        var button = new UiRect(c.X - 300f * s, c.Y - 600f * s, 600f * s, 140f * s);
        Fill(button, Go, 0.5f);
        Text("PLAY NOW", button.Center, 70f * s, true, Color.White, centred: true);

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
            float left = Math.Max(0f, HouseAdService.CloseDelaySeconds - ads.InterstitialAge);
            Text(Digits[Math.Clamp((int)MathF.Ceiling(left), 0, 9)], close.Center, 56f * s, true, Color.White, centred: true);
        }
    }

    private void AdBadge(Vector2 centre, float s)
    {
        var r = new UiRect(centre.X - 40f * s, centre.Y - 24f * s, 80f * s, 48f * s);
        Fill(r, Badge, 0.3f);
        Text("AD", r.Center, 34f * s, true, Ink, centred: true);
    }

    /// <summary>A round little monster: body, two eyes, a grin.</summary>
    private void Monster(Vector2 centre, float radius, Color body)
    {
        var c = Flip(centre);
        Raylib.DrawCircleV(c + new Vector2(0, radius * 0.08f), radius, new Color(0, 0, 0, 60));
        Raylib.DrawCircleV(c, radius, body);
        for (int side = -1; side <= 1; side += 2)
        {
            var eye = c + new Vector2(side * radius * 0.36f, -radius * 0.2f);
            Raylib.DrawCircleV(eye, radius * 0.22f, Color.White);
            Raylib.DrawCircleV(eye + new Vector2(side * radius * 0.04f, radius * 0.03f), radius * 0.1f, Ink);
        }
        Raylib.DrawCircleSector(c + new Vector2(0, radius * 0.25f), radius * 0.35f, 0f, 180f, 12, Ink);
    }

    private Vector2 Flip(Vector2 p) => new(p.X, _height - p.Y);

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

    private void Text(string text, Vector2 at, float px, bool bold, Color color, bool centred)
    {
        var font = _fonts(px, bold);
        float spacing = px * 0.02f;
        var size = Raylib.MeasureTextEx(font, text, px, spacing);
        float x = centred ? at.X - size.X * 0.5f : at.X;
        Raylib.DrawTextEx(font, text, new Vector2(x, _height - at.Y - size.Y * 0.5f), px, spacing, color);
    }
}
