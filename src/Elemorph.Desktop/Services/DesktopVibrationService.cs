using Elemorph.Engine.Hosting;
using Elemorph.Engine.Services;

namespace Elemorph.Desktop.Services;

/// <summary>
/// Vibration on the desktop: a camera shake of the same length (unless the player turned screen
/// shake off), and the gamepad's motors too when a pad that can rumble is connected.
/// </summary>
public sealed class DesktopVibrationService : IVibrationService
{
    /// <summary>Set once the runtime exists (the runtime is built with this service already in hand).</summary>
    public Runtime? Runtime { get; set; }

    /// <summary>The pad's motors (the host sets them when it opens its window); null for none.</summary>
    public IPadRumble? Rumble { get; set; }

    public void Vibrate(int milliseconds)
    {
        if (milliseconds <= 0)
        {
            return;
        }
        if (Runtime is { Preferences.ScreenShake: true } runtime)
        {
            runtime.Cameras.Shake(milliseconds / 1000f);
        }
        if (Rumble is { CanRumble: true } rumble)
        {
            rumble.Rumble(1f, milliseconds / 1000f);
        }
    }
}
