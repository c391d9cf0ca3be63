using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Elemorph.Desktop.Tests.Support;

/// <summary>
/// Finds X displays for the window tests. Where DISPLAY is set (a developer's desktop) every
/// window goes there, one at a time: windows on one server take the focus from each other, and
/// an unfocused game stands still. Otherwise each window gets a private Xvfb of its own, started
/// on a free display number when no idle one is left, so window tests run side by side. Only
/// those Xvfb processes are stopped, at the end of the run or with the test host if it dies
/// (<see cref="WatchedServer"/>).
/// </summary>
public static partial class DisplayProvider
{
    private static readonly Lazy<string?> Shared = new(Find);
    private static readonly Lock Gate = new();
    private static readonly Stack<string> Idle = new();
    private static readonly List<WatchedServer> Servers = [];
    private static readonly SemaphoreSlim OneWindow = new(1, 1);
    private static bool _private;

    /// <summary>A display the tests can use (":N"), or null when none can be had.</summary>
    public static string? Display => Shared.Value;

    public static string? Problem { get; private set; }

    /// <summary>A display for one window until the lease is disposed: a private one, or the desktop's own in turn.</summary>
    public static DisplayLease Lease()
    {
        string display = Display ?? throw new InvalidOperationException($"no display: {Problem}");
        if (!_private)
        {
            OneWindow.Wait();
            return new DisplayLease(display, () => OneWindow.Release());
        }
        string? idle;
        lock (Gate)
        {
            Idle.TryPop(out idle);
        }
        string? leased = idle ?? StartXvfb(out _);
        if (leased is null)
        {
            // No more servers can be started: wait for an idle one.
            SpinWait.SpinUntil(() =>
            {
                lock (Gate)
                {
                    return Idle.TryPop(out leased);
                }
            });
        }
        return new DisplayLease(leased!, () =>
        {
            lock (Gate)
            {
                Idle.Push(leased!);
            }
        });
    }

    private static string? Find()
    {
        string? existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            return existing;
        }
        string? display = StartXvfb(out string? problem);
        if (display is null)
        {
            Problem = problem;
            return null;
        }
        _private = true;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => StopAll();
        if (OperatingSystem.IsLinux())
        {
            // The window library reads DISPLAY from the native environment, which .NET does not
            // write through. Set once here, while the tests are still being found: setenv beside
            // threads that read the environment (starting processes) is not safe.
            _ = SetNativeEnvironment("DISPLAY", display, 1);
        }
        Environment.SetEnvironmentVariable("DISPLAY", display);
        // This one is the in-process windows' own: a child's window beside them would take their
        // focus and the keys a test types, so leases start servers of their own.
        return display;
    }

    private static string? StartXvfb(out string? problem)
    {
        var server = StartWatched(out problem);
        if (server is null)
        {
            return null;
        }
        lock (Gate)
        {
            Servers.Add(server);
        }
        return server.Name;
    }

    /// <summary>Starts an Xvfb of this process's own on a free display number; null, with the reason, when none can be had.</summary>
    internal static WatchedServer? StartWatched(out string? problem)
    {
        string? xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
        {
            problem = "no DISPLAY is set and Xvfb is not installed (apt-get install xvfb)";
            return null;
        }
        // Display numbers are claimed one at a time, so two leases never try the same one.
        lock (Gate)
        {
            for (int n = 90; n < 140; n++)
            {
                if (!Claimable(n))
                {
                    continue;
                }
                var server = WatchedServer.Start(xvfb, n);
                if (server is null)
                {
                    continue;
                }
                var deadline = Stopwatch.StartNew();
                while (deadline.Elapsed < TimeSpan.FromSeconds(10) && server.Running && !File.Exists($"/tmp/.X11-unix/X{n}"))
                {
                    Thread.Sleep(20);
                }
                if (server.Running && File.Exists($"/tmp/.X11-unix/X{n}"))
                {
                    problem = null;
                    return server;
                }
                server.Stop();
            }
        }
        problem = "Xvfb could not be started on any display from :90 to :139";
        return null;
    }

    private static void StopAll()
    {
        WatchedServer[] servers;
        lock (Gate)
        {
            servers = [.. Servers];
            Servers.Clear();
        }
        // All are told at once: the test host may be ended before a one-by-one stop is through
        // (the watchdogs end the rest then anyway).
        foreach (var server in servers)
        {
            server.Release();
        }
        foreach (var server in servers)
        {
            server.Stop();
        }
    }

    /// <summary>
    /// A display number is free unless a live server holds its lock file. A lock left by a server
    /// that is gone, or that died unreaped (a zombie still answers kill(pid, 0), so Xvfb itself
    /// would take it for a live one), is removed with its socket, and the number used again.
    /// </summary>
    private static bool Claimable(int n)
    {
        string lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile))
        {
            return true;
        }
        try
        {
            if (!int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) || Alive(pid))
            {
                return false;
            }
            File.Delete(lockFile);
            File.Delete($"/tmp/.X11-unix/X{n}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>True while the process runs: it exists and is not a zombie.</summary>
    internal static bool Alive(int pid)
    {
        try
        {
            // The state follows the name in parentheses, which may itself hold spaces.
            string stat = File.ReadAllText($"/proc/{pid}/stat");
            int close = stat.LastIndexOf(')');
            return close < 0 || close + 2 >= stat.Length || stat[close + 2] is not ('Z' or 'X');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetNativeEnvironment(string name, string value, int overwrite);

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':'))
        {
            var path = Path.Combine(dir, name);
            if (File.Exists(path))
            {
                return path;
            }
        }
        return null;
    }
}

/// <summary>A display held for one window; disposing it hands the display back.</summary>
public sealed class DisplayLease : IDisposable
{
    private Action? _release;

    internal DisplayLease(string name, Action release)
    {
        Name = name;
        _release = release;
    }

    /// <summary>The display name (":N").</summary>
    public string Name { get; }

    public void Dispose() => Interlocked.Exchange(ref _release, null)?.Invoke();
}
