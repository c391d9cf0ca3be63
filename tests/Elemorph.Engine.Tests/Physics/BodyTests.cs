/*
 * Runs rigid bodies and colliders through whole frames of a test runtime and compares the
 * resulting transforms and velocities with values worked out by hand. A typical test creates
 * objects, adds a body and colliders, sets a velocity or impulse, advances the frames and reads
 * the state back. Sixty frames make one second, which is what links the velocities to the expected
 * positions. The later tests follow colliders through scene loads and compare seeded runs with
 * each other for exact repeatability.
 */
using System.Numerics;
using Elemorph.Engine.Mathematics;
using Elemorph.Engine.Physics;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Tests.Support;

namespace Elemorph.Engine.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// Without gravity and damping the velocity stays constant, so after 60 frames the x position
    /// equals the velocity. Mass 0.5 with impulse -3 gives -6 units per second and x -6.
    /// </summary>
    [Theory]
    [InlineData(1f, 4f, 4f)]
    [InlineData(2f, 4f, 2f)]
    [InlineData(0.5f, -3f, -6f)]
    public void Impulse_changes_velocity_by_impulse_over_mass(float mass, float impulse, float expected)
    {
        using var t = new TestRuntime();
        var obj = t.Create("monster");
        var body = obj.AddComponent(new RigidBody { Mass = mass, UseGravity = false, LinearDamping = 0f });
        body.AddImpulse(new Vector3(impulse, 0, 0));
        // Read before a frame has run: an impulse changes the velocity at once and does not wait
        // for the next step.
        Assert.Equal(expected, body.Velocity.X, 5);
        t.Frames(60);
        Assert.Equal(expected, obj.Transform.Position.X, 2);
    }

    [Fact]
    public void Kinematic_bodies_ignore_impulses_forces_and_gravity()
    {
        using var t = new TestRuntime();
        var obj = t.Create("door").At(new Vector3(0, 2, 0));
        var body = obj.AddComponent(new RigidBody { IsKinematic = true });
        body.AddImpulse(new Vector3(5, 0, 0));
        body.AddForce(new Vector3(0, 100, 0));
        t.Frames(30);
        // Compared exactly, without a tolerance, because a kinematic body must not drift at all.
        Assert.Equal(new Vector3(0, 2, 0), obj.Transform.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    [Fact]
    public void Force_accelerates_for_one_step_only()
    {
        using var t = new TestRuntime();
        var body = t.Create("b").AddComponent(new RigidBody { Mass = 2f, UseGravity = false, LinearDamping = 0f });
        body.AddForce(new Vector3(0, 0, 120f));
        t.Frames(1);
        Assert.Equal(1f, body.Velocity.Z, 4); // 120 N / 2 kg over 1/60 s
        // Ten more frames without a new AddForce must leave the velocity at 1. A force that stayed
        // applied would add 1 on each of them.
        t.Frames(10);
        Assert.Equal(1f, body.Velocity.Z, 4);
    }

    [Fact]
    public void A_falling_creature_lands_on_the_ground_and_stays_upright()
    {
        using var t = new TestRuntime();
        var ground = t.Create("ground").At(new Vector3(0, -0.5f, 0));
        // The box is 1 high and centred at -0.5, so its top is at y 0. The capsule's centre is at
        // 1 and its height 2, so its bottom is at the object's origin, and a landed creature has y
        // close to 0.
        ground.AddComponent(new BoxCollider { Size = new Vector3(20, 1, 20) });
        var creature = t.Create("creature").At(new Vector3(0, 4, 0));
        var body = creature.AddComponent(new RigidBody { FreezeRotation = true });
        creature.AddComponent(new CapsuleCollider { Center = new Vector3(0, 1, 0), Radius = 0.5f, Height = 2f });
        // The sideways push keeps the creature moving as it falls and lands, so the later checks
        // cover both the frozen rotation and the drift along z.
        body.AddImpulse(new Vector3(0, 0, 0.5f));
        t.Frames(180);
        Assert.InRange(creature.Transform.Position.Y, -0.02f, 0.02f);
        Assert.InRange(body.Velocity.Y, -0.5f, 0.01f);
        Assert.True(MathUtil.Angle(Quaternion.Identity, creature.Transform.Rotation) < 0.01f);
        Assert.True(creature.Transform.Position.Z > 1f);
    }

    [Fact]
    public void A_creature_cannot_walk_through_a_wall_and_dynamic_bodies_push_each_other_apart()
    {
        using var t = new TestRuntime();
        var wall = t.Create("wall").At(new Vector3(0, 0, 3));
        // The near face is at z 3 - 0.5 = 2.5. The capsule comes to rest near z 2, its own radius
        // short of the face.
        wall.AddComponent(new BoxCollider { Size = new Vector3(10, 4, 1) });
        var a = t.Create("a");
        var bodyA = a.AddComponent(new RigidBody { UseGravity = false, FreezeRotation = true });
        a.AddComponent(new CapsuleCollider());
        bodyA.Velocity = new Vector3(0, 0, 5);
        var b = t.Create("b").At(new Vector3(-5, 0, -3));
        // The two spheres start only 0.2 apart and so overlap deeply. They must end about one full
        // diameter apart, with the heavier one displaced less.
        var c = t.Create("c").At(new Vector3(-5.2f, 0, -3));
        b.AddComponent(new RigidBody { UseGravity = false });
        c.AddComponent(new RigidBody { UseGravity = false, Mass = 3f });
        b.AddComponent(new SphereCollider());
        c.AddComponent(new SphereCollider());
        t.Frames(120);
        Assert.InRange(a.Transform.Position.Z, 1.9f, 2.01f);
        float gap = Vector3.Distance(b.Transform.Position, c.Transform.Position);
        Assert.True(gap >= 0.99f, $"spheres still overlap: {gap}");
        // The lighter body moved more.
        Assert.True(MathF.Abs(b.Transform.Position.X + 5f) > MathF.Abs(c.Transform.Position.X + 5.2f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_upright_walker_shoves_a_small_creature_aside_instead_of_climbing_onto_it(bool upright)
    {
        using var t = new TestRuntime();
        var ground = t.Create("ground").At(new Vector3(0, -0.5f, 0));
        ground.AddComponent(new BoxCollider { Size = new Vector3(40, 1, 40) });
        var big = t.Create("monster").At(new Vector3(0, 0, -3f));
        big.AddComponent(new RigidBody { FreezeRotation = true, Upright = upright, LinearDamping = 2f });
        big.AddComponent(new CapsuleCollider { Center = new Vector3(0, 1f, 0), Radius = 0.7f, Height = 2f });
        // The 0.05 to the side gives the sideways push a direction. Exactly in line, the two would
        // have no preferred side to slip past.
        var small = t.Create("critter").At(new Vector3(0.05f, 0, 0));
        small.AddComponent(new RigidBody { FreezeRotation = true, Upright = upright, LinearDamping = 2f });
        // The big capsule's inner segment starts at y 0.7 and the small one's ends at 0.4 + 0.4 -
        // 0.27 = 0.53. The line between their nearest points therefore slopes upwards towards the
        // big one.
        small.AddComponent(new CapsuleCollider { Center = new Vector3(0, 0.4f, 0), Radius = 0.27f, Height = 0.8f });
        float highest = 0f;
        // The monster walks straight at where the critter stands, as steering moves it; the
        // critter's own walker holds it on the ground where it is.
        for (int k = 0; k < 120; k++)
        {
            // 0.1 a frame over 120 frames is 12 units, from z -3 to well past the critter.
            // Position is added to, not set, so what the solver pushed sideways is kept.
            big.Transform.Position += new Vector3(0, 0, 6f / 60f);
            small.Transform.Position = new Vector3(0.05f, 0, 0);
            t.Frames(1);
            // The peak is kept because the monster may have come down again on the far side by the
            // last frame.
            highest = MathF.Max(highest, big.Transform.Position.Y);
        }
        if (upright)
        {
            Assert.True(highest < 0.05f, $"the monster climbed to {highest}");
            // Staying low is not enough, since passing straight through would do that too. The
            // sideways shift proves that the contact was resolved.
            Assert.True(MathF.Abs(big.Transform.Position.X) > 0.5f, $"the monster went through the critter: {big.Transform.Position}");
        }
        else
        {
            // Without it the two resolve along the line between their nearest points, which lifts the big one.
            Assert.True(highest > 0.1f, $"the monster stayed at {highest}");
        }
    }

    [Fact]
    public void Transform_write_teleports_a_dynamic_body_and_its_velocity_carries_on()
    {
        using var t = new TestRuntime();
        var obj = t.Create("player");
        var body = obj.AddComponent(new RigidBody { UseGravity = false, LinearDamping = 0f });
        body.Velocity = new Vector3(6, 0, 0);
        t.Frames(1);
        obj.Transform.Position = new Vector3(0, 0, 10);
        t.Frames(1);
        // One frame at 6 units per second is 0.1. The write discards the 0.1 already travelled, so
        // x is 0.1 and not 0.2, while the velocity is untouched.
        Assert.Equal(0.1f, obj.Transform.Position.X, 4);
        Assert.Equal(10f, obj.Transform.Position.Z, 4);
    }

    [Fact]
    public void Angular_velocity_turns_a_body_unless_rotation_is_frozen()
    {
        using var t = new TestRuntime();
        var spun = t.Create("spun").AddComponent(new RigidBody { UseGravity = false, AngularDamping = 0f });
        var frozen = t.Create("frozen").AddComponent(new RigidBody { UseGravity = false, FreezeRotation = true });
        // A quarter turn per second over 60 frames gives 90 degrees. On the frozen body the step
        // also clears the angular velocity, so it does not merely ignore it.
        spun.AngularVelocity = new Vector3(0, MathF.PI / 2f, 0);
        frozen.AngularVelocity = new Vector3(0, MathF.PI / 2f, 0);
        t.Frames(60);
        Assert.Equal(90f, MathUtil.Angle(Quaternion.Identity, spun.Transform.Rotation), 1);
        Assert.Equal(Quaternion.Identity, frozen.Transform.Rotation);
        Assert.Equal(Vector3.Zero, frozen.AngularVelocity);
    }

    [Fact]
    public void Unloading_the_scene_disposes_its_world_and_later_calls_are_harmless()
    {
        var t = new TestRuntime();
        var obj = t.Create("x");
        var collider = obj.AddComponent(new SphereCollider());
        obj.AddComponent(new RigidBody());
        // The world is held in a local because the load replaces the scene; the checks below are
        // made on the old world after its scene is gone.
        var world = t.Scene.Physics;
        Assert.Equal(1, world.ColliderCount);
        t.Runtime.Scenes.LoadNow(1);
        Assert.Equal(0, world.ColliderCount);
        Assert.False(world.Raycast(new Vector3(0, 0, -5), MathUtil.Forward, 10f, out _));
        Assert.False(collider.IsAlive());
        t.Dispose();
    }

    [Fact]
    public void Objects_kept_across_loads_take_their_colliders_to_the_persistent_world()
    {
        using var t = new TestRuntime();
        var player = t.Create("player");
        player.AddComponent(new SphereCollider());
        player.AddComponent(new RigidBody { UseGravity = false });
        // This moves the object to the persistent scene, which has a physics world of its own. The
        // collider must be registered there exactly once and still be found by a ray after the
        // load.
        player.DontDestroyOnLoad();
        t.Frames(1);
        t.Runtime.Scenes.LoadNow(1);
        t.Frames(1);
        Assert.Equal(1, t.Runtime.Scenes.Persistent.Physics.ColliderCount);
        Assert.True(t.Runtime.Scenes.Persistent.Physics.Raycast(new Vector3(0, 0, -5), MathUtil.Forward, 10f, out var hit));
        Assert.Same(player, hit.Collider.SceneObject);
    }

    /// <summary>
    /// Builds a crowded scene from the seed, runs it for 4 seconds and returns the final positions
    /// in creation order. The runtime's own random source supplies the layout, so adding, removing
    /// or reordering its calls changes the scene.
    /// </summary>
    private static List<Vector3> Run(ulong seed)
    {
        using var t = new TestRuntime(seed: seed);
        var ground = t.Create("ground").At(new Vector3(0, -0.5f, 0));
        ground.AddComponent(new BoxCollider { Size = new Vector3(40, 1, 40) });
        var bodies = new List<SceneObject>();
        for (int i = 0; i < 12; i++)
        {
            float x = t.Runtime.Random.Range(-3f, 3f);
            float z = t.Runtime.Random.Range(-3f, 3f);
            // Starting heights go from 1 to 8.7 in steps of 0.7, so the bodies land one after
            // another, with masses cycling through 1, 2 and 3.
            var o = t.Create($"c{i}").At(new Vector3(x, 1 + i * 0.7f, z));
            var b = o.AddComponent(new RigidBody { FreezeRotation = true, Mass = 1 + i % 3 });
            o.AddComponent(new CapsuleCollider { Center = new Vector3(0, 1, 0) });
            b.AddImpulse(new Vector3(x, 0, -z));
            bodies.Add(o);
        }
        for (int i = 0; i < 10; i++)
        {
            t.Create($"p{i}").At(new Vector3(i - 5, 0.5f, 0)).AddComponent(new SphereCollider { IsTrigger = true });
        }
        t.Frames(240);
        var result = new List<Vector3>();
        foreach (var o in bodies)
        {
            result.Add(o.Transform.Position);
        }
        return result;
    }

    [Fact]
    public void Two_identical_runs_give_identical_positions()
    {
        var first = Run(7);
        var second = Run(7);
        // The lists are compared exactly, so a difference in the last bit fails. The run with seed
        // 8 shows that the seed really reaches the outcome; otherwise the equality would prove
        // nothing.
        Assert.Equal(first, second);
        Assert.NotEqual(first, Run(8));
    }
}
