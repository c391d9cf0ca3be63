using Elemorph.Engine.Hosting;
using Elemorph.Engine.Input.Scripts;

namespace Elemorph.Bench;

/// <summary>Bytes the steady-state frame allocates (goal: none).</summary>
public sealed class AllocBenchmark : IBenchmark
{
    public string Name => "alloc";

    public string Description => "bytes allocated per steady-state frame (500 updaters, 200 tweens, 100 routines; also with effects, with a replay, with a recording)";

    public void Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) ? f : 5000;
        Measure("alloc", withEffects: false, frames);
        // The same with animators and particle effects, so their frame paths are held to it too.
        Measure("alloc-effects", withEffects: true, frames);
        // The same frame fed by a replay of a busy player's script (input every frame), and recorded as it runs.
        Measure("alloc-replay", withEffects: false, frames, Input.Replay);
        Measure("alloc-replay-record", withEffects: false, frames, Input.ReplayAndRecord);
    }

    private enum Input
    {
        None,
        Replay,
        ReplayAndRecord,
    }

    private static void Measure(string name, bool withEffects, int frames, Input input = Input.None)
    {
        using var scene = SteadyFrameScene.Build(withEffects);
        if (input != Input.None)
        {
            var script = InputScriptReader.Parse(InputScripts.Busy(600 + frames + 1), "busy");
            scene.Host.BeforeFrame = new InputReplay(script).BeforeFrame;
        }
        if (input == Input.ReplayAndRecord)
        {
            scene.Runtime.Recorder = new InputRecorder(new StreamWriter(Stream.Null), "bench", 1, 0);
        }
        scene.Frames(600);
        long before = GC.GetAllocatedBytesForCurrentThread();
        scene.Frames(frames);
        long after = GC.GetAllocatedBytesForCurrentThread();
        double perFrame = (after - before) / (double)frames;
        BenchOutput.Figure(name, perFrame, "B/frame",
            ("frames", frames),
            ("tweens", scene.Runtime.Tweens.Count),
            ("routines", scene.Runtime.Routines.Count),
            ("animators", scene.Runtime.Animators.Count),
            ("particles", scene.Runtime.Particles.AliveCount),
            ("goal", 0.0));
    }
}
