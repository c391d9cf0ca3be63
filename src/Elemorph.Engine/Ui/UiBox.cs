namespace Elemorph.Engine.Ui;

/// <summary>
/// One box of a laid-out screen on the window (pixels, y up), in draw order, for layout checks:
/// what it is, where it comes from (the widget's path; a text's words too), and for text the
/// share of its font size it is drawn at (below 1 when it shrank to fit its rect).
/// </summary>
public readonly record struct UiBox(UiBoxKind Kind, string Path, Rect Rect, string? Words = null, float TextScale = 1f)
{
    /// <summary>How a check names the box: its path, and a text's words.</summary>
    public string Name => Words is null ? Path : $"{Path} \"{Words}\"";

    /// <summary>Whether <paramref name="other"/> belongs to this box's widget or one below it.</summary>
    public bool Holds(in UiBox other) => other.Path.Length > Path.Length && other.Path.StartsWith(Path, StringComparison.Ordinal) && other.Path[Path.Length] == '/';
}
