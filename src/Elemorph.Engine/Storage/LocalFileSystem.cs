/*
 * Carries out the store's file operations with .NET's file classes, calling libc directly where
 * those fall short. Probe asks statx on Linux and uses the portable checks elsewhere, while
 * SyncDirectory opens and syncs a directory through native calls on systems other than Windows.
 * Native failures become IOException, which the store's handlers catch. No state is kept between
 * calls, and each opened file is owned by the LocalFile returned to the caller.
 */
using System.Runtime.InteropServices;

namespace Elemorph.Engine.Storage;

/// <summary>The real disk. On Linux a path's kind comes from the kernel, so a pipe or a device is known before it is opened.</summary>
public sealed class LocalFileSystem : IStorageFileSystem
{
    /// <inheritdoc/>
    public StorageEntry Probe(string path) => OperatingSystem.IsLinux() ? ProbeLinux(path) : ProbePortable(path);

    /// <inheritdoc/>
    public string? ResolveLinkTarget(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is null)
        {
            return null;
        }
        // Follows a chain of links to its end and gives an absolute path.
        return info.ResolveLinkTarget(returnFinalTarget: true)?.FullName;
    }

    /// <inheritdoc/>
    public byte[] ReadAll(string path, int maxBytes)
    {
        // Buffering is off because the loop below reads straight into its own array.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        // Never trust the length the file claims: read at most one byte past the limit.
        var buffer = new byte[(int)Math.Min(maxBytes + 1L, Math.Max(stream.Length, 0) + 1)];
        int total = 0;
        while (true)
        {
            // The spare byte lets the end be seen without growing: a 300-byte file gets 301 bytes,
            // the first read can take 300 and the next returns 0. A full buffer means the file
            // outgrew its claimed length, so 301 doubles to 602, up to maxBytes + 1. Filling that
            // last size proves the file is over the limit.
            if (total == buffer.Length)
            {
                if (buffer.Length > maxBytes)
                {
                    throw new IOException($"the file is larger than {maxBytes} bytes");
                }
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
            }
            // A read may return fewer bytes than asked for. There is always room left here, so 0
            // can only mean the end of the file.
            int n = stream.Read(buffer, total, buffer.Length - total);
            if (n == 0)
            {
                break;
            }
            total += n;
        }
        return total == buffer.Length ? buffer : buffer[..total];
    }

    /// <inheritdoc/>
    public IStorageFile OpenWrite(string path) => new LocalFile(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0));

    /// <inheritdoc/>
    public void Rename(string source, string destination, bool overwrite) => File.Move(source, destination, overwrite);

    /// <inheritdoc/>
    public void Delete(string path) => File.Delete(path);

    /// <inheritdoc/>
    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    /// <inheritdoc/>
    public void SyncDirectory(string path)
    {
        // Windows keeps directory entries durable itself and has no way to flush a directory.
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        // Flags of 0 open for reading only, the mode a directory allows; fsync needs just the
        // descriptor.
        int fd = Native.open(path, 0);
        if (fd < 0)
        {
            throw Native.Error("open", path);
        }
        try
        {
            if (Native.fsync(fd) != 0)
            {
                // The error is built before the finally block runs, so close can't replace the
                // error code fsync left.
                throw Native.Error("sync", path);
            }
        }
        finally
        {
            _ = Native.close(fd);
        }
    }

    /// <summary>
    /// Passing 0 as flags makes statx follow symbolic links, so a link to nothing counts as
    /// Missing.
    /// </summary>
    private static StorageEntry ProbeLinux(string path)
    {
        // statx's buffer has the same layout on every Linux architecture, unlike stat's.
        var buffer = new byte[256];
        if (Native.statx(Native.AtCurrentDirectory, path, 0, Native.StatxType | Native.StatxSize, buffer) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            // NotADirectory means a parent in the path is a file, so nothing can exist at the path
            // itself.
            if (errno is Native.NoSuchEntry or Native.NotADirectory)
            {
                return new StorageEntry(StorageEntryKind.Missing, 0);
            }
            throw Native.Error("inspect", path, errno);
        }
        // The mode is 16 bits at offset 28 and the size 64 bits at offset 40. The mask keeps the
        // file type and drops the permissions: 0x81A4, a regular file with mode 0644, becomes
        // 0x8000.
        int type = BitConverter.ToUInt16(buffer, 28) & 0xF000;
        long length = BitConverter.ToInt64(buffer, 40);
        var kind = type switch
        {
            0x8000 => StorageEntryKind.File,
            0x4000 => StorageEntryKind.Directory,
            _ => StorageEntryKind.Special,
        };
        return new StorageEntry(kind, length);
    }

    /// <summary>
    /// Tells only files, directories and missing paths apart; it never answers Special.
    /// </summary>
    private static StorageEntry ProbePortable(string path)
    {
        // Checked first because FileInfo.Exists is false for a directory, which would then pass as
        // Missing.
        if (Directory.Exists(path))
        {
            return new StorageEntry(StorageEntryKind.Directory, 0);
        }
        var info = new FileInfo(path);
        return info.Exists ? new StorageEntry(StorageEntryKind.File, info.Length) : new StorageEntry(StorageEntryKind.Missing, 0);
    }

    private sealed class LocalFile(FileStream stream) : IStorageFile
    {
        public void Write(ReadOnlySpan<byte> bytes) => stream.Write(bytes);

        /// <summary>
        /// Passing true asks the system to write its own cached data to the disk, where a plain
        /// Flush would stop at handing it over.
        /// </summary>
        public void FlushToDisk() => stream.Flush(flushToDisk: true);

        public void Dispose() => stream.Dispose();
    }

    private static class Native
    {
        public const int AtCurrentDirectory = -100;
        public const uint StatxType = 0x1;
        public const uint StatxSize = 0x200;
        public const int NoSuchEntry = 2;
        public const int NotADirectory = 20;

        /// <summary>
        /// SetLastError makes the runtime keep errno right after the call, for GetLastPInvokeError
        /// to read later.
        /// </summary>
        [DllImport("libc", SetLastError = true)]
        public static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);

        /// <summary>
        /// Without an errno it takes the one saved by the last native call, so it must run before
        /// another such call. The code also becomes the exception's HResult.
        /// </summary>
        public static IOException Error(string what, string path, int? errno = null)
        {
            int code = errno ?? Marshal.GetLastPInvokeError();
            return new IOException($"could not {what} {path}: {Marshal.GetPInvokeErrorMessage(code)}", code);
        }
    }
}
