using System.Numerics;
using Elemorph.Engine.Diagnostics;
using Elemorph.Engine.Input;
using Raylib_cs;

namespace Elemorph.Desktop.Devices;

/// <summary>
/// The real devices, read through Raylib. Raylib keeps keys pressed since the last poll in a
/// queue, so a tap shorter than a frame is seen; the mouse and the pad it only reports as "down
/// now", so the host polls several times a frame while it waits (see
/// <see cref="DesktopHost"/>) and each look here turns a change into an edge. The first gamepad
/// found is used; one plugged in later is taken up, and one pulled out lets go of everything it held.
/// </summary>
public sealed class RaylibDevices : IInputDevices
{
    /// <summary>Raylib reads this many gamepads.</summary>
    private const int PadSlots = 4;

    /// <summary>Sticks rest a little off centre; below this they read zero.</summary>
    public const float DeadZone = 0.15f;

    private readonly DeviceFrame _now = new();
    private readonly LogSink? _log;
    private int _pad = -1;

    /// <param name="log">Where pads coming and going are noted (the log file).</param>
    public RaylibDevices(LogSink? log = null)
    {
        _log = log;
    }

    /// <summary>The connected gamepad's Raylib slot, or -1.</summary>
    public int PadSlot => _pad;

    /// <inheritdoc/>
    public void Sample()
    {
        var mouse = Raylib.GetMousePosition();
        _now.Mouse = mouse;
        SampleKeys(mouse);
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (held != _now.MouseHeld)
        {
            _now.MouseHeld = held;
            _now.Add(DeviceEdge.OfMouse(held, mouse));
        }
        SamplePad(mouse);
    }

    /// <inheritdoc/>
    public void Take(DeviceFrame frame)
    {
        Sample();
        _now.CopyTo(frame);
        _now.ClearEdges();
    }

    private void SampleKeys(Vector2 mouse)
    {
        var keys = _now.Keys;
        // The queue holds every press since the last poll, even one already let go again.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            var key = RaylibInput.FromCode(code);
            if (key == Key.None)
            {
                continue;
            }
            if (keys[(int)key])
            {
                // Down before, down again: it was let go in between.
                _now.Add(DeviceEdge.OfKey(key, false, mouse));
            }
            _now.Add(DeviceEdge.OfKey(key, true, mouse));
            keys[(int)key] = true;
        }
        foreach (var key in InputNames.AllKeys)
        {
            bool down = RaylibInput.IsDown(key);
            if (down != keys[(int)key])
            {
                keys[(int)key] = down;
                _now.Add(DeviceEdge.OfKey(key, down, mouse));
            }
        }
    }

    private void SamplePad(Vector2 mouse)
    {
        if (_pad < 0 || !Raylib.IsGamepadAvailable(_pad))
        {
            int found = FindPad();
            if (found != _pad)
            {
                if (_pad >= 0)
                {
                    _log?.Debug($"gamepad {_pad} disconnected");
                }
                _pad = found;
                if (found >= 0)
                {
                    _log?.Debug($"gamepad {found} connected: {Raylib.GetGamepadName_(found)}");
                }
            }
        }
        _now.PadConnected = _pad >= 0;
        var left = _pad >= 0 ? Stick(GamepadAxis.LeftX, GamepadAxis.LeftY) : Vector2.Zero;
        var right = _pad >= 0 ? Stick(GamepadAxis.RightX, GamepadAxis.RightY) : Vector2.Zero;
        _now.PadAxes[(int)PadAxis.LeftX] = left.X;
        _now.PadAxes[(int)PadAxis.LeftY] = left.Y;
        _now.PadAxes[(int)PadAxis.RightX] = right.X;
        _now.PadAxes[(int)PadAxis.RightY] = right.Y;
        var buttons = _now.PadButtons;
        for (var b = PadButton.A; b <= PadButton.DpadRight; b++)
        {
            // A pad pulled out reads as every button let go.
            bool down = _pad >= 0 && Raylib.IsGamepadButtonDown(_pad, RaylibInput.Code(b));
            if (down != buttons[(int)b])
            {
                buttons[(int)b] = down;
                _now.Add(DeviceEdge.OfPad(b, down, mouse));
            }
        }
    }

    private static int FindPad()
    {
        for (int i = 0; i < PadSlots; i++)
        {
            if (Raylib.IsGamepadAvailable(i))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>A stick as the device reports it (y down), with a dead zone against drift.</summary>
    private Vector2 Stick(GamepadAxis x, GamepadAxis y)
    {
        var v = new Vector2(Raylib.GetGamepadAxisMovement(_pad, x), Raylib.GetGamepadAxisMovement(_pad, y));
        return v.Length() < DeadZone ? Vector2.Zero : v;
    }
}
