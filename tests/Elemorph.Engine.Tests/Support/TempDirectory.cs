/*
 * Gives a test a folder of its own, under a random name so that parallel tests don't meet, and
 * opens up its subfolders again before deleting it.
 */
namespace Elemorph.Engine.Tests.Support;

/// <summary>A fresh directory under the system temp folder, removed (with its contents) on dispose.</summary>
public sealed class TempDirectory : IDisposable
{
    public TempDirectory()
    {
        // Path alone means the property here, so the framework class needs its full name.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "elemorph-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // A folder that can't be removed must not fail the test that used it.
        try
        {
            MakeWritable(new DirectoryInfo(Path));
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private static void MakeWritable(DirectoryInfo dir)
    {
        if (!OperatingSystem.IsWindows())
        {
            // Comes before GetDirectories, which can't list a folder without these rights.
            dir.UnixFileMode |= UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        }
        foreach (var sub in dir.GetDirectories())
        {
            MakeWritable(sub);
        }
    }
}
