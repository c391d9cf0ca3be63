using System.Diagnostics;

namespace Elemorph.Desktop.Tests.Support;

/// <summary>Runs the real app (Elemorph.dll next to the tests, or another build of it) as a child process and collects what it said.</summary>
public static class AppRunner
{
    public sealed record Result(int ExitCode, string StdOut, string StdErr);

    public static Result Run(string? display, string workingDirectory, params string[] args) =>
        RunWith(display, workingDirectory, null, args);

    /// <summary>Like <see cref="Run"/>, with <paramref name="environment"/> adjusting the child's variables after the defaults are set.</summary>
    public static Result RunWith(string? display, string workingDirectory, Action<IDictionary<string, string?>>? environment, params string[] args)
    {
        string app = Path.Combine(AppContext.BaseDirectory, "Elemorph.dll");
        Assert.True(File.Exists(app), $"the app was not built next to the tests: {app}");
        return RunProgram("dotnet", [app, .. args], display, workingDirectory, environment);
    }

    /// <summary>
    /// Runs <paramref name="program"/> itself (a published build) the same way. A run given a
    /// display gets one to itself for its window (see <see cref="DisplayProvider.Lease"/>): the
    /// game stands still while its window is unfocused, and windows on one server take the focus
    /// from each other.
    /// </summary>
    public static Result RunProgram(string program, IReadOnlyList<string> args, string? display, string workingDirectory, Action<IDictionary<string, string?>>? environment = null)
    {
        if (display is null)
        {
            return RunOnce(program, args, display, workingDirectory, environment);
        }
        using var lease = DisplayProvider.Lease();
        return RunOnce(program, args, lease.Name, workingDirectory, environment);
    }

    private static Result RunOnce(string program, IReadOnlyList<string> args, string? display, string workingDirectory, Action<IDictionary<string, string?>>? environment)
    {
        var psi = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workingDirectory,
        };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        if (display is null)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        else
        {
            psi.Environment["DISPLAY"] = display;
        }
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        // Runs of the app never touch the user's stored progress.
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(workingDirectory, "data");
        environment?.Invoke(psi.Environment);
        using var p = Process.Start(psi)!;
        YieldToTheBuild(p);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the app did not finish within two minutes: {string.Join(' ', args)}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Starts the app headless-capable in the background (no display), its output drained and dropped.</summary>
    public static Process Start(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Elemorph.dll"));
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        var p = Process.Start(psi)!;
        YieldToTheBuild(p);
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>
    /// Runs of the app give way to the release build, the one long step every other test could
    /// finish beside; they run on game time, so running slower changes nothing they check.
    /// </summary>
    private static void YieldToTheBuild(Process p)
    {
        try
        {
            p.PriorityClass = ProcessPriorityClass.BelowNormal;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            // It has already ended, or the system does not let us.
        }
    }

    public static string TempDir()
    {
        string dir = Path.Combine(Path.GetTempPath(), "elemorph-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
