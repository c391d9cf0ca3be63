/*
 * Runs FileSettingsStore on real temporary folders and checks what is on the disk after a read or
 * a save goes wrong. Faults come either from a FaultInjectingFileSystem, told which operation on
 * which file to fail, or from real obstacles such as an exclusive lock, a pipe or a link. The
 * store reads its file in the constructor and tries to save on each change, so a test prepares the
 * folder first, then builds the store, then sets values. A second store on the same folder plays
 * the next start of the game and shows what was really saved.
 */
using System.Runtime.InteropServices;
using Elemorph.Engine.Diagnostics;
using Elemorph.Engine.Storage;
using Elemorph.Engine.Tests.Support;

namespace Elemorph.Engine.Tests.Storage;

/// <summary>
/// The store against real faults: files it can't read, special files, links, failed syncs and
/// renames on the way to the disk, and sections written by a newer copy of the game.
/// </summary>
public class StoreReliabilityTests
{
    private const string Progress = """{"ints":{"CurrentLevel":7,"Reward":140},"floats":{"cFill":0.33},"strings":{}}""";
    /// <summary>
    /// The levels differ (6 here, 7 in Progress), so a test can tell from the value which of the
    /// two files was read.
    /// </summary>
    private const string OlderProgress = """{"ints":{"CurrentLevel":6,"Reward":130},"floats":{},"strings":{}}""";

    private static List<string> Warnings(LogSink log) => [.. log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text)];

    /// <summary>
    /// Lists folders as well as files, in ordinal order. Comparing the result with a fixed list
    /// therefore also proves that no temporary, backup or set-aside file has appeared.
    /// </summary>
    private static string[] Names(TempDirectory dir) => [.. Directory.GetFileSystemEntries(dir.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal)!];

    /// <summary>
    /// The last value says whether a readable backup lies beside the unreadable file.
    /// </summary>
    public static TheoryData<string, Exception, bool> ReadErrors => new()
    {
        { "I/O error", new IOException("Input/output error"), false },
        { "I/O error, with a backup", new IOException("Input/output error"), true },
        { "permission denied", new UnauthorizedAccessException("Access to the path is denied"), true },
        { "locked by another program", new IOException("The process cannot access the file because it is being used by another process"), false },
    };

    [Theory]
    [MemberData(nameof(ReadErrors))]
    public void A_file_that_cannot_be_read_at_start_is_left_alone_and_nothing_is_written(string label, Exception error, bool withBackup)
    {
        // The label only names the row in the test report; the discard marks it as used.
        _ = label;
        using var dir = new TempDirectory();
        File.WriteAllText(dir.File("settings.json"), Progress);
        if (withBackup)
        {
            File.WriteAllText(dir.File("settings.json.bak"), OlderProgress);
        }
        var files = new FaultInjectingFileSystem();
        // The fault has to be set before the store is built, because the constructor does the
        // reading.
        files.Fail(StorageOperation.Read, "settings.json", error);
        var log = new LogSink();
        var store = new FileSettingsStore(dir.Path, log, files);

        Assert.Equal(SaveState.Blocked, store.State);
        // With a backup the store plays on from its level 6, without one from the caller's default
        // 0. Saving is blocked in both cases, since settings.json still holds level 7 and a save
        // would replace it with older or empty values.
        Assert.Equal(withBackup ? 6 : 0, store.GetInt("CurrentLevel", 0));
        var warning = Assert.Single(Warnings(log));
        Assert.Contains(error.Message, warning);
        Assert.Contains("left as it is", warning);

        // Play goes on: the values change in memory, and neither file is touched.
        store.SetInt("CurrentLevel", 1);
        Assert.False(store.Flush());
        Assert.Equal(1, store.GetInt("CurrentLevel", 0));
        Assert.Equal(Progress, File.ReadAllText(dir.File("settings.json")));
        Assert.Equal(withBackup ? ["settings.json", "settings.json.bak"] : ["settings.json"], Names(dir));
        if (withBackup)
        {
            Assert.Equal(OlderProgress, File.ReadAllText(dir.File("settings.json.bak")));
        }
        // Still the one warning from the start: neither the change nor the refused flush adds
        // another.
        Assert.Single(Warnings(log));
    }

    [Fact]
    public void A_file_locked_by_another_program_is_left_alone_and_read_once_the_lock_is_gone()
    {
        using var dir = new TempDirectory();
        File.WriteAllText(dir.File("settings.json"), Progress);
        var log = new LogSink();
        FileSettingsStore store;
        // FileShare.None makes the store's own attempt to open the file fail for as long as this
        // stream is open, so the fault here is a real one and not an injected one.
        using (new FileStream(dir.File("settings.json"), FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            store = new FileSettingsStore(dir.Path, log);
        }
        Assert.Equal(SaveState.Blocked, store.State);
        // The lock is gone by now, yet this store stays blocked. It never read the file, so saving
        // its level 0 would wipe out the level 7 on disk. A new store reads the file afresh and
        // may save again.
        store.SetInt("CurrentLevel", 0);
        Assert.Equal(Progress, File.ReadAllText(dir.File("settings.json")));
        Assert.Equal(["settings.json"], Names(dir));

        var next = new FileSettingsStore(dir.Path, new LogSink());
        Assert.Equal(SaveState.Saved, next.State);
        Assert.Equal(7, next.GetInt("CurrentLevel", 0));
    }

    [Fact]
    public void A_backup_that_cannot_be_read_when_the_file_is_missing_blocks_saving_too()
    {
        using var dir = new TempDirectory();
        File.WriteAllText(dir.File("settings.json.bak"), Progress);
        var files = new FaultInjectingFileSystem();
        // The backup is the only copy of the progress here. An empty folder counts as a first
        // start and can be saved to, so it is the unreadable backup that has to block saving, or
        // level 0 would be written as if there had been no progress.
        files.Fail(StorageOperation.Read, "settings.json.bak");
        var store = new FileSettingsStore(dir.Path, new LogSink(), files);
        store.SetInt("CurrentLevel", 0);
        Assert.Equal(SaveState.Blocked, store.State);
        Assert.Equal(["settings.json.bak"], Names(dir));
    }

    /// <summary>
    /// Makes a named pipe through the C library and returns 0 on success.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    public static TheoryData<string> SpecialFiles => ["pipe", "link to /dev/zero", "50 MB file", "folder"];

    [Theory]
    [MemberData(nameof(SpecialFiles))]
    public async Task A_special_or_oversized_file_is_refused_at_once_and_never_renamed(string kind)
    {
        // The rows lean on mkfifo from libc and on /dev/zero, so the test does its work on Linux
        // only.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        using var dir = new TempDirectory();
        string path = dir.File("settings.json");
        switch (kind)
        {
            case "pipe":
                // 0x1B6 is octal 666, read and write for everyone before the umask is applied; C#
                // has no octal literals.
                Assert.Equal(0, mkfifo(path, 0x1B6));
                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "50 MB file":
                using (var big = File.Create(path))
                {
                    // Setting the length gives the file its size without writing 50 MB of data.
                    big.SetLength(50L * 1024 * 1024);
                }
                break;
            default:
                Directory.CreateDirectory(path);
                break;
        }
        var log = new LogSink();
        // Opening a pipe for reading waits for a writer for ever: the store must not open it at all.
        var open = Task.Run(() => new FileSettingsStore(dir.Path, log));
        // WhenAny returns whichever task ends first, so a result other than open means the store
        // has been stuck for 20 seconds.
        if (await Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(20))) != open)
        {
            // Opening the pipe for writing lets a reader stuck in its own open call go on, so no
            // blocked thread is left behind when the test fails.
            using (new FileStream(path, FileMode.Open, FileAccess.Write))
            {
            }
            Assert.Fail($"the store hung on a {kind}");
        }
        var store = await open;
        Assert.Equal(SaveState.Blocked, store.State);
        Assert.Equal(SettingsSource.Defaults, store.LoadedFrom);
        Assert.Contains("left as it is", Assert.Single(Warnings(log)));
        store.SetInt("CurrentLevel", 3);
        // The change must not start a save: the entry keeps its name, with no backup, temporary or
        // set-aside file beside it.
        Assert.Equal(["settings.json"], Names(dir));
        if (kind == "link to /dev/zero")
        {
            // Had the store renamed a file over this path, the link would be gone and LinkTarget
            // would be null.
            Assert.Equal("/dev/zero", new FileInfo(path).LinkTarget);
        }
        if (kind == "50 MB file")
        {
            Assert.Equal(50L * 1024 * 1024, new FileInfo(path).Length);
        }
    }

    [Fact]
    public void A_linked_settings_file_is_replaced_where_it_points_and_the_link_stays()
    {
        using var dir = new TempDirectory();
        string data = dir.File("data");
        string elsewhere = dir.File("synced");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(elsewhere);
        File.WriteAllText(Path.Combine(elsewhere, "progress.json"), Progress);
        string link = Path.Combine(data, "settings.json");
        // A relative target is resolved from the folder of the link, so from data it leads to
        // synced/progress.json.
        File.CreateSymbolicLink(link, "../synced/progress.json");

        var store = new FileSettingsStore(data, new LogSink());
        Assert.Equal(SettingsSource.File, store.LoadedFrom);
        Assert.Equal(7, store.GetInt("CurrentLevel", 0));
        // A rename onto the link's own path would replace the link with a plain file and leave
        // progress.json at level 7. The store has to find the target and replace that instead.
        store.SetInt("CurrentLevel", 8);

        Assert.Equal("../synced/progress.json", new FileInfo(link).LinkTarget);
        Assert.Equal(8, new FileSettingsStore(data, new LogSink()).GetInt("CurrentLevel", 0));
        Assert.Contains("\"CurrentLevel\": 8", File.ReadAllText(Path.Combine(elsewhere, "progress.json")));
        // The previous copy is the backup in the data folder; no temporary file is left in either folder.
        Assert.Equal(Progress, File.ReadAllText(Path.Combine(data, "settings.json.bak")));
        Assert.Equal(["settings.json", "settings.json.bak"], Directory.GetFileSystemEntries(data).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(["progress.json"], Directory.GetFileSystemEntries(elsewhere).Select(Path.GetFileName));
    }

    [Fact]
    public void A_linked_file_that_is_damaged_is_set_aside_beside_its_target_and_the_link_is_written_through()
    {
        using var dir = new TempDirectory();
        string target = dir.File("progress.json");
        File.WriteAllText(target, "{oops");
        Directory.CreateDirectory(dir.File("data"));
        File.CreateSymbolicLink(dir.File("data/settings.json"), target);

        var store = new FileSettingsStore(dir.File("data"), new LogSink());
        // "{oops" is not valid JSON, so there are no values to load. Once this change is saved,
        // the damaged text is found under progress.json.corrupt-1 in the target's folder, not in
        // data, and a new progress.json with level 2 stands where the link points.
        store.SetInt("CurrentLevel", 2);

        Assert.Equal("{oops", File.ReadAllText(dir.File("progress.json.corrupt-1")));
        Assert.Equal(target, new FileInfo(dir.File("data/settings.json")).LinkTarget);
        Assert.Equal(2, new FileSettingsStore(dir.File("data"), new LogSink()).GetInt("CurrentLevel", 0));
    }

    /// <summary>
    /// The rows follow the order of a save, from making the folder to syncing it. Only the last
    /// step comes after settings.json.tmp has been renamed to settings.json, so only there does the
    /// disk already hold the new level.
    /// </summary>
    public static TheoryData<StorageOperation, string?, bool> SaveFaults => new()
    {
        // operation, file, whether the new values are already in settings.json when the fault hits
        { StorageOperation.CreateDirectory, null, false },
        { StorageOperation.OpenWrite, "settings.json.tmp", false },
        { StorageOperation.Write, "settings.json.tmp", false },
        { StorageOperation.FlushToDisk, "settings.json.tmp", false },
        { StorageOperation.Read, "settings.json", false },
        { StorageOperation.Write, "settings.json.bak.tmp", false },
        { StorageOperation.FlushToDisk, "settings.json.bak.tmp", false },
        { StorageOperation.Rename, "settings.json.bak.tmp", false },
        { StorageOperation.Rename, "settings.json.tmp", false },
        { StorageOperation.SyncDirectory, null, true },
    };

    [Theory]
    [MemberData(nameof(SaveFaults))]
    public void A_failed_step_of_a_save_aborts_it_keeps_the_old_file_and_the_save_is_retried(StorageOperation operation, string? file, bool newFileInPlace)
    {
        using var dir = new TempDirectory();
        File.WriteAllText(dir.File("settings.json"), Progress);
        var files = new FaultInjectingFileSystem();
        var log = new LogSink();
        var store = new FileSettingsStore(dir.Path, log, files);
        // Set after the store is built, so that loading succeeds. Even the Read row then strikes
        // the save, which reads the old settings.json in order to copy it to the backup.
        files.Fail(operation, file);

        // Each of the two changes tries to save and fails, which gives the 2 failed attempts named
        // in the log at the end. Only the first failure is logged as a warning.
        store.SetInt("CurrentLevel", 8);
        store.SetInt("Reward", 150);

        Assert.Equal(SaveState.Retrying, store.State);
        Assert.True(store.HasUnsavedChanges);
        Assert.Single(Warnings(log));
        if (!newFileInPlace)
        {
            Assert.Equal(Progress, File.ReadAllText(dir.File("settings.json")));
        }
        // A failed save also has to clear away the temporary files it had begun.
        Assert.DoesNotContain(Names(dir), n => n.EndsWith(".tmp", StringComparison.Ordinal));
        // Whatever the moment of the fault, the file on disk is whole.
        var meanwhile = new FileSettingsStore(dir.Path, new LogSink());
        Assert.Equal(SettingsSource.File, meanwhile.LoadedFrom);
        // After a failed folder sync the new file is already in place, so a new start reads level
        // 8. After a fault in an earlier step it still reads 7.
        Assert.Equal(newFileInPlace ? 8 : 7, meanwhile.GetInt("CurrentLevel", 0));

        // The disk recovers; quitting saves what was kept in memory.
        files.Heal();
        Assert.True(store.Flush());
        Assert.Equal(SaveState.Saved, store.State);
        var reopened = new FileSettingsStore(dir.Path, new LogSink());
        Assert.Equal(8, reopened.GetInt("CurrentLevel", 0));
        Assert.Equal(150, reopened.GetInt("Reward", 0));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Info && l.Text.Contains("after 2 failed attempts", StringComparison.Ordinal));
    }

    [Fact]
    public void A_save_that_failed_is_retried_by_the_next_change()
    {
        using var dir = new TempDirectory();
        var files = new FaultInjectingFileSystem();
        var store = new FileSettingsStore(dir.Path, new LogSink(), files);
        // Only the first save fails. The second change then saves both values, because a save
        // writes everything held in memory and not just the value that changed.
        files.Fail(StorageOperation.FlushToDisk, "settings.json.tmp", times: 1);
        store.SetInt("Reward", 10);
        Assert.Equal(SaveState.Retrying, store.State);
        store.SetInt("CurrentLevel", 1);
        Assert.Equal(SaveState.Saved, store.State);
        var reopened = new FileSettingsStore(dir.Path, new LogSink());
        Assert.Equal(10, reopened.GetInt("Reward", 0));
        Assert.Equal(1, reopened.GetInt("CurrentLevel", 0));
    }

    [Fact]
    public void A_save_syncs_each_file_before_renaming_it_and_the_folder_after()
    {
        using var dir = new TempDirectory();
        File.WriteAllText(dir.File("settings.json"), Progress);
        var files = new FaultInjectingFileSystem();
        var store = new FileSettingsStore(dir.Path, new LogSink(), files);
        // Loading leaves entries in the journal too, so counting from here keeps only the steps of
        // the one save below.
        int from = files.Journal.Count;
        store.SetInt("CurrentLevel", 8);
        // Probes and writes are left out, because the test is about the order of syncs and
        // renames.
        var steps = files.Journal.Skip(from).Where(s => !s.StartsWith("Probe", StringComparison.Ordinal) && !s.StartsWith("Write", StringComparison.Ordinal)).ToList();
        // A file synced before its rename can't appear under its final name with its data still
        // unwritten after a power cut. The backup is in place before settings.json is replaced, so
        // a whole older copy exists at that moment. The folder is synced last because the renames
        // themselves are changes to the folder.
        Assert.Equal(
            [
                "CreateDirectory " + Path.GetFileName(dir.Path),
                "OpenWrite settings.json.tmp", "FlushToDisk settings.json.tmp",
                "Read settings.json", "OpenWrite settings.json.bak.tmp", "FlushToDisk settings.json.bak.tmp",
                "Rename settings.json.bak.tmp settings.json.bak",
                "Rename settings.json.tmp settings.json",
                "SyncDirectory " + Path.GetFileName(dir.Path),
            ],
            steps);
    }

    [Fact]
    public void Sections_written_by_a_newer_copy_of_the_game_are_kept_as_they_are()
    {
        using var dir = new TempDirectory();
        // The store is only asked to change ints. The other sections it must carry along include
        // an object with a nested list and a null, and a bare number in place of an object.
        File.WriteAllText(dir.File("settings.json"), """
            {"ints":{"CurrentLevel":2},"floats":{},"strings":{},"bools":{"hardMode":true},"version":3,"skins":{"owned":["red","blue"],"worn":null}}
            """);
        var store = new FileSettingsStore(dir.Path, new LogSink());
        store.SetInt("CurrentLevel", 3);

        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(dir.File("settings.json")));
        var root = doc.RootElement;
        Assert.Equal(3, root.GetProperty("ints").GetProperty("CurrentLevel").GetInt32());
        Assert.True(root.GetProperty("bools").GetProperty("hardMode").GetBoolean());
        Assert.Equal(3, root.GetProperty("version").GetInt32());
        // GetRawText returns the characters as they stand in the file, so the order, the null and
        // even the missing spaces have to survive the rewrite.
        Assert.Equal("""{"owned":["red","blue"],"worn":null}""", root.GetProperty("skins").GetRawText());
        Assert.Equal(3, new FileSettingsStore(dir.Path, new LogSink()).GetInt("CurrentLevel", 0));
    }

    [Fact]
    public void A_read_only_store_reads_the_progress_but_never_writes_renames_or_sets_aside()
    {
        using var dir = new TempDirectory();
        File.WriteAllText(dir.File("settings.json"), Progress);
        var store = new FileSettingsStore(dir.Path, new LogSink(), readOnly: true);
        Assert.Equal(7, store.GetInt("CurrentLevel", 0));
        store.SetInt("CurrentLevel", 9);
        // Flush reports false because level 9 exists in memory only.
        Assert.False(store.Flush());
        Assert.Equal(SaveState.ReadOnly, store.State);
        Assert.Equal(Progress, File.ReadAllText(dir.File("settings.json")));

        File.WriteAllText(dir.File("settings.json"), "{damaged");
        var log = new LogSink();
        // A damaged file is otherwise set aside under a new name; a read-only store has to leave
        // it where it is and only warn.
        _ = new FileSettingsStore(dir.Path, log, readOnly: true);
        Assert.Equal(["settings.json"], Names(dir));
        Assert.Contains("left as it is", Assert.Single(Warnings(log)));
    }
}
