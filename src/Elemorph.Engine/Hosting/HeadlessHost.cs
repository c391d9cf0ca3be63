namespace Elemorph.Engine.Hosting;

/// <summary>
/// Runs a runtime without a window, audio or real clock: every frame covers the same fixed
/// step, so a run with the same seed and the same inputs is the same run, far faster than real time.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultStep = 1f / 60f;

    public HeadlessHost(Runtime runtime, float step = DefaultStep)
    {
        Runtime = runtime;
        Step = step;
    }

    public Runtime Runtime { get; }

    /// <summary>Seconds each frame covers.</summary>
    public float Step { get; }

    /// <summary>Called before each frame; tests and the bot use it to feed input.</summary>
    public Action<Runtime>? BeforeFrame { get; set; }

    public void RunFrames(int frames)
    {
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

    public void Dispose() => Runtime.Dispose();
}
