namespace Elemorph.Engine.Storage;

/// <summary>
/// The few file operations the settings store needs, behind one seam so that tests and tools can
/// make any of them fail or slow down. Every failure is an <see cref="IOException"/> or an
/// <see cref="UnauthorizedAccessException"/>.
/// </summary>
public interface IStorageFileSystem
{
    /// <summary>What is at <paramref name="path"/>, following symbolic links.</summary>
    StorageEntry Probe(string path);

    /// <summary>The final target when <paramref name="path"/> is a symbolic link (whether or not the target exists); null otherwise.</summary>
    string? ResolveLinkTarget(string path);

    /// <summary>Reads the whole file; a file longer than <paramref name="maxBytes"/> is an error, and no more than that is ever read.</summary>
    byte[] ReadAll(string path, int maxBytes);

    /// <summary>Creates or truncates a file for writing, held exclusively until disposed.</summary>
    IStorageFile OpenWrite(string path);

    /// <summary>Renames a file; with <paramref name="overwrite"/> an existing destination is replaced atomically.</summary>
    void Rename(string source, string destination, bool overwrite);

    /// <summary>Deletes a file if it exists.</summary>
    void Delete(string path);

    /// <summary>Creates the directory and any missing parents.</summary>
    void CreateDirectory(string path);

    /// <summary>Makes the directory's entries (the renames done in it) durable.</summary>
    void SyncDirectory(string path);
}

/// <summary>A file open for writing through an <see cref="IStorageFileSystem"/>.</summary>
public interface IStorageFile : IDisposable
{
    /// <summary>Writes <paramref name="bytes"/> at the end of what was written so far.</summary>
    void Write(ReadOnlySpan<byte> bytes);

    /// <summary>Writes what is buffered through to the disk; throws when the disk did not take it.</summary>
    void FlushToDisk();
}

/// <summary>What a path names on disk.</summary>
public enum StorageEntryKind
{
    /// <summary>Nothing is there.</summary>
    Missing,

    /// <summary>A regular file.</summary>
    File,

    /// <summary>A directory.</summary>
    Directory,

    /// <summary>A pipe, a device, a socket: never read or written as a settings file.</summary>
    Special,
}

/// <summary>The kind and length of what a path names.</summary>
public readonly record struct StorageEntry(StorageEntryKind Kind, long Length);
