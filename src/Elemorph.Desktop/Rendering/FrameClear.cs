using System.Runtime.InteropServices;
using Raylib_cs;

namespace Elemorph.Desktop.Rendering;

/// <summary>
/// Clears the window for a frame: colour, depth and stencil together. Raylib clears colour and
/// depth only, which leaves the window's packed depth-and-stencil buffer to be cleared around
/// its stencil bits: a read and a write of every pixel on a software renderer, and off the fast
/// path on many cards. Clearing all three is one plain fill. Where the system's GL library
/// can't be found, Raylib's own clear is used.
/// </summary>
internal static unsafe class FrameClear
{
    private const uint ColorBit = 0x4000;
    private const uint DepthBit = 0x100;
    private const uint StencilBit = 0x400;

    /// <summary>glClear of the GL library the window's context comes from; resolved once, never changed.</summary>
    private static readonly delegate* unmanaged<uint, void> GlClear = Find();

    /// <summary>True when the full clear is in use (false: Raylib's colour-and-depth clear).</summary>
    public static bool ClearsStencil => GlClear is not null;

    public static void Clear(Color color)
    {
        if (GlClear is null)
        {
            Raylib.ClearBackground(color);
            return;
        }
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        GlClear(ColorBit | DepthBit | StencilBit);
    }

    private static delegate* unmanaged<uint, void> Find()
    {
        // On Linux the dispatching libraries hand the call to whichever context is current, GLX or EGL.
        string[] libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : OperatingSystem.IsLinux() ? ["libGL.so.1", "libOpenGL.so.0"]
            : [];
        foreach (string library in libraries)
        {
            if (NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, "glClear", out var clear))
            {
                return (delegate* unmanaged<uint, void>)clear;
            }
        }
        return null;
    }
}
