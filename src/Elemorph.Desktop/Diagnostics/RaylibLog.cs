using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Elemorph.Engine.Diagnostics;
using Raylib_cs;

namespace Elemorph.Desktop.Diagnostics;

/// <summary>
/// Sends Raylib's own messages (warnings and errors only) into the game's log instead of straight
/// to the terminal, so they land in the log file with everything else.
/// </summary>
public static unsafe class RaylibLog
{
    // Raylib has one process-wide log callback, so the sink it writes to is process-wide too.
    private static LogSink? _sink;

    // Set on a thread whose Raylib calls are expected to complain (the audio device search).
    [ThreadStatic]
    private static bool _quiet;

    /// <summary>Runs <paramref name="action"/> with Raylib's messages from this thread kept to the log file, as debug lines.</summary>
    internal static T Quietly<T>(Func<T> action)
    {
        bool was = _quiet;
        _quiet = true;
        try
        {
            return action();
        }
        finally
        {
            _quiet = was;
        }
    }

    /// <summary>Routes Raylib's log to <paramref name="sink"/>; call before the window or the audio device is opened.</summary>
    public static void Attach(LogSink sink)
    {
        _sink = sink;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnTrace);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var sink = _sink;
            if (sink is null)
            {
                return;
            }
            string message = Logging.GetLogMessage((nint)text, (nint)args);
            sink.Write(_quiet ? LogLevel.Debug : LevelOf(level), "raylib: " + message);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Nothing may unwind into native code; a line that cannot be formatted is dropped.
        }
    }

    internal static LogLevel LevelOf(int raylibLevel) => raylibLevel switch
    {
        >= (int)TraceLogLevel.Error => LogLevel.Error,
        (int)TraceLogLevel.Warning => LogLevel.Warning,
        _ => LogLevel.Debug,
    };
}
