/*
 * Checks how the monster eats: which enemies it takes, when their power and points are credited,
 * and when its probe is blocked or paused. Enemies are created far aside while the scene is set
 * up, then moved to the mouth, and the next step lets the probe find them. From there the tests
 * advance game time through the meal and the growing pause that follows. The timings are tied
 * together, since a meal ends between 0.7 and 0.85 seconds after the frame that starts it.
 */
using System.Numerics;
using Elemorph.Engine.Scenes;
using Elemorph.Game.Enemy;
using Elemorph.Game.Players;

namespace Elemorph.Game.Tests.Players;

public class EatingTests
{
    /// <summary>
    /// The monster stands at the origin facing +z, so this spot is straight ahead and within the
    /// probe's reach.
    /// </summary>
    private static readonly Vector3 Mouth = new(0f, 0f, 1.45f);

    /// <summary>The monster at the origin facing +z, and real enemies waiting aside until a test puts one in front.</summary>
    private sealed class Meal : IDisposable
    {
        public Meal(int enemies = 1)
        {
            Scene = new PlayerScene((scene, _) =>
            {
                for (int k = 0; k < enemies; k++)
                {
                    // Enemies are created during setup so that the level counts them, and spaced 5
                    // apart so they stay clear of each other.
                    Enemies.Add(PlayerScene.Enemy(scene, new Vector3(30f + 5f * k, 0f, 30f)));
                }
            });
        }

        public PlayerScene Scene { get; }

        public List<EnemyScript> Enemies { get; } = [];

        /// <summary>Sets the enemy's power and stands it in front of the mouth; the probe sees it in the next frame.</summary>
        public EnemyScript Serve(int k, int power)
        {
            var e = Enemies[k];
            e.Power = power;
            e.Transform.Position = Mouth;
            return e;
        }

        public void Dispose() => Scene.Dispose();
    }

    /// <summary>
    /// Points follow the monster's power after the meal: 5 + 3 makes 8, and 8 - 4 gives 4 points.
    /// Equal power still counts as edible.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 10, 6)]
    [InlineData(5, 3, 8, 4)]
    [InlineData(12, 12, 24, 20)]
    public void An_enemy_not_stronger_is_eaten_its_power_added_and_the_points_are_power_minus_four(int power, int enemyPower, int powerAfter, int points)
    {
        using var m = new Meal();
        var p = m.Scene.Player;
        p.Power = power;
        Assert.Equal(1, m.Scene.Gameplay.TotalRealEnemy);
        var e = m.Serve(0, enemyPower);
        m.Scene.World.Step();
        Assert.True(p.eating);
        Assert.True(e.BeeingEaten);
        Assert.False(e.Enabled);
        // The real-enemy count drops when the bite starts, while power and points wait for the
        // meal to end.
        Assert.Equal(0, m.Scene.Gameplay.TotalRealEnemy);
        Assert.Same(p.GetActiveAnim()!.SceneObject.GetComponent<PlayerAttack>()!.MouthObj!.GetChild(0), e.Transform.Parent);

        m.Scene.World.Seconds(0.7f);
        // The two waits bracket the moment of credit: nothing has been added at 0.7 seconds,
        // everything has by 0.85.
        Assert.Equal(power, p.Power);
        m.Scene.World.Seconds(0.15f);
        Assert.Equal(powerAfter, p.Power);
        Assert.Equal(points, m.Scene.Gameplay.TotalPoints);
        Assert.False(e.IsAlive());
        Assert.DoesNotContain(e, m.Scene.Gameplay.Enemies);
        Assert.False(p.eating);
    }

    [Fact]
    public void A_stronger_enemy_is_refused_and_eating_is_cleared_in_the_same_frame()
    {
        using var m = new Meal();
        var p = m.Scene.Player;
        // The monster starts with power 5, so 6 is the smallest power it must refuse.
        var e = m.Serve(0, 6);
        m.Scene.World.Step();
        Assert.False(p.eating);
        Assert.False(e.BeeingEaten);
        Assert.Null(e.Transform.Parent);
        // The probe returns true for an enemy it sees, even one it will not eat, so its result
        // does not mean a meal began.
        Assert.True(p.CheckforEnemy());
        Assert.False(p.eating);
        m.Scene.World.Seconds(1f);
        Assert.Equal(5, p.Power);
        Assert.Equal(1, m.Scene.Gameplay.TotalRealEnemy);
    }

    [Fact]
    public void An_enemy_of_power_20_is_shrunk_to_half_in_the_mouth_and_one_of_19_keeps_its_size()
    {
        float HeldScale(int enemyPower)
        {
            using var m = new Meal();
            // Power 30 keeps even the enemy of 26 edible, so size is the one thing that varies.
            m.Scene.Player.Power = 30;
            var e = m.Serve(0, enemyPower);
            m.Scene.World.Step();
            Assert.True(e.BeeingEaten);
            // Half a second falls inside the meal, so the enemy is still held and its scale can be
            // read.
            m.Scene.World.Seconds(0.5f);
            Assert.True(e.IsAlive());
            return e.Transform.LocalScale.X;
        }

        // Same monster, same mouth: the held size differs only by the shrink.
        float kept = HeldScale(19);
        Assert.Equal(HeldScale(5), kept, 4);
        Assert.Equal(kept / 2f, HeldScale(20), 4);
        Assert.Equal(kept / 2f, HeldScale(26), 4);
    }

    [Fact]
    public void While_a_meal_is_under_way_the_probe_reports_but_starts_nothing_and_it_pauses_while_growing()
    {
        using var m = new Meal(2);
        var p = m.Scene.Player;
        var first = m.Serve(0, 5);
        m.Scene.World.Step();
        Assert.True(p.eating);
        // Power 2 is well within the monster's means, so only the meal in progress can hold this
        // one back.
        var second = m.Serve(1, 2);
        m.Scene.World.Step(5);
        Assert.True(p.CheckforEnemy());
        Assert.False(second.BeeingEaten);

        m.Scene.World.Until("the first meal to complete", () => !p.eating, 1f);
        Assert.False(first.IsAlive());
        Assert.True(p.stopRaying);
        // With stopRaying set the probe reports nothing, although the second enemy is still in
        // front of the mouth. The pause lasts between 0.2 and 0.4 seconds, and then that enemy is
        // taken without being moved.
        Assert.False(p.CheckforEnemy());
        m.Scene.World.Seconds(0.2f);
        Assert.False(second.BeeingEaten);
        m.Scene.World.Seconds(0.2f);
        Assert.False(p.stopRaying);
        Assert.True(second.BeeingEaten);
    }

    [Fact]
    public void A_wall_in_front_of_an_enemy_hides_it_from_the_probe()
    {
        SceneObject? wall = null;
        var enemies = new List<EnemyScript>();
        using var s = new PlayerScene((scene, _) =>
        {
            wall = new SceneObject(scene, "Wall");
            // The wall stands at z 0.8, between the monster and the enemy at 1.45.
            wall.Transform.Position = new Vector3(0f, 0.5f, 0.8f);
            wall.AddComponent<Engine.Physics.BoxCollider>().Size = new Vector3(4f, 2f, 0.1f);
            enemies.Add(PlayerScene.Enemy(scene, new Vector3(30f, 0f, 30f)));
        });
        // The enemy is weak enough to eat, so the wall is the only reason it is left alone;
        // removing the wall proves it.
        enemies[0].Power = 2;
        enemies[0].Transform.Position = Mouth;
        s.World.Step(3);
        Assert.False(s.Player.eating);
        Assert.False(enemies[0].BeeingEaten);
        wall!.Destroy();
        s.World.Step(2);
        Assert.True(enemies[0].BeeingEaten);
    }
}
