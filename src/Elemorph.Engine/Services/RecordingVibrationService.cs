namespace Elemorph.Engine.Services;

/// <summary>A vibration service for tests: records each vibration, e.g. <c>"Vibrate(25)"</c>.</summary>
public sealed class RecordingVibrationService : IVibrationService
{
    /// <summary>Every call, in order.</summary>
    public List<string> Calls { get; } = [];

    /// <summary>The length of every vibration asked for, in order.</summary>
    public List<int> Vibrations { get; } = [];

    /// <inheritdoc/>
    public void Vibrate(int milliseconds)
    {
        Vibrations.Add(milliseconds);
        Calls.Add($"Vibrate({milliseconds})");
    }
}
