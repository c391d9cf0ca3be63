using System.Runtime.InteropServices;

namespace Elemorph.Desktop.Tests.Support;

/// <summary>
/// Presses real keys on the test's X display through the XTEST extension (what xdotool uses), so
/// the window hears them as it hears a keyboard. Null when the library or the display can't be had.
/// </summary>
public sealed partial class XTest : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xtst = "libXtst.so.6";

    private readonly IntPtr _display;

    private XTest(IntPtr display)
    {
        _display = display;
    }

    /// <summary>Why the extension can't be had, for the skip message.</summary>
    public static string? Problem { get; private set; }

    /// <summary>The libraries are there (checked once).</summary>
    public static bool Available { get; } = Check();

    private static bool Check()
    {
        if (OperatingSystem.IsLinux() && NativeLibrary.TryLoad(Xtst, out _) && NativeLibrary.TryLoad(X11, out _))
        {
            return true;
        }
        Problem = "libXtst and libX11 are needed (apt-get install libxtst6)";
        return false;
    }

    public static XTest Open(string display)
    {
        var d = XOpenDisplay(display);
        Assert.True(d != IntPtr.Zero, $"display {display} could not be opened");
        return new XTest(d);
    }

    /// <summary>Moves the pointer to (x, y) on the screen.</summary>
    public void MoveTo(int x, int y)
    {
        XTestFakeMotionEvent(_display, -1, x, y, 0);
        XFlush(_display);
    }

    /// <summary>Presses and lets go of the key with this X keysym at once: both reach the window together.</summary>
    public void Tap(uint keysym)
    {
        uint code = XKeysymToKeycode(_display, keysym);
        XTestFakeKeyEvent(_display, code, 1, 0);
        XTestFakeKeyEvent(_display, code, 0, 0);
        XFlush(_display);
    }

    public void Dispose() => XCloseDisplay(_display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(X11)]
    private static partial byte XKeysymToKeycode(IntPtr display, nuint keysym);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, nuint delay);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);
}
