namespace Elemorph.Engine.Time;

/// <summary>
/// The frame clock: scaled game time, unscaled real time, the game's time scale and the
/// target frame rate. The host's pause is separate from the time scale: while paused, game
/// time stands still and real time runs on, and game code setting the scale never un-pauses.
/// </summary>
public sealed class FrameClock
{
    private float _timeScale = 1f;

    /// <summary>Seconds of game time the current frame covers (0 while the host is paused).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds of real time the current frame covers.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since the runtime started.</summary>
    public float Time => (float)PreciseTime;

    /// <summary>Game seconds since the runtime started, in double precision (what timers compare).</summary>
    public double PreciseTime { get; private set; }

    /// <summary>Real seconds since the runtime started.</summary>
    public float RealTime => (float)PreciseRealTime;

    /// <summary>Real seconds since the runtime started, in double precision.</summary>
    public double PreciseRealTime { get; private set; }

    /// <summary>Frames run so far; the first frame is number 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Multiplier from real to game time; 0 stops game time.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Set by the host when the application loses focus or the pause panel is open.</summary>
    public bool HostPaused { get; set; }

    /// <summary>Frames per second the host aims for; -1 means the platform default.</summary>
    public int TargetFrameRate { get; set; } = 60;

    internal void Advance(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta))
        {
            realDelta = 0f;
        }
        UnscaledDeltaTime = realDelta;
        DeltaTime = HostPaused ? 0f : realDelta * _timeScale;
        PreciseTime += DeltaTime;
        PreciseRealTime += realDelta;
        FrameCount++;
    }
}
