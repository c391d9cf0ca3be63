/*
 * Pins how an enemy's TargetChoice spends its random draws and which group of candidates it ends
 * up choosing from. The fixture builds a small arena with a known cast. Scripted numbers check the
 * exact order and range of the draws, while seeded generators check how often a hunt comes up and
 * what is hunted at a given stage. The last test lets the world run by itself and watches the
 * target change while the body stays put.
 */
using Elemorph.Engine.Random;
using Elemorph.Engine.Scenes;
using Elemorph.Game.Enemy;

namespace Elemorph.Game.Tests.Enemy;

public class TargetChoiceTests
{
    /// <summary>
    /// Names the group a draw should choose from; the test turns it into the middle candidate of
    /// that group.
    /// </summary>
    public enum Pick
    {
        WayPoint,
        Bot,
        Harmless,
    }

    /// <summary>
    /// The chooser (real, at the given stage), a second real enemy, three harmless enemies, three
    /// way points and the player: every query has three candidates, so a scripted index 1 names
    /// the middle one of each (way point 1, the second real enemy, the second harmless enemy).
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public Fixture(IRandom random, float difficulty)
        {
            Arena = new Arena(random, wayPoints: 3, player: true);
            Arena.Gameplay.DifficultyValue = difficulty;
            // The flags mark the harmless ones, so the order here fixes the indexes below: 0 and 1
            // are real enemies, 2 to 4 harmless.
            var all = Arena.AddMany(false, false, true, true, true);
            Chooser = all[0];
            Rival = all[1];
            Harmless = [all[2], all[3], all[4]];
        }

        public Arena Arena { get; }

        public EnemyScript Chooser { get; }

        public EnemyScript Rival { get; }

        public EnemyScript[] Harmless { get; }

        public void Dispose() => Arena.Dispose();
    }

    /// <summary>
    /// A hunt needs r1 at or below the difficulty and r2 at or above it. At 50, r1 = 50.01 settles
    /// on a way point without a second draw, 20 then 49.99 also gives a way point, and 50 then 50
    /// hunts. In a hunt, stage 1 asks for harmless prey and the other stages listed ask for real
    /// creatures.
    /// </summary>
    public static TheoryData<float, float, float?, int, Pick> Draws => new()
    {
        // difficulty, r1, r2 (none: only one draw), stage, query used
        { 0f, 0.5f, null, 0, Pick.WayPoint },
        { 0f, 0f, 0f, 0, Pick.Bot },
        { 0f, 0f, 0f, 1, Pick.Harmless },
        { 50f, 50.01f, null, 0, Pick.WayPoint },
        { 50f, 50f, 50f, 0, Pick.Bot },
        { 50f, 20f, 49.99f, 0, Pick.WayPoint },
        { 50f, 20f, 80f, 1, Pick.Harmless },
        { 50f, 20f, 80f, 2, Pick.Bot },
        { 50f, 20f, 80f, 7, Pick.Bot },
        { 100f, 100f, 99.99f, 0, Pick.WayPoint },
        { 100f, 30f, 100f, 0, Pick.Bot },
        { 100f, 30f, 100f, 1, Pick.Harmless },
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public void A_real_enemy_draws_r1_then_maybe_r2_and_asks_the_matching_query(float difficulty, float r1, float? r2, int stage, Pick expected)
    {
        var random = new ScriptedRandom();
        using var f = new Fixture(random, difficulty);
        f.Chooser.MonsterLevel = stage;
        // Building the arena may already have drawn numbers, so requests are compared from this
        // mark on.
        int mark = random.Requests.Count;
        // Answers are queued in the order they are consumed: r1, r2 if the case has one, then the
        // candidate index.
        random.Then(r1);
        if (r2 is { } second)
        {
            random.Then(second);
        }
        random.Then(1);

        f.Chooser.TargetChoice();

        var asked = random.Requests.Skip(mark).ToList();
        // The chance draws span 0 to 100; the closing draw has 2 as its upper bound, the last
        // index of three candidates. An extra or missing chance draw changes the list and fails
        // the test.
        var expectedRequests = new List<(double, double, bool)> { (0, 100, false) };
        if (r2 is not null)
        {
            expectedRequests.Add((0, 100, false));
        }
        expectedRequests.Add((0, 2, true));
        Assert.Equal(expectedRequests, asked);
        var want = expected switch
        {
            Pick.WayPoint => f.Arena.WayPoints[1],
            Pick.Bot => f.Rival.Transform,
            _ => f.Harmless[1].Transform,
        };
        Assert.Same(want, f.Chooser.Target);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(50f)]
    [InlineData(100f)]
    public void A_harmless_enemy_draws_no_chance_and_always_takes_a_way_point(float difficulty)
    {
        var random = new ScriptedRandom(5);
        using var f = new Fixture(random, difficulty);
        var critter = f.Harmless[0];
        for (int k = 0; k < 200; k++)
        {
            // The mark is taken anew in each round, so the single request expected is the one made
            // by this call.
            int mark = random.Requests.Count;
            critter.TargetChoice();
            Assert.Equal([(0d, 2d, true)], random.Requests.Skip(mark).ToList());
            Assert.Contains(critter.Target, f.Arena.WayPoints);
        }
    }

    /// <summary>
    /// With d as a fraction, both conditions hold with chance d × (1 − d). At 50 that is 0.25, so
    /// about 500 of 2000 choices, with 60 allowed either way; at 0 and 100 the product is zero and
    /// no hunt is tolerated.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 0)]
    [InlineData(100f, 0, 0)]
    [InlineData(50f, 440, 560)]
    public void Over_many_choices_a_real_enemy_hunts_d_times_one_minus_d_of_the_time(float difficulty, int min, int max)
    {
        using var f = new Fixture(new GameRandom(11), difficulty);
        int hunts = 0;
        for (int k = 0; k < 2000; k++)
        {
            f.Chooser.TargetChoice();
            // Anything that is not a way point counts as a hunt, whichever creature was picked.
            if (!f.Arena.WayPoints.Contains(f.Chooser.Target))
            {
                hunts++;
            }
        }
        Assert.InRange(hunts, min, max);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void The_stage_decides_between_harmless_prey_and_real_creatures(int stage, bool harmlessOnly)
    {
        // Difficulty 50 makes hunts most frequent: about a quarter of the 600 choices, or 150,
        // well above the 50 demanded at the end.
        using var f = new Fixture(new GameRandom(3), 50f);
        f.Chooser.MonsterLevel = stage;
        var harmless = f.Harmless.Select(h => h.Transform).ToHashSet();
        int hunts = 0;
        for (int k = 0; k < 600; k++)
        {
            f.Chooser.TargetChoice();
            var t = f.Chooser.Target!;
            // A way point says nothing about the prey the stage selects, so it is passed over.
            if (f.Arena.WayPoints.Contains(t))
            {
                continue;
            }
            hunts++;
            Assert.Equal(harmlessOnly, harmless.Contains(t));
        }
        // Without this floor the loop could pass with hardly a hunt to check.
        Assert.True(hunts > 50, $"only {hunts} hunts");
    }

    [Fact]
    public void An_enemy_waiting_outside_chase_mode_stands_still_while_its_target_keeps_changing()
    {
        // At difficulty 0 a hunt would need r1 to be exactly 0, so the targets here come from the
        // way points.
        using var f = new Fixture(new GameRandom(9), 0f);
        var start = f.Chooser.Transform.Position;
        var seen = new HashSet<Transform?>();
        for (int k = 0; k < 30; k++)
        {
            f.Arena.World.Seconds(1f);
            // Targets are sampled once a second and kept as distinct references, so two entries
            // prove at least one change.
            seen.Add(f.Chooser.Target);
        }
        // Resting on the floor, the body may settle by a hair; it must not walk anywhere.
        Assert.True(System.Numerics.Vector3.Distance(start, f.Chooser.Transform.Position) < 1e-3f, $"it moved from {start} to {f.Chooser.Transform.Position}");
        Assert.True(seen.Count >= 2, "the way-point routine never changed the target");
        Assert.False(f.Chooser.EnemyHealthBar!.SceneObject.ActiveSelf);
    }
}
