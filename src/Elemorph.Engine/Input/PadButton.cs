namespace Elemorph.Engine.Input;

/// <summary>Gamepad buttons, named by their place on a common controller (A is the lower face button).</summary>
public enum PadButton : byte
{
    /// <summary>The lower face button.</summary>
    A,
    /// <summary>The right face button.</summary>
    B,
    /// <summary>The left face button.</summary>
    X,
    /// <summary>The upper face button.</summary>
    Y,
    /// <summary>The start (menu) button.</summary>
    Start,
    /// <summary>The back (view) button.</summary>
    Back,
    /// <summary>The left shoulder button.</summary>
    LeftShoulder,
    /// <summary>The right shoulder button.</summary>
    RightShoulder,
    /// <summary>The left stick pressed in.</summary>
    LeftStick,
    /// <summary>The right stick pressed in.</summary>
    RightStick,
    /// <summary>The pad's up direction.</summary>
    DpadUp,
    /// <summary>The pad's down direction.</summary>
    DpadDown,
    /// <summary>The pad's left direction.</summary>
    DpadLeft,
    /// <summary>The pad's right direction.</summary>
    DpadRight,
}
