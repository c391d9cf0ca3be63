using System.Numerics;
using Elemorph.Engine.Diagnostics;
using Elemorph.Engine.Input;
using Elemorph.Engine.Random;
using Elemorph.Engine.Services;
using Elemorph.Engine.Storage;
using Elemorph.Engine.Ui;
using Elemorph.Game.Flow;
using Elemorph.Game.Autoplay;
using Elemorph.Game.Level;
using Elemorph.Game.Progress;
using Elemorph.Engine.Scenes;
using Elemorph.Game.Tests.Support;

namespace Elemorph.Game.Tests.Autoplay;

public class WholeGameTests
{
    [Fact]
    public void The_bot_wins_the_first_rows_of_the_shipped_table_in_order_from_a_fresh_data_directory()
    {
        using var dir = new TempFolder();
        var store = new FileSettingsStore(dir.Path, new LogSink());
        using var world = new GameWorld(new GameRandom(2026), store).StartGame();
        var bot = new AutoplayBot();
        world.Host.BeforeFrame = bot.BeforeFrame;
        // The first rows in order, as a new player meets them; the levels benchmark plays them all.
        int rows = Math.Min(5, GameWorld.Shipped.Levels.Levels.Length);
        int last = GameWorld.Shipped.Levels.Levels.Length - 1;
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
            Assert.Equal(row < last ? row + 1 : last, store.GetInt(StoredKeys.CurrentLevel, -1));
        }
        Assert.False(store.HasKey(StoredKeys.LoopNumber), "the loop counter was written while rows remain");
        Assert.Equal(0, world.Runtime.ErrorCount);
        Assert.True(bot.Failures <= 2, $"the bot lost {bot.Failures} levels on the way");
    }
}

public class FailAndRetryTests
{
    private static void Retry(GameWorld world)
    {
        var flow = GameManagerScript.i!;
        world.Until("the retry button", () => flow.RetryButton!.SceneObject.ActiveInHierarchy, 10f);
        world.Seconds(0.5f);
        UiPointer.Tap(world.Host, flow.RetryButton!);
        world.Until("the level scene again", () => world.Runtime.Scenes.LoadCount >= 4 && world.Scene.BuildIndex == 1 && Gameplay.i?.BuiltEnvironment is not null, 10f);
    }

    [Fact]
    public void Eaten_by_a_stronger_rival_the_level_fails_once_and_retry_plays_the_same_row_again()
    {
        using var world = new GameWorld(new GameRandom(3)).StartGame();
        var bot = new AutoplayBot();
        world.Host.BeforeFrame = bot.BeforeFrame;
        world.Until("the arena", () => Gameplay.i is { inIOZone: true }, 120f);
        // A rival grows far beyond the monster; the monster walks into it.
        var gameplay = Gameplay.i!;
        var player = gameplay._player!;
        var rival = gameplay.Enemies.First(e => !e.HarmlessEnemy);
        rival.Power = 500;
        world.Host.BeforeFrame = rt =>
        {
            var to = rival.Transform.Position - player.Transform.Position;
            rt.Input.SetStick(Vector2.Normalize(new Vector2(to.X, to.Z) + new Vector2(0.0001f, 0)));
            rival.Target = player.Transform;
        };
        world.Until("the monster to be eaten", () => player.BeeingEaten, 30f);
        world.Until("the failure", () => GameManagerScript.i!.LevelEnded, 5f);
        world.Seconds(2f);
        Assert.Single(world.Analytics.Progressions, e => e.Item1 == ProgressionStatus.Fail);
        Assert.Equal("YOU WERE EATEN!", GameManagerScript.i!.LevelCompleteMsg!.Value);
        world.Host.BeforeFrame = null;
        Retry(world);
        Assert.Equal(0, Gameplay.CurrentLevel);
        Assert.Equal(0, world.Settings.GetInt(StoredKeys.CurrentLevel, 0));
        world.Host.BeforeFrame = bot.BeforeFrame;
        int wins = bot.Wins;
        world.Until("the bot to win the retried level", () => bot.Wins > wins, 240f);
    }

    [Fact]
    public void Out_of_health_on_the_spikes_the_level_fails_once_and_retry_plays_it_again()
    {
        using var world = new GameWorld(new GameRandom(3)).StartGame();
        world.Until("the level", () => Gameplay.i?._player is { } p && p.IsAlive() && Gameplay.i.BuiltEnvironment is not null, 5f);
        var player = Gameplay.i!._player!;
        world.Step(5);
        UiPointer.Tap(world.Host, new Vector2(270, 400));
        Assert.True(player.StartGame, "the tap did not start the level");
        player.health = 5;
        // Straight up the route: the first spikes stand on the centre line.
        world.Host.BeforeFrame = rt => rt.Input.SetKey(Key.W, true);
        world.Until("the monster to die", () => player.isDead, 30f);
        world.Until("the failure", () => GameManagerScript.i!.LevelEnded, 5f);
        world.Seconds(2f);
        Assert.Equal(1f, world.Runtime.Clock.TimeScale);
        Assert.Single(world.Analytics.Progressions, e => e.Item1 == ProgressionStatus.Fail);
        Assert.Equal("OUT OF HEALTH!", GameManagerScript.i!.LevelCompleteMsg!.Value);
        world.Host.BeforeFrame = null;
        Retry(world);
        Assert.Equal(0, Gameplay.CurrentLevel);
        Assert.False(Gameplay.i!._player!.isDead);
    }
}

public class BittenToDeathTests
{
    /// <summary>
    /// The bot walks the monster into the first level's arena, where no rival can eat it; then the
    /// player lets go in the middle of the arena and stands there. Rivals that meet it from the side
    /// or behind bite it. Not every run ends that way (a player standing still also eats whatever
    /// walks into its mouth, and once the fight has gone on a while the rivals come for it), so a
    /// few seeds are tried, those that end in a death first, and the first death is looked at.
    /// </summary>
    [Fact]
    public void A_monster_left_standing_among_the_rivals_is_bitten_to_death_and_the_panel_says_so()
    {
        foreach (ulong seed in new ulong[] { 9, 11, 4, 5, 2 })
        {
            using var world = new GameWorld(new GameRandom(seed)).StartGame();
            var bot = new AutoplayBot();
            world.Host.BeforeFrame = bot.BeforeFrame;
            world.Until("the monster walked into the arena", () => Gameplay.i is { inIOZone: true } g && g._player is { agent: null }, 120f);
            var gameplay = Gameplay.i!;
            var player = gameplay._player!;
            var middle = gameplay.wayPoints[4].Position;
            world.Host.BeforeFrame = rt =>
            {
                var to = middle - player.Transform.Position;
                var flat = new Vector2(to.X, to.Z);
                rt.Input.SetStick(flat.Length() > 1f ? Vector2.Normalize(flat) : Vector2.Zero);
            };
            world.Host.RunUntil(() => GameManagerScript.i!.LevelEnded, 90f);
            if (!player.isDead)
            {
                continue;
            }
            Assert.False(player.BeeingEaten, "a rival ate the monster in a level where none can");
            Assert.True(player.health <= 0);
            world.Seconds(1.5f);
            Assert.Equal("OUT OF HEALTH!", GameManagerScript.i!.LevelCompleteMsg!.Value);
            Assert.True(GameManagerScript.i.RetryButton!.SceneObject.ActiveInHierarchy);
            Assert.Single(world.Analytics.Progressions, e => e.Item1 == ProgressionStatus.Fail);
            return;
        }
        Assert.Fail("no rival bit the standing monster to death in any of the runs");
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
