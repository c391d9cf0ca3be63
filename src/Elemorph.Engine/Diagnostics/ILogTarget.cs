namespace Elemorph.Engine.Diagnostics;

/// <summary>Somewhere log lines are kept beyond the console, such as the log file in the data folder.</summary>
public interface ILogTarget
{
    void Write(LogLevel level, string text);
}
