using Elemorph.Engine.Input;
using Elemorph.Engine.Ui;

namespace Elemorph.Engine.Hosting;

/// <summary>
/// Runs a runtime without a window, audio or real clock: every frame covers the same fixed
/// step, so a run with the same seed and the same inputs is the same run, far faster than real time.
/// </summary>
public sealed class HeadlessHost : IPressableHost, IDisposable
{
    /// <summary>The fixed step of every frame: 1/60 s.</summary>
    public const float DefaultStep = 1f / 60f;

    /// <summary>A host stepping <paramref name="runtime"/> by <paramref name="step"/> seconds a frame.</summary>
    public HeadlessHost(Runtime runtime, float step = DefaultStep)
    {
        Runtime = runtime;
        Step = step;
    }

    /// <summary>The run this host steps.</summary>
    public Runtime Runtime { get; }

    InputState IPressableHost.Input => Runtime.Input;

    UiSystem IPressableHost.Ui => Runtime.Ui;

    /// <summary>Seconds each frame covers.</summary>
    public float Step { get; }

    /// <summary>Called before each frame; tests and the bot use it to feed input.</summary>
    public Action<Runtime>? BeforeFrame { get; set; }

    /// <summary>Runs this many frames, each after the <see cref="BeforeFrame"/> call.</summary>
    public void RunFrames(int frames)
    {
        using var current = Runtime.Enter();
        for (int i = 0; i < frames; i++)
        {
            BeforeFrame?.Invoke(Runtime);
            Runtime.Frame(Step);
        }
    }

    /// <summary>Runs for this many seconds of real (host) time.</summary>
    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / Step - 1e-4f));

    /// <summary>Runs until <paramref name="condition"/> holds, at most <paramref name="maxSeconds"/>; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        // The condition reads the run's state too, so the run is current for it as for the frames.
        using var current = Runtime.Enter();
        int max = (int)MathF.Ceiling(maxSeconds / Step);
        for (int i = 0; i < max; i++)
        {
            if (condition())
            {
                return true;
            }
            BeforeFrame?.Invoke(Runtime);
            Runtime.Frame(Step);
        }
        return condition();
    }

    /// <summary>Ends the run (the runtime's objects are destroyed).</summary>
    public void Dispose() => Runtime.Dispose();
}
