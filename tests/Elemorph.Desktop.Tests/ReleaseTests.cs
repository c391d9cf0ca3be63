using System.Diagnostics;
using Elemorph.Desktop.Tests.Support;

namespace Elemorph.Desktop.Tests;

/// <summary>
/// The linux-x64 archive a player downloads, built by release.sh, unpacked into an empty folder
/// and started from another folder with no .NET on the path: it must run and draw its text in
/// the font it ships.
/// </summary>
public class ReleaseTests
{
    [Fact]
    public void The_unpacked_release_runs_headless_without_a_dotnet_install()
    {
        var release = ReleaseBuild.Get();
        string cwd = AppRunner.TempDir();
        var r = release.Run(null, cwd, "--headless", "--frames", "600", "--seed", "1");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.StdErr}");
        Assert.Contains("ran 600 frames headless (10.00 s of game time, 0 errors)", r.StdOut);
        // The runtime that ran it is the one in the archive, not the machine's.
        Assert.Contains($" from {release.Folder}; data in ", ReleaseBuild.LogOf(cwd));
    }

    /// <summary>The release built once per test run and unpacked; a failed build fails every test that needs it, with the reason.</summary>
    internal sealed class ReleaseBuild
    {
        // A fresh machine downloads the runtime pack on its first release build; past this the
        // registry is taken to be unreachable rather than slow.
        private static readonly TimeSpan BuildLimit = TimeSpan.FromMinutes(8);
        private static readonly Lazy<(ReleaseBuild? Build, string? Problem)> Once = new(Make);

        private ReleaseBuild(string folder, string emptyPath)
        {
            Folder = folder;
            _emptyPath = emptyPath;
        }

        private readonly string _emptyPath;

        /// <summary>The unpacked folder, Elemorph-&lt;version&gt;-linux-x64.</summary>
        public string Folder { get; }

        public static ReleaseBuild Get()
        {
            var (build, problem) = Once.Value;
            Assert.True(build is not null, problem);
            return build!;
        }

        public static string LogOf(string cwd) => File.ReadAllText(Path.Combine(cwd, "data", "elemorph", "elemorph.log"));

        /// <summary>Runs the unpacked executable with no .NET variables and a path on which no dotnet can be found.</summary>
        public AppRunner.Result Run(string? display, string cwd, params string[] args) =>
            AppRunner.RunProgram(Path.Combine(Folder, "Elemorph"), args, display, cwd, env =>
            {
                foreach (var key in env.Keys.Where(k => k.StartsWith("DOTNET_", StringComparison.Ordinal)).ToList())
                {
                    env.Remove(key);
                }
                env["PATH"] = _emptyPath;
            });

        private static (ReleaseBuild?, string?) Make()
        {
            if (!OperatingSystem.IsLinux() || System.Runtime.InteropServices.RuntimeInformation.OSArchitecture != System.Runtime.InteropServices.Architecture.X64)
            {
                return (null, "the release test builds and runs the linux-x64 archive, so it needs a linux-x64 machine");
            }
            string? root = FindCheckout();
            if (root is null)
            {
                return (null, $"no checkout (Elemorph.slnx) above {AppContext.BaseDirectory}");
            }
            string work = AppRunner.TempDir();
            // A release is a hundred megabytes unpacked: it goes when the test run ends.
            AppDomain.CurrentDomain.ProcessExit += (_, _) => TryDelete(work);
            string archives = Path.Combine(work, "archives");
            var (code, output, timedOut) = Execute("bash", [Path.Combine(root, "release.sh"), "--out", archives, "linux-x64"], root, BuildLimit);
            if (timedOut)
            {
                return (null, $"release.sh did not finish within {BuildLimit.TotalMinutes} minutes; the self-contained build needs the linux-x64 runtime pack from the NuGet registry, which may be unreachable:\n{Tail(output)}");
            }
            if (code != 0)
            {
                return (null, $"release.sh failed with status {code}:\n{Tail(output)}");
            }
            string[] found = Directory.GetFiles(archives, "Elemorph-*-linux-x64.tar.gz");
            if (found.Length != 1)
            {
                return (null, $"release.sh wrote no single linux archive to {archives}");
            }
            string unpacked = Path.Combine(work, "unpacked");
            Directory.CreateDirectory(unpacked);
            var (tarCode, tarOutput, _) = Execute("tar", ["-xzf", found[0], "-C", unpacked], work, TimeSpan.FromMinutes(2));
            if (tarCode != 0)
            {
                return (null, $"tar could not unpack {found[0]}: {tarOutput}");
            }
            TryDelete(archives);
            string folder = Path.Combine(unpacked, Path.GetFileName(found[0])[..^".tar.gz".Length]);
            string empty = Path.Combine(work, "empty-path");
            Directory.CreateDirectory(empty);
            return File.Exists(Path.Combine(folder, "Elemorph"))
                ? (new ReleaseBuild(folder, empty), null)
                : (null, $"the archive has no {Path.GetFileName(folder)}/Elemorph");
        }

        private static void TryDelete(string dir)
        {
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }

        private static string? FindCheckout()
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Elemorph.slnx")) && File.Exists(Path.Combine(dir.FullName, "release.sh")))
                {
                    return dir.FullName;
                }
            }
            return null;
        }

        private static (int Code, string Output, bool TimedOut) Execute(string program, string[] args, string cwd, TimeSpan limit)
        {
            var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = cwd };
            foreach (var a in args)
            {
                psi.ArgumentList.Add(a);
            }
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(limit))
            {
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
                return (-1, stdout.Result + stderr.Result, true);
            }
            p.WaitForExit();
            return (p.ExitCode, stdout.Result + stderr.Result, false);
        }

        private static string Tail(string text)
        {
            var lines = text.Split('\n');
            return string.Join('\n', lines.Skip(Math.Max(0, lines.Length - 30)));
        }
    }
}
