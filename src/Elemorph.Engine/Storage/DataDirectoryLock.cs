namespace Elemorph.Engine.Storage;

/// <summary>
/// An exclusive lock on <c>elemorph.lock</c> in the data directory, held for the whole run, so
/// that two copies of the game never save over each other's progress. The operating system drops
/// it when the process ends, however it ends, so a crash never leaves a stale lock behind.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    /// <summary>The name of the lock file in the data directory.</summary>
    public const string FileName = "elemorph.lock";

    private readonly FileStream _stream;

    private DataDirectoryLock(FileStream stream)
    {
        _stream = stream;
    }

    /// <summary>Creates the directory if needed and takes the lock without waiting.</summary>
    public static LockAttempt TryAcquire(string directory)
    {
        string path = Path.Combine(directory, FileName);
        try
        {
            Directory.CreateDirectory(directory);
            // FileShare.None is an exclusive lock the OS holds for this process (flock on Unix).
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1);
            return new LockAttempt(LockOutcome.Acquired, new DataDirectoryLock(stream), null);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return new LockAttempt(LockOutcome.HeldByAnotherCopy, null, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new LockAttempt(LockOutcome.Unavailable, null, e.Message);
        }
    }

    /// <summary>Lets go of the lock (the process ending does too).</summary>
    public void Dispose() => _stream.Dispose();

    // EWOULDBLOCK from flock (Linux 11, macOS 35); a sharing or lock violation on Windows.
    private static bool IsHeldElsewhere(IOException e) =>
        e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);
}

/// <summary>What came of trying to lock the data directory.</summary>
public enum LockOutcome
{
    /// <summary>The lock is ours for the run.</summary>
    Acquired,

    /// <summary>Another running copy of the game holds it.</summary>
    HeldByAnotherCopy,

    /// <summary>The lock file could not be made (a read-only or missing location); nothing else holds it.</summary>
    Unavailable,
}

/// <summary>The lock when <see cref="Outcome"/> is <see cref="LockOutcome.Acquired"/>; otherwise why not.</summary>
public readonly record struct LockAttempt(LockOutcome Outcome, DataDirectoryLock? Lock, string? Problem);
