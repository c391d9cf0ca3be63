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
        string expected = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? Path.Combine(xdg, "elemorph")
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "elemorph");
        Assert.Equal(expected, resolved);
    }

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
