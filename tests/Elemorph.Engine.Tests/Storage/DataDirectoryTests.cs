/*
 * Checks how the data directory is chosen: from the command line option, from an override, or from
 * the platform's default place. FromArguments gives the path or null, Resolve turns an override
 * into an absolute path or falls back when given null, and Default works out the folder from
 * values passed in, so the rules of the three platforms can be tested on any of them.
 */
using Elemorph.Engine.Storage;

namespace Elemorph.Engine.Tests.Storage;

public class DataDirectoryTests
{
    [Fact]
    public void An_override_wins_and_is_made_absolute()
    {
        Assert.Equal(Path.GetFullPath("some/dir"), DataDirectory.Resolve("some/dir"));
    }

    [Fact]
    public void Without_an_override_the_user_data_directory_is_used()
    {
        string resolved = DataDirectory.Resolve(null);
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A blank or relative XDG_DATA_HOME doesn't count, so the expected path is then built from
        // the user's home.
        string expected = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? Path.Combine(xdg, "elemorph")
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "elemorph");
        Assert.Equal(expected, resolved);
    }

    [Theory]
    // Linux keeps the folder earlier versions used, so nobody's progress moves.
    [InlineData(DataPlatform.Linux, "/xdg", "/home/p", "/xdg", "/xdg/elemorph")]
    [InlineData(DataPlatform.Linux, null, "/home/p", "/home/p/.local/share", "/home/p/.local/share/elemorph")]
    [InlineData(DataPlatform.Linux, "", "/home/p", "/home/p/.local/share", "/home/p/.local/share/elemorph")]
    [InlineData(DataPlatform.Linux, "relative/xdg", "/home/p", "/home/p/.local/share", "/home/p/.local/share/elemorph")]
    [InlineData(DataPlatform.Linux, "/xdg/", "/home/p", "/xdg", "/xdg/elemorph")]
    [InlineData(DataPlatform.Windows, null, @"C:\Users\p", @"C:\Users\p\AppData\Local", @"C:\Users\p\AppData\Local\Elemorph")]
    [InlineData(DataPlatform.Windows, "/ignored", @"C:\Users\p", @"D:\Local\", @"D:\Local\Elemorph")]
    [InlineData(DataPlatform.Windows, null, @"C:\Users\p", "", @"C:\Users\p\AppData\Local\Elemorph")]
    [InlineData(DataPlatform.MacOS, null, "/Users/p", "/Users/p/Library/Application Support", "/Users/p/Library/Application Support/Elemorph")]
    [InlineData(DataPlatform.MacOS, "/ignored", "/Users/p", "", "/Users/p/Library/Application Support/Elemorph")]
    public void Each_platform_keeps_data_in_its_usual_place(DataPlatform platform, string? xdg, string home, string? localAppData, string expected)
    {
        // Only Linux looks at the XDG value, and it uses a lower-case folder name. Windows and
        // macOS ignore it, and build their usual path from the home folder when the local data
        // folder is empty. A trailing separator must not be doubled: D:\Local\ gives
        // D:\Local\Elemorph.
        Assert.Equal(expected, DataDirectory.Default(platform, xdg, home, localAppData));
    }

    /// <summary>
    /// The value may follow as the next argument or after an equals sign. An option with nothing
    /// after it counts as not given and yields null.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--data-dir", "/tmp/x" }, "/tmp/x")]
    [InlineData(new[] { "--fullscreen", "--data-dir=/tmp/y" }, "/tmp/y")]
    [InlineData(new[] { "--data-dir" }, null)]
    [InlineData(new string[0], null)]
    public void The_option_is_read_from_the_command_line(string[] args, string? expected)
    {
        Assert.Equal(expected, DataDirectory.FromArguments(args));
    }
}
