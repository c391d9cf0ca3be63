/*
 * Checks single physics queries against answers worked out by hand: ray hits, sphere overlaps,
 * closest points and world bounds. The ray filter tests share the scene built by Corridor, while
 * the others place a few shapes of their own. No test here calls Frames, so each query must
 * reflect objects as they were just created, moved, disabled or destroyed. Near compares vectors
 * within a small tolerance, since rotation and normalizing leave rounding errors.
 */
using System.Numerics;
using Elemorph.Engine.Mathematics;
using Elemorph.Engine.Physics;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Tests.Support;

namespace Elemorph.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// The comparison is strict, so a result containing NaN fails too: its distance is never below
    /// eps.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>A creature at the origin facing +z, a wall at z 5 and an enemy capsule at z 3.</summary>
    private static (TestRuntime T, SceneObject Self, SceneObject Enemy, SceneObject Wall) Corridor()
    {
        // The runtime is handed to the caller undisposed, and the caller has to dispose it.
        var t = new TestRuntime();
        var self = t.Create("self");
        self.Tag = "Player";
        self.AddComponent(new RigidBody());
        // This capsule surrounds the origin, so a ray cast from self starts inside it and has to
        // pass over it.
        self.AddComponent(new CapsuleCollider { Center = new Vector3(0, 0, 0), Radius = 0.5f, Height = 2f });
        var enemy = t.Create("enemy").At(new Vector3(0, 0, 3));
        enemy.Tag = "Enemy";
        enemy.AddComponent(new CapsuleCollider { Radius = 0.5f, Height = 2f });
        var wall = t.Create("wall").At(new Vector3(0, 0, 5));
        wall.AddComponent(new BoxCollider { Size = new Vector3(10, 4, 1) });
        // The trigger stands between self and the enemy, so a ray that wrongly counted triggers
        // would report it first. It is not returned, as the tests only meet it by name in a hit.
        var pickup = t.Create("pickup").At(new Vector3(0, 0, 1.5f));
        pickup.AddComponent(new SphereCollider { IsTrigger = true, Radius = 0.4f });
        return (t, self, enemy, wall);
    }

    public enum RayCase
    {
        FirstHitIsNearestEnemy,
        MaskSkipsIgnoredLayer,
        ShortRayMisses,
        TriggersWhenAsked,
        DisabledEnemyIsSkipped,
        DestroyedEnemyIsSkipped,
    }

    /// <summary>
    /// Distances run from the origin to the near surface: the enemy at 3 - 0.5 = 2.5, the wall at 5
    /// - 0.5 = 4.5 and the pickup at 1.5 - 0.4 = 1.1. When the enemy is out of play, the ray must
    /// carry on to the wall.
    /// </summary>
    [Theory]
    [InlineData(RayCase.FirstHitIsNearestEnemy, "enemy", 2.5f)]
    [InlineData(RayCase.MaskSkipsIgnoredLayer, "wall", 4.5f)]
    [InlineData(RayCase.ShortRayMisses, null, 0f)]
    [InlineData(RayCase.TriggersWhenAsked, "pickup", 1.1f)]
    [InlineData(RayCase.DisabledEnemyIsSkipped, "wall", 4.5f)]
    [InlineData(RayCase.DestroyedEnemyIsSkipped, "wall", 4.5f)]
    public void Ray_from_inside_own_capsule_reports_the_first_hit(RayCase c, string? expected, float distance)
    {
        var (t, self, enemy, _) = Corridor();
        // Deconstruction cannot declare a using variable, so this second name is what disposes the
        // runtime when the test ends.
        using var _t = t;
        float max = 100f;
        bool triggers = false;
        switch (c)
        {
            case RayCase.MaskSkipsIgnoredLayer:
                // The ray below passes no mask, so this case relies on the default mask leaving
                // this layer out.
                enemy.Layer = Layers.IgnoreRaycast;
                break;
            case RayCase.ShortRayMisses:
                // The nearest solid surface is 2.5 away, so a length of 2 ends before it.
                max = 2f;
                break;
            case RayCase.TriggersWhenAsked:
                triggers = true;
                break;
            case RayCase.DisabledEnemyIsSkipped:
                enemy.GetComponent<CapsuleCollider>()!.Enabled = false;
                break;
            case RayCase.DestroyedEnemyIsSkipped:
                // No frame runs between this and the ray, so a destroyed object has to drop out of
                // queries at once.
                enemy.Destroy();
                break;
        }
        bool any = t.Scene.Physics.Raycast(self.Transform.Position, MathUtil.Forward, max, out var hit, hitTriggers: triggers);
        Assert.Equal(expected is not null, any);
        // After a miss there is no collider to look at, so the checks below apply only to hits.
        if (expected is null)
        {
            return;
        }
        Assert.Equal(expected, hit.Collider.Name);
        Assert.Same(hit.Collider.Transform, hit.Transform);
        Assert.Equal(distance, hit.Distance, 3);
        Near(new Vector3(0, 0, distance), hit.Point);
        Near(-MathUtil.Forward, hit.Normal);
    }

    [Fact]
    public void Ray_layer_mask_can_select_a_single_layer_and_sees_colliders_moved_since_the_last_step()
    {
        var (t, self, enemy, _) = Corridor();
        using var _t = t;
        // The mask 1 << 5 selects layer 5 alone, which leaves out the wall behind the enemy.
        enemy.Layer = 5;
        Assert.True(t.Scene.Physics.Raycast(Vector3.Zero, MathUtil.Forward, 100f, out var hit, 1 << 5));
        Assert.Equal("enemy", hit.Collider.Name);
        enemy.Transform.Position = new Vector3(3, 0, 3);
        // The capsule is now 3 to the side with a radius of 0.5, so the ray passes it, and the
        // wall is still masked out.
        Assert.False(t.Scene.Physics.Raycast(Vector3.Zero, MathUtil.Forward, 100f, out _, 1 << 5));
        // A zero direction must report no hit.
        Assert.False(t.Scene.Physics.Raycast(self.Transform.Position, Vector3.Zero, 100f, out _));
    }

    /// <summary>
    /// The ray starts at five times the given offset and aims back through the capsule's centre. In
    /// the second case it meets the side at x -0.5, y 0.15, well within the straight part, which
    /// spans y -1 to 1. That direction is not of unit length, and only the normal is checked.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 1f, 0f)]        // off a capsule's top cap
    [InlineData(-1f, 0.3f, 0f, -1f, 0f, 0f)]    // into the side of the cylinder part
    public void Ray_normals_face_the_caster(float dx, float dy, float dz, float nx, float ny, float nz)
    {
        using var t = new TestRuntime();
        t.Create("capsule").AddComponent(new CapsuleCollider { Radius = 0.5f, Height = 3f });
        var dir = -new Vector3(dx, dy, dz);
        var origin = new Vector3(dx, dy, dz) * 5f;
        Assert.True(t.Scene.Physics.Raycast(origin, dir, 100f, out var hit));
        Near(new Vector3(nx, ny, nz), hit.Normal);
    }

    [Theory]
    [InlineData(1.49f, true)]
    [InlineData(1.5f, true)]   // exactly touching counts
    [InlineData(1.51f, false)]
    public void Sphere_overlap_membership_at_the_boundary(float distance, bool expected)
    {
        using var t = new TestRuntime();
        // Query radius 1 against a sphere of 0.5 and a box face 0.5 from its centre.
        t.Create("ball").At(new Vector3(distance, 0, 0)).AddComponent(new SphereCollider { Radius = 0.5f });
        // The box face is 0.5 from its centre, like the sphere's surface, so both shapes touch the
        // query sphere at 1 + 0.5 = 1.5. They enter and leave together, hence a count of 2 or 0.
        t.Create("crate").At(new Vector3(0, 0, -distance)).AddComponent(new BoxCollider { Size = new Vector3(1, 1, 1) });
        var buffer = new Collider[8];
        int n = t.Scene.Physics.OverlapSphere(Vector3.Zero, 1f, buffer);
        Assert.Equal(expected ? 2 : 0, n);
    }

    [Fact]
    public void Sphere_overlap_returns_every_collider_of_an_object_and_respects_the_buffer_and_filters()
    {
        using var t = new TestRuntime();
        var barrel = t.Create("barrel");
        barrel.AddComponent(new BoxCollider());
        barrel.AddComponent(new SphereCollider());
        barrel.AddComponent(new CapsuleCollider { IsTrigger = true });
        var hidden = t.Create("hidden");
        hidden.Layer = Layers.IgnoreRaycast;
        hidden.AddComponent(new SphereCollider());
        var far = t.Create("far").At(new Vector3(50, 0, 0));
        far.AddComponent(new SphereCollider());
        var buffer = new Collider[8];
        // The two solid colliders on the barrel count separately. Its trigger, the hidden object's
        // layer and the object 50 away are all left out.
        Assert.Equal(2, t.Scene.Physics.OverlapSphere(Vector3.Zero, 2f, buffer));
        Assert.Equal(3, t.Scene.Physics.OverlapSphere(Vector3.Zero, 2f, buffer, hitTriggers: true));
        // Adding all layers brings in the hidden sphere, for 2 + 1 + 1 = 4.
        Assert.Equal(4, t.Scene.Physics.OverlapSphere(Vector3.Zero, 2f, buffer, Layers.All, hitTriggers: true));
        var small = new Collider[1];
        // The result counts the entries written, not the matches, so a buffer of one place gives 1
        // although two colliders match.
        Assert.Equal(1, t.Scene.Physics.OverlapSphere(Vector3.Zero, 2f, small));
        Assert.Same(barrel, small[0].SceneObject);
    }

    /// <summary>
    /// The box reaches 1, 0.5 and 1.5 from the origin, so an outside point is clamped to those
    /// limits on each axis. The capsule's core runs from y -1 to 1 at x 10; for the top cap the
    /// nearest core point is y 1, and the radius adds 0.5.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> ClosestPointCases => new()
    {
        { "box inside is the point", new Vector3(0.2f, -0.3f, 0.1f), new Vector3(0.2f, -0.3f, 0.1f) },
        { "box face", new Vector3(5, 0.2f, 0), new Vector3(1, 0.2f, 0) },
        { "box corner", new Vector3(5, 5, 5), new Vector3(1, 0.5f, 1.5f) },
        { "capsule inside is the point", new Vector3(10.1f, 0.9f, 0), new Vector3(10.1f, 0.9f, 0) },
        { "capsule side", new Vector3(13, 0.5f, 0), new Vector3(10.5f, 0.5f, 0) },
        { "capsule top cap", new Vector3(10, 9, 0), new Vector3(10, 1.5f, 0) },
    };

    [Theory]
    [MemberData(nameof(ClosestPointCases))]
    public void Closest_point_on_box_and_capsule(string name, Vector3 query, Vector3 expected)
    {
        using var t = new TestRuntime();
        var box = t.Create("box").AddComponent(new BoxCollider { Size = new Vector3(2, 1, 3) });
        var capsule = t.Create("capsule").At(new Vector3(10, 0, 0)).AddComponent(new CapsuleCollider { Radius = 0.5f, Height = 3f });
        // The case name selects the shape: names starting with "box" test the box, and any other
        // name tests the capsule.
        Collider target = name.StartsWith("box", StringComparison.Ordinal) ? box : capsule;
        Near(expected, target.ClosestPoint(query));
    }

    [Fact]
    public void Closest_point_follows_rotation_and_scale_of_the_object()
    {
        using var t = new TestRuntime();
        // Rotation and scale are set only on the parent, so the box must take both from the chain
        // above it.
        var parent = t.Create("parent").At(new Vector3(0, 0, 0), MathUtil.Euler(0, 90, 0), new Vector3(2, 2, 2));
        var box = t.Create("box", parent.Transform).AddComponent(new BoxCollider { Size = new Vector3(1, 1, 3) });
        // Local z (length 3, scaled to 6) now runs along world x.
        Near(new Vector3(3, 0, 0), box.ClosestPoint(new Vector3(10, 0, 0)));
        // Local x, with a half size of 0.5 scaled to 1, now lies along world z.
        Near(new Vector3(0, 0, 1), box.ClosestPoint(new Vector3(0, 0, 10)));
        // The bounds must enclose the turned and scaled box: 3 either way on x, and 1 on y and z.
        var b = box.WorldBounds;
        Near(new Vector3(-3, -1, -1), b.Min);
        Near(new Vector3(3, 1, 1), b.Max);
    }
}
