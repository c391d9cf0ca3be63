namespace Elemorph.Engine.Diagnostics;

/// <summary>
/// The exceptions game code threw that the frame caught and went on from (a hook, a routine, a
/// tween callback): each is logged as an error and counted, so a clean run counts none.
/// </summary>
public sealed class CaughtErrors
{
    private readonly LogSink _log;

    /// <summary>Errors go to <paramref name="log"/>.</summary>
    public CaughtErrors(LogSink log)
    {
        _log = log;
    }

    /// <summary>How many errors were reported so far.</summary>
    public int Count { get; private set; }

    /// <summary>Logs <paramref name="message"/> as an error and counts it.</summary>
    public void Report(string message)
    {
        _log.Error(message);
        Count++;
    }
}
