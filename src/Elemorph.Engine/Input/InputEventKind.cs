namespace Elemorph.Engine.Input;

/// <summary>What an <see cref="InputEvent"/> reports.</summary>
public enum InputEventKind : byte
{
    /// <summary>The pointer (the primary touch, the left mouse button) went down.</summary>
    PointerDown,
    /// <summary>The pointer moved.</summary>
    PointerMove,
    /// <summary>The pointer was released.</summary>
    PointerUp,

    /// <summary>The host's own interface (an ad, the pause panel) took the current press from the game.</summary>
    PointerTaken,
    /// <summary>A key went down.</summary>
    KeyDown,
    /// <summary>A key was released.</summary>
    KeyUp,
    /// <summary>A gamepad axis changed.</summary>
    PadAxis,
    /// <summary>A gamepad button went down.</summary>
    PadButtonDown,
    /// <summary>A gamepad button was released.</summary>
    PadButtonUp,

    /// <summary>The drawing surface has a new size (replays made at another size lay out as recorded).</summary>
    Screen,

    /// <summary>The application lost (<see cref="InputEvent.On"/>) or regained the foreground.</summary>
    Focus,

    /// <summary>The host holds the game (<see cref="InputEvent.On"/>) or lets it go: its pause panel, a full-screen ad.</summary>
    Hold,

    /// <summary>An action was bound to other keys or buttons (<see cref="InputEvent.Action"/>, <see cref="InputEvent.Binding"/>).</summary>
    Bind,
}
