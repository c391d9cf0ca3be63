using Elemorph.Engine.Random;
using Elemorph.Game.Autoplay;
using Elemorph.Game.Content;
using Elemorph.Game.Enemy;
using Elemorph.Game.Level;
using Elemorph.Game.Tests.Support;

namespace Elemorph.Game.Tests.Enemy;

/// <summary>
/// What a row's arena settings come to when the player reaches it by play: the pen's rivals, their
/// head start over the player (every other one half of it, the boss half as much again), their
/// speed, and the boss's size and arrow.
/// </summary>
public class RowStrengthTests
{
    [Theory]
    // A gentle boss row: the boss is only bigger.
    [InlineData(4)]
    // A boss row with a head start, and a row without a boss.
    [InlineData(24)]
    [InlineData(21)]
    public void At_the_battle_gate_the_rivals_have_the_rows_head_start_speed_and_boss(int row)
    {
        var settings = GameWorld.Shipped.Levels.Levels[row];
        using var world = new GameWorld(new GameRandom(5));
        world.Settings.SetInt(StoredKeys.CurrentLevel, row);
        world.StartGame();
        var bot = new AutoplayBot();
        world.Host.BeforeFrame = bot.BeforeFrame;
        world.Until($"the player to reach the arena of row {row} (the bot was {bot.Activity})", () => Gameplay.i is { inIOZone: true }, 120f);
        var gameplay = world.Gameplay;
        var player = gameplay._player!;
        var rivals = gameplay.Enemies.Where(e => !e.HarmlessEnemy).ToList();
        int h = settings.RivalHeadStart;

        Assert.Equal(settings.Boss ? 1 : 0, rivals.Count(e => e.Boss));
        for (int k = 0; k < rivals.Count; k++)
        {
            var e = rivals[k];
            int expected = player.Power + (e.Boss ? (3 * h + 1) / 2 : k % 2 == 0 ? h : h / 2);
            Assert.Equal(expected, e.Power);
            Assert.Equal(e.Power - e.initialPower + 1, e.TotalPoints);
            Assert.Equal(4f * settings.HuntSpeed, e.agent!.Speed, 3);
            float size = player.Transform.LocalScale.X * (e.Boss ? Gameplay.BossScale : 1f);
            Assert.Equal(size, e.Transform.LocalScale.X, 3);
            var arrow = e.SceneObject.GetComponent<FaceArrowScript>()!;
            Assert.Same(e.Boss ? Screens.BossArrowTemplate : Screens.ArrowTemplate, arrow.arrowTemplate);
        }
        Assert.Equal(0, world.Runtime.ErrorCount);
    }
}
