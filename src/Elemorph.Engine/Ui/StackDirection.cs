namespace Elemorph.Engine.Ui;

/// <summary>How a <see cref="UiStack"/> lines up its children.</summary>
public enum StackDirection
{
    /// <summary>Side by side or one above the other, whichever shows them larger in the stack's rect.</summary>
    Fit,

    /// <summary>Side by side, first on the left.</summary>
    Row,

    /// <summary>One above the other, first on top.</summary>
    Column,
}
