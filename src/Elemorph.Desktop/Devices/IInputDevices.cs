namespace Elemorph.Desktop.Devices;

/// <summary>
/// Where the host reads the mouse, the keyboard and the gamepad: Raylib's devices
/// (<see cref="RaylibDevices"/>), or a test's hands, which give the readings a real device
/// would, a press and its release within one frame included.
/// </summary>
public interface IInputDevices
{
    /// <summary>
    /// Looks at the devices now, once the window has taken in its events, and notes each press
    /// and release since the last look. The host calls it after every poll of the window's
    /// events, which it does several times a frame while it waits for the next one.
    /// </summary>
    void Sample();

    /// <summary>Hands over what happened since the last call (the edges in order, the state now) and starts on the next frame.</summary>
    void Take(DeviceFrame frame);
}
