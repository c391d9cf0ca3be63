namespace Elemorph.Engine.Input.Scripts;

/// <summary>An input script that cannot be used: the file, the line (0 for the file as a whole) and what is wrong.</summary>
public sealed class InputScriptException : Exception
{
    public InputScriptException(string source, int line, string problem)
        : base(line > 0 ? $"{source}:{line}: {problem}" : $"{source}: {problem}")
    {
        ScriptName = source;
        Line = line;
        Problem = problem;
    }

    public string ScriptName { get; }

    public int Line { get; }

    public string Problem { get; }
}
