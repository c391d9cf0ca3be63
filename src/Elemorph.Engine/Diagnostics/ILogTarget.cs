namespace Elemorph.Engine.Diagnostics;

/// <summary>Somewhere log lines are kept beyond the console, such as the log file in the data folder.</summary>
public interface ILogTarget
{
    /// <summary>Keeps one line; called for every level, debug included.</summary>
    void Write(LogLevel level, string text);
}
