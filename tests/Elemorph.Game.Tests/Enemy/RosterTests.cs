/*
 * Checks the list of enemies that the gameplay object keeps: who joins, who is picked from it, who
 * leaves, and how the count of real enemies follows. Enemies come in two kinds, real and harmless;
 * both are listed, but only real ones are counted. A new enemy joins on its first frame, so a test
 * that adds one by itself must step the world before looking for it. Removal can in turn create a
 * harmless replacement, which joins by the same path.
 */
using System.Numerics;
using Elemorph.Engine.Random;
using Elemorph.Engine.Scenes;

namespace Elemorph.Game.Tests.Enemy;

public class RosterTests
{
    [Fact]
    public void Queries_draw_from_zero_to_count_minus_one_so_the_last_candidate_only_comes_when_alone()
    {
        var random = new ScriptedRandom(4);
        using var a = new Arena(random, wayPoints: 4, player: true);
        // Two real and two harmless enemies. With the player, GetBot has three candidates,
        // GetHarmlessEnemy two and GetLessEvolutedBot four.
        var e = a.AddMany(false, false, true, true);
        var g = a.Gameplay;

        int mark = random.Requests.Count;
        g.GetWavepoint();
        g.GetBot();
        g.GetHarmlessEnemy();
        g.GetLessEvolutedBot(0);
        Assert.Equal([(0d, 3d, true), (0d, 2d, true), (0d, 1d, true), (0d, 3d, true)], random.Requests.Skip(mark).ToList());

        // The upper bound is exclusive, so a draw from 0 to 3 gives 0, 1 or 2 and the fourth
        // candidate never comes. Two harmless enemies give a draw from 0 to 1, which is always the
        // first.
        for (int k = 0; k < 200; k++)
        {
            Assert.NotSame(a.WayPoints[3], g.GetWavepoint());
            Assert.NotSame(a.Player!.Transform, g.GetBot());
            Assert.Same(e[2].Transform, g.GetHarmlessEnemy());
            Assert.NotSame(e[3].Transform, g.GetLessEvolutedBot(0));
        }
    }

    /// <summary>
    /// The player is the last of two candidates, so the draw from 0 to 1 can only give the enemy.
    /// </summary>
    [Fact]
    public void GetBot_with_one_real_enemy_and_the_player_always_returns_the_enemy()
    {
        using var a = new Arena(new GameRandom(2), player: true);
        var e = a.AddMany(false, true, true);
        for (int k = 0; k < 200; k++)
        {
            Assert.Same(e[0].Transform, a.Gameplay.GetBot());
        }
    }

    [Fact]
    public void GetBot_without_real_enemies_draws_among_harmless_ones_and_never_the_player()
    {
        using var a = new Arena(new GameRandom(8), player: true);
        var e = a.AddMany(true, true, true);
        var counts = new Dictionary<Transform, int>();
        for (int k = 0; k < 900; k++)
        {
            var t = a.Gameplay.GetBot()!;
            counts[t] = counts.GetValueOrDefault(t) + 1;
        }
        // Unlike GetHarmlessEnemy, this path does reach the last harmless enemy. An even draw
        // gives about 300 of 900 to each, and the range allows 60 either way.
        Assert.Equal(3, counts.Count);
        Assert.False(counts.ContainsKey(a.Player!.Transform));
        foreach (var h in e)
        {
            Assert.InRange(counts[h.Transform], 240, 360);
        }
    }

    [Fact]
    public void Empty_roster_and_missing_candidates()
    {
        using var a = new Arena(new GameRandom(1), wayPoints: 2, player: true);
        Assert.Same(a.Player!.Transform, a.Gameplay.GetBot());
        Assert.Null(a.Gameplay.GetHarmlessEnemy());
        // Two way points leave only index 0 to draw. A list of one, set below, still returns its
        // single entry.
        for (int k = 0; k < 50; k++)
        {
            Assert.Same(a.WayPoints[0], a.Gameplay.GetWavepoint());
        }
        a.Gameplay.wayPoints = [a.WayPoints[1]];
        Assert.Same(a.Gameplay.wayPoints[0], a.Gameplay.GetWavepoint());
        a.AddMany(false);
        Assert.Null(a.Gameplay.GetHarmlessEnemy());
    }

    [Fact]
    public void Enemies_join_in_first_frame_order_and_only_real_ones_are_counted()
    {
        using var a = new Arena();
        var e = a.AddMany(true, false, true, false, false);
        Assert.Equal(e, a.Gameplay.Enemies);
        Assert.Equal(3, a.Gameplay.TotalRealEnemy);
        // Add alone does not run the enemy's first frame, so it stays off the roster until the
        // step below.
        var late = a.Add(true, new Vector3(10, 0, -10));
        Assert.DoesNotContain(late, a.Gameplay.Enemies);
        a.World.Step();
        Assert.Same(late, a.Gameplay.Enemies[^1]);
        Assert.Equal(3, a.Gameplay.TotalRealEnemy);
    }

    /// <summary>
    /// The rows fit 50 + 20 × the y scale: 1.5 gives 80, 0.6 gives 62 and 1 gives 70.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 80)]
    [InlineData(0.6f, 62)]
    [InlineData(1f, 70)]
    public void Starting_health_grows_with_the_scale_on_y(float scale, int health)
    {
        using var a = new Arena();
        var e = a.Add(false, new Vector3(0, 0, -10));
        // Set before the first frame, when the starting health is worked out. Leaving x and z at 1
        // shows that y alone matters.
        e.Transform.LocalScale = new Vector3(1f, scale, 1f);
        a.World.Step();
        Assert.Equal(health, e.EnemyHelath);
        Assert.Equal(health, e.EnemyHealthBar!.MaxValue);
    }

    public enum Leave
    {
        EatenByPlayer,
        EatenByEnemy,
        KilledByHits,
        KilledByPlayerHits,
    }

    /// <summary>
    /// Whichever way the victim goes, three real enemies must remain: a real victim takes the count
    /// from 4 to 3, a harmless one leaves it at 3.
    /// </summary>
    [Theory]
    [InlineData(Leave.EatenByPlayer, false)]
    [InlineData(Leave.EatenByPlayer, true)]
    [InlineData(Leave.EatenByEnemy, false)]
    [InlineData(Leave.EatenByEnemy, true)]
    [InlineData(Leave.KilledByHits, false)]
    [InlineData(Leave.KilledByHits, true)]
    [InlineData(Leave.KilledByPlayerHits, false)]
    public void Each_way_out_of_the_roster_keeps_the_real_count_right(Leave how, bool harmlessVictim)
    {
        using var a = new Arena(new GameRandom(6), player: true);
        var others = a.AddMany(false, false);
        var (eater, victim) = a.Pair(harmlessVictim, new Vector3(10f, 0f, -10f));
        Assert.Equal(harmlessVictim ? 3 : 4, a.Gameplay.TotalRealEnemy);
        // Lets a death send out two enemies. These are the first two on the roster, the pair added
        // before eater and victim.
        a.Gameplay.autoSendEnemy = true;
        a.Gameplay.numberOfEnemiesToSend = 2;
        if (!harmlessVictim)
        {
            // An enemy eats only what is weaker, so the real victim is put below the eater's power
            // of 5.
            victim.Power = 3;
        }
        switch (how)
        {
            case Leave.EatenByPlayer:
                a.Player!.StartRoutine(a.Player.Eat(victim.Transform));
                break;
            case Leave.EatenByEnemy:
                eater.chaseMode = true;
                // Releasing the eater is enough: it walks to the victim and starts the meal
                // itself, whereas the player's meal above is started by hand.
                break;
            case Leave.KilledByHits:
                victim.EnemyGotHit(victim.EnemyHelath, false);
                break;
            case Leave.KilledByPlayerHits:
                victim.EnemyGotHit(victim.EnemyHelath + 5, true);
                break;
        }
        a.World.Until("the victim is gone", () => !victim.IsAlive(), 3f);
        Assert.Equal(3, a.Gameplay.TotalRealEnemy);
        Assert.DoesNotContain(victim, a.Gameplay.Enemies);
        Assert.Contains(eater, a.Gameplay.Enemies);
        Assert.All(others, o => Assert.Contains(o, a.Gameplay.Enemies));
        if (how == Leave.EatenByEnemy)
        {
            // The eater adds the victim's power to its own 5, which gives 7 for a harmless victim
            // of power 2 and 8 for the real one.
            Assert.Equal(5 + (harmlessVictim ? 2 : 3), eater.Power);
        }
        if (how is Leave.KilledByHits or Leave.KilledByPlayerHits)
        {
            // Only a kill by the player's hits lets the player grow (its growth step vibrates 16 ms).
            Assert.Equal(how == Leave.KilledByPlayerHits, a.World.Vibration.Vibrations.Contains(16));
            // A death releases further enemies.
            Assert.All(others, o => Assert.True(o.chaseMode));
        }
    }

    /// <summary>
    /// Vanishing is not a way out of the roster. It shrinks a harmless enemy to nothing and marks
    /// it, but it stays listed; a real enemy ignores the call.
    /// </summary>
    [Fact]
    public void A_vanishing_harmless_enemy_stays_listed_and_invisible_and_a_real_one_does_not_vanish()
    {
        using var a = new Arena();
        var e = a.AddMany(false, true);
        e[0].DieLittleMonster();
        e[1].DieLittleMonster();
        Assert.Equal(Vector3.One, e[0].Transform.LocalScale);
        Assert.Equal(Vector3.Zero, e[1].Transform.LocalScale);
        Assert.True(e[1].LittleDied);
        Assert.Equal([e[0], e[1]], a.Gameplay.Enemies);
        Assert.Equal(1, a.Gameplay.TotalRealEnemy);

        var eaten = a.Add(true, new Vector3(0, 0, -5));
        a.World.Step();
        // An enemy already being eaten must refuse to vanish as well. The flag is set by hand, so
        // no eater is needed.
        eaten.BeeingEaten = true;
        eaten.DieLittleMonster();
        Assert.False(eaten.LittleDied);
    }

    [Fact]
    public void A_hit_to_exactly_zero_kills_once_and_a_zero_hit_still_plays()
    {
        using var a = new Arena();
        var e = a.AddMany(false, false);
        int health = e[0].EnemyHelath;
        e[0].EnemyGotHit(0, false);
        Assert.Equal(health, e[0].EnemyHelath);
        Assert.True(e[0].IsAlive());
        e[0].EnemyGotHit(health, false);
        // The second hit lands before any frame has passed. If it killed again, the real count
        // would fall to 0 instead of 1.
        e[0].EnemyGotHit(10, false);
        Assert.False(e[0].IsAlive());
        Assert.Equal(1, a.Gameplay.TotalRealEnemy);
        Assert.Equal([e[1]], a.Gameplay.Enemies);
    }

    /// <summary>
    /// Each removal adds at most one harmless enemy, and only while fewer than seven are listed.
    /// </summary>
    [Fact]
    public void Removal_tops_harmless_enemies_up_toward_seven_one_per_call()
    {
        using var a = new Arena(new GameRandom(3), wayPoints: 2);
        var e = a.AddMany(true, true, true, true, true, true, true, false);

        a.Gameplay.RemoveEnemy(e[0]);
        a.World.Step();
        // Eight less one leaves six harmless and one real; one replacement makes eight again. It
        // needs the step above to join.
        Assert.Equal(8, a.Gameplay.Enemies.Count);
        var fresh = a.Gameplay.Enemies[^1];
        Assert.True(fresh.HarmlessEnemy);
        Assert.True(fresh.chaseMode);
        // With two way points the pick is always the first. The tolerance leaves room for the
        // newcomer's first movement, as it arrives already released.
        Assert.Equal(a.WayPoints[0].Position.X, fresh.Transform.Position.X, 0.5f);
        // It starts small and grows to its full scale of 0.6 within the 0.35 s that follow.
        Assert.True(fresh.Transform.LocalScale.X < 0.6f);
        a.World.Seconds(0.35f);
        Assert.Equal(0.6f, fresh.Transform.LocalScale.X, 3);
        Assert.Equal(1, a.Gameplay.TotalRealEnemy);

        // Seven harmless again: the next removal of a real enemy spawns none.
        a.Gameplay.RemoveEnemy(e[7]);
        a.World.Step();
        Assert.Equal(7, a.Gameplay.Enemies.Count);

        // Removing one that is no longer listed still runs the top-up check.
        a.Gameplay.RemoveEnemy(e[0]);
        a.World.Step();
        Assert.Equal(7, a.Gameplay.Enemies.Count);
        // This one is still listed, so six harmless remain and one replacement brings the roster
        // back to seven.
        a.Gameplay.RemoveEnemy(e[1]);
        a.World.Step();
        Assert.Equal(7, a.Gameplay.Enemies.Count);
    }

    [Fact]
    public void No_top_up_once_all_real_enemies_are_killed_nor_when_the_roster_empties()
    {
        using var a = new Arena(new GameRandom(3));
        var e = a.AddMany(true);
        // Removing the last enemy leaves the roster empty, and an empty roster is not refilled
        // even though it holds fewer than seven harmless ones.
        a.Gameplay.RemoveEnemy(e[0]);
        a.World.Step();
        Assert.Empty(a.Gameplay.Enemies);
        a.Gameplay.RemoveEnemy(e[0]);
        a.World.Step();
        Assert.Empty(a.Gameplay.Enemies);

        var more = a.AddMany(true, true);
        // With this flag set, one harmless enemy is left and still no replacement comes.
        a.Gameplay.KilledAllEnemy = true;
        a.Gameplay.RemoveEnemy(more[0]);
        a.World.Step();
        Assert.Equal([more[1]], a.Gameplay.Enemies);
    }

    /// <summary>
    /// The number to send is held between 1 and the roster's size: 0 and -2 both release one enemy,
    /// and 10 releases all five.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 3)]
    [InlineData(0, 5, 1)]
    [InlineData(-2, 5, 1)]
    [InlineData(10, 5, 5)]
    public void sendEnemy_releases_the_first_roster_entries(int toSend, int count, int released)
    {
        using var a = new Arena();
        var e = a.AddMany(Enumerable.Repeat(false, count).ToArray());
        a.Gameplay.autoSendEnemy = true;
        a.Gameplay.numberOfEnemiesToSend = toSend;
        a.Gameplay.sendEnemy();
        Assert.True(a.Gameplay.inIOZone);
        // Compares the whole roster in order, so it also proves that the entries after the
        // released ones stay put.
        Assert.Equal(Enumerable.Range(0, count).Select(k => k < released), e.Select(x => x.chaseMode));
    }
}
