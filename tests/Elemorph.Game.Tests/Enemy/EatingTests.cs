/*
 * Follows a meal from the refusal rules to its rewards in power, points, size, speed and evolution
 * stage. Most tests start the Eat routine directly through Feed, wherever the victim stands, and
 * then let Digest run the meal and the growth that follows. Eat checks and claims its victim
 * before StartRoutine returns, so refusals and holds can be asserted at once, while rewards need
 * the time to pass. Powers start at 5 for real enemies and the player and at 2 for harmless ones,
 * which the expected sums build on.
 */
using System.Numerics;
using Elemorph.Engine.Random;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Services;
using Elemorph.Game.Enemy;
using static Elemorph.Game.Players.Player;

namespace Elemorph.Game.Tests.Enemy;

public class EatingTests
{
    /// <summary>
    /// Counts the failed levels reported to analytics, so a loss reported twice would show as 2.
    /// </summary>
    private static int Fails(Arena a) => a.World.Analytics.Progressions.Count(p => p.Status == ProgressionStatus.Fail);

    /// <summary>Places a victim of the given power far from everything and lets the eater eat it.</summary>
    private static EnemyScript Feed(Arena a, EnemyScript eater, int power, bool harmless = false)
    {
        var victim = a.Add(harmless, new Vector3(25f, 0f, 20f));
        a.World.Step();
        // Set after the step, so the victim has had its first frame and is on the roster before
        // its power changes.
        victim.Power = power;
        eater.StartRoutine(eater.Eat(victim.Transform));
        return victim;
    }

    /// <summary>A meal and its growth tween, done.</summary>
    private static void Digest(Arena a) => a.World.Seconds(0.8f + 0.35f);

    [Fact]
    public void Equal_power_is_never_eaten_by_sensing_or_by_a_direct_attempt()
    {
        using var a = new Arena(new GameRandom(4));
        // Both have the starting power of 5, and the victim stands within reach of the eater's
        // rays.
        var (eater, victim) = a.Pair(false, new Vector3(0f, 0f, -10f));
        eater.chaseMode = true;
        a.World.Step(3);
        Assert.True(victim.IsAlive());
        Assert.False(victim.BeeingEaten);
        Assert.False(eater.eating);

        // Skips sensing, so the refusal has to come from the Eat routine itself.
        eater.StartRoutine(eater.Eat(victim.Transform));
        Assert.False(eater.eating);
        Assert.False(victim.BeeingEaten);
        Assert.True(victim.Enabled);
        a.World.Seconds(1f);
        Assert.Equal(5, eater.Power);
        Assert.Equal(2, a.Gameplay.TotalRealEnemy);
    }

    [Fact]
    public void Sensing_a_weaker_harmless_enemy_eats_it_and_grows()
    {
        using var a = new Arena(new GameRandom(4));
        var (eater, victim) = a.Pair(true, new Vector3(0f, 0f, -10f));
        float scale = eater.Transform.LocalScale.X;
        eater.chaseMode = true;
        a.World.Step(2);
        Assert.True(eater.eating);
        Assert.True(victim.BeeingEaten);
        // A held victim's script is switched off at once, while its object lives on until the meal
        // ends.
        Assert.False(victim.Enabled);
        a.World.Seconds(0.8f);
        Assert.False(victim.IsAlive());
        // 5 + 2 = 7 for power, and 1 + 2 = 3 for points. Sensing stays paused during the growth
        // tween that starts now.
        Assert.Equal(7, eater.Power);
        Assert.Equal(3, eater.TotalPoints);
        Assert.True(eater.stopRaying);
        a.World.Seconds(0.35f);
        Assert.False(eater.stopRaying);
        Assert.False(eater.eating);
        Assert.Equal(scale + eater.WholePlayerGrowValue, eater.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void An_enemy_eating_the_player_loses_the_level_once_and_keeps_its_label()
    {
        using var a = new Arena(new GameRandom(4), player: true);
        var eater = a.AddMany(false)[0];
        var second = a.AddMany(false)[0];
        eater.Power = 6;
        second.Power = 9;
        eater.StartRoutine(eater.Eat(a.Player!.Transform));
        Assert.True(a.Player.BeeingEaten);
        // A second eater is refused: the player is already held.
        second.StartRoutine(second.Eat(a.Player.Transform));
        Assert.False(second.eating);
        // The player is held for about 0.8 s: still alive at 0.7 s with no loss reported, and gone
        // at 0.85 s.
        a.World.Seconds(0.7f);
        Assert.True(a.Player.IsAlive());
        Assert.Equal(0, Fails(a));
        a.World.Seconds(0.15f);
        Assert.False(a.Player.IsAlive());
        // The player's 5 is added to the eater's 6, but its points stay at 1, since only eaten
        // enemies give points.
        Assert.Equal(11, eater.Power);
        Assert.Equal(1, eater.TotalPoints);
        Assert.Equal(1, Fails(a));
        Assert.True(a.Flow.LevelEnded);
        // Further frames with the player gone must not report the loss again.
        a.World.Seconds(2f);
        Assert.Equal(1, Fails(a));
    }

    [Fact]
    public void Equal_power_never_eats_the_player()
    {
        using var a = new Arena(new GameRandom(4), player: true);
        var eater = a.AddMany(false)[0];
        // Guards the premise: if the starting powers ever differed, the refusal below would prove
        // nothing.
        Assert.Equal(eater.Power, a.Player!.Power);
        eater.StartRoutine(eater.Eat(a.Player.Transform));
        Assert.False(eater.eating);
        Assert.False(a.Player.BeeingEaten);
    }

    [Fact]
    public void With_AlwaysWin_a_meal_that_would_reach_the_players_power_gives_nothing()
    {
        using var a = new Arena(new GameRandom(4), player: true);
        a.Gameplay.AlwaysWin = true;
        a.Player!.Power = 10;
        var eater = a.AddMany(false)[0];
        // 6 + 4 would be exactly the player's 10, and reaching it is already too much. The victim
        // still dies, but power, points and size stay as they were.
        eater.Power = 6;
        float scale = eater.Transform.LocalScale.X;
        var victim = Feed(a, eater, 4);
        Digest(a);
        Assert.False(victim.IsAlive());
        Assert.DoesNotContain(victim, a.Gameplay.Enemies);
        Assert.Equal(6, eater.Power);
        Assert.Equal(1, eater.TotalPoints);
        Assert.Equal(scale, eater.Transform.LocalScale.X);
        Assert.False(eater.eating);
    }

    [Fact]
    public void With_AlwaysWin_no_series_of_meals_lifts_an_enemy_to_the_players_power()
    {
        using var a = new Arena(new GameRandom(4), player: true);
        a.Gameplay.AlwaysWin = true;
        a.Player!.Power = 10;
        var eater = a.AddMany(false)[0];
        var powers = new List<int>();
        for (int k = 0; k < 5; k++)
        {
            Feed(a, eater, 2, harmless: true);
            Digest(a);
            powers.Add(eater.Power);
        }
        // 5 + 2 = 7 and 7 + 2 = 9 are allowed; 9 + 2 = 11 would pass the player's 10, so the later
        // meals add nothing.
        Assert.Equal([7, 9, 9, 9, 9], powers);
        eater.StartRoutine(eater.Eat(a.Player.Transform));
        Assert.False(a.Player.BeeingEaten);
    }

    [Fact]
    public void Evolution_happens_at_most_once_per_meal_and_raises_speed_by_three_and_a_half()
    {
        using var a = new Arena(new GameRandom(4));
        var eater = a.AddMany(false)[0];
        // 8 + 3 = 11 passes the threshold of 10, giving stage 1 and a new threshold of 10 + 10 =
        // 20.
        eater.EvolutionThreshold = 10;
        eater.IncreaseEvolutionPoint = 10;
        eater.Power = 8;
        float speed = eater.agent!.Speed;

        Feed(a, eater, 3);
        Digest(a);
        Assert.Equal(11, eater.Power);
        Assert.Equal(1, eater.MonsterLevel);
        Assert.Equal(20, eater.EvolutionThreshold);
        Assert.Equal(speed + 3.5f, eater.agent.Speed, 4);
        // The victim's 3 on top of the starting 1 would make 4; a meal that brings an evolution
        // gives 3 more.
        Assert.Equal(7, eater.TotalPoints);

        Feed(a, eater, 3);
        Digest(a);
        Assert.Equal(1, eater.MonsterLevel);
        // 11 + 3 = 14 stays below 20, so this meal brings no stage and only the ordinary speed
        // gain of 0.05. The evolving meal gave 3.5 in place of that gain, not on top of it.
        Assert.Equal(speed + 3.55f, eater.agent.Speed, 4);

        // Far past the threshold: still one stage per meal.
        eater.Power = 50;
        Feed(a, eater, 3);
        Digest(a);
        Assert.Equal(2, eater.MonsterLevel);
        Assert.Equal(30, eater.EvolutionThreshold);
        // 53 is still above the threshold of 30 left by the previous meal, so even a victim of
        // power 1 sets off the next stage.
        Feed(a, eater, 1);
        Digest(a);
        Assert.Equal(3, eater.MonsterLevel);
    }

    [Fact]
    public void Speed_stops_at_fifteen_and_a_stage_past_the_last_keeps_the_last_model()
    {
        using var a = new Arena(new GameRandom(4));
        var eater = a.AddMany(false)[0];
        // The threshold rises by 1 per stage while each meal adds 2 power, so all six meals
        // evolve: 7 passes 6, 9 passes 7, and so on.
        eater.EvolutionThreshold = 6;
        eater.IncreaseEvolutionPoint = 1;
        var last = eater.MonsterStage[^1];
        for (int k = 0; k < 6; k++)
        {
            Feed(a, eater, 2, harmless: true);
            Digest(a);
            Assert.True(eater.agent!.Speed <= 15f);
        }
        Assert.Equal(15f, eater.agent!.Speed);
        // The stage number keeps counting past the last model; only the choice of model is held at
        // the end of the list.
        Assert.Equal(6, eater.MonsterLevel);
        Assert.Same(last, eater.GetActiveAnim());
        Assert.Single(eater.MonsterStage, s => s.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Past_the_scale_limit_meals_stop_growing_but_still_pause_sensing()
    {
        using var a = new Arena(new GameRandom(4));
        var eater = a.AddMany(false)[0];
        eater.MaximumScaleLimit = 1.15f;
        Feed(a, eater, 1, harmless: true);
        Digest(a);
        Feed(a, eater, 1, harmless: true);
        Digest(a);
        // 1.0 -> 1.1 -> 1.2: the step that passes the limit still happens once.
        Assert.Equal(1.2f, eater.Transform.LocalScale.X, 3);
        Feed(a, eater, 1, harmless: true);
        // Just past the end of the meal. Sensing pauses for the usual time even though there is no
        // growth left to show.
        a.World.Seconds(0.82f);
        Assert.True(eater.stopRaying);
        a.World.Seconds(0.35f);
        Assert.False(eater.stopRaying);
        Assert.Equal(1.2f, eater.Transform.LocalScale.X, 3);
        // The growth step is set to 0 once the limit is passed, so later meals add nothing to the
        // scale.
        Assert.Equal(0f, eater.WholePlayerGrowValue);
    }

    [Fact]
    public void The_form_follows_the_element_and_an_unknown_element_hides_every_form()
    {
        using var a = new Arena();
        var enemy = a.AddMany(false)[0];
        Assert.Single(enemy._monsters, m => m.SceneObject.ActiveSelf);
        // The stage is kept when the element changes and picks the model, hence Stages[1] of the
        // new form.
        enemy.MonsterLevel = 1;
        enemy.ChangeEnemyType(ElementType.Fire);
        var fire = enemy._monsters.Single(m => m.identity == ElementType.Fire);
        Assert.True(fire.SceneObject.ActiveSelf);
        Assert.Same(fire.Stages[1], enemy.GetActiveAnim());
        enemy.ChangeEnemyType((ElementType)42);
        Assert.All(enemy._monsters, m => Assert.False(m.SceneObject.ActiveSelf));
        // An element without a form leaves the stage list of the previous form in place rather
        // than clearing it.
        Assert.Same(fire.Stages, enemy.MonsterStage);
    }
}
