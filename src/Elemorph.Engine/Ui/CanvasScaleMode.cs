namespace Elemorph.Engine.Ui;

/// <summary>How a screen canvas scales its reference layout to the window.</summary>
public enum CanvasScaleMode
{
    /// <summary>
    /// By the smaller of the width and height ratios: the whole reference layout shows, at its
    /// own proportions, and a window of another shape only gives the canvas more room along one
    /// side (which point-anchored widgets leave to the edge or centre nearest them).
    /// </summary>
    Expand,

    /// <summary>By a blend of the width and height ratios (<see cref="Canvas.MatchWidthOrHeight"/>); a window of another shape may squeeze the layout.</summary>
    MatchWidthOrHeight,
}
