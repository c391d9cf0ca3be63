using System.Numerics;
using Elemorph.Desktop.Devices;
using Elemorph.Engine.Input;

namespace Elemorph.Desktop.Tests.Support;

/// <summary>
/// A test's hands on the host's devices: what it does between two frames reaches the host as a
/// real mouse, keyboard and pad would report it, presses and releases in order with the state at
/// the end, so a tap or a click within one frame is one press and one release.
/// </summary>
public sealed class HandDevices : IInputDevices
{
    private readonly DeviceFrame _now = new();

    /// <summary>How many frames the host has read.</summary>
    public int FramesTaken { get; private set; }

    public void Sample()
    {
    }

    public void Take(DeviceFrame frame)
    {
        _now.CopyTo(frame);
        _now.ClearEdges();
        FramesTaken++;
    }

    /// <summary>The mouse moves to <paramref name="window"/> (window pixels, y down).</summary>
    public void MouseTo(Vector2 window) => _now.Mouse = window;

    public void MouseDown()
    {
        if (!_now.MouseHeld)
        {
            _now.MouseHeld = true;
            _now.Add(DeviceEdge.OfMouse(true, _now.Mouse));
        }
    }

    public void MouseUp()
    {
        if (_now.MouseHeld)
        {
            _now.MouseHeld = false;
            _now.Add(DeviceEdge.OfMouse(false, _now.Mouse));
        }
    }

    /// <summary>A click at <paramref name="window"/> pressed and let go before the next frame.</summary>
    public void Click(Vector2 window)
    {
        MouseTo(window);
        MouseDown();
        MouseUp();
    }

    public void SetKey(Key key, bool down)
    {
        if (_now.Keys[(int)key] != down)
        {
            _now.Keys[(int)key] = down;
            _now.Add(DeviceEdge.OfKey(key, down, _now.Mouse));
        }
    }

    /// <summary>A key pressed and let go before the next frame.</summary>
    public void Tap(Key key)
    {
        SetKey(key, true);
        SetKey(key, false);
    }

    /// <summary>Holds exactly these keys (letting go of any other held).</summary>
    public void HoldOnly(params Key[] keys)
    {
        foreach (var k in InputNames.AllKeys)
        {
            SetKey(k, keys.Contains(k));
        }
    }

    /// <summary>A pad is plugged in or pulled out; pulled out, it holds nothing.</summary>
    public void PadConnected(bool connected)
    {
        _now.PadConnected = connected;
        if (!connected)
        {
            Stick(Vector2.Zero);
            for (var b = PadButton.A; b <= PadButton.DpadRight; b++)
            {
                Pad(b, false);
            }
        }
    }

    public void Pad(PadButton button, bool down)
    {
        if (_now.PadButtons[(int)button] != down)
        {
            _now.PadButtons[(int)button] = down;
            _now.Add(DeviceEdge.OfPad(button, down, _now.Mouse));
        }
    }

    /// <summary>A pad button pressed and let go before the next frame.</summary>
    public void TapPad(PadButton button)
    {
        Pad(button, true);
        Pad(button, false);
    }

    /// <summary>The left stick pushed (y up, as a player thinks of it; the pad reports y down).</summary>
    public void Stick(Vector2 yUp)
    {
        _now.PadAxes[(int)PadAxis.LeftX] = yUp.X;
        _now.PadAxes[(int)PadAxis.LeftY] = -yUp.Y;
    }
}
