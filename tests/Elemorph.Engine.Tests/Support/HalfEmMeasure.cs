using Elemorph.Engine.Ui;

namespace Elemorph.Engine.Tests.Support;

/// <summary>A text measure with every character half the font size wide and no spacing, so widths are easy to reckon.</summary>
public sealed class HalfEmMeasure : ITextMeasure
{
    public float LineWidth(ReadOnlySpan<char> line, float fontSize, bool bold) => line.Length * fontSize * 0.5f;
}
