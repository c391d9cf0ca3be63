/*
 * Measures path planning on one navigation surface in stages that build on each other. Run loads a
 * scene whose callback lays out floor and obstacles, times the surface's build, then times rounds
 * of 41 paths to a shared goal, to separate goals, and as bare grid searches. Last it adds 41
 * agents to the same scene and times whole frames through Chase. The surface must be built before
 * any query, and the agents come after the planning stages so those run without them.
 */
using System.Diagnostics;
using System.Numerics;
using Elemorph.Engine.Hosting;
using Elemorph.Engine.Navigation;
using Elemorph.Engine.Random;

namespace Elemorph.Bench;

/// <summary>Plans 41 paths across a 40 x 40 arena with 20 obstacles, then runs 41 chasing agents.</summary>
public sealed class NavBenchmark : IBenchmark
{
    public string Name => "nav";

    public string Description => "41 agent paths across an arena with 20 obstacles";

    public void Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out int r) ? r : 300;
        // The fixed seed gives the same obstacle layout on each run, so figures can be compared.
        var random = new GameRandom(42);
        var runtime = new Runtime(new RuntimeOptions { Random = random });
        // Filled by the scene callback, so it is usable only once LoadNow(0) has run.
        NavSurface? surface = null;
        runtime.Scenes.Register(0, "arena", s =>
        {
            surface = s.CreateObject("nav").AddComponent(new NavSurface { CellSize = 0.5f });
            surface.AddWalkableRect(new Vector2(-20, -20), new Vector2(20, 20));
            for (int i = 0; i < 20; i++)
            {
                // The second coordinate is world Z. Centres stay within 12 of the middle and the
                // largest radius is 1.6, so obstacles reach Z 13.6 at most and leave the starts at
                // -18 and the goals at 18 clear.
                var c = new Vector2(random.Range(-15f, 15f), random.Range(-12f, 12f));
                if (i % 2 == 0)
                {
                    surface.AddObstacleRect(c - new Vector2(2.5f, 0.4f), c + new Vector2(2.5f, 0.4f));
                }
                else
                {
                    surface.AddObstacleCircle(c, random.Range(0.8f, 1.6f));
                }
            }
        });
        runtime.Scenes.LoadNow(0);
        // Timed once with no warm-up, so the build figure includes first-call costs.
        var sw = Stopwatch.StartNew();
        surface!.Build();
        sw.Stop();
        double buildMs = sw.Elapsed.TotalMilliseconds;

        var starts = new Vector3[41];
        for (int i = 0; i < starts.Length; i++)
        {
            // Spreads the starts evenly from X -18 (i = 0) to X 18 (i = 40).
            starts[i] = new Vector3(-18f + i * 0.9f, 0, -18f);
        }
        // One list serves all queries, so the allocation figure does not count a new result list
        // per path.
        var path = new List<Vector3>(256);
        var goal = new Vector3(3, 0, 18);
        int corners = 0;
        // Long enough for the JIT to settle on optimised code before anything is timed.
        for (int w = 0; w < 400; w++)
        {
            for (int i = 0; i < starts.Length; i++)
            {
                surface.FindPath(starts[i], goal + new Vector3(w % 40 * 0.5f - 10f, 0, 0), path);
            }
        }
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        // The goal's X steps by 0.5 from -7 (k = 0) to 12.5 (k = 39), then starts over at k = 40.
        // Within a round the 41 agents share one goal.
        for (int k = 0; k < rounds; k++)
        {
            for (int i = 0; i < starts.Length; i++)
            {
                // A new goal each round, so every round grows a fresh distance field.
                surface.FindPath(starts[i], goal + new Vector3(k % 40 * 0.5f - 10f, 0, 0), path);
                corners += path.Count;
            }
        }
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        double planMs = sw.Elapsed.TotalMilliseconds / rounds;

        // Wanderers: every agent its own fresh goal about 8 m away, so no field is shared.
        sw.Restart();
        for (int k = 0; k < rounds; k++)
        {
            for (int i = 0; i < starts.Length; i++)
            {
                // The depth is 8, 9 or 10 by agent and the sideways shift runs from -3 to 3 by
                // round; the starts are 0.9 apart, so no two goals in a round coincide.
                var own = starts[i] + new Vector3((k % 7) - 3f, 0, 8f + (i % 3));
                surface.FindPath(starts[i], own, path);
            }
        }
        sw.Stop();
        BenchOutput.Figure("nav.plan41.distinct", sw.Elapsed.TotalMilliseconds / rounds, "ms", ("note", "41 different goals 8-10 m away"));
        var grid = surface.Grid!;
        sw.Restart();
        for (int k = 0; k < rounds; k++)
        {
            for (int i = 0; i < starts.Length; i++)
            {
                // Calls the grid directly instead of FindPath, with the same starts and goals as
                // the shared-goal stage. Search takes cell indices, so the figure includes the two
                // lookups that turn positions into walkable cells.
                int a = grid.NearestWalkable(new Vector2(starts[i].X, starts[i].Z));
                int b = grid.NearestWalkable(new Vector2(goal.X + k % 40 * 0.5f - 10f, goal.Z));
                grid.Search(a, b, out _);
            }
        }
        sw.Stop();
        BenchOutput.Figure("nav.search41", sw.Elapsed.TotalMilliseconds / rounds, "ms");
        // Agents chasing a moving player every frame, planning through the cache.
        var agents = new NavAgent[41];
        for (int i = 0; i < agents.Length; i++)
        {
            var o = runtime.Scenes.Active.CreateObject($"enemy{i}").At(starts[i]);
            agents[i] = o.AddComponent(new NavAgent { Speed = 3.5f });
        }
        const float dt = 1f / 60f;
        int frames = 600;
        var player = new Vector3(0, 0, 18);
        // Ten simulated seconds of untimed chasing, so the timed frames start with warmed-up code
        // and agents already under way.
        for (int f = 0; f < 600; f++)
        {
            Chase(runtime, agents, ref player, f, dt);
        }
        long frameAllocBefore = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        for (int f = 0; f < frames; f++)
        {
            Chase(runtime, agents, ref player, f, dt);
        }
        sw.Stop();
        long frameAllocated = GC.GetAllocatedBytesForCurrentThread() - frameAllocBefore;

        // planMs covers a whole round, not one path: 0.82 ms would mean 0.02 ms per path. Corners
        // and bytes are divided by rounds * 41 and so are per path.
        BenchOutput.Figure("nav.plan41", planMs, "ms", ("rounds", rounds), ("grid", $"{surface.Grid!.Width}x{surface.Grid.Height}"), ("meanCorners", (double)corners / (rounds * 41)), ("goal", 1.0));
        BenchOutput.Figure("nav.plan.alloc", (double)allocated / (rounds * 41), "bytes/path");
        BenchOutput.Figure("nav.build", buildMs, "ms");
        BenchOutput.Figure("nav.chase.frame", sw.Elapsed.TotalMilliseconds / frames, "ms", ("agents", 41), ("note", "SetDestination every frame plus the frame"));
        BenchOutput.Figure("nav.chase.alloc", (double)frameAllocated / frames, "bytes/frame");
        runtime.Dispose();
    }

    private static void Chase(Runtime runtime, NavAgent[] agents, ref Vector3 player, int frame, float dt)
    {
        // Sweeps the player between X -12 and 12, one full swing in about 314 frames; Y and Z keep
        // the caller's values. Destinations are set before Frame so that the agents' update sees
        // this frame's position.
        player.X = MathF.Sin(frame * 0.02f) * 12f;
        for (int i = 0; i < agents.Length; i++)
        {
            agents[i].SetDestination(player);
        }
        runtime.Frame(dt);
    }
}
