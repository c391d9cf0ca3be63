namespace Elemorph.Desktop;

/// <summary>
/// Turns rendered-frame times into whole simulation steps: time accumulates, each step spends
/// <see cref="Step"/> of it, and at most <see cref="MaxSteps"/> run per rendered frame; past that
/// the backlog is dropped so a slow machine slows the game down instead of spiralling.
/// </summary>
public sealed class FixedStepper
{
    private double _accumulator;

    public FixedStepper(float step = 1f / 60f, int maxSteps = 4)
    {
        if (step <= 0f || maxSteps < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(step), "The step must be positive and at least one step allowed.");
        }
        Step = step;
        MaxSteps = maxSteps;
    }

    public float Step { get; }

    public int MaxSteps { get; }

    /// <summary>Time carried over to the next rendered frame.</summary>
    public double Pending => _accumulator;

    /// <summary>
    /// Drops the time still owed, as after a frame that loaded a scene: the load's long frame is
    /// not caught up with extra steps, so the new scene starts one step at a time, as drawn.
    /// </summary>
    public void Reset() => _accumulator = 0;

    /// <summary>Adds a rendered frame's seconds and returns how many steps to run now.</summary>
    public int Advance(double frameSeconds)
    {
        if (double.IsNaN(frameSeconds) || frameSeconds < 0)
        {
            frameSeconds = 0;
        }
        // A long stall (a dragged window, a breakpoint) is not worth catching up.
        _accumulator += Math.Min(frameSeconds, 0.25);
        int steps = 0;
        while (_accumulator >= Step - 1e-6 && steps < MaxSteps)
        {
            _accumulator -= Step;
            steps++;
        }
        if (steps == MaxSteps && _accumulator >= Step)
        {
            _accumulator = 0;
        }
        return steps;
    }
}
