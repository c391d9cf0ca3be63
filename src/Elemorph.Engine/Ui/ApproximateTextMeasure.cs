namespace Elemorph.Engine.Ui;

/// <summary>
/// A font-free measure for headless runs, never narrower than the game's font draws: each
/// character counts as wide as the widest of its class in DejaVu Sans Bold (narrow marks and
/// letters such as i, l and the stops; the other lower-case letters; capitals, digits and the
/// rest; the very wide M, W, m, w and symbols), plus the letter spacing the renderer adds.
/// Characters it does not know count as very wide.
/// </summary>
public sealed class ApproximateTextMeasure : ITextMeasure
{
    /// <summary>The one instance (it keeps no state).</summary>
    public static readonly ApproximateTextMeasure Instance = new();

    private const string Narrow = " !'(),-./:;I[\\]`fijlrt|J";
    private const string Wide = "MWmw@%&#+<=>^~OQ";

    /// <summary>Widths, as fractions of the font size, of the four classes.</summary>
    public const float NarrowWidth = 0.48f;

    /// <inheritdoc cref="NarrowWidth"/>
    public const float LowerWidth = 0.73f;

    /// <inheritdoc cref="NarrowWidth"/>
    public const float CommonWidth = 0.86f;

    /// <inheritdoc cref="NarrowWidth"/>
    public const float WideWidth = 1.11f;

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
            ems += Width(c);
        }
        return (ems + (line.Length - 1) * TextLayout.LetterSpacing) * fontSize;
    }

    private static float Width(char c)
    {
        if (c > '~')
        {
            return WideWidth;
        }
        if (Narrow.Contains(c))
        {
            return NarrowWidth;
        }
        if (Wide.Contains(c))
        {
            return WideWidth;
        }
        return c is >= 'a' and <= 'z' ? LowerWidth : CommonWidth;
    }
}
