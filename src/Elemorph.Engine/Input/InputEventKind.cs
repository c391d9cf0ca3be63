namespace Elemorph.Engine.Input;

/// <summary>What an <see cref="InputEvent"/> reports.</summary>
public enum InputEventKind : byte
{
    PointerDown,
    PointerMove,
    PointerUp,

    /// <summary>The host's own interface (an ad, the pause panel) took the current press from the game.</summary>
    PointerTaken,
    KeyDown,
    KeyUp,
    PadAxis,
    PadButtonDown,
    PadButtonUp,

    /// <summary>The drawing surface has a new size (replays made at another size lay out as recorded).</summary>
    Screen,

    /// <summary>The application lost (<see cref="InputEvent.On"/>) or regained the foreground.</summary>
    Focus,

    /// <summary>The host holds the game (<see cref="InputEvent.On"/>) or lets it go: its pause panel, a full-screen ad.</summary>
    Hold,
}
