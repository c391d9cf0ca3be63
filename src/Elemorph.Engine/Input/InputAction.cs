namespace Elemorph.Engine.Input;

/// <summary>What the player's keys and pad buttons are bound to (see <see cref="InputBindings"/>).</summary>
public enum InputAction : byte
{
    /// <summary>Steer forward (up on the screen); moves the focus up in menus.</summary>
    MoveUp,
    /// <summary>Steer back; moves the focus down.</summary>
    MoveDown,
    /// <summary>Steer left; moves the focus left, or turns a focused slider down.</summary>
    MoveLeft,
    /// <summary>Steer right; moves the focus right, or turns a focused slider up.</summary>
    MoveRight,
    /// <summary>Opens and closes the pause panel.</summary>
    Pause,
    /// <summary>Presses the focused button; starts the level.</summary>
    Confirm,
    /// <summary>Closes the open panel.</summary>
    Back,
}
