/*
 * Checks the settings store that keeps ints, floats and strings in a JSON file with a backup
 * beside it. Constructing a store loads the file, or else the backup, or else starts from
 * defaults, and LoadedFrom tells which. Setting a value writes to disk at once, so the tests open
 * a second store on the same directory to see what was really saved. Damaged files are prepared by
 * hand before the store is built, and the LogSink shows how many warnings were given. When a write
 * fails, the values stay in memory until a later write or Flush succeeds.
 */
using Elemorph.Engine.Diagnostics;
using Elemorph.Engine.Storage;
using Elemorph.Engine.Tests.Support;

namespace Elemorph.Engine.Tests.Storage;

public class FileSettingsStoreTests
{
    private const string GoodFile = """{"ints":{"level":7},"floats":{"volume":0.5},"strings":{"name":"Ember"}}""";
    /// <summary>
    /// The level is 4 here and 7 in GoodFile, so the value read back tells which file was loaded.
    /// </summary>
    private const string BackupFile = """{"ints":{"level":4},"floats":{},"strings":{"name":"Backup"}}""";

    /// <summary>
    /// Counts warnings only, so lines of other levels don't affect the tests.
    /// </summary>
    private static IEnumerable<(LogLevel Level, string Text)> Warnings(LogSink log)
    {
        foreach (var line in log.Lines)
        {
            if (line.Level == LogLevel.Warning)
            {
                yield return line;
            }
        }
    }

    [Fact]
    public void Values_round_trip_through_a_new_store_with_exact_floats_and_escaped_strings()
    {
        using var dir = new TempDirectory();
        var log = new LogSink();
        // These are values a text format easily loses: the smallest and largest floats, negative
        // zero, and NaN and infinity, for which JSON has no number form.
        float[] floats = [0.1f, 1f / 3f, float.Epsilon, float.MaxValue, -0f, 123456.79f, float.NaN, float.PositiveInfinity];
        string tricky = "quote \" backslash \\ newline \n tab \t unicode é 🐉 \u0001";
        var first = new FileSettingsStore(dir.Path, log);
        first.SetInt("level", int.MinValue);
        first.SetInt("coins", 42);
        for (int i = 0; i < floats.Length; i++)
        {
            first.SetFloat("f" + i, floats[i]);
        }
        first.SetString("name", tricky);
        first.SetString("weird \"key\"", "x");

        // No Flush comes before this, so the second store sees only what the setters wrote
        // themselves.
        var second = new FileSettingsStore(dir.Path, log);
        Assert.Equal(SettingsSource.File, second.LoadedFrom);
        Assert.Equal(int.MinValue, second.GetInt("level", 0));
        Assert.Equal(42, second.GetInt("coins", 0));
        for (int i = 0; i < floats.Length; i++)
        {
            // Compares bits because negative zero equals zero as a float. The 99 default would
            // expose a key that was not saved.
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(second.GetFloat("f" + i, 99f)));
        }
        Assert.Equal(tricky, second.GetString("name", ""));
        Assert.Equal("x", second.GetString("weird \"key\"", ""));
        Assert.Empty(Warnings(log));
    }

    [Fact]
    public void Each_key_keeps_the_type_it_was_written_with()
    {
        using var dir = new TempDirectory();
        var store = new FileSettingsStore(dir.Path, new LogSink());
        store.SetInt("a", 3);
        // A getter of another type returns its default and doesn't convert: the stored 3 is not
        // read as 3.0 or "3". HasKey still finds the key, whatever its type.
        Assert.Equal(-1f, store.GetFloat("a", -1f));
        Assert.Equal("d", store.GetString("a", "d"));
        Assert.True(store.HasKey("a"));
        // Writing the key as a float replaces the int, so after reopening GetInt falls back to its
        // default of 0 and not to the old 3.
        store.SetFloat("a", 2.5f);
        var reopened = new FileSettingsStore(dir.Path, new LogSink());
        Assert.Equal(0, reopened.GetInt("a", 0));
        Assert.Equal(2.5f, reopened.GetFloat("a", 0f));
        Assert.False(reopened.HasKey("never"));
    }

    [Fact]
    public void Data_directory_is_created_on_the_first_write_and_not_before()
    {
        using var dir = new TempDirectory();
        string nested = Path.Combine(dir.Path, "a", "b");
        var store = new FileSettingsStore(nested, new LogSink());
        // Opening a store only reads, so merely starting up leaves no folder behind.
        Assert.False(Directory.Exists(nested));
        Assert.Equal(SettingsSource.Defaults, store.LoadedFrom);
        store.SetInt("x", 1);
        Assert.True(File.Exists(Path.Combine(nested, FileSettingsStore.FileName)));
    }

    /// <summary>
    /// Holds a label, the file's content and a part of the expected warning. The truncated case
    /// stops right after the brace that opens "floats", so a complete "ints" section comes before
    /// the damage.
    /// </summary>
    public static TheoryData<string, string, string> UnreadableFiles => new()
    {
        { "truncated", GoodFile[..30], "malformed JSON" },
        { "garbage", "\u0001\u0002not json at all", "malformed JSON" },
        { "empty", "", "the file is empty" },
        { "top-level array", "[1,2,3]", "expected an object at the top, found an array" },
        { "section not an object", """{"ints":[1]}""", "\"ints\" should be an object, found an array" },
        { "string in ints", """{"ints":{"level":"7"}}""", "\"ints\".\"level\" should be a whole number, found a string \"7\"" },
        { "fraction in ints", """{"ints":{"level":7.5}}""", "\"ints\".\"level\" should be a whole number, found a number 7.5" },
        { "int too large", """{"ints":{"level":9999999999}}""", "\"ints\".\"level\" should be a whole number" },
        { "bool in floats", """{"floats":{"volume":true}}""", "\"floats\".\"volume\" should be a number, found a boolean true" },
        { "number in strings", """{"strings":{"name":5}}""", "\"strings\".\"name\" should be a string, found a number 5" },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_is_set_aside_with_one_warning_and_defaults_are_used(string label, string content, string reason)
    {
        // The label only names the case in the test results; the discard marks it as deliberately
        // unused.
        _ = label;
        using var dir = new TempDirectory();
        File.WriteAllText(dir.File("settings.json"), content);
        var log = new LogSink();
        var store = new FileSettingsStore(dir.Path, log);

        Assert.Equal(SettingsSource.Defaults, store.LoadedFrom);
        // Nothing is kept from a file that fails partway: the truncated case contains a level of
        // 7, yet the default of -1 comes back.
        Assert.Equal(-1, store.GetInt("level", -1));
        var warning = Assert.Single(Warnings(log));
        Assert.Contains(dir.File("settings.json"), warning.Text);
        Assert.Contains(reason, warning.Text);
        Assert.False(File.Exists(dir.File("settings.json")));
        // The file is moved, not deleted, so its content can still be recovered by hand.
        Assert.Equal(content, File.ReadAllText(dir.File("settings.json.corrupt-1")));
    }

    [Fact]
    public void A_second_bad_file_gets_the_next_free_corrupt_number()
    {
        using var dir = new TempDirectory();
        File.WriteAllText(dir.File("settings.json.corrupt-1"), "older");
        File.WriteAllText(dir.File("settings.json"), "{oops");
        // Constructing the store is enough to set the bad file aside. Number 1 is taken, so it
        // must go to number 2 and leave the older copy alone.
        _ = new FileSettingsStore(dir.Path, new LogSink());
        Assert.Equal("older", File.ReadAllText(dir.File("settings.json.corrupt-1")));
        Assert.Equal("{oops", File.ReadAllText(dir.File("settings.json.corrupt-2")));
    }

    [Fact]
    public void A_bad_file_falls_back_to_the_backup_and_a_later_write_keeps_the_backup_keys()
    {
        using var dir = new TempDirectory();
        File.WriteAllText(dir.File("settings.json"), "{\"ints\":{\"level\":");
        File.WriteAllText(dir.File("settings.json.bak"), BackupFile);
        var log = new LogSink();
        var store = new FileSettingsStore(dir.Path, log);

        Assert.Equal(SettingsSource.Backup, store.LoadedFrom);
        Assert.Equal(4, store.GetInt("level", 0));
        Assert.Contains("using the backup", Assert.Single(Warnings(log)).Text);
        // Nothing is written until the game sets a key.
        Assert.False(File.Exists(dir.File("settings.json")));

        // The write saves the whole set in memory, so level and name from the backup end up in the
        // new main file together with coins.
        store.SetInt("coins", 10);
        var reopened = new FileSettingsStore(dir.Path, new LogSink());
        Assert.Equal(SettingsSource.File, reopened.LoadedFrom);
        Assert.Equal(4, reopened.GetInt("level", 0));
        Assert.Equal("Backup", reopened.GetString("name", ""));
        Assert.Equal(10, reopened.GetInt("coins", 0));
        // The bad main file was moved away, so this write had no previous file to keep and the
        // good backup must stay as it was.
        Assert.Equal(BackupFile, File.ReadAllText(dir.File("settings.json.bak")));
    }

    [Fact]
    public void A_missing_file_with_a_backup_uses_the_backup()
    {
        using var dir = new TempDirectory();
        File.WriteAllText(dir.File("settings.json.bak"), BackupFile);
        var log = new LogSink();
        var store = new FileSettingsStore(dir.Path, log);
        Assert.Equal(SettingsSource.Backup, store.LoadedFrom);
        Assert.Equal(4, store.GetInt("level", 0));
        // Falling back is reported even though no file was damaged, since a main file missing
        // beside a backup is not a normal first start.
        Assert.Single(Warnings(log));
    }

    [Fact]
    public void Bad_file_and_bad_backup_give_defaults_and_keep_both_copies()
    {
        using var dir = new TempDirectory();
        File.WriteAllText(dir.File("settings.json"), "nope");
        File.WriteAllText(dir.File("settings.json.bak"), "[]");
        var log = new LogSink();
        var store = new FileSettingsStore(dir.Path, log);
        Assert.Equal(SettingsSource.Defaults, store.LoadedFrom);
        // The main file and the backup are both unreadable, and each is set aside under its own
        // name with its own number.
        Assert.Equal(2, Warnings(log).Count());
        Assert.Equal("nope", File.ReadAllText(dir.File("settings.json.corrupt-1")));
        Assert.Equal("[]", File.ReadAllText(dir.File("settings.json.bak.corrupt-1")));
    }

    [Fact]
    public void Each_write_keeps_the_previous_file_as_the_backup()
    {
        using var dir = new TempDirectory();
        var store = new FileSettingsStore(dir.Path, new LogSink());
        store.SetInt("level", 1);
        // The first write has no earlier file to keep, so no backup appears yet.
        Assert.False(File.Exists(dir.File("settings.json.bak")));
        store.SetInt("level", 2);
        store.SetInt("level", 3);
        // Must be opened before the main file is deleted: it loads level 3 into memory and keeps
        // it, while the store opened afterwards finds only the backup, with level 2.
        var backup = new FileSettingsStore(dir.Path, new LogSink());
        File.Delete(dir.File("settings.json"));
        var fromBackup = new FileSettingsStore(dir.Path, new LogSink());
        Assert.Equal(3, backup.GetInt("level", 0));
        Assert.Equal(2, fromBackup.GetInt("level", 0));
    }

    [Fact]
    public void A_stale_temp_file_from_a_crash_is_ignored_and_then_replaced()
    {
        using var dir = new TempDirectory();
        File.WriteAllText(dir.File("settings.json"), GoodFile);
        // The level of 99 differs from the 7 in the main file, so reading the temp file by mistake
        // would show.
        File.WriteAllText(dir.File("settings.json.tmp"), "{\"ints\":{\"level\":99"); // half-written
        var log = new LogSink();
        var store = new FileSettingsStore(dir.Path, log);
        Assert.Equal(7, store.GetInt("level", 0));
        Assert.Empty(Warnings(log));

        store.SetInt("coins", 5);
        // The leftover must not block the new write, and no temp file may remain once that write
        // is done.
        Assert.False(File.Exists(dir.File("settings.json.tmp")));
        var reopened = new FileSettingsStore(dir.Path, new LogSink());
        Assert.Equal(7, reopened.GetInt("level", 0));
        Assert.Equal(5, reopened.GetInt("coins", 0));
    }

    [Fact]
    public void An_unwritable_location_warns_once_and_keeps_values_in_memory()
    {
        using var dir = new TempDirectory();
        string target;
        if (Environment.IsPrivilegedProcess || OperatingSystem.IsWindows())
        {
            // Root ignores permission bits, so make the directory impossible: a path under a file.
            File.WriteAllText(dir.File("blocker"), "a file, not a directory");
            target = Path.Combine(dir.File("blocker"), "elemorph");
        }
        else
        {
            target = dir.File("locked");
            Directory.CreateDirectory(target);
            // Leaves read and execute but no write permission, so the folder can be opened but no
            // file can be created in it.
            new DirectoryInfo(target).UnixFileMode = UnixFileMode.UserRead | UnixFileMode.UserExecute;
        }
        var log = new LogSink();
        var store = new FileSettingsStore(target, log);
        store.SetInt("level", 5);
        store.SetString("name", "x");
        store.SetFloat("v", 1.5f);

        Assert.Equal(5, store.GetInt("level", 0));
        Assert.Equal("x", store.GetString("name", ""));
        // The setters don't throw when saving fails; this flag and the result of Flush are how a
        // caller learns that values are only in memory.
        Assert.True(store.HasUnsavedChanges);
        Assert.False(store.Flush());
        // Covers three failed setters and a failed Flush, which together may give only one
        // warning.
        var warning = Assert.Single(Warnings(log));
        Assert.Contains(Path.Combine(target, "settings.json"), warning.Text);
    }

    [Fact]
    public void Flush_writes_what_an_earlier_failed_write_kept_in_memory()
    {
        using var dir = new TempDirectory();
        File.WriteAllText(dir.File("blocker"), "x");
        string target = Path.Combine(dir.File("blocker"), "data");
        var store = new FileSettingsStore(target, new LogSink());
        store.SetInt("level", 8);
        // With the blocking file gone the path becomes possible, so Flush can create the folder
        // and write the level kept since the failed attempt.
        File.Delete(dir.File("blocker"));
        Assert.True(store.Flush());
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(8, new FileSettingsStore(target, new LogSink()).GetInt("level", 0));
    }

    [Fact]
    public void Unknown_sections_from_a_newer_version_do_not_make_the_file_unreadable()
    {
        using var dir = new TempDirectory();
        File.WriteAllText(dir.File("settings.json"), """{"ints":{"level":2},"bools":{"x":true}}""");
        var log = new LogSink();
        var store = new FileSettingsStore(dir.Path, log);
        Assert.Equal(2, store.GetInt("level", 0));
        // An unknown section is skipped without a warning, unlike a known section with a wrong
        // type, which makes the whole file unreadable.
        Assert.Empty(Warnings(log));
    }
}
