using System.Runtime.InteropServices;

namespace Elemorph;

/// <summary>
/// The Windows build is a windowed program with no console of its own; started from a terminal it
/// borrows that terminal's console, so --help, --version and error messages still show there.
/// </summary>
internal static partial class WindowsConsole
{
    private const int ParentProcess = -1;

    public static void AttachToParent()
    {
        if (OperatingSystem.IsWindows())
        {
            // Fails harmlessly when started from Explorer (no parent console) or when output is redirected.
            _ = AttachConsole(ParentProcess);
        }
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
