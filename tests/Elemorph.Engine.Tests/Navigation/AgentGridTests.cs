/*
 * Compares the agent grid with a plain scan of all pairs, over layouts that are crowded, stacked
 * on one spot, uneven in size or spread very wide. A grid is built from all positions and the
 * largest radius, then asked for the neighbours of each agent that have a higher index. It may
 * report agents that do not touch, but it must not miss one that does.
 */
using System.Numerics;
using Elemorph.Engine.Navigation;
using Elemorph.Engine.Random;

namespace Elemorph.Engine.Tests.Navigation;

public class AgentGridTests
{
    public static TheoryData<string> Layouts => new() { "crowd", "stacked", "one-giant", "far-outliers", "line" };

    /// <summary>Positions and radii of a layout; each one strains the grid a different way.</summary>
    private static (Vector2[] Points, float[] Radii) Layout(string name)
    {
        // The fixed seed makes a layout the same on every run, so a failure can be repeated.
        var random = new GameRandom(7);
        int n = 300;
        var points = new Vector2[n];
        var radii = new float[n];
        for (int i = 0; i < n; i++)
        {
            radii[i] = random.Range(0.3f, 0.9f);
            points[i] = name switch
            {
                // Packed tight, as in a corner fight: many touching pairs.
                "crowd" => new Vector2(random.Range(-6f, 6f), random.Range(-6f, 6f)),
                // Everything on one spot: a single cell holds all.
                "stacked" => new Vector2(2f, -3f),
                "one-giant" => new Vector2(random.Range(-10f, 10f), random.Range(-10f, 10f)),
                // A few agents very far off make a dense grid huge unless its cells grow.
                "far-outliers" => i < 3 ? new Vector2(5000f * (i + 1), -4000f * i) : new Vector2(random.Range(-5f, 5f), random.Range(-5f, 5f)),
                _ => new Vector2(i * 0.7f, 0f),
            };
        }
        if (name == "one-giant")
        {
            // One radius of 12 among radii below 0.9 raises the maximum passed to Build, and this
            // agent touches others far across the field.
            radii[n / 2] = 12f;
        }
        return (points, radii);
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Finds_every_touching_pair_a_full_scan_finds_in_index_order(string layout)
    {
        var (points, radii) = Layout(layout);
        int n = points.Length;
        var grid = new AgentGrid();
        grid.Build(points, radii.Max());
        // One buffer serves all the queries. An agent has at most n - 1 neighbours, so it cannot
        // overflow, and only the first count entries belong to the current query.
        var near = new int[n];
        for (int i = 0; i < n; i++)
        {
            int count = grid.NeighboursAfter(i, radii[i], near);
            var found = near.Take(count).ToArray();
            Assert.True(found.SequenceEqual(found.Order()), $"agent {i}: neighbours out of order");
            // Reporting only higher indexes means each pair turns up once, from its lower member.
            Assert.All(found, j => Assert.True(j > i, $"agent {i}: neighbour {j} is not after it"));
            Assert.Equal(found.Length, found.Distinct().Count());
            for (int j = i + 1; j < n; j++)
            {
                float min = radii[i] + radii[j];
                // Touching is strict: two circles that meet in exactly one point are not required
                // to be found. Squared lengths avoid a square root.
                if (Vector2.DistanceSquared(points[i], points[j]) < min * min)
                {
                    Assert.Contains(j, found);
                }
            }
        }
    }

    [Fact]
    public void A_rebuild_with_fewer_agents_forgets_the_ones_left_out()
    {
        var (points, radii) = Layout("stacked");
        var grid = new AgentGrid();
        var near = new int[points.Length];
        grid.Build(points, radii.Max());
        grid.Build(points.AsSpan(0, 5), radii.Max());
        // All the agents share one spot, so any left over from the first build of 300 would show
        // up here as extra neighbours.
        Assert.Equal(4, grid.NeighboursAfter(0, radii[0], near));
        Assert.Equal([1, 2, 3, 4], near.Take(4));
    }
}
