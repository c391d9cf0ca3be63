namespace Elemorph.Engine.Input;

/// <summary>Gamepad buttons, named by their place on a common controller (A is the lower face button).</summary>
public enum PadButton : byte
{
    A,
    B,
    X,
    Y,
    Start,
    Back,
    LeftShoulder,
    RightShoulder,
    LeftStick,
    RightStick,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
}
