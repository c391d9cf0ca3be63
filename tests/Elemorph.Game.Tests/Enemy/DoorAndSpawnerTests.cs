/*
 * Covers how the arena door counts enemies in and shuts, and how a spawner picks which of its
 * children to activate. The door's trigger volume reports each enemy to the level, which compares
 * the count with the current roster size, closes the door when they meet, and then lets out
 * critters held back until that moment. The spawner draws random child indices to leave inactive
 * and activates the rest, which join the roster on their next frame. A last set of tests plays
 * shipped levels up to the door with a bot.
 */
using System.Numerics;
using Elemorph.Engine.Physics;
using Elemorph.Engine.Random;
using Elemorph.Engine.Scenes;
using Elemorph.Game.Content.Creatures;
using Elemorph.Game.Autoplay;
using Elemorph.Game.Enemy;
using Elemorph.Game.Level;
using Elemorph.Game.Tests.Support;

namespace Elemorph.Game.Tests.Enemy;

public class DoorAndSpawnerTests
{
    /// <summary>The arena door, open (sunk to -1), with its trigger volume at x = 10.</summary>
    private static EnemyDoor Door(Arena a)
    {
        var obj = new SceneObject(a.Scene, "EnemyDoor");
        obj.Transform.Position = new Vector3(10f, -1f, 0f);
        var box = obj.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1f, 4f, 4f);
        // With the door sunk to y = -1, this centre puts the volume between y = -1 and y = 3, so
        // creatures walking on the floor at y = 0 pass through it. It reaches 2 to either side in
        // z.
        box.Center = new Vector3(0f, 2f, 0f);
        var door = obj.AddComponent<EnemyDoor>();
        a.Gameplay.enemyDoor = door;
        return door;
    }

    /// <summary>
    /// Closing the door switches its trigger collider off, so the collider's state tells whether
    /// entries still count.
    /// </summary>
    private static bool Counting(EnemyDoor door) => door.SceneObject.GetComponent<BoxCollider>()!.Enabled;

    /// <summary>
    /// The target is the roster size when the call is made, not the number first placed: 5 enemies
    /// with 1 killed close the door on call 4, and 3 with 2 killed close it on call 1.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 5)]
    [InlineData(5, 1, 4)]
    [InlineData(3, 2, 1)]
    public void The_door_closes_when_the_count_reaches_the_roster_size_at_that_call(int enemies, int removedBefore, int closingCall)
    {
        using var a = new Arena(new GameRandom(5));
        var door = Door(a);
        var e = a.AddMany(Enumerable.Repeat(false, enemies).ToArray());
        a.Gameplay.KilledAllEnemy = true; // no harmless refill changes the roster size here
        for (int k = 0; k < removedBefore; k++)
        {
            e[k].EnemyGotHit(1000, false);
        }
        // The dead leave the roster before any entry is counted; otherwise the door would wait for
        // enemies that cannot come.
        a.World.Step();
        for (int call = 1; call < closingCall; call++)
        {
            a.Gameplay.EnemyEnteredio();
            Assert.True(Counting(door), $"the door stopped counting at call {call}");
        }
        a.Gameplay.EnemyEnteredio();
        Assert.False(Counting(door));
        a.World.Seconds(0.45f);
        Assert.Equal(1f, door.Transform.Position.Y, 3);
    }

    [Fact]
    public void Enemies_passing_the_trigger_are_counted_the_player_is_not_and_nothing_after_closing()
    {
        using var a = new Arena(new GameRandom(5), player: true);
        var door = Door(a);
        var e = a.AddMany(false, true, false);
        a.World.Step();
        Assert.Equal(0, a.Gameplay.enemyEntered);

        // The player stands in the middle of the volume for three frames, long enough for an enemy
        // to be counted, and then moves away again.
        a.Player!.Transform.Position = new Vector3(10f, 0f, 0f);
        a.World.Step(3);
        Assert.Equal(0, a.Gameplay.enemyEntered);
        a.Player.Transform.Position = new Vector3(-30f, 0f, -30f);

        for (int k = 0; k < 3; k++)
        {
            // The z values -1.5, 0 and 1.5 all lie inside the volume. The harmless enemy counts
            // like the real ones, so the third arrival meets the roster size of 3.
            e[k].Transform.Position = new Vector3(10f, 0f, -1.5f + 1.5f * k);
            a.World.Step(3);
            Assert.Equal(k + 1, a.Gameplay.enemyEntered);
        }
        Assert.False(Counting(door));

        // Placed right inside the volume after closing, it joins the roster but leaves the count
        // at 3.
        var late = a.Add(false, new Vector3(10f, 0f, 0f));
        a.World.Step(3);
        Assert.Equal(3, a.Gameplay.enemyEntered);
        Assert.Contains(late, a.Gameplay.Enemies);
    }

    [Fact]
    public void A_critter_replacing_a_rival_lost_before_the_door_waits_until_the_door_has_shut()
    {
        using var a = new Arena(new GameRandom(5));
        var door = Door(a);
        var rivals = a.AddMany(false, false, false);
        a.World.Step();
        // KilledAllEnemy stays unset here, so this death does bring a replacement critter.
        rivals[0].EnemyGotHit(1000, false);
        a.World.Step();
        // The lost rival's replacement is held back, so the roster is the two rivals still to come in.
        Assert.Equal(2, a.Gameplay.Enemies.Count);
        var held = a.Scene.Roots.Single(r => r.Name == "Critter");
        Assert.False(held.ActiveSelf);

        a.Gameplay.EnemyEnteredio();
        a.Gameplay.EnemyEnteredio();
        Assert.False(Counting(door));
        // Shut is already true right after the closing call, with no time passed; the critter is
        // looked at half a second later.
        Assert.True(door.Shut);
        a.World.Seconds(0.5f);
        Assert.True(held.ActiveSelf);
        Assert.Equal(0.6f, held.Transform.LocalScale.X, 3);
        var critter = held.GetComponent<EnemyScript>()!;
        Assert.True(critter.chaseMode);
        Assert.Contains(critter, a.Gameplay.Enemies);
    }

    [Fact]
    public void Door_movements_set_the_height_absolutely()
    {
        using var a = new Arena();
        var door = Door(a);
        door.closeDoor();
        a.World.Seconds(0.5f);
        // The second close starts from y = 1. A movement that added the height difference of 2
        // would end at 3, while an absolute one stays at 1.
        door.closeDoor();
        a.World.Seconds(0.5f);
        Assert.Equal(1f, door.Transform.Position.Y, 3);
        door.OpenDoor();
        a.World.Seconds(0.2f);
        // Caught partway after 0.2 s, which shows that the door slides instead of jumping.
        Assert.InRange(door.Transform.Position.Y, -0.99f, 0.99f);
        a.World.Seconds(0.3f);
        Assert.Equal(-1f, door.Transform.Position.Y, 3);
        Assert.Equal(10f, door.Transform.Position.X);
        // Opening a door that is already open must leave it at -1.
        a.Gameplay.OpenIoDoorForEnemy();
        a.World.Seconds(0.5f);
        Assert.Equal(-1f, door.Transform.Position.Y, 3);
    }

    [Fact]
    public void SpawnEnemies_zero_activates_every_child()
    {
        using var a = new Arena(new GameRandom(1));
        var spawner = MendedFaultTests.GroupOf(a, 4);
        // The argument is how many children to leave out, so zero draws nothing and activates all
        // four.
        spawner.SpawnEnemies(0);
        Assert.All(MendedFaultTests.Children(spawner), c => Assert.True(c.ActiveSelf));
        Assert.Equal(4, spawner.TotalEnemies);
        Assert.Empty(spawner.numbers);
    }

    [Fact]
    public void SpawnEnemies_leaves_the_drawn_children_and_redraws_a_repeated_index()
    {
        var random = new ScriptedRandom();
        using var a = new Arena(random);
        var spawner = MendedFaultTests.GroupOf(a, 5);
        spawner.numbers.Add(4); // a previous call's draw is forgotten
        // Two children are to be left out, but the second 3 repeats the first and costs a further
        // draw: 3, 3, 1 gives the indices 3 and 1.
        random.Then(3, 3, 1);
        // The arena may already have asked for random numbers, so only requests after this mark
        // belong to the spawner.
        int mark = random.Requests.Count;

        spawner.SpawnEnemies(2);

        Assert.Equal(Enumerable.Repeat((0d, 5d, true), 3), random.Requests.Skip(mark));
        Assert.Equal([3, 1], spawner.numbers);
        // Children 1 and 3 stay inactive. Child 4 is active although its index was put in the list
        // beforehand, so the list is cleared at the start of each call.
        Assert.Equal([true, false, true, false, true], MendedFaultTests.Children(spawner).Select(c => c.ActiveSelf));
    }

    [Fact]
    public void Spawned_enemies_join_the_roster_when_activated()
    {
        var random = new ScriptedRandom(3);
        using var a = new Arena(random);
        var group = new SceneObject(a.Scene, "Group");
        var spawner = group.AddComponent<EnemySpawner>();
        var enemies = new List<EnemyScript>();
        for (int k = 0; k < 4; k++)
        {
            var obj = CreatureBuilder.RealEnemy.Instantiate(a.Scene, group.Transform);
            obj.Transform.LocalPosition = new Vector3(3f * k, 0f, 0f);
            // Deactivated before the first step, so the enemy has no first frame yet and the
            // roster stays empty.
            obj.SetActive(false);
            enemies.Add(obj.GetComponent<EnemyScript>()!);
        }
        a.World.Step();
        Assert.Empty(a.Gameplay.Enemies);
        // Index 2 is the one child left out, which is why enemies[2] is missing from the expected
        // roster.
        random.Then(2);
        spawner.SpawnEnemies(1);
        a.World.Step();
        Assert.Equal([enemies[0], enemies[1], enemies[3]], a.Gameplay.Enemies);
        Assert.Equal(3, a.Gameplay.TotalRealEnemy);
    }
}

/// <summary>The arena doors of the shipped levels, played to the arena through the input.</summary>
public class ShippedArenaDoorTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(9)]
    [InlineData(14)]
    public void Once_the_rivals_are_in_the_door_shuts_behind_them_and_the_critters_come_out(int row)
    {
        using var world = new GameWorld(new GameRandom((ulong)(row + 3)));
        // Stored before StartGame, so that the game opens on the row under test.
        world.Settings.SetInt(StoredKeys.CurrentLevel, row);
        world.StartGame();
        var bot = new AutoplayBot();
        world.Host.BeforeFrame = bot.BeforeFrame;
        // The pattern is false while Gameplay.i is null, so this can be polled before the level
        // exists.
        world.Until("the battle gate", () => Gameplay.i is { inIOZone: true }, 150f);
        // The player stops at the entrance and watches the rivals come in.
        world.Host.BeforeFrame = rt => rt.Input.SetStick(System.Numerics.Vector2.Zero);
        var gameplay = world.Gameplay;
        var door = gameplay.enemyDoor!;
        // Nothing calls the door here: the rivals have to walk through the trigger themselves.
        world.Until("the arena door to shut", () => !door.SceneObject.GetComponent<BoxCollider>()!.Enabled, 20f);
        world.Seconds(0.5f);
        Assert.Equal(1f, door.Transform.Position.Y, 2);
        // The critters of the arena are out and hunting once the door is shut.
        Assert.Contains(gameplay.Enemies, e => e.HarmlessEnemy && e.chaseMode);
        Assert.Equal(0, world.Runtime.ErrorCount);
    }
}
