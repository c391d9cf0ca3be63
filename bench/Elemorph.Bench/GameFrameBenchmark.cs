using System.Diagnostics;
using Elemorph.Desktop.Rendering;
using Raylib_cs;

namespace Elemorph.Bench;

/// <summary>
/// The real game's arena frame in a window with the frame cap off (the bot plays seed 3 to the
/// arena fight), against an empty loop that only clears and swaps, in the same process and
/// window, in alternating rounds; every other round of game frames is drawn one object per call,
/// for reference. Figures: the ratio of the medians at 540x960, and at 1080x1920 with its cost
/// against the 540x960 frame. Beside them, the CPU time of the whole process per frame (the
/// software rasteriser's threads included): the work a frame costs, which moves far less than the
/// wall time when other work shares the machine. Needs a display big enough for 1080x1920 (run it under xvfb-run
/// with a 1920x2000 screen).
/// </summary>
public sealed class GameFrameBenchmark : IBenchmark
{
    private const int Rounds = 12;
    private const int FramesPerRound = 40;

    public string Name => "game-frame";

    public string Description => "the real arena frame in a window, cap off, against an empty clear-and-swap loop (ratio; 540x960 and 1080x1920)";

    public void Run(string[] args)
    {
        var small = Measure(540, 960);
        BenchOutput.Figure("game-frame", small.GameMs / small.EmptyMs, "ratio",
            ("game_ms", small.GameMs), ("empty_ms", small.EmptyMs), ("per_object_ms", small.PerObjectMs), ("goal", 2.5), ("size", "540x960"),
            ("game_cpu_ms", small.GameCpuMs), ("empty_cpu_ms", small.EmptyCpuMs), ("game_bytes_per_frame", small.BytesPerFrame),
            ("draw_calls", small.DrawCalls), ("triangles", small.Triangles), ("drawn", small.Drawn), ("merged", small.Merged), ("culled", small.Culled), ("arena_frames", small.ArenaFrames));
        var large = Measure(1080, 1920);
        BenchOutput.Figure("game-frame.1080x1920", large.GameMs / large.EmptyMs, "ratio",
            ("game_ms", large.GameMs), ("empty_ms", large.EmptyMs), ("per_object_ms", large.PerObjectMs), ("vs_540x960", large.GameMs / small.GameMs), ("goal_vs_540x960", 1.5),
            ("game_cpu_ms", large.GameCpuMs), ("empty_cpu_ms", large.EmptyCpuMs), ("game_bytes_per_frame", large.BytesPerFrame),
            ("draw_calls", large.DrawCalls), ("triangles", large.Triangles), ("arena_frames", large.ArenaFrames));
    }

    private readonly record struct Result(double GameMs, double PerObjectMs, double EmptyMs, double GameCpuMs, double EmptyCpuMs, int DrawCalls, int Triangles, int Drawn, int Merged, int Culled, int ArenaFrames, double BytesPerFrame);

    // The process's own counter (every thread): no Process object to make and leave undisposed
    // each round, and finer than the clock ticks a Process reads on Linux.
    private static double ProcessCpuMs() => Environment.CpuUsage.TotalTime.TotalMilliseconds;

    private static Result Measure(int width, int height)
    {
        using var game = new WindowGame(width, height);
        if (!game.PlayToArena())
        {
            throw new InvalidOperationException("the bot never reached the arena fight");
        }
        var clear = game.Host.SceneRenderer!.ClearColor.ToRaylib();
        var gameTimes = new List<double>();
        var perObjectTimes = new List<double>();
        var emptyTimes = new List<double>();
        int arenaFrames = 0;
        var scene = game.Host.SceneRenderer;
        int calls = 0, drawn = 0, merged = 0, culled = 0;
        var triangles = new List<double>();
        var gameCpu = new List<double>();
        var emptyCpu = new List<double>();
        // Bytes the frame thread allocates in the counted fight frames: the window frame should make nothing.
        long bytes = 0;
        for (int r = 0; r < Rounds; r++)
        {
            // The same frames drawn one object per call, for reference: what instancing saves here.
            bool perObject = r % 2 == 1;
            scene.Instancing = !perObject;
            double cpu = ProcessCpuMs();
            for (int i = 0; i < FramesPerRound; i++)
            {
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                game.Host.RunFrame(out _);
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                long spent = GC.GetAllocatedBytesForCurrentThread() - a0;
                // Only frames of the fight count: the level may end while we measure.
                if (!game.InArena)
                {
                    continue;
                }
                if (perObject)
                {
                    perObjectTimes.Add(ms);
                    continue;
                }
                gameTimes.Add(ms);
                bytes += spent;
                arenaFrames++;
                (calls, drawn, merged, culled) = (scene.DrawCallsLastFrame, scene.DrawnLastFrame, scene.MergedLastFrame, scene.CulledLastFrame);
                triangles.Add(scene.TrianglesLastFrame);
            }
            if (!perObject)
            {
                gameCpu.Add((ProcessCpuMs() - cpu) / FramesPerRound);
            }
            cpu = ProcessCpuMs();
            for (int i = 0; i < FramesPerRound; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                // The game's own clear, so the loop pays for its clear what the game's frame does.
                FrameClear.Clear(clear);
                Raylib.EndDrawing();
                emptyTimes.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            emptyCpu.Add((ProcessCpuMs() - cpu) / FramesPerRound);
        }
        scene.Instancing = true;
        if (gameTimes.Count == 0)
        {
            throw new InvalidOperationException("the arena fight ended before any frame was measured");
        }
        return new Result(WindowGame.Median(gameTimes), WindowGame.Median(perObjectTimes), WindowGame.Median(emptyTimes), WindowGame.Median(gameCpu), WindowGame.Median(emptyCpu), calls, (int)WindowGame.Median(triangles), drawn, merged, culled, arenaFrames, bytes / (double)arenaFrames);
    }
}
