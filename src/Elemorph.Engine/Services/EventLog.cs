using System.Globalization;
using System.Text;
using System.Text.Json;
using Elemorph.Engine.Diagnostics;

namespace Elemorph.Engine.Services;

/// <summary>
/// Appends one JSON object a line to <c>events.jsonl</c> in the data directory: what the desktop
/// stand-ins for the phone's analytics and social services report. The file is capped: past the
/// limit only the newest half is kept. A directory that can't be written costs one warning, then
/// events are dropped silently. Shared by the services so they write one file in order.
/// </summary>
public sealed class EventLog
{
    /// <summary>The name of the event file in the data directory.</summary>
    public const string FileName = "events.jsonl";

    /// <summary>The size past which the file is cut to its newest half, unless another is given.</summary>
    public const long DefaultMaxBytes = 256 * 1024;

    private readonly LogSink _log;
    private readonly Func<DateTimeOffset> _clock;
    private readonly Lock _lock = new();
    private bool _warned;

    /// <summary>An event log in <paramref name="directory"/>.</summary>
    /// <param name="directory">The data directory.</param>
    /// <param name="log">Where the one warning about an unwritable directory goes.</param>
    /// <param name="clock">The time stamped on each event (the wall clock in play, a fixed one in tests).</param>
    /// <param name="maxBytes">The size past which the file is cut (at least 64 bytes).</param>
    public EventLog(string directory, LogSink log, Func<DateTimeOffset> clock, long maxBytes = DefaultMaxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 64);
        Directory = Path.GetFullPath(directory);
        FilePath = Path.Combine(Directory, FileName);
        _log = log;
        _clock = clock;
        MaxBytes = maxBytes;
    }

    /// <summary>The data directory (made absolute).</summary>
    public string Directory { get; }

    /// <summary>The event file.</summary>
    public string FilePath { get; }

    /// <summary>The size past which the file is cut to its newest half.</summary>
    public long MaxBytes { get; }

    /// <summary>Lines written this run (dropped ones excluded).</summary>
    public int Written { get; private set; }

    /// <summary>Writes <c>{"time": ..., "event": name, key: value...}</c>; values are written as JSON strings.</summary>
    public void Append(string eventName, params ReadOnlySpan<(string Key, string Value)> fields)
    {
        byte[] line = Format(_clock(), eventName, fields);
        lock (_lock)
        {
            try
            {
                System.IO.Directory.CreateDirectory(Directory);
                using (var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read))
                {
                    stream.Write(line);
                }
                Written++;
                TrimIfOver();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!_warned)
                {
                    _warned = true;
                    _log.Warning($"events: could not write {FilePath} ({e.Message}); events of this run are not recorded");
                }
            }
        }
    }

    private static byte[] Format(DateTimeOffset time, string eventName, ReadOnlySpan<(string Key, string Value)> fields)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteString("event", eventName);
            foreach (var (key, value) in fields)
            {
                w.WriteString(key, value);
            }
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>
    /// Keeps the newest whole lines that fit in half the cap, written through a temporary file.
    /// Only that tail is read, so a file of any size (one grown past 2 GB, say) is trimmed too.
    /// </summary>
    private void TrimIfOver()
    {
        byte[] tail;
        using (var stream = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            long length = stream.Length;
            if (length <= MaxBytes)
            {
                return;
            }
            long from = length - MaxBytes / 2;
            // One byte more, to see whether the tail starts right after a line break.
            stream.Position = from - 1;
            tail = new byte[length - from + 1];
            stream.ReadExactly(tail);
        }
        // Start on a line boundary so no half line survives.
        int start = 1;
        while (start < tail.Length && tail[start - 1] != (byte)'\n')
        {
            start++;
        }
        string temp = FilePath + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(tail.AsSpan(start));
        }
        File.Move(temp, FilePath, overwrite: true);
    }

    /// <summary>The lines now in the file (for tests and tools).</summary>
    public string[] ReadLines()
    {
        lock (_lock)
        {
            return File.Exists(FilePath) ? File.ReadAllLines(FilePath, Encoding.UTF8) : [];
        }
    }
}
