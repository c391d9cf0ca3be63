namespace Elemorph.Engine.Diagnostics;

public enum LogLevel
{
    /// <summary>Detail for the log file only (which font was loaded, how long start-up took); never echoed.</summary>
    Debug,
    Info,
    Warning,
    Error,
}

/// <summary>
/// Where the runtime, the game and the app write their log lines. Tests read <see cref="Lines"/>;
/// the app echoes info to standard output and warnings and errors to standard error, and hands
/// every line to its log file through <see cref="Target"/>. Native libraries may log from their
/// own threads, so writes are serialised.
/// </summary>
public sealed class LogSink
{
    private const int MaxKept = 2000;
    private readonly List<(LogLevel Level, string Text)> _lines = [];
    private readonly Lock _lock = new();

    public bool EchoToConsole { get; set; }

    /// <summary>Receives every line, whatever its level (the app's log file).</summary>
    public ILogTarget? Target { get; set; }

    /// <summary>The most recent lines, oldest first (at most a couple of thousand are kept).</summary>
    public IReadOnlyList<(LogLevel Level, string Text)> Lines => _lines;

    public void Debug(string text) => Write(LogLevel.Debug, text);

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        lock (_lock)
        {
            if (_lines.Count >= MaxKept)
            {
                _lines.RemoveRange(0, MaxKept / 2);
            }
            _lines.Add((level, text));
            Target?.Write(level, text);
            if (EchoToConsole && level != LogLevel.Debug)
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
    }

    public void Clear()
    {
        lock (_lock)
        {
            _lines.Clear();
        }
    }
}
