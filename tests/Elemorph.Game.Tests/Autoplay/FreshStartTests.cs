using Elemorph.Engine.Random;
using Elemorph.Game.Autoplay;
using Elemorph.Game.Level;
using Elemorph.Game.Tests.Support;

namespace Elemorph.Game.Tests.Autoplay;

/// <summary>
/// The bot (--autoplay) started on a stored row, as a player coming back to the game is: it wins
/// that row at the first try, whatever the row, with a seed of the row's own.
/// </summary>
public class FreshStartTests
{
    [Theory]
    [MemberData(nameof(GameWorld.ShippedRows), MemberType = typeof(GameWorld))]
    public void Started_on_a_stored_row_the_bot_wins_it_at_the_first_try(int row)
    {
        ulong seed = (ulong)(111 + row);
        using var world = new GameWorld(new GameRandom(seed));
        world.Settings.SetInt(StoredKeys.CurrentLevel, row);
        world.StartGame();
        var bot = new AutoplayBot();
        world.Host.BeforeFrame = bot.BeforeFrame;
        world.Until($"row {row} (seed {seed}) to end; the bot was {bot.Activity}", () => bot.Wins + bot.Failures > 0, 240f);
        Assert.True(bot.Wins == 1, $"the bot lost row {row} (seed {seed}) while {bot.Activity}");
        Assert.Equal(row, Gameplay.CurrentLevel);
        Assert.Equal(0, world.Runtime.ErrorCount);
    }
}
