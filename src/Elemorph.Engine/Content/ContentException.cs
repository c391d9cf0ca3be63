namespace Elemorph.Engine.Content;

/// <summary>
/// Authored data that can't be used: names the file, the entry (e.g. <c>levels[3]</c>) and the
/// field at fault. The message reads <c>"&lt;file&gt;: &lt;entry&gt;: &lt;field&gt;: &lt;what is wrong&gt;"</c>.
/// </summary>
public sealed class ContentException : Exception
{
    /// <summary>A fault at <paramref name="entry"/>, <paramref name="field"/> of <paramref name="file"/>, optionally with its line.</summary>
    /// <param name="file">The content file, as the player would look for it.</param>
    /// <param name="entry">Where in the file, e.g. <c>levels[3]</c>.</param>
    /// <param name="field">The field at fault.</param>
    /// <param name="problem">What is wrong.</param>
    /// <param name="line">1-based line, when known.</param>
    /// <param name="inner">The error that revealed the fault, if any.</param>
    public ContentException(string file, string entry, string field, string problem, int? line = null, Exception? inner = null)
        : base(Format(file, entry, field, problem, line), inner)
    {
        File = file;
        Entry = entry;
        Field = field;
        Problem = problem;
        Line = line;
    }

    /// <summary>The content file at fault.</summary>
    public string File { get; }

    /// <summary>The entry at fault, e.g. <c>levels[3]</c>.</summary>
    public string Entry { get; }

    /// <summary>The field at fault.</summary>
    public string Field { get; }

    /// <summary>What is wrong, without the location.</summary>
    public string Problem { get; }

    /// <summary>1-based line in the file, when known.</summary>
    public int? Line { get; }

    private static string Format(string file, string entry, string field, string problem, int? line) =>
        line is null ? $"{file}: {entry}: {field}: {problem}" : $"{file}: {entry}: {field}: {problem} (line {line})";
}
