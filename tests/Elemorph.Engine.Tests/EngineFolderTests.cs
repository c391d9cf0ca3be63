/*
 * Checks the repository's folder rules by reading text, without compiling anything. ReadTable
 * turns the markdown table into a map from folder to allowed folders, StripComments cleans a
 * source, FoldersUsed picks the qualified names out of it, and FindCycle walks the map. Some tests
 * run these helpers or plain directory listings over the checkout found above the test binaries,
 * so they need the sources and not just the built assemblies. The others feed the helpers short
 * texts with known answers. Faults are gathered into lists first, so one failure message names
 * them together.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Elemorph.Engine.Tests;

/// <summary>
/// The engine's folder graph as docs/architecture.md draws it (its "Engine folders" table) holds
/// for the source: no file uses a folder its folder may not, the table names only uses that are
/// made, it has no cycle, and nothing outside Hosting reaches for the runtime. The test folders of
/// the engine, the game and the desktop mirror their source folders.
/// </summary>
public partial class EngineFolderTests
{
    private const string TableHeading = "## Engine folders";

    /// <summary>
    /// Has to stay above EngineRoot: static initializers run in textual order, and EngineRoot is
    /// built from this value.
    /// </summary>
    private static readonly string RepoRoot = FindRepoRoot();
    private static readonly string EngineRoot = Path.Combine(RepoRoot, "src", "Elemorph.Engine");

    [Fact]
    public void Every_file_uses_only_the_folders_its_row_names()
    {
        var allowed = ReadTable(File.ReadAllText(Path.Combine(RepoRoot, "docs", "architecture.md")));
        var faults = new List<string>();
        foreach (var (file, folder) in EngineSources())
        {
            // A folder without a row is reported for each of its files, and the uses in those
            // files are then not looked at.
            if (!allowed.TryGetValue(folder, out var mayUse))
            {
                faults.Add($"{Relative(file)}: folder {folder} has no row in the table");
                continue;
            }
            foreach (var (used, line) in FoldersUsed(File.ReadAllText(file)))
            {
                // A file's own namespace line already names its folder, so that name has to pass
                // without being in the row.
                if (used != folder && !mayUse.Contains(used))
                {
                    faults.Add($"{Relative(file)}:{line} uses {used}, which {folder} may not use");
                }
            }
        }
        Assert.True(faults.Count == 0, "Against the folder table of docs/architecture.md:\n" + string.Join("\n", faults));
    }

    [Fact]
    public void The_table_names_every_folder_once_only_uses_that_are_made_and_has_no_cycle()
    {
        var allowed = ReadTable(File.ReadAllText(Path.Combine(RepoRoot, "docs", "architecture.md")));
        // Both sides of the comparison below are sorted the same way, so the order of rows in the
        // document does not matter, only which folders are there.
        var folders = Directory.GetDirectories(EngineRoot).Select(Path.GetFileName).Where(IsSourceFolder).Order().ToList();
        Assert.Equal(folders, allowed.Keys.Order());

        var made = folders.ToDictionary(f => f!, _ => new HashSet<string>());
        foreach (var (file, folder) in EngineSources())
        {
            foreach (var (used, _) in FoldersUsed(File.ReadAllText(file)))
            {
                made[folder].Add(used);
            }
        }
        // Indexing made by row key relies on the equality check above; without it, a row for a
        // folder that does not exist would throw here instead of giving a readable failure.
        var unused = allowed.SelectMany(row => row.Value.Where(u => !made[row.Key].Contains(u)).Select(u => $"{row.Key} -> {u}")).ToList();
        Assert.True(unused.Count == 0, "The table allows uses no file makes; drop them from docs/architecture.md:\n" + string.Join("\n", unused));

        Assert.Null(FindCycle(allowed));
    }

    [Fact]
    public void Only_hosting_names_the_runtime()
    {
        var faults = new List<string>();
        foreach (var (file, folder) in EngineSources())
        {
            if (folder == "Hosting")
            {
                continue;
            }
            // Documentation comments go too, since prose may speak of the runtime. Line breaks
            // survive the stripping, so i + 1 is the line number in the real file.
            var lines = StripComments(File.ReadAllText(file), keepDocs: false).Split('\n');
            for (int i = 0; i < lines.Length; i++)
            {
                if (RuntimeName().IsMatch(lines[i]))
                {
                    faults.Add($"{Relative(file)}:{i + 1}: {lines[i].Trim()}");
                }
            }
        }
        Assert.True(faults.Count == 0, "Only Hosting may reach for the runtime; use the component's accessors or take the service in the constructor:\n" + string.Join("\n", faults));
    }

    [Theory]
    [InlineData("Elemorph.Engine.Tests", "Elemorph.Engine")]
    [InlineData("Elemorph.Game.Tests", "Elemorph.Game")]
    // The desktop tests cover the window project and the app, which lays its files at its root.
    [InlineData("Elemorph.Desktop.Tests", "Elemorph.Desktop", "Elemorph")]
    public void Test_folders_mirror_the_source_folders(string tests, params string[] projects)
    {
        string testRoot = Path.Combine(RepoRoot, "tests", tests);
        string[] sourceRoots = [.. projects.Select(p => Path.Combine(RepoRoot, "src", p))];
        // The first path segment decides whether a folder counts, so whatever lies below bin, obj,
        // a dot folder or Support is skipped as well. A nested test folder needs the same nested
        // path under at least one source root.
        var strays = Directory.GetDirectories(testRoot, "*", SearchOption.AllDirectories)
            .Select(d => Path.GetRelativePath(testRoot, d))
            .Where(d => IsSourceFolder(d.Split(Path.DirectorySeparatorChar)[0]) && d.Split(Path.DirectorySeparatorChar)[0] != "Support")
            .Where(d => !sourceRoots.Any(root => Directory.Exists(Path.Combine(root, d))))
            .ToList();
        Assert.True(strays.Count == 0, "Test folders without a source folder of the same name: " + string.Join(", ", strays));

        // The tests of a type sit in its folder: XTests.cs lies where X.cs does.
        var sources = sourceRoots
            .SelectMany(root => Directory.GetFiles(root, "*.cs", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(root, f)))
            .Where(f => IsSourceFolder(f.Split(Path.DirectorySeparatorChar)[0]))
            .ToLookup(f => Path.GetFileNameWithoutExtension(f), f => Path.GetDirectoryName(f)!);
        // Diagnostics/RotatingLogFileTests.cs, for example, gives the type RotatingLogFile and the
        // folder Diagnostics. A test whose name matches no source file is left alone, because the
        // lookup returns an empty sequence for an unknown key. Where several source files share a
        // name, the folder of any one of them will do.
        var misplaced = Directory.GetFiles(testRoot, "*Tests.cs", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(testRoot, f))
            .Where(f => IsSourceFolder(f.Split(Path.DirectorySeparatorChar)[0]))
            .Select(f => (Test: f, Type: Path.GetFileNameWithoutExtension(f)[..^"Tests".Length], Folder: Path.GetDirectoryName(f)!))
            .Where(t => sources[t.Type].Any() && !sources[t.Type].Contains(t.Folder))
            .Select(t => $"{t.Test} (the type lies in {string.Join(", ", sources[t.Type])})")
            .ToList();
        Assert.True(misplaced.Count == 0, "Tests outside the folder of the type they test: " + string.Join(", ", misplaced));
    }

    [Theory]
    [InlineData("using Elemorph.Engine.Hosting;", "Hosting@1")]
    [InlineData("using static Elemorph.Engine.Mathematics.MathUtil;", "Mathematics@1")]
    [InlineData("using Clock = Elemorph.Engine.Time.FrameClock;", "Time@1")]
    [InlineData("namespace Elemorph.Engine.Scenes;\nclass A { Elemorph.Engine.Physics.Collider? c; }", "Scenes@1,Physics@2")]
    [InlineData("using Elemorph.Engine.Input.Scripts;", "Input@1")]
    [InlineData("/// <see cref=\"Elemorph.Engine.Ui.Canvas\"/>", "Ui@1")]
    [InlineData("// was Elemorph.Engine.Hosting once\nint x; /* Elemorph.Engine.Ui */", "")]
    [InlineData("string s = \"// not a comment\"; Elemorph.Engine.Audio.AudioClip? a;", "Audio@1")]
    [InlineData("using Elemorph.Engine.Tests.Support;", "")]
    public void A_use_is_a_using_line_or_a_qualified_name_outside_plain_comments(string source, string expected)
    {
        // Uses are listed in order of first appearance, so "Scenes@1,Physics@2" checks the order
        // and the line numbers along with the names.
        string found = string.Join(",", FoldersUsed(source).Select(u => $"{u.Folder}@{u.Line}"));
        Assert.Equal(expected, found);
    }

    [Theory]
    [InlineData("var r = Runtime.Current;", true)]
    [InlineData("float t = component.Runtime.Clock.Time;", true)]
    [InlineData("using System.Runtime.InteropServices;", false)]
    [InlineData("private LayerRuntime[] _layers;", false)]
    [InlineData("/// <summary>The runtime's clock.</summary>", false)]
    public void Naming_the_runtime_is_found_in_code_only(string line, bool found) =>
        Assert.Equal(found, RuntimeName().IsMatch(StripComments(line, keepDocs: false)));

    [Fact]
    public void A_cycle_in_the_table_is_named()
    {
        var table = ReadTable("""
            ## Engine folders

            | Folder | May use |
            |---|---|
            | `A` | `B` |
            | `B` | `C`, `D` |
            | `C` | `A` |
            | `D` | nothing |
            """);
        // B's uses are tried in sorted order, so C comes before D. C leads back to A, which is
        // still on the path, and the search ends there without visiting D.
        Assert.Equal("A -> B -> C -> A", FindCycle(table));
    }

    /// <summary>
    /// The lookbehind lets System.Runtime through, and the word boundaries let through longer names
    /// such as LayerRuntime. Matching is case-sensitive, so "runtime" is not found.
    /// </summary>
    [GeneratedRegex(@"(?<!System\.)\bRuntime\b")]
    private static partial Regex RuntimeName();

    /// <summary>
    /// Group 1 is only the first name after the prefix: Elemorph.Engine.Input.Scripts gives Input,
    /// since rows exist for top folders alone.
    /// </summary>
    [GeneratedRegex(@"\bElemorph\.Engine\.([A-Z]\w*)")]
    private static partial Regex QualifiedName();

    private static bool IsSourceFolder(string? name) => name is not null and not "bin" and not "obj" && !name.StartsWith('.');

    /// <summary>Every engine source file with the top folder it lies in.</summary>
    private static IEnumerable<(string File, string Folder)> EngineSources()
    {
        // Files lying directly in the engine root belong to no folder and are not returned. Files
        // in nested folders are returned under their top folder.
        foreach (string dir in Directory.GetDirectories(EngineRoot).Where(d => IsSourceFolder(Path.GetFileName(d))))
        {
            foreach (string file in Directory.GetFiles(dir, "*.cs", SearchOption.AllDirectories).Order())
            {
                yield return (file, Path.GetFileName(dir));
            }
        }
    }

    /// <summary>The engine folders a source text names, each with the first line it does so on.</summary>
    private static List<(string Folder, int Line)> FoldersUsed(string source)
    {
        var lines = StripComments(source, keepDocs: true).Split('\n');
        var found = new List<(string Folder, int Line)>();
        for (int i = 0; i < lines.Length; i++)
        {
            foreach (Match m in QualifiedName().Matches(lines[i]))
            {
                string folder = m.Groups[1].Value;
                // Elemorph.Engine.Tests matches the pattern but is the test project's namespace,
                // not an engine folder. Later uses of a folder already found are dropped, which
                // keeps the first line.
                if (folder != "Tests" && !found.Exists(f => f.Folder == folder))
                {
                    found.Add((folder, i + 1));
                }
            }
        }
        return found;
    }

    /// <summary>
    /// The text with comments blanked out (line breaks kept, so line numbers stay); documentation
    /// comments stay when asked, since their references are uses too. Strings are kept as they are.
    /// </summary>
    private static string StripComments(string source, bool keepDocs)
    {
        var sb = new StringBuilder(source.Length);
        int i = 0;
        while (i < source.Length)
        {
            char c = source[i];
            // The null character stands for "nothing follows", so a slash at the very end is
            // copied as ordinary text.
            char next = i + 1 < source.Length ? source[i + 1] : '\0';
            if (c == '/' && next == '/')
            {
                bool doc = i + 2 < source.Length && source[i + 2] == '/';
                int end = source.IndexOf('\n', i);
                end = end < 0 ? source.Length : end;
                if (doc && keepDocs)
                {
                    sb.Append(source, i, end - i);
                }
                // This stops on the line break and not after it, so the break is copied by the
                // last branch on the next pass and the line count holds.
                i = end;
            }
            else if (c == '/' && next == '*')
            {
                int end = source.IndexOf("*/", i + 2, StringComparison.Ordinal);
                end = end < 0 ? source.Length : end + 2;
                // The space keeps the words on either side from running together, and the
                // comment's own line breaks are put back: one that spans three lines becomes a
                // space and two breaks. An unclosed comment runs to the end of the text.
                sb.Append(' ', 1).Append('\n', source.AsSpan(i, end - i).Count('\n'));
                i = end;
            }
            else if (c == '"' || c == '\'')
            {
                // A quoted literal, copied whole so that a "//" inside it is not taken for a comment.
                bool verbatim = i > 0 && source[i - 1] == '@';
                int j = i + 1;
                // Also stops at a line break, so an unmatched quote does not run on to the next
                // quote further down.
                while (j < source.Length && source[j] != c && source[j] != '\n')
                {
                    // A backslash takes the following character with it, so an escaped quote does
                    // not end the literal. In a verbatim string the backslash is an ordinary
                    // character.
                    j += !verbatim && source[j] == '\\' ? 2 : 1;
                }
                // Steps past the closing quote. The limit is needed when the literal is unclosed
                // or an escape at the end carried j beyond the text.
                j = Math.Min(j + 1, source.Length);
                sb.Append(source, i, j - i);
                i = j;
            }
            else
            {
                sb.Append(c);
                i++;
            }
        }
        return sb.ToString();
    }

    /// <summary>Reads the table under the "Engine folders" heading: each folder with the folders it may use.</summary>
    private static Dictionary<string, HashSet<string>> ReadTable(string markdown)
    {
        // Trimming also removes the carriage return that splitting a file with Windows line
        // endings leaves behind.
        var lines = markdown.Split('\n').Select(l => l.Trim()).ToList();
        int start = lines.FindIndex(l => l.StartsWith(TableHeading, StringComparison.Ordinal));
        Assert.True(start >= 0, $"docs/architecture.md has no \"{TableHeading}\" section");
        var table = new Dictionary<string, HashSet<string>>();
        bool inTable = false;
        // The search ends at the next heading of any level, so a table in a later section is never
        // taken for this one.
        for (int i = start + 1; i < lines.Count && !lines[i].StartsWith("#", StringComparison.Ordinal); i++)
        {
            // Prose between the heading and the table is skipped; once a row has been seen, the
            // first line without a leading bar ends the table.
            if (!lines[i].StartsWith('|'))
            {
                if (inTable)
                {
                    break;
                }
                continue;
            }
            inTable = true;
            var cells = lines[i].Trim('|').Split('|').Select(c => c.Trim()).ToArray();
            // Passes over the heading row, the dashes below it, and rows that do not have exactly
            // two cells.
            if (cells.Length != 2 || cells[0] == "Folder" || cells[0].StartsWith('-'))
            {
                continue;
            }
            string folder = cells[0].Trim('`');
            // "`C`, `D`" becomes the set C and D, and the word "nothing" becomes an empty set, so
            // the folder still has a row.
            var uses = cells[1] == "nothing" ? [] : cells[1].Split(',').Select(u => u.Trim().Trim('`')).ToHashSet();
            Assert.True(table.TryAdd(folder, uses), $"the folder table names {folder} twice");
        }
        Assert.True(table.Count > 0, $"no table under \"{TableHeading}\"");
        return table;
    }

    /// <summary>A cycle of the graph written "A -> B -> A", or null when it has none.</summary>
    private static string? FindCycle(Dictionary<string, HashSet<string>> graph)
    {
        // An absent or 0 entry means not visited, 1 means on the current path, and 2 means
        // finished with no cycle found from there.
        var state = new Dictionary<string, int>();
        var path = new List<string>();

        string? Visit(string node)
        {
            state[node] = 1;
            path.Add(node);
            // A folder that is named as a use but has no row counts as having no uses. Sorting
            // makes the same table report the same cycle on every run.
            foreach (string next in graph.GetValueOrDefault(node, []).Order())
            {
                if (state.GetValueOrDefault(next) == 1)
                {
                    // The part of the path before the repeated node is cut off, since it only
                    // leads to the cycle: with the path A, B, C and B next, the result is "B -> C
                    // -> B".
                    return string.Join(" -> ", path.Skip(path.IndexOf(next)).Append(next));
                }
                if (state.GetValueOrDefault(next) == 0 && Visit(next) is { } cycle)
                {
                    return cycle;
                }
            }
            // Reached only when nothing below this node closed a cycle. The node must leave the
            // path before it is marked finished, or later results would include it.
            path.RemoveAt(path.Count - 1);
            state[node] = 2;
            return null;
        }

        // One start is not enough, because some folders may not be reachable from the first.
        foreach (string node in graph.Keys.Order())
        {
            if (state.GetValueOrDefault(node) == 0 && Visit(node) is { } cycle)
            {
                return cycle;
            }
        }
        return null;
    }

    /// <summary>
    /// Forward slashes keep the messages the same on every platform.
    /// </summary>
    private static string Relative(string file) => Path.GetRelativePath(EngineRoot, file).Replace('\\', '/');

    /// <summary>
    /// Climbs from the folder of the test binaries to the first one holding Elemorph.slnx. It runs
    /// in a static initializer, so when none is found the tests of this class fail with a type
    /// initialization error that wraps this exception.
    /// </summary>
    private static string FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Elemorph.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException($"No Elemorph.slnx above {AppContext.BaseDirectory}.");
    }
}
