using Elemorph.Engine.Random;
using Elemorph.Game.Autoplay;
using Elemorph.Game.Level;
using Elemorph.Game.Tests.Support;

namespace Elemorph.Game.Tests.Autoplay;

/// <summary>
/// The bot (--autoplay) started on a stored row, as a player coming back to the game is: it wins
/// one of the gentle first rows at the first try, and a later one within three, as a player may
/// retry; each row with a seed of its own.
/// </summary>
public class FreshStartTests
{
    [Theory]
    [MemberData(nameof(GameWorld.SampledRows), MemberType = typeof(GameWorld))]
    public void Started_on_a_stored_row_the_bot_wins_it_soon(int row)
    {
        ulong seed = (ulong)(111 + row);
        using var world = new GameWorld(new GameRandom(seed));
        world.Settings.SetInt(StoredKeys.CurrentLevel, row);
        world.StartGame();
        var bot = new AutoplayBot();
        world.Host.BeforeFrame = bot.BeforeFrame;
        int tries = row < 5 ? 1 : 3;
        world.Until($"row {row} (seed {seed}) to be won or lost {tries} times; the bot was {bot.Activity}", () => bot.Wins > 0 || bot.Failures >= tries, 200f * tries);
        Assert.True(bot.Wins == 1, $"the bot lost row {row} (seed {seed}) {bot.Failures} times, last while {bot.Activity}");
        Assert.Equal(row, Gameplay.CurrentLevel);
        Assert.Equal(0, world.Runtime.ErrorCount);
    }
}
