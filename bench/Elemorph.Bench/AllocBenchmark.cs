namespace Elemorph.Bench;

/// <summary>Bytes the steady-state frame allocates (goal: none).</summary>
public sealed class AllocBenchmark : IBenchmark
{
    public string Name => "alloc";

    public string Description => "bytes allocated per steady-state frame (500 updaters, 200 tweens, 100 routines)";

    public void Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) ? f : 5000;
        Measure("alloc", withEffects: false, frames);
        // The same with animators and particle effects, so their frame paths are held to it too.
        Measure("alloc-effects", withEffects: true, frames);
    }

    private static void Measure(string name, bool withEffects, int frames)
    {
        using var scene = SteadyFrameScene.Build(withEffects);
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
