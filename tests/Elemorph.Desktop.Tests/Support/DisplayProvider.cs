using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Elemorph.Desktop.Tests.Support;

/// <summary>
/// Finds X displays for the window tests. Where DISPLAY is set (a developer's desktop) every
/// window goes there, one at a time: windows on one server take the focus from each other, and
/// an unfocused game stands still. Otherwise each window gets a private Xvfb of its own, started
/// on a free display number when no idle one is left, so window tests run side by side. Only
/// those Xvfb processes are stopped at the end of the run.
/// </summary>
public static class DisplayProvider
{
    private static readonly Lazy<string?> Shared = new(Find);
    private static readonly Lock Gate = new();
    private static readonly Stack<string> Idle = new();
    private static readonly List<Process> Servers = [];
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
        // This one is the in-process windows' own: a child's window beside them would take their
        // focus and the keys a test types, so leases start servers of their own.
        return display;
    }

    private static string? StartXvfb(out string? problem)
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
                // The lock file marks a live server; a socket without one is a leftover Xvfb replaces.
                if (LockHeld($"/tmp/.X{n}-lock"))
                {
                    continue;
                }
                var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
                foreach (var a in new[] { $":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
                {
                    psi.ArgumentList.Add(a);
                }
                var p = Process.Start(psi);
                if (p is null)
                {
                    continue;
                }
                p.ErrorDataReceived += (_, _) => { };
                p.OutputDataReceived += (_, _) => { };
                p.BeginErrorReadLine();
                p.BeginOutputReadLine();
                var deadline = Stopwatch.StartNew();
                while (deadline.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}"))
                {
                    Thread.Sleep(20);
                }
                if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
                {
                    Servers.Add(p);
                    problem = null;
                    return $":{n}";
                }
                if (!p.HasExited)
                {
                    p.Kill();
                }
                p.Dispose();
            }
        }
        problem = "Xvfb could not be started on any display from :90 to :139";
        return null;
    }

    private static void StopAll()
    {
        Process[] servers;
        lock (Gate)
        {
            servers = [.. Servers];
            Servers.Clear();
        }
        foreach (var p in servers)
        {
            Stop(p);
        }
    }

    private static void Stop(Process p)
    {
        try
        {
            if (!p.HasExited)
            {
                // SIGTERM lets Xvfb remove its lock file and socket; SIGKILL only if it will not go.
                _ = Kill(p.Id, 15);
                if (!p.WaitForExit(5000))
                {
                    p.Kill();
                }
            }
        }
        catch (InvalidOperationException)
        {
        }
        p.Dispose();
    }

    /// <summary>A lock file whose server process is gone does not hold the display number.</summary>
    private static bool LockHeld(string path)
    {
        if (!File.Exists(path))
        {
            return false;
        }
        try
        {
            return !int.TryParse(File.ReadAllText(path).Trim(), out int pid) || Directory.Exists($"/proc/{pid}");
        }
        catch (IOException)
        {
            return true;
        }
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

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
