/*
 * Follows the number over a rival as its power and the player's change, and checks the palette
 * rules behind its colour and text. The arena test runs one fight through equal, dangerous and
 * edible, driving the changes with real eat routines, and ends by switching the palette. The
 * remaining tests call PowerLabelPalette directly, for text at awkward numbers and for the
 * contrast between colours.
 */
using System.Numerics;
using Elemorph.Engine.Random;
using Elemorph.Engine.Rendering;
using Elemorph.Game.Enemy;
using Elemorph.Game.Presentation;
using Elemorph.Game.Tests.Enemy;

namespace Elemorph.Game.Tests.Presentation;

public class PowerLabelTests
{
    /// <summary>
    /// Columns are the colour-blind switch, then the label's text while equal, dangerous and
    /// edible. The rival's number goes from 1 to 3 when it eats and stays 3 once the player
    /// overtakes it, so the last two columns differ in sign alone.
    /// </summary>
    public static TheoryData<bool, string, string, string> Palettes => new()
    {
        // Colour-blind palette off: the colour alone; on: sky blue and vermilion, with a sign.
        { false, "1", "3", "3" },
        { true, "=1", "!3", "3" },
    };

    [Theory]
    [MemberData(nameof(Palettes))]
    public void A_rivals_number_turns_as_its_power_and_the_players_cross(bool colourBlind, string equal, string dangerous, string edible)
    {
        using var a = new Arena(new GameRandom(5), player: true);
        a.World.Runtime.Preferences.SetColourBlindPalette(colourBlind);
        var player = a.Player!;
        // Two rivals are needed: one carries the label under test, the other is food for the
        // player later.
        var rivals = a.AddMany(false, false);
        var (rival, other) = (rivals[0], rivals[1]);
        var label = rival.SceneObject.GetComponentInChildren<youtextEnemy>()!;
        a.World.Step();
        Assert.Equal(player.Power, rival.Power);
        Check(label, PowerStanding.Equal, PowerLabelPalette.Neutral, equal);

        // The rival eats a critter and outgrows the monster: its number warns.
        var critter = a.Add(true, new Vector3(25f, 0f, 20f));
        a.World.Step();
        rival.StartRoutine(rival.Eat(critter.Transform));
        // Eating runs as a routine over several frames, so the power is read after 1.2 seconds
        // have passed.
        a.World.Seconds(1.2f);
        Assert.True(rival.Power > player.Power);
        Check(label, PowerStanding.Dangerous, colourBlind ? PowerLabelPalette.DangerousSafe : PowerLabelPalette.Dangerous, dangerous);

        // The monster eats the other rival and overtakes it: the same number now invites.
        player.StartRoutine(player.Eat(other.Transform));
        a.World.Seconds(1.2f);
        Assert.True(player.Power > rival.Power, $"the player has {player.Power}, the rival {rival.Power}");
        Check(label, PowerStanding.Edible, colourBlind ? PowerLabelPalette.EdibleSafe : PowerLabelPalette.Edible, edible);

        // The palette switched mid-fight applies at once.
        a.World.Runtime.Preferences.SetColourBlindPalette(!colourBlind);
        a.World.Step();
        Assert.Equal(PowerLabelPalette.ColourOf(PowerStanding.Edible, !colourBlind), label.txt!.Color);
        Assert.Equal(0, a.World.Runtime.ErrorCount);
    }

    /// <summary>
    /// Checks standing, colour and text together, since each could be stale while the others are
    /// right.
    /// </summary>
    private static void Check(youtextEnemy label, PowerStanding standing, Color colour, string text)
    {
        Assert.Equal(standing, label.Standing);
        Assert.Equal(colour, label.txt!.Color);
        Assert.Equal(text, label.txt.Value);
    }

    // Inside, at and past the end of the numbers whose texts are made ahead.
    [Theory]
    [InlineData(PowerStanding.Equal, false, 0, "0")]
    [InlineData(PowerStanding.Dangerous, true, 999, "!999")]
    [InlineData(PowerStanding.Equal, true, 1000, "=1000")]
    [InlineData(PowerStanding.Edible, true, 12, "12")]
    [InlineData(PowerStanding.Dangerous, false, -3, "-3")]
    public void A_labels_text_is_its_cue_and_number_for_any_number(PowerStanding standing, bool colourBlind, int number, string expected)
    {
        // Cue and number are simply joined: Dangerous with 999 gives "!999" in the colour-blind
        // palette. Edible carries no sign in either palette, and a negative number keeps its
        // minus.
        Assert.Equal(expected, PowerLabelPalette.Text(standing, colourBlind, number));
    }

    [Fact]
    public void The_two_palettes_keep_every_standing_apart_from_the_others_and_from_the_players_gold()
    {
        foreach (bool colourBlind in new[] { false, true })
        {
            // The player's own colour joins the list, so a rival's number cannot be mistaken for
            // the player's either.
            var colours = new[] { PowerLabelPalette.Player }
                .Concat(Enum.GetValues<PowerStanding>().Select(s => PowerLabelPalette.ColourOf(s, colourBlind)))
                .ToArray();
            for (int i = 0; i < colours.Length; i++)
            {
                // Starting at i + 1 compares each pair once and skips comparing a colour with
                // itself.
                for (int j = i + 1; j < colours.Length; j++)
                {
                    var (c, d) = (colours[i], colours[j]);
                    // Distance is the sum of the red, green and blue differences; alpha plays no
                    // part.
                    float distance = MathF.Abs(c.R - d.R) + MathF.Abs(c.G - d.G) + MathF.Abs(c.B - d.B);
                    Assert.True(distance > 0.5f, $"{c} and {d} are too close in the {(colourBlind ? "colour-blind" : "normal")} palette");
                }
            }
        }
    }
}
