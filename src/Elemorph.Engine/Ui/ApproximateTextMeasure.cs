namespace Elemorph.Engine.Ui;

/// <summary>
/// A font-free measure for headless runs, never narrower than the game's font draws: each
/// printable ASCII character counts as wide as DejaVu Sans Bold makes it, rounded up to a
/// hundredth of the font size (the regular face is nowhere wider), plus the letter spacing the
/// renderer adds. Any other character counts as wider than the widest of those.
/// </summary>
public sealed class ApproximateTextMeasure : ITextMeasure
{
    /// <summary>The one instance (it keeps no state).</summary>
    public static readonly ApproximateTextMeasure Instance = new();

    /// <summary>How wide a character outside printable ASCII counts, as a share of the font size.</summary>
    public const float OtherWidth = 1.2f;

    // Advance widths in hundredths of the font size, from ' ' to '~'.
    private static ReadOnlySpan<byte> Hundredths =>
    [
        35, 46, 53, 84, 70, 101, 88, 31, 46, 46, 53, 84, 38, 42, 38, 37,
        70, 70, 70, 70, 70, 70, 70, 70, 70, 70, 40, 40, 84, 84, 84, 59,
        100, 78, 77, 74, 84, 69, 69, 83, 84, 38, 38, 78, 64, 100, 84, 86,
        74, 86, 78, 73, 69, 82, 78, 111, 78, 73, 73, 46, 37, 46, 84, 50,
        50, 68, 72, 60, 72, 68, 44, 72, 72, 35, 35, 67, 35, 105, 72, 69,
        72, 72, 50, 60, 48, 72, 66, 93, 65, 66, 59, 72, 37, 72, 84,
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
