/*
 * Compares the physics world's fast lookups with results known by hand or computed by brute force.
 * The smaller tests change, spread out or line up a few colliders and then cast rays or overlap
 * spheres. The large seeded test moves many colliders for 40 frames and checks sphere overlaps and
 * trigger entries against a scan over all of them. The last test needs no scene: it checks that
 * the sort for candidate pairs agrees with the plain comparison. Several queries run after a
 * transform write and before the next frame, so the order of writes, queries and frames matters.
 */
using System.Numerics;
using Elemorph.Engine.Mathematics;
using Elemorph.Engine.Physics;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Tests.Support;

namespace Elemorph.Engine.Tests.Physics;

/// <summary>
/// Colliders that hold still are kept in a grid between steps; these cases make sure nothing a
/// full scan would have found is missed or stale.
/// </summary>
public class BroadPhaseTests
{
    /// <summary>
    /// Ways in which a resting collider's bounds can change. Two of them act through the parent,
    /// without a write to the collider or, for MovedByParent, to its own transform.
    /// </summary>
    public enum Change
    {
        MovedDirectly,
        MovedByParent,
        Resized,
        ParentScaled,
        Rotated,
    }

    [Theory]
    [InlineData(Change.MovedDirectly, 19.5f)]
    [InlineData(Change.MovedByParent, 19.5f)]
    [InlineData(Change.Resized, 4f)]
    [InlineData(Change.ParentScaled, 3f)]
    [InlineData(Change.Rotated, 3f)]
    public void A_still_collider_changed_between_steps_is_seen_by_the_next_query(Change change, float expectedDistance)
    {
        using var t = new TestRuntime();
        var rig = t.Create("rig");
        // A thin wall 5 ahead: 1 deep, 2 wide; the ray runs along +z at x 0.
        var wall = t.Create("wall", rig.Transform).At(new Vector3(0, 0, 5));
        var box = wall.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 1) });
        // These frames let the wall come to rest before it is changed. The first ray then meets
        // the front face at 5 - 0.5 = 4.5.
        t.Frames(3);
        Assert.True(t.Scene.Physics.Raycast(Vector3.Zero, MathUtil.Forward, 50f, out var before));
        Assert.Equal(4.5f, before.Distance, 3);

        switch (change)
        {
            case Change.MovedDirectly:
                // No frame runs between this switch and the next ray, so the query itself has to
                // notice the change.
                wall.Transform.Position = new Vector3(0, 0, 20);
                break;
            case Change.MovedByParent:
                rig.Transform.Position = new Vector3(0, 0, 15);
                break;
            case Change.Resized:
                // Depth 2 around z 5 puts the front face at 4.
                box.Size = new Vector3(2, 2, 2);
                break;
            case Change.ParentScaled:
                // The wall sits at 5 under the rig: scaled by 0.8 it stands at 4 and is 0.8 deep.
                rig.Transform.LocalScale = new Vector3(1, 1, 0.8f);
                // The depth becomes 1 * 0.8 * 2.5 = 2 around z 4, so the front face is at 3.
                wall.Transform.LocalScale = new Vector3(1, 1, 2.5f);
                break;
            case Change.Rotated:
                // Turned a quarter about y, the 2-wide side faces the ray.
                wall.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
                // The wall now reaches 1 to either side of z 4, again giving 3. Unturned it would
                // give 3.5, so a stale rotation shows.
                wall.Transform.Position = new Vector3(0, 0, 4f);
                break;
        }
        Assert.True(t.Scene.Physics.Raycast(Vector3.Zero, MathUtil.Forward, 50f, out var after));
        Assert.Equal(expectedDistance, after.Distance, 3);
        var found = new Collider[4];
        // A small sphere just behind the new front face must find the wall once, which also
        // catches a collider listed both at its old and its new place.
        Assert.Equal(1, t.Scene.Physics.OverlapSphere(new Vector3(0, 0, expectedDistance + 0.1f), 0.05f, found));
    }

    /// <summary>
    /// Situations that strain a grid: a collider over very many cells, negative coordinates, a long
    /// ray and a ray without an end.
    /// </summary>
    public enum Far
    {
        HugeFloor,
        NegativeCorner,
        LongRay,
        EndlessRay,
    }

    [Theory]
    [InlineData(Far.HugeFloor)]
    [InlineData(Far.NegativeCorner)]
    [InlineData(Far.LongRay)]
    [InlineData(Far.EndlessRay)]
    public void Colliders_far_away_or_spanning_many_cells_are_found(Far c)
    {
        using var t = new TestRuntime();
        var floor = t.Create("floor").At(new Vector3(0, -1, 0));
        // The floor reaches 200 to each side and its top is at y -0.5, so the rays and spheres at
        // y 0 below pass over it.
        floor.AddComponent(new BoxCollider { Size = new Vector3(400, 1, 400) });
        var post = t.Create("post").At(new Vector3(-37.9f, 0, -81.2f));
        post.AddComponent(new SphereCollider { Radius = 0.5f });
        var far = t.Create("far").At(new Vector3(0, 0, 900));
        far.AddComponent(new BoxCollider { Size = new Vector3(1, 1, 1) });
        t.Frames(2);
        var physics = t.Scene.Physics;
        var found = new Collider[4];
        switch (c)
        {
            case Far.HugeFloor:
                Assert.True(physics.Raycast(new Vector3(150, 5, -170), -Vector3.UnitY, 10f, out var down));
                Assert.Equal("floor", down.Collider.Name);
                // The sphere reaches down to y -0.6, just into the top of the floor near one of
                // its corners.
                Assert.Equal(1, physics.OverlapSphere(new Vector3(-190, -0.4f, 190), 0.2f, found));
                break;
            case Far.NegativeCorner:
                // The post ends at z -81.2 + 0.5 = -80.7 and the query reaches to -80.8, so they
                // overlap by 0.1.
                Assert.Equal(1, physics.OverlapSphere(new Vector3(-37.9f, 0, -80.6f), 0.2f, found));
                Assert.Equal("post", found[0].Name);
                Assert.True(physics.Raycast(new Vector3(-40, 0, -81.2f), Vector3.UnitX, 3f, out var side));
                Assert.Equal("post", side.Collider.Name);
                break;
            case Far.LongRay:
                Assert.True(physics.Raycast(Vector3.Zero, MathUtil.Forward, 1000f, out var longHit));
                Assert.Equal("far", longHit.Collider.Name);
                break;
            case Far.EndlessRay:
                // An infinite range must still end and report the near face, 900 - 0.5. Code that
                // walks cells up to the range cannot rely on that range being finite.
                Assert.True(physics.Raycast(Vector3.Zero, MathUtil.Forward, float.PositiveInfinity, out var endless));
                Assert.Equal("far", endless.Collider.Name);
                Assert.Equal(899.5f, endless.Distance, 2);
                break;
        }
    }

    /// <summary>
    /// Still and moving colliders may be looked up separately, but the results must come out as one
    /// list in the order of registration. The two cases swap which of the first two objects carries
    /// the body.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Equal_distances_and_short_buffers_go_by_registration_order(bool movingFirst)
    {
        using var t = new TestRuntime();
        SceneObject Make(string name, bool moving)
        {
            var o = t.Create(name).At(new Vector3(0, 0, 5));
            o.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 1) });
            if (moving)
            {
                o.AddComponent(new RigidBody { IsKinematic = true });
            }
            return o;
        }
        var first = Make("first", movingFirst);
        var second = Make("second", !movingFirst);
        Make("third", false);
        t.Frames(3);
        // Nudge the moving one and back, so it is surely among the moving colliders.
        var mover = movingFirst ? first : second;
        mover.Transform.Position = new Vector3(0, 0, 6);
        t.Frames(1);
        mover.Transform.Position = new Vector3(0, 0, 5);

        Assert.True(t.Scene.Physics.Raycast(Vector3.Zero, MathUtil.Forward, 50f, out var hit));
        Assert.Equal("first", hit.Collider.Name);
        var two = new Collider[2];
        // Three boxes overlap the sphere but the buffer holds two, so the count is 2 and the
        // third, registered last, is the one left out.
        Assert.Equal(2, t.Scene.Physics.OverlapSphere(new Vector3(0, 0, 5), 0.3f, two));
        Assert.Equal(["first", "second"], two.Select(x => x.Name));
    }

    [Fact]
    public void A_body_added_above_still_colliders_makes_them_meet_triggers()
    {
        using var t = new TestRuntime();
        var zone = t.Create("zone");
        zone.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(4, 4, 4) });
        var zoneLog = zone.AddComponent<TriggerRecorder>();
        var crate = t.Create("crate");
        // The body goes on the parent and the collider sits on the child, so the child's collider
        // gains a body without any change to itself or to its position.
        var part = t.Create("part", crate.Transform);
        part.AddComponent(new BoxCollider { Size = new Vector3(1, 1, 1) });
        t.Frames(3);
        // Two still colliders overlapping from the start never report an entry.
        Assert.Empty(zoneLog.Entries);

        crate.AddComponent(new RigidBody { IsKinematic = true });
        t.Frames(1);
        // Nothing has moved, yet the pair now counts because one side has a body. The entry names
        // the object with the collider, not the one with the body.
        Assert.Equal(["part"], zoneLog.Entries);
    }

    [Fact]
    public void Queries_and_trigger_entries_match_a_full_scan_in_a_busy_seeded_scene()
    {
        using var t = new TestRuntime();
        // The fixed seed makes a failure repeatable. Calls to this source also fix the layout, so
        // inserting one changes all that is drawn after it.
        var random = new System.Random(7);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        var colliders = new List<Collider>();
        var movers = new List<SceneObject>();
        var log = new List<(string Self, string Other)>();
        for (int i = 0; i < 160; i++)
        {
            var o = t.Create("c" + i).At(new Vector3(R(-60, 60), R(-1, 1), R(-60, 60)));
            o.Transform.LocalEulerAngles = new Vector3(0, R(0, 360), 0);
            Collider c = (i % 3) switch
            {
                0 => new BoxCollider { Size = new Vector3(R(0.5f, 9f), R(0.5f, 2f), R(0.5f, 9f)) },
                1 => new SphereCollider { Radius = R(0.2f, 2f) },
                _ => new CapsuleCollider { Radius = R(0.2f, 1f), Height = R(1f, 4f) },
            };
            // Shape, trigger and body follow the index by 3, 4 and 5, so the scene mixes their
            // combinations: c0 is a moving trigger box, c4 a still trigger sphere.
            c.IsTrigger = i % 4 == 0;
            o.AddComponent(c);
            colliders.Add(c);
            if (i % 5 == 0)
            {
                o.AddComponent(new RigidBody { IsKinematic = true });
                movers.Add(o);
            }
            var recorder = o.AddComponent<TriggerRecorder>();
            string self = o.Name;
            recorder.OnEnter = other => log.Add((self, other.Name));
        }
        t.Frames(2);
        var found = new Collider[200];
        var seen = new HashSet<(string, string)>();
        // The brute-force reference: tests all pairs and keeps those that may raise an entry and
        // touch now. Names are stored with the lower index first, since i is always below j.
        HashSet<(string, string)> Overlapping()
        {
            var set = new HashSet<(string, string)>();
            for (int i = 0; i < colliders.Count; i++)
            {
                for (int j = i + 1; j < colliders.Count; j++)
                {
                    var a = colliders[i];
                    var b = colliders[j];
                    // Eligibility can change over time. A still pair that has overlapped all along
                    // joins the set once one side is shoved, and then counts as a new entry.
                    bool eligible = (a.IsTrigger || b.IsTrigger) && (a.Body is not null || b.Body is not null || a.Moved || b.Moved);
                    if (eligible && ShapeMath.Penetration(a.Shape, b.Shape, out _) >= 0f)
                    {
                        set.Add((a.Name, b.Name));
                    }
                }
            }
            return set;
        }
        // Taken after the first frames, so that overlaps already reported by then are not expected
        // again in the loop.
        var previous = Overlapping();
        for (int frame = 0; frame < 40; frame++)
        {
            foreach (var m in movers)
            {
                m.Transform.Position += new Vector3(R(-1.5f, 1.5f), 0, R(-1.5f, 1.5f));
            }
            if (frame % 7 == 3)
            {
                // Now and then a still one is shoved.
                var still = colliders[random.Next(colliders.Count)].SceneObject;
                still.Transform.Position += new Vector3(R(-3, 3), 0, R(-3, 3));
            }
            // The movers have been shifted but no step has run yet, so these queries must work
            // from the current transforms.
            for (int q = 0; q < 15; q++)
            {
                var centre = new Vector3(R(-65, 65), R(-1, 1), R(-65, 65));
                float radius = R(0.5f, 6f);
                var expected = new List<string>();
                bool borderline = false;
                foreach (var c in colliders)
                {
                    float d = Vector3.Distance(c.ClosestPoint(centre), centre);
                    // Within 0.001 of the radius, rounding may decide the two methods differently,
                    // so such a query is skipped and not judged.
                    borderline |= MathF.Abs(d - radius) < 1e-3f;
                    if (d <= radius)
                    {
                        expected.Add(c.Name);
                    }
                }
                if (borderline)
                {
                    continue;
                }
                int n = t.Scene.Physics.OverlapSphere(centre, radius, found, hitTriggers: true);
                // The order is compared as well as the content: the scan walks the colliders as
                // they were registered. The buffer of 200 exceeds the 160 colliders, so nothing is
                // cut off.
                Assert.Equal(expected, found.Take(n).Select(x => x.Name));
            }
            // Cleared just before the step, so the log holds only the entries of this one frame.
            log.Clear();
            t.Frames(1);
            // The entries are exactly the trigger pairs that overlap now and did not at the last
            // step, among pairs where one side has a body or has ever moved.
            var now = Overlapping();
            // A copy, because ExceptWith changes the set in place and the full set is still needed
            // as the next frame's previous.
            var expectedEntries = new HashSet<(string, string)>(now);
            expectedEntries.ExceptWith(previous);
            var actual = new HashSet<(string, string)>();
            foreach (var (self, other) in log)
            {
                int a = int.Parse(self[1..]);
                int b = int.Parse(other[1..]);
                // Both sides may log the same meeting. Ordering by number folds them into one:
                // (c12, c3) and (c3, c12) both become (c3, c12).
                actual.Add(a < b ? (self, other) : (other, self));
            }
            Assert.Equal(expectedEntries.OrderBy(x => x).ToList(), actual.OrderBy(x => x).ToList());
            seen.UnionWith(actual);
            previous = now;
        }
        // Guards against an empty success: had no entry ever occurred, the comparisons above would
        // have matched without testing anything.
        Assert.NotEmpty(seen);
    }

    [Theory]
    [InlineData(0)]   // spread out: x alone decides
    [InlineData(1)]   // few distinct x (and a broken NaN): ties settled by ids and worlds
    [InlineData(2)]   // one collider met with many others, signs of x mixed
    public void Candidate_pairs_come_out_in_the_order_of_a_full_comparison(int layout)
    {
        var random = new System.Random(5 + layout);
        var colliders = new List<Collider>();
        for (int i = 0; i < 60; i++)
        {
            // Sixty colliders share at most 30 ids, so equal ids on different colliders are
            // certain to occur.
            colliders.Add(new SphereCollider { Id = 1 + random.Next(30) });
        }
        // Draws a new x on each call. Layout 1 has only the five values from -1 to 1 in steps of
        // 0.5, besides NaN; layout 2 mixes negative zero with values on both sides of it.
        float X() => layout switch
        {
            0 => (float)(random.NextDouble() * 200 - 100),
            1 => random.Next(20) == 0 ? float.NaN : random.Next(-2, 3) * 0.5f,
            _ => random.Next(2) == 0 ? -0f : (float)(random.NextDouble() * 4 - 2),
        };
        var pairs = new List<PhysicsWorld.Candidate>();
        for (int k = 0; k < 400; k++)
        {
            var a = layout == 2 && k % 2 == 0 ? colliders[0] : colliders[random.Next(colliders.Count)];
            var b = colliders[random.Next(colliders.Count)];
            pairs.Add(new PhysicsWorld.Candidate(a, X(), random.Next(2), b, X(), random.Next(2)));
        }
        var expected = pairs.ToList();
        expected.Sort(PhysicsWorld.CompareCandidates);
        var sorted = pairs.ToArray();
        // The second array is working space of the same length as the pairs.
        PhysicsWorld.SortInSweepOrder(sorted, new long[sorted.Length]);
        for (int i = 0; i < sorted.Length; i++)
        {
            // Candidates that compare equal may stand in either order, as List.Sort is not stable,
            // so the test asks for a comparison of 0 and not for the same candidate.
            Assert.Equal(0, PhysicsWorld.CompareCandidates(expected[i], sorted[i]));
        }
    }
}
