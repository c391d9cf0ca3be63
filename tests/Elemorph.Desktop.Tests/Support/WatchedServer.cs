using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Elemorph.Desktop.Tests.Support;

/// <summary>
/// An Xvfb that cannot outlive the test host. A shell starts it and then waits on a pipe from
/// this process; the pipe closes when the run ends or when the test host dies in any way (a
/// crash, a kill), and the shell then ends the server. Otherwise a crashed run's servers keep
/// their display numbers, and after a few crashes no window test finds one free.
/// </summary>
internal sealed partial class WatchedServer
{
    // $0 is Xvfb. Descriptor 3 keeps the pipe; the server gets neither it nor a terminal to
    // write to. The server's pid goes out first, so the test host can tell when it has ended.
    private const string Watchdog = "exec 3<&0 </dev/null; \"$0\" \"$@\" 3<&- >/dev/null 2>&1 & echo $!; read line <&3; kill $! 2>/dev/null; wait";

    private readonly Process _shell;
    private readonly int _server;

    private WatchedServer(Process shell, int server, int display)
    {
        _shell = shell;
        _server = server;
        Name = $":{display}";
    }

    /// <summary>The display name (":N").</summary>
    public string Name { get; }

    /// <summary>Starts Xvfb on display <paramref name="display"/>; null when it could not be started at all.</summary>
    public static WatchedServer? Start(string xvfb, int display)
    {
        var psi = new ProcessStartInfo("/bin/sh") { UseShellExecute = false, RedirectStandardInput = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-c", Watchdog, xvfb, $":{display}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
        {
            psi.ArgumentList.Add(a);
        }
        Process? shell;
        try
        {
            shell = Process.Start(psi);
        }
        catch (Win32Exception)
        {
            return null;
        }
        if (shell is null)
        {
            return null;
        }
        if (!int.TryParse(shell.StandardOutput.ReadLine(), out int server))
        {
            shell.Kill();
            shell.Dispose();
            return null;
        }
        return new WatchedServer(shell, server, display);
    }

    /// <summary>The server still runs (a server that failed to start is an unreaped zombie of the shell until it is stopped).</summary>
    public bool Running => DisplayProvider.Alive(_server);

    /// <summary>Closes the pipe: the shell ends the server (SIGTERM, so it removes its lock file and socket).</summary>
    public void Release()
    {
        try
        {
            _shell.StandardInput.Close();
        }
        catch (IOException)
        {
            // The shell is already gone.
        }
    }

    /// <summary>Waits until the shell and the server have both ended.</summary>
    public bool WaitForEnd(TimeSpan timeout) => _shell.WaitForExit(timeout) && !Running;

    /// <summary>Ends the server and waits for it; kills both if the server will not go.</summary>
    public void Stop()
    {
        Release();
        if (!_shell.WaitForExit(5000))
        {
            if (Running)
            {
                _ = Kill(_server, 9);
            }
            _shell.Kill();
        }
        _shell.Dispose();
    }

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);
}
