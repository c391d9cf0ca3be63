/*
 * Runs many enemies for tens of simulated seconds and checks after each second that the level's
 * running count of real enemies still matches its roster. One test starts the game and releases
 * the whole roster of its level; the other packs seventeen enemies of unequal power around three
 * close way points in a bare arena. Both recount the roster independently through LiveReal, so a
 * meal or death that updates only one of the two shows within a second.
 */
using Elemorph.Engine.Random;
using Elemorph.Engine.Scenes;
using Elemorph.Game.Level;
using Elemorph.Game.Tests.Support;

namespace Elemorph.Game.Tests.Enemy;

/// <summary>Enemies left to run for a while, in the shipped first level and in a crowded melee: the books must balance all the way.</summary>
public class ArenaRunTests
{
    /// <summary>
    /// A real enemy held in a meal is left out although it is still alive and may still be listed:
    /// the level's count drops when the meal starts, not when the victim is destroyed.
    /// </summary>
    private static int LiveReal(Gameplay g)
    {
        int n = 0;
        foreach (var e in g.Enemies)
        {
            if (e.IsAlive() && !e.HarmlessEnemy && !e.BeeingEaten)
            {
                n++;
            }
        }
        return n;
    }

    [Theory]
    [InlineData(1UL, 0f)]
    [InlineData(2UL, 50f)]
    [InlineData(3UL, 100f)]
    public void Released_enemies_of_the_shipped_level_roam_and_the_real_count_matches_the_roster(ulong seed, float difficulty)
    {
        using var world = new GameWorld(new GameRandom(seed)).StartGame();
        world.Until("the level scene", () => world.Scene.BuildIndex == 1, 2f);
        world.Step(3);
        var g = world.Gameplay;
        Assert.True(g.TotalRealEnemy > 0, "the shipped level has no real enemy");
        Assert.Equal(LiveReal(g), g.TotalRealEnemy);

        g.DifficultyValue = difficulty;
        g.autoSendEnemy = true;
        // Asking for as many as the roster holds makes the single sendEnemy call release everyone,
        // which the chaseMode check below relies on.
        g.numberOfEnemiesToSend = g.Enemies.Count;
        g.sendEnemy();
        Assert.All(g.Enemies, e => Assert.True(e.chaseMode));

        var start = new Dictionary<Transform, System.Numerics.Vector3>();
        foreach (var e in g.Enemies)
        {
            start[e.Transform] = e.Transform.Position;
        }
        for (int second = 0; second < 20; second++)
        {
            world.Seconds(1f);
            Assert.Equal(LiveReal(g), g.TotalRealEnemy);
            Assert.Equal(0, world.Runtime.ErrorCount);
            Assert.All(g.Enemies, e => Assert.True(e.IsAlive(), "a destroyed enemy is still listed"));
            Assert.True(g.Enemies.Count(e => e.HarmlessEnemy) <= 7 || g.KilledAllEnemy);
        }
        int moved = 0;
        foreach (var (t, p) in start)
        {
            // Enemies eaten during the run are destroyed, so liveness is tested before the
            // position is read.
            if (t.IsAlive() && System.Numerics.Vector3.Distance(t.Position, p) > 1f)
            {
                moved++;
            }
        }
        Assert.True(moved > 0, "no released enemy moved");
    }

    [Fact]
    public void A_crowded_melee_of_unequal_enemies_keeps_the_books()
    {
        const ulong seed = 4;
        using var a = new Arena(new GameRandom(seed), wayPoints: 3);
        for (int k = 0; k < a.WayPoints.Length; k++)
        {
            a.WayPoints[k].Position = new System.Numerics.Vector3(-3f + 3f * k, 0f, 0f);
        }
        a.Gameplay.DifficultyValue = 50f;
        // Placement draws come from a second generator, so they do not use up numbers from the
        // arena's own.
        var random = new GameRandom(seed + 100);
        var real = new List<Game.Enemy.EnemyScript>();
        for (int k = 0; k < 10; k++)
        {
            real.Add(a.Add(false, new System.Numerics.Vector3(random.Range(-4f, 4f), 0f, random.Range(-4f, 4f)), random.Range(0f, 360f), chase: true));
        }
        for (int k = 0; k < 7; k++)
        {
            a.Add(true, new System.Numerics.Vector3(random.Range(-4f, 4f), 0f, random.Range(-4f, 4f)), chase: true);
        }
        a.World.Step();
        for (int k = 0; k < real.Count; k++)
        {
            // Powers run from 5 to 14 with no two alike, because equal powers never eat each other
            // and the melee could stall.
            real[k].Power = 5 + k;
        }
        var g = a.Gameplay;
        Assert.Equal(10, g.TotalRealEnemy);
        for (int second = 0; second < 30; second++)
        {
            a.World.Seconds(1f);
            Assert.Equal(LiveReal(g), g.TotalRealEnemy);
            Assert.Equal(0, a.World.Runtime.ErrorCount);
            Assert.All(g.Enemies, e => Assert.True(e.IsAlive(), "a destroyed enemy is still listed"));
            Assert.InRange(g.Enemies.Count(e => e.HarmlessEnemy), 0, 7);
            foreach (var e in g.Enemies)
            {
                Assert.True(e.agent!.Speed <= 15f);
            }
        }
        Assert.True(g.TotalRealEnemy < 10, "no real enemy was eaten in 30 seconds of crowding");
        // The list still holds eaten enemies, hence the liveness check; points start at 1, so more
        // than 1 means a survivor has eaten another enemy.
        Assert.Contains(real, e => e.IsAlive() && e.TotalPoints > 1);
    }
}
