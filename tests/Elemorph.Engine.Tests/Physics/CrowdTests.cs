using System.Numerics;
using Elemorph.Engine.Physics;
using Elemorph.Engine.Tests.Support;

namespace Elemorph.Engine.Tests.Physics;

/// <summary>
/// A crowd shoved into a corner: however hard the creatures press on each other, the floor and
/// the walls hold every one of them at every step.
/// </summary>
public class CrowdTests
{
    private const float Half = 6f;
    private const float WallThickness = 0.5f;

    // What a contact may leave of a creature inside the floor or a wall after a step.
    private const float Tolerance = 0.05f;

    [Theory]
    // Walkers, as the game's creatures are: they shove each other along the ground only.
    [InlineData(true, 200, 10f)]
    [InlineData(true, 200, 30f)]
    // Free bodies pile up on each other instead.
    [InlineData(false, 200, 10f)]
    public void A_crowd_pushed_into_a_corner_stays_above_the_floor_and_inside_the_walls(bool upright, int count, float push)
    {
        using var t = new TestRuntime();
        t.Create("floor").At(new Vector3(0, -0.5f, 0)).AddComponent(new BoxCollider { Size = new Vector3(Half * 2 + 2, 1, Half * 2 + 2) });
        Wall(t, new Vector3(Half + WallThickness / 2, 2, 0), new Vector3(WallThickness, 4, Half * 2 + 1));
        Wall(t, new Vector3(-Half - WallThickness / 2, 2, 0), new Vector3(WallThickness, 4, Half * 2 + 1));
        Wall(t, new Vector3(0, 2, Half + WallThickness / 2), new Vector3(Half * 2 + 1, 4, WallThickness));
        Wall(t, new Vector3(0, 2, -Half - WallThickness / 2), new Vector3(Half * 2 + 1, 4, WallThickness));
        var random = new System.Random(5);
        var creatures = new List<(RigidBody Body, CapsuleCollider Capsule)>();
        for (int i = 0; i < count; i++)
        {
            var at = new Vector3(-5.3f + (i % 15) * 0.76f, 0.05f, -5.3f + (i / 15) * 0.76f);
            var o = t.Create("creature" + i).At(at + new Vector3((float)random.NextDouble() * 0.1f, 0, (float)random.NextDouble() * 0.1f));
            // As the game builds its creatures.
            var body = o.AddComponent(new RigidBody { Mass = 1f, FreezeRotation = true, Upright = upright, LinearDamping = 2f });
            var capsule = o.AddComponent(new CapsuleCollider { Radius = 0.45f, Height = 1.3f, Center = new Vector3(0, 0.65f, 0) });
            creatures.Add((body, capsule));
        }
        var corner = new Vector3(Half, 0, Half);
        for (int step = 0; step < 60 * 4; step++)
        {
            foreach (var (body, _) in creatures)
            {
                var toCorner = corner - body.Transform.Position;
                toCorner.Y = 0;
                if (toCorner.LengthSquared() > 1e-6f)
                {
                    body.AddForce(Vector3.Normalize(toCorner) * push);
                }
            }
            t.Frames(1);
            foreach (var (body, capsule) in creatures)
            {
                var b = capsule.WorldBounds;
                if (b.Min.Y < -Tolerance)
                {
                    Assert.Fail($"{body.Name} at step {step}: {b} is below the floor");
                }
                if (b.Max.X > Half + Tolerance || b.Min.X < -Half - Tolerance || b.Max.Z > Half + Tolerance || b.Min.Z < -Half - Tolerance)
                {
                    Assert.Fail($"{body.Name} at step {step}: {b} is outside the walls");
                }
            }
        }
        // They did press into the corner rather than stand where they began.
        float nearCorner = creatures.Count(c => Vector3.Distance(c.Body.Transform.Position with { Y = 0 }, corner) < 6f);
        Assert.True(nearCorner > count / 4, $"only {nearCorner} creatures reached the corner");
    }

    private static void Wall(TestRuntime t, Vector3 center, Vector3 size) =>
        t.Create("wall").At(center).AddComponent(new BoxCollider { Size = size });
}
