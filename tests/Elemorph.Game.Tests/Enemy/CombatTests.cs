/*
 * Checks single combat actions of an enemy: sensing prey with its fan of rays, attacking, being
 * pushed, resizing the fan, and taking over the player's element and size. Each test builds its
 * own Arena, places creatures at measured distances in front of an enemy facing +z, and calls the
 * action directly instead of waiting for the chase behaviour. A step comes between placing and
 * acting, so that the creatures are on the roster and their colliders are in place.
 */
using System.Numerics;
using Elemorph.Engine.Physics;
using Elemorph.Engine.Random;
using Elemorph.Engine.Scenes;
using static Elemorph.Game.Players.Player;

namespace Elemorph.Game.Tests.Enemy;

public class CombatTests
{
    /// <summary>
    /// Adds a solid obstacle with no creature on it, so a ray can hit something that is neither
    /// prey nor a rival.
    /// </summary>
    private static void Block(Arena a, Vector3 at, Vector3 size)
    {
        var wall = new SceneObject(a.Scene, "Block");
        wall.Transform.Position = at;
        wall.AddComponent<BoxCollider>().Size = size;
    }

    [Fact]
    public void A_wall_on_the_first_ray_does_not_hide_a_weaker_enemy_on_a_later_ray()
    {
        using var a = new Arena(new GameRandom(2));
        var eater = a.Add(false, new Vector3(0f, 0f, -10f));
        var victim = a.Add(true, new Vector3(0.75f, 0f, -8.9f));
        // The post is 0.2 wide and stands 1.1 straight ahead of the eater, level with the victim,
        // which is 0.75 to the side and so reachable only by another ray.
        Block(a, new Vector3(0f, 0.6f, -8.9f), new Vector3(0.2f, 1.2f, 0.2f));
        a.World.Step();
        Assert.True(eater.checkforEnemy());
        Assert.True(eater.eating);
        Assert.True(victim.BeeingEaten);
    }

    [Fact]
    public void A_stronger_enemy_on_the_first_ray_stops_the_scan_and_no_meal_starts()
    {
        using var a = new Arena(new GameRandom(2));
        var eater = a.Add(false, new Vector3(0f, 0f, -10f));
        var strong = a.Add(false, new Vector3(-0.1f, 0f, -8.6f), 180f);
        var weak = a.Add(true, new Vector3(0.9f, 0f, -8.9f));
        a.World.Step();
        // 9 against the eater's starting 5. The true result below therefore means that a creature
        // was hit, not that a meal began.
        strong.Power = 9;
        Assert.True(eater.checkforEnemy());
        Assert.False(eater.eating);
        Assert.False(weak.BeeingEaten);
        Assert.False(strong.BeeingEaten);

        // While a meal is held, a hit still reports true but starts nothing new.
        eater.Power = 12;
        Assert.True(eater.checkforEnemy());
        Assert.True(eater.eating);
        Assert.True(strong.BeeingEaten);
        // Power 12 would also beat the weak enemy, so only the meal already in progress keeps it
        // from being taken.
        Assert.True(eater.checkforEnemy());
        Assert.False(weak.BeeingEaten);
    }

    [Fact]
    public void An_attack_hits_the_first_creature_ahead_player_or_enemy()
    {
        using var a = new Arena(new GameRandom(2), player: true);
        var attacker = a.Add(false, new Vector3(0f, 0f, -10f));
        var critter = a.Add(true, new Vector3(0f, 0f, -8.8f));
        a.World.Step();
        int health = critter.EnemyHelath;
        // Standing on the floor: the ray leaves at the body's height, not along the ground.
        attacker.AttackPlayer();
        Assert.Equal(health - attacker.EnemyPowerForOtherEnemies, critter.EnemyHelath);
        Assert.False(critter.lastHitByplayer);

        // The critter has to go first, as the player takes its exact place and the attack hits
        // only the nearest creature. The step lets the removal and the move take effect.
        critter.SceneObject.Destroy();
        a.Player!.Transform.Position = new Vector3(0f, 0f, -8.8f);
        a.World.Step();
        int playerHealth = a.Player.health;
        attacker.AttackPlayer();
        Assert.Equal(playerHealth - attacker.EnemyPowerForPlayer, a.Player.health);
    }

    [Fact]
    public void A_push_moves_an_enemy_but_not_one_being_eaten()
    {
        using var a = new Arena(new GameRandom(2));
        var e = a.AddMany(false, false);
        e[0].InExplosion(new Vector3(0f, 0f, 5f));
        Assert.True(e[0].rb!.Velocity.Z > 0f);
        e[0].Power = 9;
        // The meal removes the victim's rigid body, so the later push finds none and has to pass
        // without an exception.
        e[0].StartRoutine(e[0].Eat(e[1].Transform));
        a.World.Step();
        e[1].InExplosion(new Vector3(0f, 0f, 5f));
        Assert.False(e[1].rb.IsAlive());
    }

    /// <summary>
    /// Width is held between 0.1 and 1.7, but zero or less gives 1.65 rather than the minimum.
    /// Depth follows in steps: 0.7 for widths 0.05 and 0.3, 0.9 for 0.7, and 1 for the widest.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.65f, 1f)]
    [InlineData(-3f, 1.65f, 1f)]
    [InlineData(0.3f, 0.3f, 0.7f)]
    [InlineData(0.05f, 0.1f, 0.7f)]
    [InlineData(0.7f, 0.7f, 0.9f)]
    [InlineData(5f, 1.7f, 1f)]
    public void scaleRaycaster_clamps_the_fan(float value, float x, float z)
    {
        using var a = new Arena();
        var e = a.AddMany(false)[0];
        var root = e.rayZones[0].Parent!;
        // A height other than 1 shows that scaling the fan leaves y alone.
        root.LocalScale = new Vector3(1f, 0.4f, 1f);
        e.scaleRaycaster(value);
        Assert.Equal(x, root.LocalScale.X, 4);
        Assert.Equal(0.4f, root.LocalScale.Y);
        Assert.Equal(z, root.LocalScale.Z, 4);
    }

    [Fact]
    public void Opening_the_arena_gives_real_enemies_the_players_element_and_stage_then_its_size()
    {
        using var a = new Arena(new GameRandom(2), player: true);
        var e = a.AddMany(false, true, false);
        a.Player!.MonsterLevel = 2;
        a.Gameplay.ChangeAllEnemieTypes(ElementType.Bat);
        foreach (var real in new[] { e[0], e[2] })
        {
            Assert.Equal(ElementType.Bat, real.MonsterType);
            Assert.Equal(2, real.MonsterLevel);
            Assert.Equal(ElementType.Bat, real._monsters.Single(m => m.SceneObject.ActiveSelf).identity);
        }
        Assert.Equal(ElementType.None, e[1].MonsterType);
        Assert.Equal(0, e[1].MonsterLevel);

        a.Player.Transform.LocalScale = new Vector3(1.7f, 1.7f, 1.7f);
        // Element and stage change at once, but the size waits: still 1 after 0.6 s, and the
        // player's 1.7 by 0.8 s.
        a.World.Seconds(0.6f);
        Assert.Equal(Vector3.One, e[0].Transform.LocalScale);
        a.World.Seconds(0.2f);
        Assert.Equal(new Vector3(1.7f, 1.7f, 1.7f), e[0].Transform.LocalScale);
        Assert.Equal(new Vector3(1.7f, 1.7f, 1.7f), e[2].Transform.LocalScale);
        Assert.Equal(Vector3.One, e[1].Transform.LocalScale);
    }
}
