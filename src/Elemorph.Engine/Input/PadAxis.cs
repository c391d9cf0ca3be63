namespace Elemorph.Engine.Input;

/// <summary>Gamepad stick axes, each -1..1, with y down as the device reports it (pushed up is -1).</summary>
public enum PadAxis : byte
{
    /// <summary>The left stick, left (-1) to right (1).</summary>
    LeftX,
    /// <summary>The left stick, up (-1) to down (1).</summary>
    LeftY,
    /// <summary>The right stick, left (-1) to right (1).</summary>
    RightX,
    /// <summary>The right stick, up (-1) to down (1).</summary>
    RightY,
}
