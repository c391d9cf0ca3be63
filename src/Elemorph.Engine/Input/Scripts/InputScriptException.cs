namespace Elemorph.Engine.Input.Scripts;

/// <summary>An input script that cannot be used: the file, the line (0 for the file as a whole) and what is wrong.</summary>
public sealed class InputScriptException : Exception
{
    /// <summary>A fault on <paramref name="line"/> of the script <paramref name="source"/>.</summary>
    public InputScriptException(string source, int line, string problem)
        : base(line > 0 ? $"{source}:{line}: {problem}" : $"{source}: {problem}")
    {
        ScriptName = source;
        Line = line;
        Problem = problem;
    }

    /// <summary>The script at fault (its file name).</summary>
    public string ScriptName { get; }

    /// <summary>The 1-based line at fault.</summary>
    public int Line { get; }

    /// <summary>What is wrong, without the location.</summary>
    public string Problem { get; }
}
