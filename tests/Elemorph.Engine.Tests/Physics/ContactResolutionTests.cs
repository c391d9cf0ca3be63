using System.Numerics;
using Elemorph.Engine.Physics;
using Elemorph.Engine.Tests.Support;

namespace Elemorph.Engine.Tests.Physics;

/// <summary>
/// Contacts resolve over slots (each collider's shape, each dynamic body's matrix) and write the
/// positions back once; a body the slots cannot follow sends the step through the transforms.
/// Either way a crowd must end up at the same bits as pushing the transforms one by one, and
/// the pairs must come in the order of a full comparison.
/// </summary>
public class ContactResolutionTests
{
    public enum Crowd
    {
        // Bodies and capsules on root objects, as the game builds its creatures.
        Plain,
        // Some capsules sit on a child of their body's object.
        CapsuleOnChild,
        // Some bodies' objects hang under a parent.
        BodyUnderParent,
        // Some bodies carry two capsules on their own object.
        TwoCapsules,
        // Some bodies carry a kinematic part with a solid box of its own.
        PartUnderBody,
    }

    [Theory]
    [InlineData(Crowd.Plain)]
    [InlineData(Crowd.CapsuleOnChild)]
    [InlineData(Crowd.BodyUnderParent)]
    [InlineData(Crowd.TwoCapsules)]
    [InlineData(Crowd.PartUnderBody)]
    public void A_crowd_ends_at_the_same_bits_as_when_every_push_goes_through_the_transforms(Crowd crowd)
    {
        using var slots = new TestRuntime();
        using var direct = new TestRuntime();
        var a = Build(slots, crowd);
        var b = Build(direct, crowd);
        direct.Scene.Physics.ResolveThroughTransforms = true;
        for (int step = 0; step < 150; step++)
        {
            Push(a, step);
            Push(b, step);
            slots.Frames(1);
            direct.Frames(1);
            for (int i = 0; i < a.Count; i++)
            {
                var pa = a[i].Transform.Position;
                var pb = b[i].Transform.Position;
                if (pa != pb || a[i].Velocity != b[i].Velocity)
                {
                    Assert.Fail($"{a[i].Name} at step {step}: {pa} / {a[i].Velocity} against {pb} / {b[i].Velocity} through the transforms");
                }
            }
        }
        // The crowd did press together, so pushes were resolved at all.
        Assert.True(a.Count(x => Vector3.Distance(x.Transform.Position with { Y = 0 }, new Vector3(4, 0, 4)) < 4f) > a.Count / 4);
    }

    [Fact]
    public void Pairs_come_in_the_order_of_a_full_comparison_among_many_still_colliders()
    {
        using var t = new TestRuntime();
        var bodies = Build(t, Crowd.Plain);
        int steps = 0, pairs = 0;
        t.Scene.Physics.PairsOrdered = ordered =>
        {
            for (int i = 1; i < ordered.Length; i++)
            {
                Assert.True(PhysicsWorld.CompareCandidates(ordered[i - 1], ordered[i]) < 0, $"pair {i} of {ordered.Length} out of order");
            }
            steps++;
            pairs += ordered.Length;
        };
        for (int step = 0; step < 90; step++)
        {
            Push(bodies, step);
            t.Frames(1);
        }
        Assert.Equal(90, steps);
        Assert.True(pairs > 90 * bodies.Count, $"only {pairs} pairs in {steps} steps");
    }

    [Fact]
    public void A_crowd_bunching_up_after_the_start_makes_nothing_per_step()
    {
        using var t = new TestRuntime();
        var bodies = Build(t, Crowd.Plain, spacing: 1.2f);
        // Spread out, each creature meets the floor and few others; pressed into the corner,
        // several times as many pairs.
        t.Frames(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int step = 0; step < 120; step++)
        {
            Push(bodies, step);
            t.Frames(1);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static List<RigidBody> Build(TestRuntime t, Crowd crowd, float spacing = 1f)
    {
        const float Half = 6f;
        t.Create("floor").At(new Vector3(0, -0.5f, 0)).AddComponent(new BoxCollider { Size = new Vector3(Half * 2 + 2, 1, Half * 2 + 2) });
        t.Create("wall+x").At(new Vector3(Half + 0.25f, 2, 0)).AddComponent(new BoxCollider { Size = new Vector3(0.5f, 4, Half * 2 + 1) });
        t.Create("wall+z").At(new Vector3(0, 2, Half + 0.25f)).AddComponent(new BoxCollider { Size = new Vector3(Half * 2 + 1, 4, 0.5f) });
        var random = new System.Random(9);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        // More still colliders than the grouping of still-led pairs takes in one step.
        for (int i = 0; i < 24; i++)
        {
            var post = t.Create("post" + i).At(new Vector3(R(-5, 5), 0.5f, R(-5, 5)));
            post.Transform.LocalEulerAngles = new Vector3(0, R(0, 90), 0);
            post.AddComponent(new BoxCollider { Size = new Vector3(R(0.2f, 0.6f), 1, R(0.2f, 0.6f)) });
        }
        var bodies = new List<RigidBody>();
        for (int i = 0; i < 90; i++)
        {
            var at = new Vector3(-5.5f + (i % 10) * spacing + R(0, 0.1f), 0.05f, -5.5f + (i / 10) * spacing + R(0, 0.1f));
            bool odd = i % 3 == 1;
            var parent = crowd == Crowd.BodyUnderParent && odd ? t.Create("rig" + i).At(new Vector3(0.5f, 0, 0)).Transform : null;
            var o = t.Create("creature" + i, parent);
            o.Transform.Position = at;
            o.Transform.LocalEulerAngles = new Vector3(0, R(0, 360), 0);
            var body = o.AddComponent(new RigidBody { Mass = R(0.5f, 2f), FreezeRotation = true, Upright = i % 5 != 0, LinearDamping = 2f });
            var holder = crowd == Crowd.CapsuleOnChild && odd ? t.Create("shape" + i, o.Transform).At(new Vector3(0.05f, 0, 0)) : o;
            holder.AddComponent(new CapsuleCollider { Radius = R(0.3f, 0.5f), Height = 1.3f, Center = new Vector3(0, 0.65f, 0) });
            if (crowd == Crowd.TwoCapsules && odd)
            {
                o.AddComponent(new CapsuleCollider { Radius = 0.25f, Height = 0.6f, Center = new Vector3(0.3f, 1.2f, 0) });
            }
            if (crowd == Crowd.PartUnderBody && odd)
            {
                var part = t.Create("part" + i, o.Transform).At(new Vector3(0, 1.4f, 0.3f));
                part.AddComponent(new RigidBody { IsKinematic = true });
                part.AddComponent(new BoxCollider { Size = new Vector3(0.3f, 0.3f, 0.3f) });
            }
            bodies.Add(body);
        }
        return bodies;
    }

    // Everyone toward one corner, with a seeded wobble so pairs form and break.
    private static void Push(List<RigidBody> bodies, int step)
    {
        var corner = new Vector3(6, 0, 6);
        for (int i = 0; i < bodies.Count; i++)
        {
            var to = corner - bodies[i].Transform.Position;
            to.Y = 0;
            float wobble = MathF.Sin(step * 0.3f + i);
            if (to.LengthSquared() > 1e-6f)
            {
                bodies[i].AddForce(Vector3.Normalize(to) * 12f + new Vector3(wobble * 4f, 0, -wobble * 4f));
            }
        }
    }
}
