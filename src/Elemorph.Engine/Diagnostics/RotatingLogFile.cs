using System.Globalization;
using System.Text;

namespace Elemorph.Engine.Diagnostics;

/// <summary>
/// The log file in the data folder, <c>elemorph.log</c>. When it passes <see cref="MaxBytes"/> it
/// becomes <c>elemorph.log.1</c> (replacing the previous one) and a new file starts, so the two
/// together never hold much more than twice that. Every line is flushed as it is written, so the
/// end of a crashed run is in the file. Writes come through a <see cref="LogSink"/>, which serialises them.
/// </summary>
public sealed class RotatingLogFile : ILogTarget, IDisposable
{
    /// <summary>The log's name in the data folder.</summary>
    public const string FileName = "elemorph.log";

    /// <summary>The size at which the log is rolled over to <see cref="OldFilePath"/>.</summary>
    public const long DefaultMaxBytes = 200 * 1024;

    private readonly Func<DateTimeOffset> _clock;
    private FileStream? _stream;
    private long _length;

    private RotatingLogFile(string directory, Func<DateTimeOffset> clock, long maxBytes)
    {
        FilePath = Path.Combine(directory, FileName);
        _clock = clock;
        MaxBytes = maxBytes;
    }

    /// <summary>Where the current log is.</summary>
    public string FilePath { get; }

    /// <summary>The one earlier log kept after a roll-over.</summary>
    public string OldFilePath => FilePath + ".1";

    /// <summary>The size at which the log rolls over.</summary>
    public long MaxBytes { get; }

    /// <summary>Opens (appends to) the log in <paramref name="directory"/>; null with the reason when it cannot be written.</summary>
    public static RotatingLogFile? TryOpen(string directory, Func<DateTimeOffset> clock, out string? problem, long maxBytes = DefaultMaxBytes)
    {
        var log = new RotatingLogFile(directory, clock, maxBytes);
        try
        {
            Directory.CreateDirectory(directory);
            log.Open();
            problem = null;
            return log;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"could not open the log file {log.FilePath}: {e.Message}";
            return null;
        }
    }

    /// <inheritdoc/>
    public void Write(LogLevel level, string text)
    {
        if (_stream is null)
        {
            return;
        }
        string stamp = _clock().ToString("yyyy-MM-dd HH:mm:ss.fff zzz", CultureInfo.InvariantCulture);
        byte[] bytes = Encoding.UTF8.GetBytes($"{stamp} {Name(level),-7} {text}\n");
        try
        {
            if (_length > 0 && _length + bytes.Length > MaxBytes)
            {
                Rotate();
            }
            _stream.Write(bytes);
            _stream.Flush();
            _length += bytes.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk must not take the game down; the console still has the line.
            _stream?.Dispose();
            _stream = null;
        }
    }

    private void Open()
    {
        if (File.Exists(FilePath) && new FileInfo(FilePath).Length >= MaxBytes)
        {
            File.Move(FilePath, OldFilePath, overwrite: true);
        }
        // Shared for reading so a player can look at the log while the game runs.
        _stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _length = _stream.Length;
    }

    private void Rotate()
    {
        _stream!.Dispose();
        _stream = null;
        File.Move(FilePath, OldFilePath, overwrite: true);
        Open();
    }

    private static string Name(LogLevel level) => level switch
    {
        LogLevel.Debug => "debug",
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        _ => "error",
    };

    /// <summary>Closes the file.</summary>
    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
