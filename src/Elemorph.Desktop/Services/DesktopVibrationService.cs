using Elemorph.Engine.Hosting;
using Elemorph.Engine.Services;

namespace Elemorph.Desktop.Services;

/// <summary>The desktop has no motor: a vibration becomes a camera shake of the same length.</summary>
public sealed class DesktopVibrationService : IVibrationService
{
    /// <summary>Set once the runtime exists (the runtime is built with this service already in hand).</summary>
    public Runtime? Runtime { get; set; }

    public void Vibrate(int milliseconds)
    {
        if (milliseconds > 0)
        {
            Runtime?.Cameras.Shake(milliseconds / 1000f);
        }
    }
}
