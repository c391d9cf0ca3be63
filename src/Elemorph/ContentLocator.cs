namespace Elemorph;

/// <summary>
/// Finds the content folder: the one named by --content, else <c>content/</c> next to the
/// executable (a build, <c>dotnet run</c> and a release all have it there), else the
/// <c>content/</c> of the source checkout the executable was built in. The first folder that
/// exists is taken even when a file in it is missing, so a broken install is reported as such
/// instead of quietly playing other content.
/// </summary>
public static class ContentLocator
{
    public const string FolderName = "content";

    /// <summary>The file beside <see cref="FolderName"/> that marks a source checkout.</summary>
    public const string CheckoutMarker = "Elemorph.slnx";

    /// <summary>Where the content is, or why none was found.</summary>
    public sealed record Result(string? Directory, string? Problem);

    /// <summary>Looks for the content folder from <paramref name="baseDirectory"/>, the folder the executable is in.</summary>
    public static Result Locate(string? overrideDir, string baseDirectory)
    {
        if (overrideDir is not null)
        {
            string given = Path.GetFullPath(overrideDir);
            return Directory.Exists(given)
                ? new Result(given, null)
                : new Result(null, $"the content folder given with --content does not exist: {given}");
        }
        string beside = Path.Combine(Path.GetFullPath(baseDirectory), FolderName);
        if (Directory.Exists(beside))
        {
            return new Result(beside, null);
        }
        for (var dir = new DirectoryInfo(baseDirectory).Parent; dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, FolderName);
            if (File.Exists(Path.Combine(dir.FullName, CheckoutMarker)) && Directory.Exists(candidate))
            {
                return new Result(candidate, null);
            }
        }
        return new Result(null,
            $"no content folder found; looked in {beside} and for a source checkout ({CheckoutMarker} beside {FolderName}/) "
            + $"in the folders above {Path.GetFullPath(baseDirectory)}. Reinstall the game or name the folder with --content DIR.");
    }
}
