namespace Elemorph.Engine.Diagnostics;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// Where the runtime and the game write their log lines. Tests read <see cref="Lines"/>; the app
/// echoes info to standard output and warnings and errors to standard error.
/// </summary>
public sealed class LogSink
{
    private const int MaxKept = 2000;
    private readonly List<(LogLevel Level, string Text)> _lines = [];

    public bool EchoToConsole { get; set; }

    /// <summary>The most recent lines, oldest first (at most a couple of thousand are kept).</summary>
    public IReadOnlyList<(LogLevel Level, string Text)> Lines => _lines;

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        if (_lines.Count >= MaxKept)
        {
            _lines.RemoveRange(0, MaxKept / 2);
        }
        _lines.Add((level, text));
        if (EchoToConsole)
        {
            if (level == LogLevel.Info)
            {
                Console.Out.WriteLine(text);
            }
            else
            {
                Console.Error.WriteLine((level == LogLevel.Warning ? "warning: " : "error: ") + text);
            }
        }
    }

    public void Clear() => _lines.Clear();
}
