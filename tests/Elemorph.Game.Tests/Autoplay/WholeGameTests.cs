using Elemorph.Engine.Diagnostics;
using Elemorph.Engine.Random;
using Elemorph.Engine.Storage;
using Elemorph.Game.Autoplay;
using Elemorph.Game.Level;
using Elemorph.Game.Progress;
using Elemorph.Game.Tests.Support;

namespace Elemorph.Game.Tests.Autoplay;

public class WholeGameTests
{
    [Fact]
    public void The_bot_wins_every_row_of_the_shipped_table_in_order_from_a_fresh_data_directory()
    {
        using var dir = new TempFolder();
        var store = new FileSettingsStore(dir.Path, new LogSink());
        using var world = new GameWorld(new GameRandom(2026), store).StartGame();
        var bot = new AutoplayBot();
        world.Host.BeforeFrame = bot.BeforeFrame;
        int rows = GameWorld.Shipped.Levels.Levels.Length;
        int reward = 0;
        for (int row = 0; row < rows; row++)
        {
            world.Until($"the level scene of row {row}", () => world.Scene.BuildIndex == 1 && Gameplay.i is not null, 5f);
            Assert.Equal(row, Gameplay.CurrentLevel);
            int wins = bot.Wins;
            int failures = bot.Failures;
            // A player may retry a lost level; the bot must win each row within three tries.
            world.Until($"the bot to win row {row} (it was {bot.Activity})", () => bot.Wins > wins || bot.Failures - failures >= 3, 720f);
            Assert.True(bot.Wins > wins, $"the bot lost row {row} three times ({bot.Activity})");
            var unlock = UnlockSystem.i!;
            world.Until($"the reward of row {row} to be stored", () => unlock.RewardAdded, 30f);
            reward += UnlockSystem.RewardFor(unlock.MultiPly, unlock.GotGift);
            Assert.Equal(reward, store.GetInt(StoredKeys.Reward, -1));
            world.Until($"the next row after {row}", () => world.Runtime.Scenes.IsLoading || world.Scene.BuildIndex == 0, 30f);
            world.Step(2);
            Assert.Equal(row < rows - 1 ? row + 1 : rows - 1, store.GetInt(StoredKeys.CurrentLevel, -1));
        }
        // After the last row the last row repeats and the loop counter rises.
        Assert.Equal(1, store.GetInt(StoredKeys.LoopNumber, -1));
        Assert.Equal(0, world.Runtime.ErrorCount);
        Assert.True(bot.Failures <= 2, $"the bot lost {bot.Failures} levels on the way");
    }
}

/// <summary>A temporary folder removed at the end of the test.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = Directory.CreateTempSubdirectory("elemorph-test-").FullName;
    }

    public string Path { get; }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
