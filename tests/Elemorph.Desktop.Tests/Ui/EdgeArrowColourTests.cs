using Elemorph.Desktop.Ui;
using Elemorph.Engine.Rendering;
using Elemorph.Game.Content;
using Elemorph.Game.Presentation;

namespace Elemorph.Desktop.Tests.Ui;

/// <summary>
/// A rival's edge arrow is drawn as the arrow picture tinted with its rival's colour (the tint
/// multiplies every texel), so the picture's body has to be white for the player to see that
/// colour: on a red picture an edible rival's green came out brown and an equal one's white red.
/// </summary>
public class EdgeArrowColourTests
{
    public static TheoryData<string, Color> Tints => new()
    {
        { "edible", PowerLabelPalette.ColourOf(PowerStanding.Edible, colourBlind: false) },
        { "equal", PowerLabelPalette.ColourOf(PowerStanding.Equal, colourBlind: false) },
        { "dangerous", PowerLabelPalette.ColourOf(PowerStanding.Dangerous, colourBlind: false) },
        { "edible, colour-blind palette", PowerLabelPalette.ColourOf(PowerStanding.Edible, colourBlind: true) },
        { "dangerous, colour-blind palette", PowerLabelPalette.ColourOf(PowerStanding.Dangerous, colourBlind: true) },
        { "boss", Screens.BossColor },
    };

    [Theory]
    [MemberData(nameof(Tints))]
    public void The_arrow_shows_its_rivals_colour(string standing, Color tint)
    {
        var sprite = SpriteArt.Arrow;
        var px = SpriteRasterizer.Rasterize(sprite);
        // The middle of the stem, well inside the arrow's edge.
        int x = sprite.Width / 2, row = (int)(sprite.Height * 0.72f);
        int i = (row * sprite.Width + x) * 4;
        Assert.Equal(255, px[i + 3]);
        float[] seen = [px[i] / 255f * tint.R, px[i + 1] / 255f * tint.G, px[i + 2] / 255f * tint.B];
        float[] wanted = [tint.R, tint.G, tint.B];
        for (int c = 0; c < 3; c++)
        {
            Assert.True(MathF.Abs(seen[c] - wanted[c]) < 0.01f,
                $"{standing}: the arrow shows ({seen[0]:0.00}, {seen[1]:0.00}, {seen[2]:0.00}) for the colour ({wanted[0]:0.00}, {wanted[1]:0.00}, {wanted[2]:0.00})");
        }
    }
}
