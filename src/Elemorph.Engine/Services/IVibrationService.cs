namespace Elemorph.Engine.Services;

/// <summary>Vibrates the device for a whole number of milliseconds (the desktop shakes the camera instead).</summary>
public interface IVibrationService
{
    /// <summary>Vibrates for <paramref name="milliseconds"/>.</summary>
    void Vibrate(int milliseconds);
}
