namespace Elemorph.Engine.Services;

/// <summary>A vibration service for tests: records each vibration, e.g. <c>"Vibrate(25)"</c>.</summary>
public sealed class RecordingVibrationService : IVibrationService
{
    public List<string> Calls { get; } = [];

    public List<int> Vibrations { get; } = [];

    public void Vibrate(int milliseconds)
    {
        Vibrations.Add(milliseconds);
        Calls.Add($"Vibrate({milliseconds})");
    }
}
