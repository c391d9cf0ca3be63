using System.Reflection;

namespace Elemorph;

/// <summary>The version the build was stamped with (Directory.Build.props), as --version prints it.</summary>
internal static class AppVersion
{
    public static string Text { get; } = Read();

    private static string Read()
    {
        string? v = typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(v))
        {
            return "unknown";
        }
        // The SDK appends "+<commit>"; players and bug reports want the release number.
        int plus = v.IndexOf('+', StringComparison.Ordinal);
        return plus > 0 ? v[..plus] : v;
    }
}
