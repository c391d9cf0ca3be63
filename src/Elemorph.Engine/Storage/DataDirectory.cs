namespace Elemorph.Engine.Storage;

/// <summary>Where the game keeps what it writes: stored settings and the event log.</summary>
public static class DataDirectory
{
    /// <summary>The option that overrides the data directory on the command line.</summary>
    public const string Option = "--data-dir";

    /// <summary>
    /// The override when given, else <c>$XDG_DATA_HOME/elemorph</c>, else <c>~/.local/share/elemorph</c>.
    /// The directory is not created here; the first write creates it.
    /// </summary>
    public static string Resolve(string? overrideDir)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir))
        {
            return Path.GetFullPath(overrideDir);
        }
        // A relative XDG_DATA_HOME is invalid and would depend on the working directory; skip it.
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "elemorph");
        }
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "elemorph");
    }

    /// <summary>Reads <c>--data-dir DIR</c> or <c>--data-dir=DIR</c> from the arguments; null when absent.</summary>
    public static string? FromArguments(IReadOnlyList<string> args)
    {
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (a == Option)
            {
                return i + 1 < args.Count ? args[i + 1] : null;
            }
            if (a.StartsWith(Option + "=", StringComparison.Ordinal))
            {
                return a[(Option.Length + 1)..];
            }
        }
        return null;
    }
}
