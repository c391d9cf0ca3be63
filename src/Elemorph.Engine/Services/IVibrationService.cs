namespace Elemorph.Engine.Services;

/// <summary>Vibrates the device for a whole number of milliseconds (the desktop shakes the camera instead).</summary>
public interface IVibrationService
{
    void Vibrate(int milliseconds);
}
