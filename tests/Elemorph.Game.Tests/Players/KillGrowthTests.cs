/*
 * Checks what a kill does to the monster's scale, speed and evolution stage. Fighter builds a
 * PlayerScene with known numbers, a test reports a kill directly or through the level controller,
 * and World.Seconds then runs the frames in which the growth plays out. Speed, level and threshold
 * have already changed when the call returns, whereas the scale must be read after the growth has
 * had time to finish.
 */
using System.Numerics;
using static Elemorph.Game.Players.Player;

namespace Elemorph.Game.Tests.Players;

public class KillGrowthTests
{
    private const float Start = 0.9f;
    /// <summary>
    /// Has to match the shipped WholePlayerGrowValue. Fighter asserts this, so a changed value
    /// fails there and not as a puzzling scale further on.
    /// </summary>
    private const float Grow = 0.12f;

    /// <summary>
    /// The default threshold of 100 is far above the starting power of 5, so a kill only grows the
    /// monster unless a test lowers the threshold or raises the power. The step is what each
    /// evolution adds to the threshold.
    /// </summary>
    private static PlayerScene Fighter(int threshold = 100, int step = 10)
    {
        var s = new PlayerScene();
        s.Player.EvolutionThreshold = threshold;
        s.Player.IncreaseEvolutionPoint = step;
        s.Player.MovementSpeed = 7f;
        Assert.Equal(Grow, s.Player.WholePlayerGrowValue);
        return s;
    }

    [Fact]
    public void A_kill_grows_the_monster_and_its_speed_by_the_grow_value_and_pauses_the_probe_meanwhile()
    {
        using var s = Fighter();
        s.Player.PlayerKilledEnemy();
        Assert.True(s.Player.stopRaying);
        Assert.Equal(7f + Grow, s.Player.MovementSpeed, 4);
        // The growth lasts longer than the 0.2 s used in the next test and ends within these 0.35
        // s.
        s.World.Seconds(0.35f);
        Assert.False(s.Player.stopRaying);
        // Compared without a tolerance, so the growth has to end exactly on its target.
        Assert.Equal(new Vector3(Start + Grow), s.Player.Transform.LocalScale);
    }

    [Fact]
    public void A_second_kill_within_the_growth_adds_no_scale_and_no_speed()
    {
        using var s = Fighter();
        s.Player.PlayerKilledEnemy();
        s.World.Seconds(0.2f);
        s.Player.PlayerKilledEnemy();
        s.World.Seconds(0.5f);
        // Two kills leave 0.9 + 0.12 = 1.02, not 1.14, because the second one fell inside the
        // first one's growth.
        Assert.Equal(Start + Grow, s.ScaleX, 4);
        Assert.Equal(7f + Grow, s.Player.MovementSpeed, 4);

        // With the growth over, a kill counts again: the scale goes from 1.02 to 1.14 and the
        // speed from 7.12 to 7.24.
        s.Player.PlayerKilledEnemy();
        s.World.Seconds(0.5f);
        Assert.Equal(Start + 2 * Grow, s.ScaleX, 4);
        Assert.Equal(7f + 2 * Grow, s.Player.MovementSpeed, 4);
    }

    [Fact]
    public void A_second_kill_within_the_growth_that_evolves_still_gives_the_evolution_speed()
    {
        using var s = Fighter(threshold: 20);
        s.Player.PlayerKilledEnemy();
        // Power 20 meets the threshold of 20, so the next kill evolves although growth is still
        // running. The speed goes 7, 7.12, 14.12, while the scale keeps the single step.
        s.Player.Power = 20;
        s.Player.PlayerKilledEnemy();
        Assert.Equal(1, s.Player.MonsterLevel);
        Assert.Equal(7f + Grow + 7f, s.Player.MovementSpeed, 4);
        s.World.Seconds(0.5f);
        Assert.Equal(Start + Grow, s.ScaleX, 4);
    }

    /// <summary>
    /// 12 + 7 = 19 is cut to 16, and 8.5 + 7 gives 15.5. The grow value is not added on top, or the
    /// second case would end at 15.62.
    /// </summary>
    [Theory]
    [InlineData(12f, 16f)]
    [InlineData(8.5f, 15.5f)]
    [InlineData(16f, 16f)]
    public void An_evolving_kill_adds_seven_to_the_speed_capped_at_16(float before, float after)
    {
        // The starting power is 5 as well, so merely reaching the threshold is enough to evolve.
        using var s = Fighter(threshold: 5);
        s.Player.MovementSpeed = before;
        s.Player.PlayerKilledEnemy();
        Assert.Equal(after, s.Player.MovementSpeed, 4);
        Assert.Equal(MaxMovementSpeed, 16f);
    }

    [Fact]
    public void A_power_far_above_the_threshold_evolves_one_stage_per_kill_and_records_the_first_two_point_totals()
    {
        using var s = Fighter(threshold: 10, step: 10);
        var p = s.Player;
        // 50 exceeds the thresholds 10, 20 and 30 that follow one another here, yet a single kill
        // moves up one stage only.
        p.Power = 50;
        s.Gameplay.TotalPoints = 12;
        p.PlayerKilledEnemy();
        Assert.Equal(1, p.MonsterLevel);
        Assert.Equal(20, p.EvolutionThreshold);
        Assert.Same(p.MonsterStage[1], p.GetActiveAnim());
        Assert.Equal((12, 0), (p.FirstEvoPoint, p.SecondEvoPoint));

        s.World.Seconds(0.4f);
        s.Gameplay.TotalPoints = 30;
        p.PlayerKilledEnemy();
        Assert.Equal(2, p.MonsterLevel);
        Assert.Equal(30, p.EvolutionThreshold);
        Assert.Same(p.MonsterStage[2], p.GetActiveAnim());
        Assert.Equal((12, 30), (p.FirstEvoPoint, p.SecondEvoPoint));

        // A third evolution goes past the last of the three stages: nothing shows it and nothing is recorded.
        s.World.Seconds(0.4f);
        s.Gameplay.TotalPoints = 44;
        p.PlayerKilledEnemy();
        // The level still counts up to 3 while the last stage has index 2, so it cannot index
        // MonsterStage without a bound.
        Assert.Equal(3, p.MonsterLevel);
        Assert.Same(p.MonsterStage[2], p.GetActiveAnim());
        Assert.Equal((12, 30), (p.FirstEvoPoint, p.SecondEvoPoint));
    }

    [Fact]
    public void Above_the_scale_limit_kills_stop_growing_the_monster_for_good()
    {
        using var s = Fighter();
        var p = s.Player;
        p.Transform.LocalScale = new Vector3(p.MaximumScaleLimit + 0.1f);
        p.PlayerKilledEnemy();
        // Passing the limit sets the grow value itself to zero. That is why the later kill at
        // scale 1 adds nothing either.
        Assert.Equal(0f, p.WholePlayerGrowValue);
        Assert.Equal(7f, p.MovementSpeed);
        s.World.Seconds(0.4f);
        p.Transform.LocalScale = Vector3.One;
        p.PlayerKilledEnemy();
        s.World.Seconds(0.4f);
        Assert.Equal(1f, s.ScaleX, 4);
    }

    [Fact]
    public void An_enemy_killed_by_hits_grows_the_monster_through_the_level_controller_without_adding_power()
    {
        using var s = Fighter();
        s.Gameplay.EnemyKilledByPlaYer();
        s.World.Seconds(0.4f);
        Assert.Equal(Start + Grow, s.ScaleX, 4);
        // 5 is the power the monster starts with.
        Assert.Equal(5, s.Player.Power);
    }
}
