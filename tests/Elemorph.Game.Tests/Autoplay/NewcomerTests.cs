using Elemorph.Engine.Random;
using Elemorph.Game.Autoplay;
using Elemorph.Game.Flow;
using Elemorph.Game.Level;
using Elemorph.Game.Tests.Support;

namespace Elemorph.Game.Tests.Autoplay;

/// <summary>
/// The newcomer bot plays like a new player: no row of the shipped table may leave it stuck, and
/// the first five rows it wins. The sampled rows (the first five, the bosses, the last) are tried
/// with seeds of their own, so the table meets many draws of the offered elements; each seed has
/// its class (below), so the three run side by side. The levels benchmark plays every row.
/// </summary>
public abstract class NewcomerTests(int seedIndex)
{
    private const int SeedsPerRow = 3;

    [Theory]
    [MemberData(nameof(GameWorld.SampledRows), MemberType = typeof(GameWorld))]
    public void A_newcomer_ends_a_row_in_a_win_or_a_failure_within_three_minutes_and_wins_the_first_five(int row)
    {
        ulong seed = (ulong)(row * SeedsPerRow + seedIndex + 1);
        using var world = new GameWorld(new GameRandom(seed));
        world.Settings.SetInt(StoredKeys.CurrentLevel, row);
        world.StartGame();
        var bot = new AutoplayBot(AutoplayProfile.Newcomer);
        world.Host.BeforeFrame = bot.BeforeFrame;
        world.Until($"row {row} (seed {seed}) to end in a win or a failure; the newcomer was {bot.Activity}",
            () => GameManagerScript.i is { LevelEnded: true }, 180f);
        Assert.Equal(row, Gameplay.CurrentLevel);
        Assert.True(row >= 5 || Gameplay.i!.won, $"the newcomer lost row {row} (seed {seed}), one of the gentle first rows");
        Assert.Equal(0, world.Runtime.ErrorCount);
    }
}

public sealed class NewcomerFirstSeedTests() : NewcomerTests(0);

public sealed class NewcomerSecondSeedTests() : NewcomerTests(1);

public sealed class NewcomerThirdSeedTests() : NewcomerTests(2);
