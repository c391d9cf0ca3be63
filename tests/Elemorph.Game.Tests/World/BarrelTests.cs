/*
 * Checks barrel groups from three sides: which barrels a group shows, how barrels in the shipped
 * levels are set up, and what an explosion does to the creatures around it. Selection tests build
 * a group with Catalog.BarrelGroup in a GameWorld, step it so the draw happens, and read back the
 * active children by index. Explosion tests use the Blast fixture, which puts a single barrel in
 * an arena at a chosen offset. Creatures start away from the barrel and are stepped there first,
 * so that a later change can be put down to the move or the blast.
 */
using System.Numerics;
using Elemorph.Engine.Particles;
using Elemorph.Engine.Physics;
using Elemorph.Engine.Random;
using Elemorph.Engine.Scenes;
using Elemorph.Game.Content;
using Elemorph.Game.Content.Creatures;
using Elemorph.Game.Enemy;
using Elemorph.Game.Level;
using Elemorph.Game.Players;
using Elemorph.Game.Tests.Support;
using Elemorph.Game.World;

namespace Elemorph.Game.Tests.World;

public class BarrelTests
{
    /// <summary>
    /// Barrels stand 3 units apart along X, so index 0 is at the origin and index 3 at x = 9. The
    /// hidden barrel test depends on index 0 being at the origin.
    /// </summary>
    private static List<Vector3> Row(int count) => [.. Enumerable.Range(0, count).Select(k => new Vector3(k * 3f, 0, 0))];

    /// <summary>
    /// Walks the children in order, so the result is ascending whatever order the barrels were
    /// drawn in. ActiveSelf reads each child's own flag, not that of its parents.
    /// </summary>
    private static int[] ShownIndices(SceneObject group)
    {
        var shown = new List<int>();
        for (int k = 0; k < group.Transform.ChildCount; k++)
        {
            if (group.Transform.GetChild(k).SceneObject.ActiveSelf)
            {
                shown.Add(k);
            }
        }
        return [.. shown];
    }

    /// <summary>
    /// Each row gives the barrel count, the scripted draws and the indices left visible. In the
    /// second row 4 is taken, two more 4s are dropped, 9 is taken, 4 and 9 are dropped, and 0
    /// completes the three, so seven draws are used.
    /// </summary>
    [Theory]
    [InlineData(10, new double[] { 4, 7, 1 }, new[] { 1, 4, 7 })]
    [InlineData(10, new double[] { 4, 4, 4, 9, 4, 9, 0 }, new[] { 0, 4, 9 })]   // repeats are drawn again
    [InlineData(5, new double[] { 2, 0, 2, 1 }, new[] { 0, 1, 2 })]
    [InlineData(3, new double[] { 2, 2, 0, 1 }, new[] { 0, 1, 2 })]
    [InlineData(2, new double[] { 1, 0 }, new[] { 0, 1 })]                      // fewer than three: all of them
    [InlineData(1, new double[] { 0 }, new[] { 0 })]
    public void A_group_shows_three_distinct_drawn_barrels_and_hides_the_rest(int count, double[] draws, int[] expected)
    {
        var random = new ScriptedRandom().Then(draws);
        using var world = new GameWorld(random);
        SceneObject group = null!;
        world.Load(scene => group = Catalog.BarrelGroup(scene, scene.CreateObject("Arena").Transform, "Barrels", Row(count)));
        world.Step();
        Assert.Equal(expected, ShownIndices(group));
        // Nothing may be left in the script: a leftover value would mean the group stopped drawing
        // before it had enough distinct indices.
        Assert.Equal(0, random.Pending);
        // Each request must span 0 to count, so 0 to 10 for ten barrels. The scripted values alone
        // would not reveal a wrong range.
        Assert.All(random.Requests, r => Assert.Equal((0d, (double)count, true), r));
        var spawning = group.GetComponent<TntSpawning>()!;
        Assert.Equal(count, spawning.totalTNT);
        // The numbers are sorted before comparing because they may be held in draw order: 4, 7, 1
        // has to match 1, 4, 7.
        Assert.Equal(expected, spawning.numbers.Order());
        Assert.Equal(0, world.Runtime.ErrorCount);
    }

    [Fact]
    public void An_empty_group_draws_nothing_and_does_not_hang()
    {
        // No values are scripted, because a group without children has no index to pick. A loop
        // waiting for distinct indices would never end here.
        var random = new ScriptedRandom();
        using var world = new GameWorld(random);
        SceneObject group = null!;
        world.Load(scene => group = Catalog.BarrelGroup(scene, scene.CreateObject("Arena").Transform, "Barrels", []));
        world.Step(2);
        Assert.Empty(random.Requests);
        Assert.Equal(0, group.GetComponent<TntSpawning>()!.totalTNT);
    }

    [Fact]
    public void Ten_barrels_show_three_and_different_loads_show_different_ones()
    {
        // The fixed seed makes the 25 loads repeatable, so the thresholds below give the same
        // result on each run.
        using var world = new GameWorld(new GameRandom(2024));
        var seen = new HashSet<string>();
        var everShown = new HashSet<int>();
        // The world is shared by the loads so that its random sequence carries on. A new world
        // with the same seed inside the loop would repeat one choice.
        for (int load = 0; load < 25; load++)
        {
            SceneObject group = null!;
            world.Load(scene => group = Catalog.BarrelGroup(scene, scene.CreateObject("Arena").Transform, "Barrels", Row(10)));
            world.Step();
            var shown = ShownIndices(group);
            Assert.Equal(3, shown.Length);
            seen.Add(string.Join(",", shown));
            everShown.UnionWith(shown);
        }
        // Three out of ten allows 120 different sets, so a few repeats in 25 loads are acceptable,
        // but fewer than 15 distinct sets fails.
        Assert.True(seen.Count >= 15, $"only {seen.Count} different choices in 25 loads");
        Assert.Equal(10, everShown.Count);
    }


    [Theory]
    [MemberData(nameof(GameWorld.ShippedRows), MemberType = typeof(GameWorld))]
    public void Every_group_of_the_shipped_levels_is_armed(int row)
    {
        using var world = new GameWorld(new GameRandom(5));
        world.StartGame(chosen: new ChosenRow(row));
        // The level scene is not there as soon as StartGame returns, so the test waits for build
        // index 1 and then steps for the groups to make their choice.
        world.Until("the level scene", () => world.Scene.BuildIndex == 1, 2f);
        world.Step(2);
        Assert.Equal(row, Gameplay.CurrentLevel);
        Assert.Equal(0, world.Runtime.ErrorCount);
        var groups = new List<TntSpawning>();
        // Inactive objects are included so that a group under a switched-off parent is checked
        // too.
        world.Scene.FindObjectsOfType(groups, includeInactive: true);
        Assert.NotEmpty(groups);
        foreach (var g in groups)
        {
            Assert.Equal(Math.Min(3, g.Transform.ChildCount), ShownIndices(g.SceneObject).Length);
            // Goes through hidden barrels as well as visible ones, so a badly built barrel cannot
            // go unnoticed because it was not drawn.
            for (int k = 0; k < g.Transform.ChildCount; k++)
            {
                var tnt = g.Transform.GetChild(k).SceneObject.GetComponent<TNT>();
                Assert.NotNull(tnt);
                Assert.False(tnt.triggered);
                Assert.InRange(tnt.explosionRadious, 2.5f, 5f);
                Assert.InRange(tnt.ExplosionPower, 5f, 9f);
                Assert.True(tnt.blastParticle.IsAlive());
                // Before an explosion the blast effect is an inactive child of its barrel. The
                // explosion is expected to detach it and switch it on.
                Assert.False(tnt.blastParticle!.ActiveSelf);
                Assert.Same(tnt.Transform, tnt.blastParticle.Transform.Parent);
                Assert.True(tnt.SceneObject.GetComponent<Collider>()!.IsTrigger);
            }
        }
    }

    /// <summary>One barrel in an arena that may sit far from the world origin, with ground under it.</summary>
    private sealed class Blast : IDisposable
    {
        public Blast(Vector3 levelOffset)
        {
            World = new GameWorld(new GameRandom(11));
            World.Load(scene =>
            {
                Arena = scene.CreateObject("Arena");
                // The arena is moved before anything is placed in it, and the ground and barrel
                // are parented to it, so both follow levelOffset.
                Arena.Transform.Position = levelOffset;
                var ground = scene.CreateObject("Ground", Arena.Transform);
                // The box is 1 unit high and centred at -0.5, which puts its top at the arena's
                // own height, level with the barrel.
                ground.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
                ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
                var group = Catalog.BarrelGroup(scene, Arena.Transform, "Barrels", [Vector3.Zero]);
                Barrel = group.Transform.GetChild(0).SceneObject.GetComponent<TNT>()!;
            });
            // The first step lets the group make its choice. With one barrel that is index 0, so
            // Barrel is visible when a test receives the fixture.
            World.Step();
        }

        public GameWorld World { get; }
        public SceneObject Arena { get; private set; } = null!;
        public TNT Barrel { get; private set; } = null!;

        /// <summary>
        /// This is a world position with the arena offset included, so tests add their offsets to
        /// it instead of using absolute coordinates.
        /// </summary>
        public Vector3 BarrelPosition => Barrel.Transform.Position;

        /// <summary>A creature of the game's own build, standing at an offset from the barrel.</summary>
        public EnemyScript Enemy(Vector3 offset, bool harmless)
        {
            var template = harmless ? CreatureBuilder.HarmlessEnemy : CreatureBuilder.RealEnemy;
            var obj = template.Instantiate(World.Scene, Arena.Transform);
            obj.Transform.Position = BarrelPosition + offset;
            return obj.GetComponent<EnemyScript>()!;
        }

        public Player Player(Vector3 offset) => CreatureBuilder.BuildPlayer(World.Scene, BarrelPosition + offset);

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// Drops the vertical part so that direction checks compare only the movement along the ground.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>
    /// With the arena at the origin, a mix-up of local and world positions would go unnoticed. The
    /// two distant rows expose it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(-400f, 0f, 250f)]
    [InlineData(120f, 3f, -900f)]
    public void The_blast_pushes_creatures_inside_the_radius_away_from_the_barrel_wherever_the_level_sits(float x, float y, float z)
    {
        using var f = new Blast(new Vector3(x, y, z));
        // The three enemies stand 2, about 2.12 and 6 units away. The test needs the first two
        // inside explosionRadious and the last one outside.
        var east = f.Enemy(new Vector3(2f, 0, 0), harmless: false);
        var southWest = f.Enemy(new Vector3(-1.5f, 0, -1.5f), harmless: true);
        var far = f.Enemy(new Vector3(0, 0, 6f), harmless: false);
        f.World.Step(2);
        var before = (east.rb!.Velocity, southWest.rb!.Velocity, far.rb!.Velocity);

        // Called directly and with no step afterwards, so gravity and contacts cannot alter the
        // velocities, and the difference from the recorded values is the push alone.
        f.Barrel.ExplosionDamage(f.BarrelPosition, f.Barrel.explosionRadious);

        var pushEast = east.rb.Velocity - before.Item1;
        var pushSouthWest = southWest.rb.Velocity - before.Item2;
        Assert.True(pushEast.X > 3f, $"east enemy pushed by {pushEast}");
        Assert.True(Vector3.Dot(Vector3.Normalize(Flat(pushEast)), Vector3.UnitX) > 0.99f, $"east enemy pushed by {pushEast}");
        // A harmless enemy cannot set a barrel off but is pushed like any other.
        var away = Vector3.Normalize(new Vector3(-1, 0, -1));
        Assert.True(Vector3.Dot(Vector3.Normalize(Flat(pushSouthWest)), away) > 0.99f, $"south-west enemy pushed by {pushSouthWest}");
        Assert.Equal(before.Item3, far.rb.Velocity);
        // The push is the offset from the barrel to the closest point, times the power (mass 1).
        var expected = (east.SceneObject.GetComponent<Collider>()!.ClosestPoint(f.BarrelPosition) - f.BarrelPosition) * f.Barrel.ExplosionPower;
        Assert.Equal(expected.X, pushEast.X, 2);
    }

    [Fact]
    public void The_player_walking_in_sets_it_off_is_knocked_back_and_the_barrel_and_blast_go_in_turn()
    {
        using var f = new Blast(new Vector3(30, 0, -20));
        var player = f.Player(new Vector3(0, 0, -3f));
        var bystander = f.Enemy(new Vector3(3f, 0, 0), harmless: false);
        f.World.Step(2);
        Assert.False(f.Barrel.triggered);
        // The reference is taken before the explosion because the effect leaves the barrel and
        // outlives it.
        var blast = f.Barrel.blastParticle!;

        player.Transform.Position = f.BarrelPosition + new Vector3(0, 0, -0.8f);
        f.World.Step();

        Assert.True(f.Barrel.triggered);
        Assert.Equal([25], f.World.Vibration.Vibrations);
        Assert.True(player.recoil);
        // Knocked straight back from where it faces, whatever its distance.
        var v = player.rb!.Velocity;
        Assert.True(Vector3.Dot(Flat(v), player.Transform.Forward) < -5f, $"player velocity {v}");
        Assert.True(bystander.rb!.Velocity.X > 1f);
        Assert.Null(blast.Transform.Parent);
        Assert.True(blast.ActiveSelf);
        Assert.True(blast.GetComponent<ParticleEffect>()!.IsPlaying);
        Assert.Equal(f.BarrelPosition.X, blast.Transform.Position.X, 3);

        // The barrel must survive 0.3 seconds and be gone by 0.6, while its effect lasts beyond
        // that and is gone by 5.2 (0.3 + 0.3 + 4.6).
        f.World.Seconds(0.3f);
        Assert.True(f.Barrel.IsAlive());
        f.World.Seconds(0.3f);
        Assert.False(f.Barrel.IsAlive());
        Assert.True(blast.IsAlive());
        f.World.Seconds(4.6f);
        Assert.False(blast.IsAlive());
        Assert.Equal([25], f.World.Vibration.Vibrations);
        Assert.Equal(0, f.World.Runtime.ErrorCount);
    }

    /// <summary>
    /// The cases separate the enemy tag from the enemy script, and a harmless enemy from a real
    /// one, so that neither tag nor script alone is enough to set off a barrel.
    /// </summary>
    public enum Intruder
    {
        RealEnemy,
        HarmlessEnemy,
        EnemyTagWithoutScript,
        Untagged,
    }

    [Theory]
    [InlineData(Intruder.RealEnemy, true)]
    [InlineData(Intruder.HarmlessEnemy, false)]
    [InlineData(Intruder.EnemyTagWithoutScript, false)]
    [InlineData(Intruder.Untagged, false)]
    public void Only_the_player_or_a_real_enemy_sets_a_barrel_off(Intruder intruder, bool explodes)
    {
        using var f = new Blast(new Vector3(-50, 0, 75));
        var start = new Vector3(0, 0, 8f);
        SceneObject obj;
        if (intruder is Intruder.RealEnemy or Intruder.HarmlessEnemy)
        {
            obj = f.Enemy(start, intruder == Intruder.HarmlessEnemy).SceneObject;
        }
        else
        {
            obj = f.World.Scene.CreateObject("Crate");
            obj.Tag = intruder == Intruder.Untagged ? SceneObject.Untagged : "Enemy";
            obj.Transform.Position = f.BarrelPosition + start;
            // The crate gets a body and a collider like a creature, so a barrel that stays whole
            // has ignored it rather than missed it.
            obj.AddComponent<RigidBody>();
            obj.AddComponent<SphereCollider>().Center = new Vector3(0, 0.5f, 0);
        }
        f.World.Step(2);
        obj.Transform.Position = f.BarrelPosition + new Vector3(0.3f, 0, 0.3f);
        f.World.Step();

        Assert.Equal(explodes, f.Barrel.triggered);
        Assert.Equal(explodes ? [25] : [], f.World.Vibration.Vibrations);
        // One second is past the 0.6 by which a triggered barrel vanishes, so one still alive was
        // never set off.
        f.World.Seconds(1f);
        Assert.Equal(!explodes, f.Barrel.IsAlive());
    }

    [Fact]
    public void Two_creatures_entering_in_one_frame_cause_one_explosion()
    {
        using var f = new Blast(Vector3.Zero);
        var a = f.Enemy(new Vector3(6f, 0, 0), harmless: false);
        var b = f.Enemy(new Vector3(-6f, 0, 0), harmless: false);
        var player = f.Player(new Vector3(0, 0, -6f));
        f.World.Step(2);
        // Two enemies and the player are all moved to 0.7 units from the barrel before a single
        // step, so their entries compete within the same frame.
        a.Transform.Position = f.BarrelPosition + new Vector3(0.7f, 0, 0);
        b.Transform.Position = f.BarrelPosition + new Vector3(-0.7f, 0, 0);
        player.Transform.Position = f.BarrelPosition + new Vector3(0, 0, -0.7f);
        f.World.Step();
        Assert.True(f.Barrel.triggered);
        Assert.Equal([25], f.World.Vibration.Vibrations);
        f.World.Seconds(0.4f);
        // Still standing in the barrel while it waits to vanish: no second blast.
        Assert.Equal([25], f.World.Vibration.Vibrations);
    }

    [Fact]
    public void A_hidden_barrel_never_explodes()
    {
        // Drawing 1, 2 and 3 out of four leaves index 0 hidden, the barrel at the origin.
        using var world = new GameWorld(new ScriptedRandom().Then(1, 2, 3));
        SceneObject group = null!;
        world.Load(scene =>
        {
            group = Catalog.BarrelGroup(scene, scene.CreateObject("Arena").Transform, "Barrels", Row(4));
        });
        world.Step();
        var hidden = group.Transform.GetChild(0).SceneObject;
        Assert.False(hidden.ActiveSelf);
        var player = CreatureBuilder.BuildPlayer(world.Scene, new Vector3(0, 0, -4f));
        // This scene has no ground, so with gravity on the player would fall away and the test
        // could pass without the player reaching the barrel.
        player.SceneObject.GetComponent<RigidBody>()!.UseGravity = false;
        world.Step(2);
        player.Transform.Position = new Vector3(0, 0, -0.5f);
        world.Step(3);
        Assert.False(hidden.GetComponent<TNT>()!.triggered);
        Assert.Empty(world.Vibration.Vibrations);
    }
}
