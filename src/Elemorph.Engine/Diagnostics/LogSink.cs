namespace Elemorph.Engine.Diagnostics;

/// <summary>How serious a log line is.</summary>
public enum LogLevel
{
    /// <summary>Detail for the log file only (which font was loaded, how long start-up took); never echoed.</summary>
    Debug,

    /// <summary>Something worth knowing; echoed to standard output.</summary>
    Info,

    /// <summary>Something off that the run survives; echoed to standard error.</summary>
    Warning,

    /// <summary>Something that failed; echoed to standard error.</summary>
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

    /// <summary>Whether lines are also written to the console as they come.</summary>
    public bool EchoToConsole { get; set; }

    /// <summary>Receives every line, whatever its level (the app's log file).</summary>
    public ILogTarget? Target { get; set; }

    /// <summary>The most recent lines, oldest first (at most a couple of thousand are kept).</summary>
    public IReadOnlyList<(LogLevel Level, string Text)> Lines => _lines;

    /// <summary>Writes a detail line for the log file only.</summary>
    public void Debug(string text) => Write(LogLevel.Debug, text);

    /// <summary>Writes an information line.</summary>
    public void Info(string text) => Write(LogLevel.Info, text);

    /// <summary>Writes a warning.</summary>
    public void Warning(string text) => Write(LogLevel.Warning, text);

    /// <summary>Writes an error.</summary>
    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Keeps the line (dropping the oldest half once a couple of thousand are kept) and echoes it when asked.</summary>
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

    /// <summary>Forgets every kept line.</summary>
    public void Clear()
    {
        lock (_lock)
        {
            _lines.Clear();
        }
    }
}
