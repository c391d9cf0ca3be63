namespace Elemorph.Engine.Storage;

/// <summary>Where the game keeps what it writes: stored settings, the event log and the log file.</summary>
public static class DataDirectory
{
    /// <summary>The option that overrides the data directory on the command line.</summary>
    public const string Option = "--data-dir";

    /// <summary>The override when given (made absolute), else <see cref="Default"/> for this machine. Not created here; the first write creates it.</summary>
    public static string Resolve(string? overrideDir)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir))
        {
            return Path.GetFullPath(overrideDir);
        }
        return Default(
            CurrentPlatform,
            Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify),
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify));
    }

    /// <summary>The platform whose rule <see cref="Resolve"/> follows here.</summary>
    public static DataPlatform CurrentPlatform =>
        OperatingSystem.IsWindows() ? DataPlatform.Windows : OperatingSystem.IsMacOS() ? DataPlatform.MacOS : DataPlatform.Linux;

    /// <summary>
    /// Where a platform keeps the game's data. Linux (and other Unix): <c>$XDG_DATA_HOME/elemorph</c>,
    /// or <c>~/.local/share/elemorph</c> when that is unset or relative (where earlier versions kept
    /// it, so nothing moves). Windows: <c>%LOCALAPPDATA%\Elemorph</c>. macOS:
    /// <c>~/Library/Application Support/Elemorph</c>. <paramref name="localAppData"/> is what
    /// <see cref="Environment.SpecialFolder.LocalApplicationData"/> gives there; when it is empty
    /// the platform's usual place under <paramref name="home"/> is used.
    /// </summary>
    public static string Default(DataPlatform platform, string? xdgDataHome, string home, string? localAppData)
    {
        switch (platform)
        {
            case DataPlatform.Windows:
                return Join('\\', string.IsNullOrEmpty(localAppData) ? Join('\\', home, "AppData", "Local") : localAppData, "Elemorph");
            case DataPlatform.MacOS:
                return Join('/', string.IsNullOrEmpty(localAppData) ? Join('/', home, "Library", "Application Support") : localAppData, "Elemorph");
            default:
                // A relative XDG_DATA_HOME is invalid and would depend on the working directory; skip it.
                return !string.IsNullOrWhiteSpace(xdgDataHome) && xdgDataHome.StartsWith('/')
                    ? Join('/', xdgDataHome, "elemorph")
                    : Join('/', home, ".local", "share", "elemorph");
        }
    }

    // Joined with the target platform's separator, so every platform's rule can be checked anywhere.
    private static string Join(char separator, params string[] parts)
    {
        var sb = new System.Text.StringBuilder(parts[0].TrimEnd(separator));
        for (int i = 1; i < parts.Length; i++)
        {
            sb.Append(separator).Append(parts[i].Trim(separator));
        }
        return sb.ToString();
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
