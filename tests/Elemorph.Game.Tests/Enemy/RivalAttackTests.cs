using System.Numerics;
using Elemorph.Engine.Navigation;
using Elemorph.Engine.Random;
using Elemorph.Engine.Scenes;
using Elemorph.Game.Enemy;
using Elemorph.Game.Players;
using Elemorph.Game.Tests.Players;

namespace Elemorph.Game.Tests.Enemy;

/// <summary>Released rivals fight what they meet but cannot eat: the attack animation's bite, from the body's height.</summary>
public class RivalAttackTests
{
    /// <summary>
    /// The shipped monster standing at the origin facing +z, and one released rival behind it on
    /// the same line, walking toward its only way point beyond the monster: it meets the monster's back.
    /// </summary>
    private sealed class BehindTheMonster : IDisposable
    {
        public BehindTheMonster()
        {
            Scene = new PlayerScene((scene, ps) =>
            {
                var nav = new SceneObject(scene, "Nav").AddComponent<NavSurface>();
                nav.AddWalkableRect(new Vector2(-30f, -30f), new Vector2(30f, 30f));
                nav.Build();
                var far = new SceneObject(scene, "WayPoint");
                far.Transform.Position = new Vector3(0f, 0f, 25f);
                ps.Gameplay.wayPoints = [far.Transform];
                Rival = PlayerScene.Enemy(scene, new Vector3(0f, 0f, -6f));
                Rival.chaseMode = true;
            });
        }

        public PlayerScene Scene { get; }

        public EnemyScript Rival { get; private set; } = null!;

        public Player Player => Scene.Player;

        public void Dispose() => Scene.Dispose();
    }

    [Fact]
    public void A_rival_that_meets_the_monster_from_behind_bites_it_until_the_monster_turns_round_and_eats_it()
    {
        using var f = new BehindTheMonster();
        var player = f.Player;
        var rival = f.Rival;
        Assert.Equal(player.Power, rival.Power);

        f.Scene.World.Until("the rival's first bite", () => player.health < 100, 5f);
        Assert.Equal(100 - rival.EnemyPowerForPlayer, player.health);
        Assert.Equal("Attack", rival.GetActiveAnim()!.CurrentStateName(3));
        Assert.Same(player.Transform, rival.Foe);
        Assert.True(player.PlayerHealthBar!.SceneObject.ActiveSelf, "a bite shows the health bar");
        // It stands its ground to bite, one bite about every 0.6 s.
        var stand = rival.Transform.Position;
        f.Scene.World.Seconds(1.25f);
        Assert.Equal(100 - 3 * rival.EnemyPowerForPlayer, player.health);
        Assert.True(Vector3.Distance(stand, rival.Transform.Position) < 0.3f, "the rival walked on while it fought");

        // Pulling the stick back turns the monster round into the rival, and it eats it.
        f.Scene.Steer(0f, -1f);
        f.Scene.World.Until("the monster to eat the rival", () => rival.BeeingEaten, 2f);
        f.Scene.Steer(0f, 0f);
        f.Scene.World.Seconds(1f);
        Assert.Equal(10, player.Power);
        Assert.False(player.isDead);
    }

    [Fact]
    public void A_rival_left_biting_the_monster_s_back_kills_it_and_the_level_fails_once()
    {
        using var f = new BehindTheMonster();
        var player = f.Player;
        f.Scene.World.Until("the monster to die of its bites", () => player.isDead, 60f);
        Assert.False(player.BeeingEaten);
        Assert.True(player.health <= 0);
        f.Scene.World.Until("the failure", () => f.Scene.Flow.LevelEnded, 3f);
        f.Scene.World.Seconds(1f);
        Assert.Single(f.Scene.World.Analytics.Progressions, p => p.Status == Engine.Services.ProgressionStatus.Fail);
    }

    public enum Meets
    {
        Monster,
        Rival,
        Critter,
    }

    /// <summary>
    /// A released rival of power 5 walks up to a creature standing in its way: it bites what is at
    /// least as strong as itself (a hit never counted as the player's) and eats what is weaker.
    /// </summary>
    [Theory]
    [InlineData(Meets.Monster, 5, true)]
    [InlineData(Meets.Monster, 20, true)]
    [InlineData(Meets.Monster, 4, false)]
    [InlineData(Meets.Rival, 5, true)]
    [InlineData(Meets.Rival, 9, true)]
    [InlineData(Meets.Rival, 4, false)]
    [InlineData(Meets.Critter, 2, false)]
    public void A_rival_bites_what_it_cannot_eat_and_eats_the_rest(Meets what, int power, bool bitten)
    {
        using var a = new Arena(new GameRandom(5), player: what == Meets.Monster);
        foreach (var w in a.WayPoints)
        {
            w.Position = new Vector3(0f, 0f, 30f);
        }
        var rival = a.Add(false, new Vector3(0f, 0f, -6f), chase: true);
        Func<int> health;
        Func<bool> eaten;
        EnemyScript? victim = null;
        if (what == Meets.Monster)
        {
            var player = a.Player!;
            player.Transform.Position = new Vector3(0f, 0f, -2f);
            health = () => player.health;
            eaten = () => player.BeeingEaten;
            a.World.Step();
            player.Power = power;
        }
        else
        {
            var other = a.Add(what == Meets.Critter, new Vector3(0f, 0f, -2f));
            victim = other;
            a.World.Step();
            other.Power = power;
            health = () => other.EnemyHelath;
            eaten = () => other.BeeingEaten;
        }
        int before = health();
        a.World.Until("the rival to bite or eat", () => health() < before || eaten(), 5f);
        Assert.Equal(bitten, !eaten());
        if (bitten)
        {
            int damage = what == Meets.Monster ? rival.EnemyPowerForPlayer : rival.EnemyPowerForOtherEnemies;
            Assert.Equal(before - damage, health());
            Assert.False(victim?.lastHitByplayer ?? false, "a rival's bite counted as the player's");
        }
        Assert.Equal(0, a.World.Runtime.ErrorCount);
    }
}
