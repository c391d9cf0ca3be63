/*
 * Checks how the monster loses health, dies and fails the level, and what a win or an explosion
 * does to it. Each test builds a Course, a scene with a row of obstacles, then hits one or calls
 * the player directly and steps the world. A hit takes health and shows the health bar; a
 * following frame finds no health left and starts the death, which halves the time scale for one
 * real second before the fail is recorded. The time scale belongs to the runtime and not to the
 * monster, so several tests check that it returns to 1.
 */
using System.Numerics;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Services;

namespace Elemorph.Game.Tests.Players;

public class HealthAndDeathTests
{
    private sealed class Course : IDisposable
    {
        public Course()
        {
            Scene = new PlayerScene((scene, _) =>
            {
                for (int k = 0; k < 5; k++)
                {
                    // The obstacles stand at z 6, 12, 18, 24 and 30, so each can be hit on its
                    // own.
                    Obstacles.Add(PlayerScene.TriggerBox(scene, "Rock" + k, new Vector3(0f, 0f, 6f * (k + 1)), "Obs"));
                }
            });
        }

        public PlayerScene Scene { get; }

        public List<SceneObject> Obstacles { get; } = [];

        public float TimeScale => Scene.World.Runtime.Clock.TimeScale;

        /// <summary>
        /// Counts the fails recorded by the analytics, so a level reported as failed twice shows as
        /// 2.
        /// </summary>
        public int Fails => Scene.World.Analytics.Progressions.Count(p => p.Status == ProgressionStatus.Fail);

        /// <summary>
        /// Moves the monster onto obstacle k, from 0 to 4, and runs the one frame in which the
        /// contact is handled.
        /// </summary>
        public void Hit(int k)
        {
            Scene.MoveTo(Obstacles[k].Transform.Position);
            Scene.World.Step();
        }

        public void Dispose() => Scene.Dispose();
    }

    [Fact]
    public void An_obstacle_costs_five_health_and_shows_the_health_bar()
    {
        using var c = new Course();
        var p = c.Scene.Player;
        Assert.Equal(100, p.health);
        Assert.False(p.PlayerHealthBar!.SceneObject.ActiveSelf);
        c.Hit(0);
        Assert.Equal(95, p.health);
        Assert.True(p.PlayerHealthBar.SceneObject.ActiveSelf);
        Assert.Contains(25, c.Scene.World.Vibration.Vibrations);
        // The bar takes its value from health in a frame after the hit, hence the extra step.
        c.Scene.World.Step();
        Assert.Equal(95f, p.PlayerHealthBar.Value);
        Assert.False(p.isDead);
    }

    /// <summary>
    /// Five hits of 5 bring 25 to exactly 0. Death is looked for one frame later.
    /// </summary>
    [Fact]
    public void Five_obstacles_on_25_health_kill_the_monster_and_the_level_fails_once_after_one_slowed_real_second()
    {
        using var c = new Course();
        var p = c.Scene.Player;
        p.health = 25;
        for (int k = 0; k < 5; k++)
        {
            c.Hit(k);
        }
        Assert.Equal(0, p.health);
        c.Scene.World.Step();
        Assert.True(p.isDead);
        Assert.Equal("Untagged", p.SceneObject.Tag);
        Assert.Equal(0.5f, c.TimeScale);

        // Further hits and frames change nothing: the death runs once.
        p.GotHit(5);
        p.Die();
        // The checks at 0.9 s and then at 1.05 s lie on either side of the one-second delay. The
        // two further seconds would reveal a second fail.
        c.Scene.World.Seconds(0.9f);
        Assert.Equal(0.5f, c.TimeScale);
        Assert.Equal(0, c.Fails);
        c.Scene.World.Seconds(0.15f);
        Assert.Equal(1f, c.TimeScale);
        Assert.Equal(1, c.Fails);
        c.Scene.World.Seconds(2f);
        Assert.Equal(1, c.Fails);
        Assert.Equal(1f, c.TimeScale);
    }

    /// <summary>
    /// At half speed one real second is about 0.5 s on the game clock. A delay counted in game time
    /// would give about 1 s and miss the range.
    /// </summary>
    [Fact]
    public void The_slowed_second_counts_real_time_not_game_time()
    {
        using var c = new Course();
        var p = c.Scene.Player;
        p.health = 5;
        c.Hit(0);
        c.Scene.World.Step();
        Assert.Equal(0.5f, c.TimeScale);
        double gameStart = c.Scene.World.Runtime.Clock.PreciseTime;
        c.Scene.World.Until("the time scale back to 1", () => c.TimeScale == 1f, 3f);
        double game = c.Scene.World.Runtime.Clock.PreciseTime - gameStart;
        Assert.InRange(game, 0.45, 0.55);
    }

    /// <summary>
    /// The monster goes before its own delay has ended, so its removal has to restore the time
    /// scale. The later wait shows that nothing changes it again.
    /// </summary>
    [Fact]
    public void A_monster_destroyed_in_its_slowed_second_gives_the_time_scale_back()
    {
        using var c = new Course();
        var p = c.Scene.Player;
        p.health = 5;
        c.Hit(0);
        c.Scene.World.Step(10);
        Assert.Equal(0.5f, c.TimeScale);
        p.SceneObject.Destroy();
        c.Scene.World.Step();
        Assert.Equal(1f, c.TimeScale);
        c.Scene.World.Seconds(2f);
        Assert.Equal(1f, c.TimeScale);
    }

    [Fact]
    public void A_reload_during_the_slowed_second_starts_the_next_scene_at_full_speed()
    {
        using var c = new Course();
        var p = c.Scene.Player;
        p.health = 5;
        c.Hit(0);
        c.Scene.World.Step(10);
        // The new scene holds no player, so nothing in it could put the time scale right.
        c.Scene.World.Load(scene => new SceneObject(scene, "Empty"));
        c.Scene.World.Step();
        Assert.Equal(1f, c.TimeScale);
    }

    /// <summary>
    /// Death is looked for only while the bar is shown, and a hit is what shows it. This is why the
    /// other tests reach 0 through Hit and do not just set health.
    /// </summary>
    [Fact]
    public void Without_the_health_bar_shown_no_health_leads_to_death()
    {
        using var c = new Course();
        var p = c.Scene.Player;
        p.health = 0;
        c.Scene.World.Step(5);
        Assert.False(p.isDead);
    }

    /// <summary>
    /// Winning sets isDead too, and that flag blocks a later death. The hit would bring 5 to 0, and
    /// 1.5 s is longer than the slowed second, so a death would show as a fail.
    /// </summary>
    [Fact]
    public void A_won_monster_cannot_die_and_a_dead_one_cannot_win()
    {
        using var c = new Course();
        var p = c.Scene.Player;
        p.win();
        Assert.True(p.isDead);
        p.health = 5;
        c.Hit(0);
        c.Scene.World.Seconds(1.5f);
        Assert.Equal(1f, c.TimeScale);
        Assert.Equal(0, c.Fails);

        using var d = new Course();
        d.Scene.Player.Die();
        d.Scene.World.Step();
        d.Scene.Player.win();
        // A win after death must not bring layer 1 of the animator into this state.
        Assert.NotEqual("Transform", d.Scene.Player.GetActiveAnim()!.CurrentStateName(1));
    }

    /// <summary>
    /// The checks at 0.45 s and 0.55 s lie on either side of the half second. The push itself takes
    /// no health.
    /// </summary>
    [Fact]
    public void An_explosion_pushes_back_and_takes_the_steering_for_half_a_second()
    {
        using var c = new Course();
        var p = c.Scene.Player;
        p.InExplosion(Vector3.Zero);
        Assert.True(p.recoil);
        Assert.True(p.rb!.Velocity.Z < 0f);
        c.Scene.World.Seconds(0.45f);
        Assert.True(p.recoil);
        c.Scene.World.Seconds(0.1f);
        Assert.False(p.recoil);
        Assert.Equal(100, p.health);
    }
}
