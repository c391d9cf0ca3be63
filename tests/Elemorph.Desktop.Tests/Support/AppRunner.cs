using System.Diagnostics;

namespace Elemorph.Desktop.Tests.Support;

/// <summary>Runs the real app (Elemorph.dll next to the tests) as a child process and collects what it said.</summary>
public static class AppRunner
{
    public sealed record Result(int ExitCode, string StdOut, string StdErr);

    public static Result Run(string? display, string workingDirectory, params string[] args)
    {
        string app = Path.Combine(AppContext.BaseDirectory, "Elemorph.dll");
        Assert.True(File.Exists(app), $"the app was not built next to the tests: {app}");
        var psi = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workingDirectory,
        };
        psi.ArgumentList.Add(app);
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
        using var p = Process.Start(psi)!;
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

    public static string TempDir()
    {
        string dir = Path.Combine(Path.GetTempPath(), "elemorph-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
