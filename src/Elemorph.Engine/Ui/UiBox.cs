namespace Elemorph.Engine.Ui;

/// <summary>
/// One box of a laid-out screen on the window (pixels, y up), in draw order, for layout checks:
/// what it is, a name that says where it comes from, and for text the share of its font size it
/// is drawn at (below 1 when it shrank to fit its rect).
/// </summary>
public readonly record struct UiBox(UiBoxKind Kind, string Name, Rect Rect, float TextScale = 1f);
