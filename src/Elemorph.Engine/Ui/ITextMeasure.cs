namespace Elemorph.Engine.Ui;

/// <summary>
/// How wide a line of text is drawn: the seam through which layout and layout checks learn what
/// the font makes of a label. The desktop host fills it from the font it draws with; headless
/// runs use <see cref="ApproximateTextMeasure"/>.
/// </summary>
public interface ITextMeasure
{
    /// <summary>The width of <paramref name="line"/> drawn <paramref name="fontSize"/> high, in the same units, letter spacing included.</summary>
    float LineWidth(ReadOnlySpan<char> line, float fontSize, bool bold);
}
