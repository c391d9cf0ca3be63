using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Elemorph.Desktop.Tests.Support;

/// <summary>
/// Tests that start Raylib in this process (a window, the audio device): its state is the
/// process's own, one window and one device at a time, so they run one after another. They run
/// beside every other test, which starts Raylib only in child processes.
/// </summary>
[CollectionDefinition(Name)]
public sealed unsafe partial class InProcessRaylib
{
    public const string Name = "Raylib in this process";

    /// <summary>The display for a window opened in this process, by a test of this collection (see <see cref="Check"/>).</summary>
    public static string WindowDisplay()
    {
        Check();
        return DisplayProvider.Display ?? throw new InvalidOperationException($"no display: {DisplayProvider.Problem}");
    }

    /// <summary>
    /// Fails the calling test unless its class is in this collection. A class left out runs beside
    /// the others' windows, and two windows in one process write to one X connection at once: the
    /// server rejects the garbled requests and the whole test host dies, some runs only.
    /// </summary>
    public static void Check()
    {
        KeepSoundLibrary();
        foreach (var frame in new StackTrace().GetFrames())
        {
            var type = frame.GetMethod()?.DeclaringType;
            // Lambdas and async bodies live in types nested in the test class.
            while (type?.DeclaringType is { } outer)
            {
                type = outer;
            }
            if (type is null || type.Assembly != typeof(InProcessRaylib).Assembly || type.Namespace == typeof(InProcessRaylib).Namespace)
            {
                continue;
            }
            bool member = type.GetCustomAttributesData().Any(a =>
                a.AttributeType == typeof(CollectionAttribute) && a.ConstructorArguments is [{ Value: Name }]);
            Assert.True(member, $"{type.Name} starts Raylib in this process: it belongs in [Collection(InProcessRaylib.Name)]");
            return;
        }
        Assert.Fail("no test class on the stack to check");
    }

    /// <summary>
    /// Opens the host's window and keeps every library loaded by then (the GL driver and its
    /// kin) loaded for the rest of the run. Closing a window unloads them, while the threads
    /// that drew in it keep per-thread state pointing into them; such a thread-pool thread,
    /// retiring idle later, then runs code that is no longer mapped and the test host dies.
    /// </summary>
    public static void Open(DesktopHost host)
    {
        host.Open();
        KeepLoadedLibraries();
    }

    /// <summary>
    /// The audio device search loads the sound library on the thread that opens the device and
    /// unloads it again when no device is found: a reference of this process's own keeps it, for
    /// the reason <see cref="Open"/> gives.
    /// </summary>
    private static void KeepSoundLibrary()
    {
        if (OperatingSystem.IsLinux())
        {
            _ = NativeLibrary.TryLoad("libasound.so.2", out _);
        }
    }

    private static void KeepLoadedLibraries()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var names = new List<string>();
        var handle = GCHandle.Alloc(names);
        try
        {
            _ = IteratePhdr(&AddName, GCHandle.ToIntPtr(handle));
        }
        finally
        {
            handle.Free();
        }
        foreach (var name in names)
        {
            // A second reference that is never dropped, and NODELETE besides: never unloaded now.
            _ = DlOpen(name, RtldLazy | RtldNoLoad | RtldNoDelete);
        }
    }

    private const int RtldLazy = 0x1;
    private const int RtldNoLoad = 0x4;
    private const int RtldNoDelete = 0x1000;

    [StructLayout(LayoutKind.Sequential)]
    private struct PhdrInfo
    {
        public nint Address;
        public byte* Name;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static int AddName(PhdrInfo* info, nuint size, nint data)
    {
        string? name = Marshal.PtrToStringUTF8((nint)info->Name);
        if (!string.IsNullOrEmpty(name))
        {
            ((List<string>)GCHandle.FromIntPtr(data).Target!).Add(name);
        }
        return 0;
    }

    [LibraryImport("libc", EntryPoint = "dl_iterate_phdr")]
    private static partial int IteratePhdr(delegate* unmanaged[Cdecl]<PhdrInfo*, nuint, nint, int> callback, nint data);

    [LibraryImport("libc", EntryPoint = "dlopen", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint DlOpen(string file, int flags);
}
