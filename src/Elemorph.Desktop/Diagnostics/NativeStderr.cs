using System.Runtime.InteropServices;
using System.Text;

namespace Elemorph.Desktop.Diagnostics;

/// <summary>
/// Catches what native libraries print straight to the process's standard error while one call
/// runs (the sound libraries list every device they fail to open on a machine without a sound
/// card). Only on Linux, where that noise comes from; elsewhere the call simply runs.
/// </summary>
internal static partial class NativeStderr
{
    private const int StandardError = 2;

    /// <summary>Runs <paramref name="action"/> and returns what native code wrote to standard error meanwhile.</summary>
    public static string Capture(Action action)
    {
        if (!OperatingSystem.IsLinux())
        {
            action();
            return "";
        }
        // The managed writer holds its own duplicate of descriptor 2 once it exists, so the game's
        // own messages still reach the terminal while the descriptor points elsewhere.
        Console.Error.Flush();
        FileStream file;
        try
        {
            string path = Path.Combine(Path.GetTempPath(), $"elemorph-stderr-{Guid.NewGuid():N}.txt");
            file = new FileStream(path, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.DeleteOnClose);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            action();
            return "";
        }
        using (file)
        {
            int saved = Dup(StandardError);
            bool redirected = saved >= 0 && Dup2((int)file.SafeFileHandle.DangerousGetHandle(), StandardError) >= 0;
            try
            {
                action();
            }
            finally
            {
                if (redirected)
                {
                    _ = Dup2(saved, StandardError);
                }
                if (saved >= 0)
                {
                    _ = Close(saved);
                }
            }
            file.Position = 0;
            using var reader = new StreamReader(file, Encoding.UTF8, detectEncodingFromByteOrderMarks: false, leaveOpen: true);
            return reader.ReadToEnd();
        }
    }

    [LibraryImport("libc", EntryPoint = "dup", SetLastError = true)]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2", SetLastError = true)]
    private static partial int Dup2(int from, int to);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
