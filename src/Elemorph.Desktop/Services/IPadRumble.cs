namespace Elemorph.Desktop.Services;

/// <summary>A gamepad's vibration motors, where the pad and the window library drive them.</summary>
public interface IPadRumble
{
    /// <summary>A pad is connected and its motors can be driven.</summary>
    bool CanRumble { get; }

    /// <summary>Runs both motors at <paramref name="strength"/> (0..1) for <paramref name="seconds"/>.</summary>
    void Rumble(float strength, float seconds);
}
