/*
 * Checks path finding on a built surface and the agents that walk it. Most tests use the same
 * small arena, whose wall, pen and round obstacle give known detours and closed-off places. A
 * surface is filled with shapes and then built. Agents plan inside SetDestination, so path and
 * distance can be checked at once, and they move only as frames run, at 60 frames a second. The
 * last tests compare whole crowd runs for exact equality, so the simulation must give the same
 * result each time.
 */
using System.Numerics;
using Elemorph.Engine.Navigation;
using Elemorph.Engine.Physics;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Tests.Support;

namespace Elemorph.Engine.Tests.Navigation;

public class NavigationTests
{
    /// <summary>A 20 x 20 arena at height 1 with a wall across the middle that leaves a gap at x > 6, and a walled-off pen.</summary>
    private static NavSurface Arena(TestRuntime t)
    {
        // The agent radius widens each obstacle and narrows the floor by 0.5. The wall then blocks
        // z from -1 to 1, and the gap beside it shrinks from x 6 to 10 down to x 6.5 to 9.5.
        var s = t.Create("nav").AddComponent(new NavSurface { Height = 1f, CellSize = 0.5f, AgentRadius = 0.5f });
        s.AddWalkableRect(new Vector2(-10, -10), new Vector2(10, 10));
        s.AddObstacleRect(new Vector2(-10, -0.5f), new Vector2(6, 0.5f));
        // A pen around (-7, 7) that nothing can enter.
        s.AddObstaclePolygon([new Vector2(-9, 5), new Vector2(-5, 5), new Vector2(-5, 5.4f), new Vector2(-9, 5.4f)]);
        // The pen needs no left or top side of its own. The openings there are 1 and 0.5 wide, and
        // the margins of 0.5 from the obstacle and from the floor's edge use them up.
        s.AddObstacleRect(new Vector2(-5.4f, 5), new Vector2(-5, 9.5f));
        s.AddObstacleCircle(new Vector2(3, 5), 1f);
        // Build comes after all the shapes. A shape added later needs another Build, as the
        // replanning test does.
        s.Build();
        return s;
    }

    /// <summary>
    /// Sums the legs between corners, so a path with fewer than two points has length 0.
    /// </summary>
    private static float PathLength(List<Vector3> path)
    {
        float d = 0;
        for (int i = 1; i < path.Count; i++)
        {
            d += Vector3.Distance(path[i - 1], path[i]);
        }
        return d;
    }

    /// <summary>
    /// Each row holds a name, start, target, whether the target itself can be reached, and the
    /// expected end. Ends of unreachable rows are centres of 0.5 cells: the wall's margin reaches z
    /// -1, so the nearest free cell centre is -1.25, and the floor's edge at -10 plus the margin
    /// gives -9.25. Starts have y 0 and ends y 1, because the surface sets the height.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool, Vector3> Routes => new()
    {
        { "straight, open floor", new Vector3(-8, 0, -5), new Vector3(4, 0, -5), true, new Vector3(4, 1, -5) },
        { "around the wall", new Vector3(-6, 0, -4), new Vector3(-6, 0, 4), true, new Vector3(-6, 1, 4) },
        { "target inside the wall", new Vector3(-6, 0, -4), new Vector3(-6, 0, -0.2f), false, new Vector3(-6, 1, -1.25f) },
        { "target in the closed pen", new Vector3(8, 0, 8), new Vector3(-8.5f, 0, 8), false, new Vector3(-8.25f, 1, 4.25f) },
        { "target off the surface", new Vector3(0, 0, -5), new Vector3(0, 0, -30), false, new Vector3(0, 1, -9.25f) },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void Paths_go_around_obstacles_and_unreachable_targets_end_at_the_nearest_reachable_point(string name, Vector3 from, Vector3 to, bool reachable, Vector3 end)
    {
        using var t = new TestRuntime();
        var s = Arena(t);
        var path = new List<Vector3>();
        // False means the target could not be reached, yet the path is still filled and leads to
        // the nearest point that can be.
        Assert.Equal(reachable, s.FindPath(from, to, path));
        Assert.True(path.Count >= 2, name);
        // The tolerance of 0.8 is just over the diagonal of a cell, 0.71, so an end in a
        // neighbouring cell still passes.
        Assert.True(Vector3.Distance(end, path[^1]) < 0.8f, $"{name}: ended at {path[^1]}");
        for (int i = 0; i < path.Count; i++)
        {
            Assert.Equal(1f, path[i].Y);
            if (i > 0)
            {
                // Every leg stays on walkable ground.
                for (float f = 0; f <= 1; f += 0.02f)
                {
                    // Each leg is sampled at steps of 2%. The && binds tighter than the ||, so
                    // only the first tenth of the first leg is excused from being walkable.
                    Assert.True(s.IsWalkable(Vector3.Lerp(path[i - 1], path[i], f)) || i == 1 && f < 0.1f, $"{name}: leg {i} leaves the floor");
                }
            }
        }
        if (name == "around the wall")
        {
            Assert.True(path.Count >= 3);
            // The straight distance is only 8, but the gap starts at x 6.5, over 12 units to the
            // side, and the way leads there and back.
            Assert.True(PathLength(path) > 20f);
        }
        if (name.StartsWith("straight", StringComparison.Ordinal))
        {
            // On open floor the path is just the start and the end, with no corners at cell
            // borders in between.
            Assert.Equal(2, path.Count);
        }
    }

    [Fact]
    public void Walkable_tests_keep_the_agent_radius_from_obstacles_and_edges()
    {
        using var t = new TestRuntime();
        var s = Arena(t);
        Assert.True(s.IsWalkable(new Vector3(0, 0, -5)));
        Assert.False(s.IsWalkable(new Vector3(0, 0, -0.8f)));    // within 0.5 of the wall
        Assert.False(s.IsWalkable(new Vector3(9.9f, 0, -5)));    // within 0.5 of the edge
        Assert.False(s.IsWalkable(new Vector3(3, 0, 5.9f)));     // near the round obstacle
        Assert.False(s.IsWalkable(new Vector3(30, 0, 0)));
        // This point lies inside the wall and above the floor, so it has to move sideways as well
        // as down to the surface.
        var near = s.NearestWalkable(new Vector3(0, 5, 0));
        Assert.True(s.IsWalkable(near));
        Assert.Equal(1f, near.Y);
        // A point over walkable floor keeps its exact x and z and is not snapped to a cell centre.
        // Only its height changes.
        Assert.Equal(new Vector3(1, 1, -5), s.NearestWalkable(new Vector3(1, 7, -5)));
    }

    [Fact]
    public void Agent_reaches_its_destination_around_the_wall_and_reports_remaining_distance_at_once()
    {
        using var t = new TestRuntime();
        Arena(t);
        var enemy = t.Create("enemy").At(new Vector3(-6, 1, -4));
        var agent = enemy.AddComponent(new NavAgent { Speed = 5f, StoppingDistance = 0.2f });
        Assert.True(agent.SetDestination(new Vector3(-6, 1, 4)));
        // Read before any frame has run, so the plan must already exist. The straight distance is
        // 8, so a value above 20 shows that it is measured along the path.
        float remaining = agent.RemainingDistance;
        Assert.True(remaining > 20f, $"remaining {remaining}");
        Assert.True(agent.HasPath);
        // RunUntil gives false if the time runs out first. HasPath turns false on arrival, which
        // serves as the signal here.
        bool arrived = t.Host.RunUntil(() => !agent.HasPath, 15f);
        Assert.True(arrived);
        // The agent may halt 0.2 short of its goal, and 0.05 is left as slack.
        Assert.True(Vector3.Distance(enemy.Transform.Position, new Vector3(-6, 1, 4)) <= 0.25f);
        Assert.True(agent.RemainingDistance <= 0.25f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void Agent_accelerates_to_speed_and_faces_its_motion()
    {
        using var t = new TestRuntime();
        Arena(t);
        var o = t.Create("runner").At(new Vector3(-8, 1, -5));
        var agent = o.AddComponent(new NavAgent { Speed = 4f, Acceleration = 8f, AngularSpeed = 720f });
        agent.SetDestination(new Vector3(8, 1, -5));
        t.Frames(6);
        Assert.InRange(agent.Velocity.Length(), 0.7f, 0.9f); // 8 u/s² over 0.1 s
        // From rest, 4 units a second at 8 per second squared takes 0.5 s, or 30 frames, so 60
        // more are ample. The quarter turn to +x takes 0.125 s at 720 degrees a second.
        t.Frames(60);
        Assert.Equal(4f, agent.Velocity.Length(), 3);
        Assert.True(Vector3.Dot(o.Transform.Forward, Vector3.UnitX) > 0.999f);
    }

    [Fact]
    public void Unreachable_destination_sends_the_agent_to_the_nearest_reachable_point()
    {
        using var t = new TestRuntime();
        Arena(t);
        var o = t.Create("a").At(new Vector3(8, 1, 8));
        var agent = o.AddComponent(new NavAgent { Speed = 6f });
        // Unlike FindPath, this returns true for a target in the closed pen, because there is a
        // path to follow. Destination then holds the point the agent is really going to.
        Assert.True(agent.SetDestination(new Vector3(-8.5f, 1, 8)));
        Assert.NotEqual(new Vector3(-8.5f, 1, 8), agent.Destination);
        Assert.True(t.Host.RunUntil(() => !agent.HasPath, 20f));
        Assert.True(Vector3.Distance(o.Transform.Position, new Vector3(-8.25f, 1, 4.25f)) < 0.8f, $"at {o.Transform.Position}");
    }

    [Theory]
    [InlineData("disabled")]
    [InlineData("stopped")]
    [InlineData("inactive")]
    [InlineData("paused")]
    public void Agent_that_is_disabled_stopped_inactive_or_paused_does_not_move(string how)
    {
        using var t = new TestRuntime();
        Arena(t);
        var o = t.Create("a").At(new Vector3(-8, 1, -5));
        var agent = o.AddComponent(new NavAgent());
        // The destination is set before the agent is halted, so it has a path it would follow if
        // it were not held.
        agent.SetDestination(new Vector3(8, 1, -5));
        switch (how)
        {
            case "disabled":
                agent.Enabled = false;
                break;
            case "stopped":
                agent.IsStopped = true;
                break;
            case "inactive":
                o.SetActive(false);
                break;
            case "paused":
                t.Runtime.Clock.TimeScale = 0f;
                break;
        }
        t.Frames(30);
        Assert.Equal(new Vector3(-8, 1, -5), o.Transform.Position);
        // All four switches are put back whichever one was used. No new destination is given, so
        // the movement after this shows that the path outlived the halt.
        agent.Enabled = true;
        agent.IsStopped = false;
        o.SetActive(true);
        t.Runtime.Clock.TimeScale = 1f;
        t.Frames(30);
        Assert.True(o.Transform.Position.X > -7f);
    }

    [Fact]
    public void Agents_heading_to_one_point_do_not_stack()
    {
        using var t = new TestRuntime();
        Arena(t);
        var agents = new List<SceneObject>();
        for (int i = 0; i < 6; i++)
        {
            var o = t.Create($"e{i}").At(new Vector3(-8 + i, 1, -8));
            // The six agents start 1 apart, exactly the sum of two radii, and all want the same
            // spot.
            o.AddComponent(new NavAgent { Radius = 0.5f }).SetDestination(new Vector3(0, 1, -5));
            agents.Add(o);
        }
        t.Frames(400);
        for (int i = 0; i < agents.Count; i++)
        {
            for (int j = i + 1; j < agents.Count; j++)
            {
                float d = Vector3.Distance(agents[i].Transform.Position, agents[j].Transform.Position);
                // Full separation would be 1.0. The limit of 0.6 allows some overlap while the
                // crowd presses towards the goal, but no stacking.
                Assert.True(d > 0.6f, $"e{i} and e{j} are {d} apart");
            }
        }
    }

    [Fact]
    public void Chasing_a_target_that_moves_less_than_a_cell_keeps_the_plan_and_the_end_follows()
    {
        using var t = new TestRuntime();
        Arena(t);
        var o = t.Create("a").At(new Vector3(-6, 1, -4));
        var agent = o.AddComponent(new NavAgent());
        agent.SetDestination(new Vector3(-6, 1, 4));
        // Copied into a new list, so that the next SetDestination cannot change what is compared.
        var corners = new List<Vector3>(agent.Corners);
        // A shift of 0.3 is less than the cell size of 0.5: the middle corners stay and only the
        // end moves. The last target is far away and on the agent's own side of the wall, so it
        // gets a new, straight plan.
        agent.SetDestination(new Vector3(-6.3f, 1, 4));
        Assert.Equal(corners.Count, agent.Corners.Count);
        Assert.Equal(corners[1], agent.Corners[1]);
        Assert.Equal(new Vector3(-6.3f, 1, 4), agent.Destination);
        agent.SetDestination(new Vector3(8, 1, -5));
        Assert.Equal(2, agent.Corners.Count);
    }

    [Fact]
    public void Agent_moves_a_dynamic_body_by_transform_and_an_impulse_still_pushes_it()
    {
        using var t = new TestRuntime();
        Arena(t);
        var ground = t.Create("ground").At(new Vector3(0, 0.5f, 0));
        // The box is 1 high and centred at 0.5, so its top lies at y 1, level with the surface. If
        // the two heights differed, physics and navigation would pull the body to different
        // levels.
        ground.AddComponent(new BoxCollider { Size = new Vector3(20, 1, 20) });
        var o = t.Create("enemy").At(new Vector3(-8, 1, -5));
        var body = o.AddComponent(new RigidBody { FreezeRotation = true });
        o.AddComponent(new CapsuleCollider { Center = new Vector3(0, 1, 0) });
        var agent = o.AddComponent(new NavAgent { Speed = 2f });
        agent.SetDestination(new Vector3(8, 1, -5));
        t.Frames(30);
        float x = o.Transform.Position.X;
        Assert.True(x > -7.8f);
        // The route runs along x, so a change in z can come only from the impulse. An agent that
        // wrote its whole position each frame would wipe the push out.
        body.AddImpulse(new Vector3(0, 0, 10f));
        t.Frames(5);
        Assert.True(o.Transform.Position.Z > -4.5f, $"z {o.Transform.Position.Z}");
        Assert.InRange(o.Transform.Position.Y, 0.95f, 1.05f);
    }

    [Fact]
    public void Rebuilding_the_surface_replans_agents()
    {
        using var t = new TestRuntime();
        var s = Arena(t);
        var o = t.Create("a").At(new Vector3(-8, 1, -5));
        var agent = o.AddComponent(new NavAgent());
        agent.SetDestination(new Vector3(8, 1, -5));
        Assert.Equal(2, agent.Corners.Count);
        // This block lies across the straight line at z -5. With margins it closes the floor below
        // it and leaves a way round only between z -1.5 and -1, next to the wall.
        s.AddObstacleRect(new Vector2(-1, -9.5f), new Vector2(1, -2));
        s.Build();
        // One frame is enough for the agent to notice the new build, and its destination does not
        // have to be set again.
        t.Frames(1);
        Assert.True(agent.Corners.Count > 2);
        Assert.True(t.Host.RunUntil(() => !agent.HasPath, 20f));
        Assert.True(Vector3.Distance(o.Transform.Position, new Vector3(8, 1, -5)) < 0.1f);
    }

    [Fact]
    public void Without_a_built_surface_an_agent_reports_no_path()
    {
        using var t = new TestRuntime();
        var o = t.Create("a");
        var agent = o.AddComponent(new NavAgent());
        // With no surface in the runtime the call answers false and does not throw. The frames
        // after it show that the agent can also update without one.
        Assert.False(agent.SetDestination(new Vector3(3, 0, 3)));
        Assert.False(agent.HasPath);
        t.Frames(5);
        Assert.Equal(Vector3.Zero, o.Transform.Position);
    }

    [Fact]
    public void An_idle_agent_leaves_its_transform_to_other_code_and_walkers_keep_clear_of_it()
    {
        using var t = new TestRuntime();
        Arena(t);
        // The player stands at y 3, above the surface at 1, so an agent that claimed its transform
        // while idle would pull it down. It also stands on the enemy's straight line at x 0, so
        // the enemy has to pass around it.
        var player = t.Create("player").At(new Vector3(0, 3, -5));
        player.AddComponent(new NavAgent());
        var enemy = t.Create("enemy").At(new Vector3(-4, 1, -5));
        enemy.AddComponent(new NavAgent()).SetDestination(new Vector3(4, 1, -5));
        t.Frames(240);
        Assert.Equal(new Vector3(0, 3, -5), player.Transform.Position);
        Assert.True(Vector3.Distance(enemy.Transform.Position, new Vector3(4, 1, -5)) < 0.1f);
    }

    [Fact]
    public void Warp_puts_the_agent_on_the_surface_and_drops_its_path()
    {
        using var t = new TestRuntime();
        var surface = Arena(t);
        var o = t.Create("a").At(new Vector3(-8, 1, -5));
        var agent = o.AddComponent(new NavAgent());
        agent.SetDestination(new Vector3(8, 1, -5));
        // These frames give the agent some speed, so the zero velocity after the warp is a real
        // change.
        t.Frames(10);
        agent.Warp(new Vector3(2, 7, 0));   // inside the wall: lands on the nearest walkable cell
        Assert.False(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(1f, o.Transform.Position.Y);
        Assert.True(surface.IsWalkable(o.Transform.Position));
        var at = o.Transform.Position;
        // More frames show that nothing of the old path or speed moves the agent on after the
        // warp.
        t.Frames(10);
        Assert.Equal(at, o.Transform.Position);
    }

    [Fact]
    public void Path_lengths_do_not_depend_on_which_agents_asked_first_or_how_many_goals_were_used()
    {
        var starts = new[] { new Vector3(-8, 0, -8), new Vector3(8, 0, -8), new Vector3(-2, 0, -3), new Vector3(9, 0, 9) };
        var goal = new Vector3(-6, 0, 4);
        // Each call uses a fresh runtime, so no searches are carried over between the three runs.
        // Results are stored by the index of the start and not by the order of asking, so the runs
        // can be compared entry by entry.
        float[] Lengths(bool reversed, bool churn)
        {
            using var t = new TestRuntime();
            var s = Arena(t);
            var path = new List<Vector3>();
            var result = new float[starts.Length];
            for (int n = 0; n < starts.Length; n++)
            {
                // With four starts, the reversed run asks for 3, 2, 1, 0.
                int i = reversed ? starts.Length - 1 - n : n;
                if (churn)
                {
                    // Twelve other goals in between push this one out of the kept searches.
                    for (int g = 0; g < 12; g++)
                    {
                        s.FindPath(starts[i], new Vector3(-9 + g * 1.5f, 0, 8), path);
                    }
                }
                Assert.True(s.FindPath(starts[i], goal, path));
                result[i] = PathLength(path);
            }
            return result;
        }
        var forward = Lengths(false, false);
        var backward = Lengths(true, false);
        var churned = Lengths(false, true);
        for (int i = 0; i < starts.Length; i++)
        {
            // Lengths may differ by up to 0.3, so the rule tested is that paths are equally good,
            // not that they are identical.
            Assert.InRange(backward[i], forward[i] - 0.3f, forward[i] + 0.3f);
            Assert.InRange(churned[i], forward[i] - 0.3f, forward[i] + 0.3f);
        }
    }

    /// <summary>
    /// Plays 300 frames of a crowd chasing a moving goal and returns the walkers' final positions
    /// in creation order. A fresh runtime each time means that runs share no state, so two results
    /// can be compared exactly.
    /// </summary>
    private static List<Vector3> Run(int agents = 8, int scanAllBelow = 64)
    {
        using var t = new TestRuntime();
        Arena(t);
        t.Runtime.Navigation.ScanAllBelow = scanAllBelow;
        var list = new List<NavAgent>();
        for (int i = 0; i < agents; i++)
        {
            // Agents start in rows of ten, 0.3 apart, and the division is a whole-number one.
            // Agent 13 gets x -8 + 3 * 0.3 = -7.1 and z -8 + 0.35 + 0.26 = -7.39. The starts are
            // closer than the radii allow, so separation works from the first frame.
            var o = t.Create($"e{i}").At(new Vector3(-8 + i % 10 * 0.3f, 1, -8 + i / 10 * 0.35f + i * 0.02f));
            // Idle agents among the walkers: they are pushed by none and push all.
            var agent = o.AddComponent(new NavAgent { Speed = 3f + i % 7 * 0.2f, Radius = 0.4f + i % 3 * 0.1f });
            // Indexes 4, 13, 22 and so on get no destination and stay idle. They are left out of
            // the result too.
            if (i % 9 != 4)
            {
                list.Add(agent);
            }
        }
        var goal = new Vector3(-6, 1, 6);
        for (int f = 0; f < 300; f++)
        {
            // The goal drifts by 6 in total, from x -6 to 0. It begins inside the closed pen and
            // ends outside, so the walkers deal with both unreachable and reachable targets.
            goal.X += 0.02f;
            foreach (var a in list)
            {
                a.SetDestination(goal);
            }
            t.Frames(1);
        }
        var result = new List<Vector3>();
        foreach (var a in list)
        {
            result.Add(a.Transform.Position);
        }
        return result;
    }

    [Fact]
    public void Two_identical_runs_give_identical_agent_positions()
    {
        // The positions are compared exactly, so even a rounding difference caused by another
        // order of work would fail.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void A_crowd_separated_through_the_grid_ends_exactly_where_a_scan_of_every_pair_puts_it()
    {
        // A limit of int.MaxValue makes the 120 agents scan all pairs, and 0 sends them through
        // the grid. The results match to the last bit only if the grid hands over the touching
        // pairs in the same order as the scan.
        var scanned = Run(agents: 120, scanAllBelow: int.MaxValue);
        var filed = Run(agents: 120, scanAllBelow: 0);
        Assert.Equal(scanned, filed);
        // The crowd did press together, so the grid had pairs to find.
        Assert.Contains(scanned, p => scanned.Count(q => Vector3.Distance(p, q) < 0.9f) > 1);
    }
}
