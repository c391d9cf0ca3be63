namespace Elemorph.Engine.Ui;

/// <summary>
/// A font-free measure for headless runs, never narrower than the game's font draws: each
/// printable ASCII character counts as wide as DejaVu Sans Bold makes it, rounded up to a
/// hundredth of the font size (the regular face is nowhere wider), plus the letter spacing the
/// renderer adds. The font size is a line's height from ascent to descent, as the renderer
/// loads fonts, which makes letters narrower than widths per em would. Any other character
/// counts as wider than the widest of those.
/// </summary>
public sealed class ApproximateTextMeasure : ITextMeasure
{
    /// <summary>The one instance (it keeps no state).</summary>
    public static readonly ApproximateTextMeasure Instance = new();

    /// <summary>How wide a character outside printable ASCII counts, as a share of the font size.</summary>
    public const float OtherWidth = 1f;

    // Advance widths in hundredths of the font size, from ' ' to '~'.
    private static ReadOnlySpan<byte> Hundredths =>
    [
        30, 40, 45, 72, 60, 87, 75, 27, 40, 40, 45, 72, 33, 36, 33, 32,
        60, 60, 60, 60, 60, 60, 60, 60, 60, 60, 35, 35, 72, 72, 72, 50,
        86, 67, 66, 64, 72, 59, 59, 71, 72, 32, 32, 67, 55, 86, 72, 74,
        63, 74, 67, 62, 59, 70, 67, 95, 67, 63, 63, 40, 32, 40, 72, 43,
        43, 58, 62, 51, 62, 59, 38, 62, 62, 30, 30, 58, 30, 90, 62, 60,
        62, 62, 43, 52, 42, 62, 56, 80, 56, 56, 50, 62, 32, 62, 72,
    ];

    /// <inheritdoc/>
    public float LineWidth(ReadOnlySpan<char> line, float fontSize, bool bold)
    {
        if (line.IsEmpty)
        {
            return 0f;
        }
        float ems = 0f;
        foreach (char c in line)
        {
            ems += c is >= ' ' and <= '~' ? Hundredths[c - ' '] * 0.01f : OtherWidth;
        }
        return (ems + (line.Length - 1) * TextLayout.LetterSpacing) * fontSize;
    }
}
