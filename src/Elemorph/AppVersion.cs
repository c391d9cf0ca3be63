using System.Reflection;

namespace Elemorph;

/// <summary>The version the build was stamped with (Directory.Build.props), as --version prints it.</summary>
internal static class AppVersion
{
    /// <summary>The release number and, when the build knew it, "+" and the commit it was built from (for the log).</summary>
    public static string Build { get; } =
        typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion is { Length: > 0 } v ? v : "unknown";

    /// <summary>The release number, e.g. "1.0.0".</summary>
    public static string Text { get; } = Release(Build);

    private static string Release(string build)
    {
        int plus = build.IndexOf('+', StringComparison.Ordinal);
        return plus > 0 ? build[..plus] : build;
    }
}
