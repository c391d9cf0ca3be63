namespace Elemorph.Engine.Input;

/// <summary>Gamepad stick axes, each -1..1, with y down as the device reports it (pushed up is -1).</summary>
public enum PadAxis : byte
{
    LeftX,
    LeftY,
    RightX,
    RightY,
}
