using Elemorph.Desktop.Devices;
using Raylib_cs;

namespace Elemorph.Desktop.Services;

/// <summary>
/// The pad's motors through Raylib. Raylib 5.5 names the call (<c>SetGamepadVibration</c>), but
/// the desktop build Raylib-cs ships runs on GLFW, which has no rumble: there the call only logs
/// "not available on target platform". So nothing is sent until the window library can drive
/// motors (an SDL build of Raylib does); <see cref="BackendRumbles"/> is the one switch.
/// </summary>
public sealed class RaylibPadRumble : IPadRumble
{
    /// <summary>Whether the Raylib build in use drives gamepad motors (the GLFW desktop build does not).</summary>
    public const bool BackendRumbles = false;

    private readonly RaylibDevices _devices;

    public RaylibPadRumble(RaylibDevices devices)
    {
        _devices = devices;
    }

    /// <inheritdoc/>
    public bool CanRumble => BackendRumbles && _devices.PadSlot >= 0;

    /// <inheritdoc/>
    public void Rumble(float strength, float seconds)
    {
        if (CanRumble)
        {
            Raylib.SetGamepadVibration(_devices.PadSlot, strength, strength, seconds);
        }
    }
}
