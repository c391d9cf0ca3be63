/*
 * Plays seeded runs in which the autoplay bot takes the player down the lane and a fleeing
 * controller takes over the stick once the player is in the arena. The test waits for the stages
 * in turn: the level scene, the arena, a rival with a quarry, and the end of the level. Flee is
 * hooked to the host's BeforeFrame before the first wait, so it steers through the frames those
 * waits step.
 */
using System.Numerics;
using Elemorph.Engine.Hosting;
using Elemorph.Engine.Mathematics;
using Elemorph.Engine.Random;
using Elemorph.Game.Autoplay;
using Elemorph.Game.Enemy;
using Elemorph.Game.Flow;
using Elemorph.Game.Level;
using Elemorph.Game.Tests.Support;

namespace Elemorph.Game.Tests.Enemy;

/// <summary>
/// A player who reaches the arena and then only runs from the rivals must not keep the level
/// going for ever: a long fight tips until one side eats the other.
/// </summary>
public class StalemateTests
{
    [Theory]
    [InlineData(0, 3UL)]
    [InlineData(4, 5UL)]
    [InlineData(14, 8UL)]
    public void A_player_who_only_flees_in_the_arena_still_sees_the_level_end_within_150_seconds(int row, ulong seed)
    {
        using var world = new GameWorld(new GameRandom(seed));
        world.Settings.SetInt(StoredKeys.CurrentLevel, row);
        world.StartGame();
        var bot = new AutoplayBot();
        var flee = new Flee(bot);
        world.Host.BeforeFrame = flee.BeforeFrame;
        world.Until("the level scene", () => Gameplay.i is not null, 5f);
        // The 150 seconds count from here, once the level scene exists, so loading is not charged
        // to them.
        double start = world.Runtime.Clock.PreciseTime;
        world.Until($"the player to reach the arena (the bot was {bot.Activity})", () => world.Gameplay.inIOZone, 90f);
        double arena = world.Runtime.Clock.PreciseTime;

        // A level that ends before a rival picks a quarry also satisfies this wait; otherwise an
        // early finish would time out here.
        world.Until("the strongest rival to turn on the player", () => world.Gameplay.Enemies.Any(e => e.Quarry is not null) || GameManagerScript.i!.LevelEnded,
            Gameplay.TipAfterSeconds + 2f);
        // The wait gets what is left of the limit: if 60 seconds have passed since the level
        // scene, 90 remain.
        world.Until($"row {row} to end, won or lost", () => GameManagerScript.i!.LevelEnded, (float)(150 - (world.Runtime.Clock.PreciseTime - start)));
        Assert.True(world.Runtime.Clock.PreciseTime - arena > 5, "the fleeing player did not last in the arena at all");
        Assert.Equal(0, world.Runtime.ErrorCount);
    }

    /// <summary>The bot's way through the lane; in the arena the stick pushes straight away from the nearest rival.</summary>
    private sealed class Flee(AutoplayBot bot)
    {
        public void BeforeFrame(Runtime runtime)
        {
            var gameplay = Gameplay.i;
            var player = gameplay?._player;
            if (gameplay is null || player is null || !gameplay.inIOZone)
            {
                bot.BeforeFrame(runtime);
                return;
            }
            var me = player.Transform.Position;
            EnemyScript? nearest = null;
            foreach (var e in gameplay.Enemies)
            {
                // Squared distances order the rivals as real ones would, and the strict comparison
                // keeps the earlier rival on a tie.
                if (!e.HarmlessEnemy && (nearest is null || Vector3.DistanceSquared(e.Transform.Position, me) < Vector3.DistanceSquared(nearest.Transform.Position, me)))
                {
                    nearest = e;
                }
            }
            if (nearest is null)
            {
                runtime.Input.SetStick(Vector2.Zero);
                return;
            }
            var away = me - nearest.Transform.Position;
            away.Y = 0f;
            // Normalizing a zero vector gives NaN, so a rival within 0.01 units on the floor plane
            // (the limit is squared) gets a fixed direction instead.
            if (away.LengthSquared() < 1e-4f)
            {
                away = Vector3.UnitX;
            }
            // The world direction is turned back by the camera's yaw to give stick axes; at yaw 0,
            // fleeing along +X is stick (1, 0).
            float yaw = runtime.Cameras.Main?.Transform.EulerAngles.Y ?? 0f;
            var local = MathUtil.Rotate(MathUtil.Euler(0f, -yaw, 0f), Vector3.Normalize(away));
            runtime.Input.SetStick(new Vector2(local.X, local.Z));
        }
    }
}
