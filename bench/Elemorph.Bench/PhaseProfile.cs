/*
 * Steps a running game by hand and reports the mean milliseconds each phase of a frame takes. Run
 * picks the workload, either the arena crowd without a bot or a seeded GameRun with its bot, and
 * hands its runtime to Profile. Profile makes that runtime current, calls the phases in sequence
 * for a fixed number of frames, adds each phase's time to a slot, and prints one figure per slot.
 */
using System.Diagnostics;
using Elemorph.Engine.Physics;

namespace Elemorph.Bench;

/// <summary>Where a game frame's time goes, phase by phase, while the bot plays (a tool for tuning).</summary>
public sealed class PhaseProfile : IBenchmark
{
    public string Name => "phases";

    public string Description => "time per frame phase while the bot plays a level; [arena N]: in the arena with N enemies";

    public void Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "arena")
        {
            // A missing or unparsable count falls back to 41.
            int enemies = args.Length > 1 && int.TryParse(args[1], out int n) ? n : 41;
            // Keeps a 34 to 41 ratio for the first group and leaves the rest to the second: 41
            // gives 34 and 7, while 10 gives 8.29, rounded to 8, and 2.
            int real = (int)Math.Round(enemies * 34 / 41.0);
            var (runtime, host, _, _) = ArenaBenchmark.Start(real, enemies - real, feed: false);
            using var disposeRuntime = runtime;
            using var disposeHost = host;
            // Runs before Profile starts its totals, so these 10 seconds are not in the figures.
            host.RunSeconds(10f);
            Profile(runtime, null);
            return;
        }
        using var run = new GameRun(seed: 1);
        Profile(run.Runtime, run.Bot);
    }

    private static void Profile(Elemorph.Engine.Hosting.Runtime rt, Elemorph.Game.Autoplay.AutoplayBot? bot)
    {
        // The phases are called one by one here, outside Runtime.Frame, so the run is made current by hand.
        using var current = rt.Enter();
        // A name's position is its slot in totals, so a phase added or moved here needs the same
        // index below.
        var names = new[] { "ui", "starts", "updates", "routines", "destroys", "tweens", "nav", "physics", "late", "animators", "particles", "cameras", "compact", "bot" };
        var totals = new double[names.Length];
        var w = new Stopwatch();
        int frames = 0;
        // 4800 steps of 1/60 s, which is 80 seconds of game time.
        for (int f = 0; f < 60 * 80; f++)
        {
            w.Restart(); bot?.BeforeFrame(rt); totals[13] += w.Elapsed.TotalMilliseconds;
            rt.Clock.Advance(1f / 60f);
            w.Restart(); rt.Ui.ProcessInput(); totals[0] += w.Elapsed.TotalMilliseconds;
            w.Restart(); rt.Components.RunStarts(); totals[1] += w.Elapsed.TotalMilliseconds;
            w.Restart(); rt.Components.RunUpdates(); totals[2] += w.Elapsed.TotalMilliseconds;
            w.Restart(); rt.Routines.Resume(); totals[3] += w.Elapsed.TotalMilliseconds;
            w.Restart(); rt.Components.RunDelayedDestroys(); totals[4] += w.Elapsed.TotalMilliseconds;
            w.Restart(); rt.Tweens.Advance(); totals[5] += w.Elapsed.TotalMilliseconds;
            w.Restart(); rt.Navigation.Step(); totals[6] += w.Elapsed.TotalMilliseconds;
            // A scene that has created no physics world skips the step.
            w.Restart(); rt.Scenes.Active.PhysicsIfCreated?.Step(rt.Clock.DeltaTime); totals[7] += w.Elapsed.TotalMilliseconds;
            w.Restart(); rt.Components.RunLateUpdates(); totals[8] += w.Elapsed.TotalMilliseconds;
            w.Restart(); rt.Animators.Sample(); totals[9] += w.Elapsed.TotalMilliseconds;
            w.Restart(); rt.Particles.Simulate(); totals[10] += w.Elapsed.TotalMilliseconds;
            w.Restart(); rt.Cameras.Resolve(); totals[11] += w.Elapsed.TotalMilliseconds;
            w.Restart(); rt.Components.Compact(); rt.Scenes.ApplyPending(); rt.Input.EndFrame(); totals[12] += w.Elapsed.TotalMilliseconds;
            frames++;
        }
        for (int k = 0; k < names.Length; k++)
        {
            BenchOutput.Figure("phases", totals[k] / frames, "ms", ("phase", names[k]));
        }
    }
}
