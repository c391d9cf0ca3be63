/*
 * Turns an environment's hex colour strings into Color values, filling in defaults for the fog,
 * ambient and light colours when the data leaves them null.
 */
using Elemorph.Engine.Rendering;
using Elemorph.Game.Content.Data;

namespace Elemorph.Game.Content;

/// <summary>An environment's colours, parsed once from its file.</summary>
public sealed record Palette(Color Sky, Color Ground, Color Route, Color Wall, Color Accent, Color Fog, Color Ambient, Color Light, float FogDistance)
{
    public static Palette From(PaletteData d)
    {
        // Parsed ahead of the constructor call because the same value is also the fog colour when
        // d.fog is null.
        var sky = Color.FromHex(d.sky);
        return new Palette(
            sky,
            Color.FromHex(d.ground),
            Color.FromHex(d.route),
            Color.FromHex(d.wall),
            Color.FromHex(d.accent),
            d.fog is null ? sky : Color.FromHex(d.fog),
            d.ambient is null ? new Color(0.45f, 0.45f, 0.5f) : Color.FromHex(d.ambient),
            d.light is null ? new Color(1f, 0.97f, 0.9f) : Color.FromHex(d.light),
            d.fogDistance);
    }
}
