using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Elemorph.Desktop.Tests.Support;

/// <summary>
/// Finds an X display for the window tests: the one in DISPLAY when it is set, otherwise a private
/// Xvfb started on a free display number. Only that Xvfb process is stopped at the end of the run.
/// </summary>
public static class DisplayProvider
{
    private static readonly Lazy<string?> Shared = new(Find);
    private static Process? _xvfb;

    /// <summary>The display name (":N"), or null when none can be had.</summary>
    public static string? Display => Shared.Value;

    public static string? Problem { get; private set; }

    private static string? Find()
    {
        string? existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            return existing;
        }
        string? xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
        {
            Problem = "no DISPLAY is set and Xvfb is not installed (apt-get install xvfb)";
            return null;
        }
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
                Thread.Sleep(50);
            }
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                _xvfb = p;
                AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
                return $":{n}";
            }
            if (!p.HasExited)
            {
                p.Kill();
            }
            p.Dispose();
        }
        Problem = "Xvfb could not be started on any display from :90 to :139";
        return null;
    }

    private static void Stop()
    {
        var p = _xvfb;
        _xvfb = null;
        if (p is null)
        {
            return;
        }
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
