using System.Numerics;

namespace Elemorph.Engine.Input;

/// <summary>
/// This frame's input, written by the host before the frame runs. The pointer stands for the
/// primary touch (the left mouse button on the desktop); positions are screen pixels with the
/// origin at the bottom left and y up. A press that the user interface takes (a button, a
/// slider, the pause panel, an ad) is hidden from the game's pointer queries until released.
/// </summary>
public sealed class InputState
{
    private bool _rawHeld;
    private bool _prevRawHeld;

    /// <summary>Pointer position in screen pixels, y up.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Keyboard steering (WASD, arrows), each axis -1..1.</summary>
    public Vector2 KeyAxis { get; set; }

    /// <summary>Gamepad left stick, each axis -1..1, y up.</summary>
    public Vector2 GamepadAxis { get; set; }

    /// <summary>The pointer went down this frame (raw, before the user interface).</summary>
    public bool RawPointerDown => _rawHeld && !_prevRawHeld;

    public bool RawPointerHeld => _rawHeld;

    public bool RawPointerUp => !_rawHeld && _prevRawHeld;

    /// <summary>The current press belongs to the user interface.</summary>
    public bool PointerCapturedByUi { get; internal set; }

    /// <summary>The game's "primary pointer went down this frame".</summary>
    public bool PointerDown => RawPointerDown && !PointerCapturedByUi;

    /// <summary>The game's "primary pointer is held".</summary>
    public bool PointerHeld => _rawHeld && !PointerCapturedByUi;

    /// <summary>Called by the host once per frame with the raw pointer.</summary>
    public void SetPointer(bool held, Vector2 position)
    {
        _rawHeld = held;
        PointerPosition = position;
    }

    /// <summary>The user interface takes the press that started this frame.</summary>
    public void CapturePointer() => PointerCapturedByUi = true;

    internal void EndFrame()
    {
        _prevRawHeld = _rawHeld;
        if (!_rawHeld)
        {
            PointerCapturedByUi = false;
        }
    }
}
