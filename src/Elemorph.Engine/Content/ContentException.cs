namespace Elemorph.Engine.Content;

/// <summary>
/// Authored data that can't be used: names the file, the entry (e.g. <c>levels[3]</c>) and the
/// field at fault. The message reads <c>"&lt;file&gt;: &lt;entry&gt;: &lt;field&gt;: &lt;what is wrong&gt;"</c>.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string entry, string field, string problem, int? line = null, Exception? inner = null)
        : base(Format(file, entry, field, problem, line), inner)
    {
        File = file;
        Entry = entry;
        Field = field;
        Problem = problem;
        Line = line;
    }

    public string File { get; }

    public string Entry { get; }

    public string Field { get; }

    /// <summary>What is wrong, without the location.</summary>
    public string Problem { get; }

    /// <summary>1-based line in the file, when known.</summary>
    public int? Line { get; }

    private static string Format(string file, string entry, string field, string problem, int? line) =>
        line is null ? $"{file}: {entry}: {field}: {problem}" : $"{file}: {entry}: {field}: {problem} (line {line})";
}
