/*
 * Compares rays, nearest-collider lookups and sphere overlaps with plain loops over a list of
 * colliders, while bodies are moved, carried or resized between queries. The main test builds a
 * seeded random world and writes to it before each round of three queries. It then checks the
 * answers against ScanRay, ScanNearest and an inline filter. These take the list in the order the
 * colliders were added, so the list must be filled in that same order for ties and overlap results
 * to agree. Two smaller tests use hand-placed scenes with exact numbers for ties, skipped
 * colliders and a body that leaves and returns.
 */
using System.Numerics;
using Elemorph.Engine.Physics;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Tests.Support;

namespace Elemorph.Engine.Tests.Physics;

/// <summary>
/// Moving colliders are filed in a grid after each step and kept current through the scene's
/// log of watched transforms; rays walk the cells and the nearest-collider query walks rings.
/// Every answer must be the one a scan of every collider in registration order gives, however
/// the colliders moved since the step.
/// </summary>
public class MovingGridTests
{
    public enum Motion
    {
        // Bodies nudged by a little between steps: they stay inside their filed boxes.
        Nudged,
        // Bodies thrown across the world between steps: each strays from its cells.
        Teleported,
        // Bodies carried by a moving parent: only the parent's transform is written.
        CarriedByParent,
        // Shapes resized without a move.
        Resized,
        // More writes between two queries than the scene's log holds.
        FloodOfWrites,
    }

    /// <summary>
    /// Each of 12 frames makes 30 rounds of one write and three queries, then steps the scene. The
    /// frame comes last, so later queries in a round see the writes piled up since the previous
    /// step.
    /// </summary>
    [Theory]
    [InlineData(Motion.Nudged)]
    [InlineData(Motion.Teleported)]
    [InlineData(Motion.CarriedByParent)]
    [InlineData(Motion.Resized)]
    [InlineData(Motion.FloodOfWrites)]
    public void Queries_between_steps_match_a_full_scan_while_bodies_move(Motion motion)
    {
        using var t = new TestRuntime();
        // The fixed seed makes a failure repeatable. All the random values come from this one
        // sequence, so adding or reordering a draw changes the rest of the world and the queries
        // after it.
        var random = new System.Random(11);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        var colliders = new List<Collider>();
        var bodies = new List<SceneObject>();
        var rigs = new List<SceneObject>();
        for (int i = 0; i < 40; i++)
        {
            var o = t.Create("wall" + i).At(new Vector3(R(-50, 50), 0, R(-50, 50)));
            o.Transform.LocalEulerAngles = new Vector3(0, R(0, 360), 0);
            // The walls take list indices 0 to 39 and have no rigid body. The Resized case relies
            // on that count to find a body's collider.
            colliders.Add(o.AddComponent(new BoxCollider { Size = new Vector3(R(0.5f, 12f), 2, R(0.5f, 3f)) }));
        }
        for (int i = 0; i < 120; i++)
        {
            // Each body hangs under a rig of its own, so the CarriedByParent case can move it by
            // writing the rig's transform alone.
            var rig = t.Create("rig" + i).At(new Vector3(R(-50, 50), 0, R(-50, 50)));
            var o = t.Create("body" + i, rig.Transform);
            o.AddComponent(new RigidBody { IsKinematic = true });
            // Even bodies get capsules and odd ones spheres. Spheres 1, 7, 13 and so on are
            // triggers, 20 of the 120 bodies.
            Collider c = i % 2 == 0
                ? new CapsuleCollider { Radius = R(0.3f, 1f), Height = R(1f, 3f) }
                : new SphereCollider { Radius = R(0.2f, 1.5f), IsTrigger = i % 6 == 1 };
            // One collider is added per body, so bodies[k], rigs[k] and colliders[40 + k] belong
            // together.
            colliders.Add(o.AddComponent(c));
            bodies.Add(o);
            rigs.Add(rig);
        }
        t.Frames(2);
        var physics = t.Scene.Physics;
        // There are 160 colliders in all, so 200 places never cut an overlap result short.
        var found = new Collider[200];
        int checkedRays = 0;
        int checkedNearest = 0;
        for (int frame = 0; frame < 12; frame++)
        {
            for (int q = 0; q < 30; q++)
            {
                // Moves between queries, as creatures' updates do between each other's rays.
                int k = random.Next(bodies.Count);
                switch (motion)
                {
                    case Motion.Nudged:
                        bodies[k].Transform.Position += new Vector3(R(-0.2f, 0.2f), 0, R(-0.2f, 0.2f));
                        break;
                    case Motion.Teleported:
                        bodies[k].Transform.Position = new Vector3(R(-50, 50), 0, R(-50, 50));
                        break;
                    case Motion.CarriedByParent:
                        rigs[k].Transform.Position += new Vector3(R(-6, 6), 0, R(-6, 6));
                        break;
                    case Motion.Resized:
                        // The 40 skips the walls: k = 3 gives colliders[43], the sphere of body3,
                        // while k = 4 gives a capsule.
                        if (colliders[40 + k] is SphereCollider sphere)
                        {
                            sphere.Radius = R(0.2f, 5f);
                        }
                        else
                        {
                            ((CapsuleCollider)colliders[40 + k]).Height = R(1f, 9f);
                            // The capsule's length runs along its local y, and the queries stay
                            // close to y 0. Tilting it about x swings the added height into the
                            // plane the queries cover; upright, it would only grow up and down.
                            bodies[k].Transform.LocalEulerAngles = new Vector3(R(0, 90), 0, 0);
                        }
                        break;
                    case Motion.FloodOfWrites:
                        // With 120 bodies, 700 writes make five full rounds and 100 more, so the
                        // first 100 bodies move six times and the others five.
                        for (int w = 0; w < 700; w++)
                        {
                            var b = bodies[w % bodies.Count].Transform;
                            b.Position += new Vector3(R(-1f, 1f), 0, R(-1f, 1f));
                            // Reading it back refreshes it, so the next write is noted again.
                            _ = b.Position;
                        }
                        break;
                }

                // Starting points reach 5 beyond the area where objects are placed, so some
                // queries begin outside it. The small y range keeps them level with the walls,
                // which span -1 to 1.
                var origin = new Vector3(R(-55, 55), R(-0.5f, 0.5f), R(-55, 55));
                var dir = Vector3.Normalize(new Vector3(R(-1, 1), R(-0.05f, 0.05f), R(-1, 1)));
                float length = R(1f, 80f);
                bool triggers = q % 3 == 0;
                var expected = ScanRay(colliders, origin, dir, length, triggers);
                bool hit = physics.Raycast(origin, dir, length, out var rayHit, hitTriggers: triggers);
                // Object names are unique in this world, so equal names mean the same collider.
                // Null on both sides means that both found nothing.
                Assert.Equal(expected?.Name, hit ? rayHit.Collider.Name : null);
                checkedRays += hit ? 1 : 0;

                var point = new Vector3(R(-55, 55), R(-0.5f, 0.5f), R(-55, 55));
                // Every fourth query has no distance limit, so the search has to end by itself
                // once nothing nearer can remain.
                float reach = q % 4 == 0 ? float.PositiveInfinity : R(0.5f, 20f);
                var nearest = ScanNearest(colliders, point, reach, triggers);
                bool near = physics.ClosestCollider(point, reach, out var nearHit, hitTriggers: triggers);
                Assert.Equal(nearest?.Name, near ? nearHit.Collider.Name : null);
                if (near)
                {
                    Assert.Equal(Vector3.Distance(nearHit.Point, point), nearHit.Distance, 4);
                    checkedNearest++;
                }

                float radius = R(0.5f, 8f);
                // Unlike the two scans, this keeps colliders that contain the point: their closest
                // point is the point itself, at distance 0. The filter preserves list order, and
                // the comparison below checks that order too.
                var inside = colliders.Where(c => (triggers || !c.IsTrigger) && Vector3.Distance(c.ClosestPoint(point), point) <= radius).Select(c => c.Name).ToList();
                int n = physics.OverlapSphere(point, radius, found, hitTriggers: triggers);
                // The buffer is reused, so entries past n may be left from an earlier query and
                // must not be compared.
                Assert.Equal(inside, found.Take(n).Select(c => c.Name));
            }
            t.Frames(1);
        }
        // Two misses also count as agreement, so these minimums keep the test from passing on a
        // world where hardly anything is hit.
        Assert.True(checkedRays > 50, $"only {checkedRays} rays hit anything");
        Assert.True(checkedNearest > 50, $"only {checkedNearest} nearest queries found anything");
    }

    /// <summary>
    /// The point lies inside the capsule of self, which must not be reported. East and west both
    /// have their surface 3.5 - 0.5 = 3 away, so the one registered first wins.
    /// </summary>
    [Fact]
    public void The_nearest_collider_skips_the_one_holding_the_point_and_breaks_ties_by_registration()
    {
        using var t = new TestRuntime();
        var self = t.Create("self");
        self.AddComponent(new RigidBody { IsKinematic = true });
        self.AddComponent(new CapsuleCollider { Radius = 0.5f, Height = 2f });
        // Two posts 3 away on either side (the second registered is on the -x side), a trigger nearer.
        t.Create("east").At(new Vector3(3.5f, 0, 0)).AddComponent(new SphereCollider { Radius = 0.5f });
        t.Create("west").At(new Vector3(-3.5f, 0, 0)).AddComponent(new SphereCollider { Radius = 0.5f });
        t.Create("zone").At(new Vector3(0, 0, 1.5f)).AddComponent(new SphereCollider { Radius = 0.5f, IsTrigger = true });
        t.Frames(2);
        var physics = t.Scene.Physics;

        Assert.True(physics.ClosestCollider(Vector3.Zero, 10f, out var hit));
        Assert.Equal("east", hit.Collider.Name);
        Assert.Equal(3f, hit.Distance, 4);
        Assert.Equal(new Vector3(3f, 0, 0), hit.Point);
        // The normal points from the surface back toward the query point.
        Assert.Equal(-Vector3.UnitX, hit.Normal);

        // The trigger's surface is 1.5 - 0.5 = 1 away, so it beats both posts once triggers are
        // let in.
        Assert.True(physics.ClosestCollider(Vector3.Zero, 10f, out var withTriggers, hitTriggers: true));
        Assert.Equal("zone", withTriggers.Collider.Name);
        // A reach of 2.9 falls just short of the posts at 3. A point that is not a number must
        // give no hit.
        Assert.False(physics.ClosestCollider(Vector3.Zero, 2.9f, out _));
        Assert.False(physics.ClosestCollider(new Vector3(float.NaN, 0, 0), 10f, out _));
    }

    [Fact]
    public void A_body_moved_far_after_the_step_is_found_where_it_is_now()
    {
        using var t = new TestRuntime();
        var body = t.Create("body");
        body.AddComponent(new RigidBody { IsKinematic = true });
        body.AddComponent(new SphereCollider { Radius = 0.5f });
        t.Create("floor").At(new Vector3(0, -1, 0)).AddComponent(new BoxCollider { Size = new Vector3(200, 1, 200) });
        t.Frames(2);
        var physics = t.Scene.Physics;
        Assert.True(physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, 10f, out var before));
        Assert.Equal("body", before.Collider.Name);

        // Far off, in cells it was never filed in; then back beside where it was.
        body.Transform.Position = new Vector3(60, 0, 60);
        // The floor's top is at y -0.5, so this level ray at y 0 cannot touch it; a hit could only
        // come from the place the body has left.
        Assert.False(physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, 10f, out _));
        Assert.True(physics.Raycast(new Vector3(55, 0, 60), Vector3.UnitX, 10f, out var far));
        Assert.Equal("body", far.Collider.Name);
        // The point is 0.9 above the body's centre, so the sphere is 0.4 away and the floor 1.4.
        Assert.True(physics.ClosestCollider(new Vector3(60, 0.9f, 60), 5f, out var near));
        Assert.Equal("body", near.Collider.Name);
        body.Transform.Position = new Vector3(1, 0, 0);
        Assert.True(physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, 10f, out var back));
        // From x -5 to the near side of the sphere at 1 - 0.5 = 0.5 is 5.5.
        Assert.Equal(5.5f, back.Distance, 4);
    }

    private static Collider? ScanRay(List<Collider> colliders, Vector3 origin, Vector3 dir, float length, bool triggers)
    {
        Collider? best = null;
        float bestT = length;
        foreach (var c in colliders)
        {
            if ((!triggers && c.IsTrigger) || ShapeMath.Contains(c.Shape, origin))
            {
                continue;
            }
            // The first hit may lie exactly at the ray's full length, but a later one must be
            // strictly nearer. With length 10 and two hits at 10, the earlier collider in the list
            // stays.
            if (ShapeMath.Raycast(c.Shape, origin, dir, out float tHit, out _) && tHit <= bestT && (best is null || tHit < bestT))
            {
                best = c;
                bestT = tHit;
            }
        }
        return best;
    }

    /// <summary>
    /// Follows the same rules as ScanRay: colliders holding the point are skipped, a distance equal
    /// to the reach counts, and ties stay with the earlier collider. An infinite reach works
    /// because any finite distance is below it.
    /// </summary>
    private static Collider? ScanNearest(List<Collider> colliders, Vector3 point, float reach, bool triggers)
    {
        Collider? best = null;
        float bestD = reach;
        foreach (var c in colliders)
        {
            if ((!triggers && c.IsTrigger) || ShapeMath.Contains(c.Shape, point))
            {
                continue;
            }
            float d = Vector3.Distance(ShapeMath.ClosestPoint(c.Shape, point), point);
            if (d <= bestD && (best is null || d < bestD))
            {
                best = c;
                bestD = d;
            }
        }
        return best;
    }
}
