namespace Elemorph.Engine.Storage;

/// <summary>The operations of an <see cref="IStorageFileSystem"/>, as faults name them.</summary>
public enum StorageOperation
{
    /// <summary>Asking what a path names.</summary>
    Probe,
    /// <summary>Reading a whole file.</summary>
    Read,
    /// <summary>Creating or truncating a file for writing.</summary>
    OpenWrite,
    /// <summary>Writing bytes to an open file.</summary>
    Write,
    /// <summary>Writing an open file through to the disk.</summary>
    FlushToDisk,
    /// <summary>Renaming a file.</summary>
    Rename,
    /// <summary>Deleting a file.</summary>
    Delete,
    /// <summary>Creating a directory.</summary>
    CreateDirectory,
    /// <summary>Making a directory's renames durable.</summary>
    SyncDirectory,
}

/// <summary>
/// For tests and tools: forwards to another file system (the real disk by default), fails the
/// operations it is told to fail, can slow every write down, and keeps a journal of what was done.
/// </summary>
public sealed class FaultInjectingFileSystem : IStorageFileSystem
{
    private readonly IStorageFileSystem _inner;
    private readonly List<Fault> _faults = [];
    private readonly List<string> _journal = [];
    private readonly Lock _lock = new();

    /// <summary>Forwards to <paramref name="inner"/>, or to the real disk when none is given.</summary>
    public FaultInjectingFileSystem(IStorageFileSystem? inner = null)
    {
        _inner = inner ?? new LocalFileSystem();
    }

    /// <summary>Slept halfway through every write, so that a process killed from outside is likely to die with a half-written file.</summary>
    public TimeSpan WriteDelay { get; set; }

    /// <summary>What was done, in order, as "operation file-name" (e.g. "Rename settings.json.tmp settings.json").</summary>
    public IReadOnlyList<string> Journal
    {
        get
        {
            lock (_lock)
            {
                return [.. _journal];
            }
        }
    }

    /// <summary>
    /// Makes <paramref name="operation"/> throw <paramref name="error"/> (an I/O error by default)
    /// on paths whose file name is <paramref name="fileName"/> (any path when null), the next
    /// <paramref name="times"/> times.
    /// </summary>
    public void Fail(StorageOperation operation, string? fileName, Exception? error = null, int times = int.MaxValue)
    {
        lock (_lock)
        {
            _faults.Add(new Fault(operation, fileName, error ?? new IOException("Input/output error (injected)"), times));
        }
    }

    /// <summary>Ends every fault: the disk behaves again.</summary>
    public void Heal()
    {
        lock (_lock)
        {
            _faults.Clear();
        }
    }

    /// <inheritdoc/>
    public StorageEntry Probe(string path)
    {
        Enter(StorageOperation.Probe, path);
        return _inner.Probe(path);
    }

    /// <inheritdoc/>
    public string? ResolveLinkTarget(string path) => _inner.ResolveLinkTarget(path);

    /// <inheritdoc/>
    public byte[] ReadAll(string path, int maxBytes)
    {
        Enter(StorageOperation.Read, path);
        return _inner.ReadAll(path, maxBytes);
    }

    /// <inheritdoc/>
    public IStorageFile OpenWrite(string path)
    {
        Enter(StorageOperation.OpenWrite, path);
        return new File(this, path, _inner.OpenWrite(path));
    }

    /// <inheritdoc/>
    public void Rename(string source, string destination, bool overwrite)
    {
        Enter(StorageOperation.Rename, source, destination);
        _inner.Rename(source, destination, overwrite);
    }

    /// <inheritdoc/>
    public void Delete(string path)
    {
        Enter(StorageOperation.Delete, path);
        _inner.Delete(path);
    }

    /// <inheritdoc/>
    public void CreateDirectory(string path)
    {
        Enter(StorageOperation.CreateDirectory, path);
        _inner.CreateDirectory(path);
    }

    /// <inheritdoc/>
    public void SyncDirectory(string path)
    {
        Enter(StorageOperation.SyncDirectory, path);
        _inner.SyncDirectory(path);
    }

    private void Enter(StorageOperation operation, string path, string? second = null)
    {
        string name = Path.GetFileName(path.TrimEnd(Path.DirectorySeparatorChar));
        lock (_lock)
        {
            _journal.Add(second is null ? $"{operation} {name}" : $"{operation} {name} {Path.GetFileName(second)}");
            for (int i = 0; i < _faults.Count; i++)
            {
                var f = _faults[i];
                if (f.Operation != operation || (f.FileName is not null && f.FileName != name))
                {
                    continue;
                }
                _faults[i] = f with { Times = f.Times - 1 };
                if (f.Times <= 1)
                {
                    _faults.RemoveAt(i);
                }
                throw f.Error;
            }
        }
    }

    private readonly record struct Fault(StorageOperation Operation, string? FileName, Exception Error, int Times);

    private sealed class File(FaultInjectingFileSystem owner, string path, IStorageFile inner) : IStorageFile
    {
        public void Write(ReadOnlySpan<byte> bytes)
        {
            owner.Enter(StorageOperation.Write, path);
            if (owner.WriteDelay <= TimeSpan.Zero)
            {
                inner.Write(bytes);
                return;
            }
            int half = bytes.Length / 2;
            inner.Write(bytes[..half]);
            Thread.Sleep(owner.WriteDelay);
            inner.Write(bytes[half..]);
        }

        public void FlushToDisk()
        {
            owner.Enter(StorageOperation.FlushToDisk, path);
            inner.FlushToDisk();
        }

        public void Dispose() => inner.Dispose();
    }
}
