/*
 * Plays out awkward moments in a small test arena and checks that each one ends in a well-defined
 * state. A case builds an Arena, brings about the moment by calling gameplay methods or setting
 * fields, and, where time matters, advances the world by frames or seconds. The checks read the
 * enemy roster, the count of real enemies, the running routines, the reported failures or the
 * recorded random draws. Several cases compare with a value taken just before the act, so the
 * order of reading and acting matters.
 */
using System.Numerics;
using Elemorph.Engine.Random;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Services;
using Elemorph.Game.Enemy;
using static Elemorph.Game.Players.Player;

namespace Elemorph.Game.Tests.Enemy;

/// <summary>Faults of the first design that the game mends: each case shows the sound behaviour.</summary>
public class MendedFaultTests
{
    /// <summary>
    /// Returns a count rather than a yes or no, so a failure reported twice shows up as 2.
    /// </summary>
    private static int Fails(Arena a) => a.World.Analytics.Progressions.Count(p => p.Status == ProgressionStatus.Fail);

    [Fact]
    public void The_gate_opens_and_the_win_check_starts_only_the_first_time_the_count_reaches_zero()
    {
        using var a = new Arena(player: true);
        var g = a.Gameplay;
        int before = a.World.Runtime.Routines.Count;
        g.CountPrefferedElement();
        Assert.Equal(before, a.World.Runtime.Routines.Count);
        Assert.Equal(0.9f, a.Player!.Transform.LocalScale.X);

        // Only this assignment separates the call that did nothing from the one that opens the
        // gate.
        g.PlayertypeElement = ElementType.Fire;
        g.CountPrefferedElement();
        Assert.Equal(1.5f, a.Player.Transform.LocalScale.X);
        // The win check and the enemies' resize after the gate walk.
        Assert.Equal(before + 2, a.World.Runtime.Routines.Count);

        // A pickup collected after the gate opened (count at 0 again) changes nothing.
        a.Player.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        // The baseline is read again because the opening itself added two routines. The scale of 2
        // is a marker: a second opening would put it back to 1.5.
        before = a.World.Runtime.Routines.Count;
        g.CountPrefferedElement();
        g.CountPrefferedElement();
        Assert.Equal(2f, a.Player.Transform.LocalScale.X);
        Assert.Equal(before, a.World.Runtime.Routines.Count);

        // The single win check still clears the arena.
        a.World.Seconds(1.7f);
        // No enemy was added to this arena, so the win check has nothing left to wait for.
        Assert.True(g.KilledAllEnemy);
    }

    [Fact]
    public void Spawning_with_more_to_leave_than_children_draws_each_index_once_and_returns()
    {
        var random = new ScriptedRandom();
        using var a = new Arena(random);
        var spawner = GroupOf(a, 3);
        // The script repeats itself on purpose: 2 is kept, 2 is skipped, 0 is kept, 2 is skipped,
        // 1 is kept. That makes five draws for three distinct indices, after which the spawner
        // must stop although it was asked for five.
        random.Then(2, 2, 0, 2, 1);
        int mark = random.Requests.Count;

        spawner.SpawnEnemies(5);

        Assert.Equal(Enumerable.Repeat((0d, 3d, true), 5), random.Requests.Skip(mark));
        Assert.Equal([2, 0, 1], spawner.numbers);
        // The drawn indices are the children left switched off. With all three drawn, none may
        // become active.
        Assert.All(Children(spawner), c => Assert.False(c.ActiveSelf));
    }

    [Fact]
    public void Both_eating_routines_refuse_a_victim_already_being_eaten()
    {
        using var a = new Arena(new GameRandom(2), player: true);
        var e = a.AddMany(false, false, false);
        var eater = e[0];
        eater.Power = 9;
        e[1].Power = 3;
        e[2].Power = 3;

        // The player first, then an enemy on the same victim.
        a.Player!.StartRoutine(a.Player.Eat(e[1].Transform));
        // No frame has passed since StartRoutine, so the routine claims its victim at once, before
        // its first wait. The refusals below depend on that.
        Assert.True(e[1].BeeingEaten);
        eater.StartRoutine(eater.Eat(e[1].Transform));
        Assert.False(eater.eating);
        // Three real enemies less the one claimed victim. The count drops when a meal begins, and
        // a second accepted meal would have made it 1.
        Assert.Equal(2, a.Gameplay.TotalRealEnemy);

        // An enemy first, then the player.
        a.World.Seconds(1.2f);
        eater.StartRoutine(eater.Eat(e[2].Transform));
        Assert.True(eater.eating);
        a.Player.StartRoutine(a.Player.Eat(e[2].Transform));
        Assert.False(a.Player.eating);
        Assert.Equal(1, a.Gameplay.TotalRealEnemy);
        a.World.Seconds(1.2f);
        // Each eater gains the power of one victim only: 9 + 3 = 12 here, and 5 + 3 = 8 for the
        // player. A victim eaten twice would give one of them 3 more.
        Assert.Equal(12, eater.Power);
        Assert.Equal(8, a.Player.Power);
        Assert.Contains(eater, a.Gameplay.Enemies);
        Assert.DoesNotContain(e[1], a.Gameplay.Enemies);
        Assert.DoesNotContain(e[2], a.Gameplay.Enemies);
    }

    [Fact]
    public void An_eater_killed_while_it_holds_the_player_fails_the_level_at_once()
    {
        using var a = new Arena(new GameRandom(2), player: true);
        var eater = a.AddMany(false)[0];
        eater.Power = 6;
        eater.StartRoutine(eater.Eat(a.Player!.Transform));
        // Stops in the middle of the meal, when the player is held but no failure has been
        // reported yet.
        a.World.Seconds(0.3f);
        Assert.Equal(0, Fails(a));
        eater.EnemyGotHit(1000, false);
        a.World.Step();
        Assert.False(eater.IsAlive());
        Assert.Equal(1, Fails(a));
        Assert.True(a.Flow.LevelEnded);
        a.World.Seconds(1.5f);
        // By now the meal would have run its full time, so this catches a second report from a
        // routine that outlived its eater.
        Assert.Equal(1, Fails(a));
    }

    [Fact]
    public void An_eater_killed_while_it_holds_an_enemy_takes_the_victim_out_of_the_roster()
    {
        using var a = new Arena(new GameRandom(2));
        var e = a.AddMany(false, false, true);
        var eater = e[0];
        eater.Power = 6;
        e[1].Power = 4;
        eater.StartRoutine(eater.Eat(e[1].Transform));
        // Two of the three enemies are real, and the claimed victim has already left the count.
        Assert.Equal(1, a.Gameplay.TotalRealEnemy);
        a.World.Seconds(0.3f);
        eater.EnemyGotHit(1000, false);
        a.World.Step();
        Assert.False(e[1].IsAlive());
        Assert.DoesNotContain(e[1], a.Gameplay.Enemies);
        Assert.DoesNotContain(eater, a.Gameplay.Enemies);
        Assert.Contains(e[2], a.Gameplay.Enemies);
        // The eater's death takes off the last one. Counting the victim again as it leaves the
        // roster would give -1.
        Assert.Equal(0, a.Gameplay.TotalRealEnemy);
    }

    [Fact]
    public void A_target_destroyed_with_no_new_choice_skips_the_distance_test_and_keeps_the_destination()
    {
        using var a = new Arena(new GameRandom(2));
        var critter = a.AddMany(true)[0];
        var bait = new SceneObject(a.Scene, "Bait");
        bait.Transform.Position = new Vector3(-20f, 0f, 0f);
        critter.Target = bait.Transform;
        critter.chaseMode = true;
        a.World.Step(2);
        var destination = critter.agent!.Destination;
        Assert.Equal(-20f, destination.X, 1);

        var points = a.Gameplay.wayPoints;
        // With no way points the critter finds nothing to replace the bait. The list is kept aside
        // to be put back later.
        a.Gameplay.wayPoints = [];
        bait.Destroy();
        a.World.Step(10);
        // Target still refers to the destroyed bait, so it must be tested with IsAlive and not
        // just for null.
        Assert.False(critter.Target.IsAlive());
        Assert.Equal(destination, critter.agent.Destination);

        // With way points back, the next frame chooses again.
        a.Gameplay.wayPoints = points;
        a.World.Step();
        Assert.Contains(critter.Target, points);
    }

    [Fact]
    public void A_lost_target_near_the_enemy_is_chosen_for_once_and_never_becomes_the_destination()
    {
        var random = new ScriptedRandom(6);
        using var a = new Arena(random);
        a.Gameplay.DifficultyValue = 100f;
        var rival = a.AddMany(false)[0];
        var bait = new SceneObject(a.Scene, "Bait");
        // Only 2 units away, so a distance test against the bait's old place would count as an
        // arrival and set off another choice.
        bait.Transform.Position = rival.Transform.Position + new Vector3(0f, 0f, 2f);
        a.Gameplay.wayPoints = [];
        rival.Target = bait.Transform;
        bait.Destroy();
        a.World.Step();
        // Destination and draw count are both read before the chase starts, so that the single
        // frame after it accounts for every difference.
        var before = rival.agent!.Destination;

        rival.chaseMode = true;
        int mark = random.Requests.Count;
        a.World.Step();

        // One target choice (its two chance draws), not a second one for the lost target's old place.
        Assert.Equal(2, random.Requests.Skip(mark).Count(r => r == (0d, 100d, false)));
        Assert.Equal(before, rival.agent.Destination);
    }

    /// <summary>
    /// Loading another scene destroys the eater in mid-meal, much as a killing hit does, but here
    /// it must not count as a lost level. Both kinds of victim are tried.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leaving_the_level_mid_meal_reports_nothing_and_builds_nothing(bool holdsPlayer)
    {
        using var a = new Arena(new GameRandom(2), player: true);
        var e = a.AddMany(false, false, true);
        var eater = e[0];
        eater.Power = 9;
        eater.StartRoutine(eater.Eat(holdsPlayer ? a.Player!.Transform : e[1].Transform));
        a.World.Seconds(0.3f);
        a.World.Load(scene => new SceneObject(scene, "Next"));
        // Gives any routine left over from the old scene a few frames in which to fail or report.
        a.World.Step(3);
        Assert.Equal(0, a.World.Runtime.ErrorCount);
        Assert.Equal(0, Fails(a));
        // The one object is "Next", so nothing was created during the teardown and carried over.
        Assert.Equal(1, a.World.Scene.CountObjects());
    }

    /// <summary>
    /// Builds a spawner over the given number of children. They start inactive, so a child found
    /// active later was switched on by the spawner, and they are in place before the component is
    /// added.
    /// </summary>
    internal static EnemySpawner GroupOf(Arena a, int children)
    {
        var group = new SceneObject(a.Scene, "Group");
        for (int k = 0; k < children; k++)
        {
            var child = new SceneObject(a.Scene, "Child" + k, group.Transform);
            child.SetActive(false);
        }
        return group.AddComponent<EnemySpawner>();
    }

    /// <summary>
    /// Lists the children in index order, so positions match the indices in the spawner's numbers.
    /// </summary>
    internal static List<SceneObject> Children(EnemySpawner spawner)
    {
        var list = new List<SceneObject>();
        for (int k = 0; k < spawner.Transform.ChildCount; k++)
        {
            list.Add(spawner.Transform.GetChild(k).SceneObject);
        }
        return list;
    }
}
