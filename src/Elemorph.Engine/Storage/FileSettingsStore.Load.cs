/*
 * Fills the store's values once, when the constructor calls Load, and settles whether this run may
 * save. Load resolves a link, reads the main file and, only if that did not parse, the backup.
 * Read sorts each attempt into one of four outcomes: a damaged file is renamed aside, an
 * unreadable one stays put and blocks saving. Block does this through the state that Save checks
 * before it writes. The constructor must set that state and MainPath first, because Load relies on
 * both.
 */
using System.Text.Json;

namespace Elemorph.Engine.Storage;

public sealed partial class FileSettingsStore
{
    private enum ReadOutcome
    {
        Parsed,
        Missing,

        /// <summary>Read completely but not valid: safe to set aside.</summary>
        Damaged,

        /// <summary>Not read (an error, a special file, too large): it may hold progress, so it is never touched.</summary>
        Unreadable,
    }

    /// <summary>
    /// Document is set only for Parsed and Problem only for Damaged and Unreadable; the
    /// null-forgiving operators in Load depend on that pairing.
    /// </summary>
    private readonly record struct ReadResult(ReadOutcome Outcome, SettingsDocument? Document, string? Problem);

    private void Load()
    {
        try
        {
            // If resolving throws, MainPath keeps the FilePath value the constructor gave it.
            MainPath = _files.ResolveLinkTarget(FilePath) ?? FilePath;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The read below meets the same fault and reports it.
        }
        var main = Read(MainPath);
        if (main.Outcome == ReadOutcome.Parsed)
        {
            Adopt(main.Document!, SettingsSource.File);
            return;
        }
        // Read before the main file's outcome is handled, because the warnings below must already
        // say what the run falls back to.
        var backup = Read(BackupPath);
        string fallback = backup.Outcome == ReadOutcome.Parsed ? "using the backup" : "using defaults";
        switch (main.Outcome)
        {
            case ReadOutcome.Damaged:
                // The log shows the path in the data directory, but the file moved is the link's
                // target, so the link itself stays.
                SetAsideDamaged(FilePath, MainPath, main.Problem!, fallback);
                break;
            case ReadOutcome.Unreadable:
                Block();
                _log.Warning($"settings: {FilePath} could not be read ({main.Problem}); it is left as it is and progress is not saved this run, {fallback}");
                break;
            // When both files are missing, as on a first start, no case matches and nothing is
            // logged.
            case ReadOutcome.Missing when backup.Outcome == ReadOutcome.Parsed:
                _log.Warning($"settings: {FilePath} is missing; using the backup {Path.GetFileName(BackupPath)}");
                break;
        }
        switch (backup.Outcome)
        {
            case ReadOutcome.Parsed:
                // The state may already be Blocked by an unreadable main file; the backup's values
                // are then usable, but changes to them stay in memory.
                Adopt(backup.Document!, SettingsSource.Backup);
                return;
            case ReadOutcome.Damaged:
                SetAsideDamaged(BackupPath, BackupPath, backup.Problem!, "using defaults");
                break;
            case ReadOutcome.Unreadable:
                // The backup is what the game would fall back to: it may be the only copy of the progress.
                Block();
                _log.Warning($"settings: {BackupPath} could not be read ({backup.Problem}); it is left as it is and progress is not saved this run, using defaults");
                break;
        }
        LoadedFrom = SettingsSource.Defaults;
    }

    private void Adopt(SettingsDocument document, SettingsSource source)
    {
        foreach (var (k, v) in document.Values)
        {
            _values[k] = v;
        }
        // Kept so that Save can hand them back to the serialiser; without this the next save would
        // drop them from the file.
        _otherSections.AddRange(document.OtherSections);
        LoadedFrom = source;
    }

    private void Block()
    {
        // ReadOnly is kept because it already forbids writing, and SetAsideDamaged tests for it
        // before renaming anything.
        if (_state != SaveState.ReadOnly)
        {
            _state = SaveState.Blocked;
        }
    }

    private ReadResult Read(string path)
    {
        byte[] bytes;
        try
        {
            var entry = _files.Probe(path);
            switch (entry.Kind)
            {
                case StorageEntryKind.Missing:
                    return new ReadResult(ReadOutcome.Missing, null, null);
                case StorageEntryKind.Directory:
                    return Unreadable("it is a folder, not a file");
                case StorageEntryKind.Special:
                    return Unreadable("it is not a regular file but a pipe, a device or a socket");
                // A file of exactly MaxFileBytes is still accepted, the same bound Save applies to
                // what it writes.
                case StorageEntryKind.File when entry.Length > MaxFileBytes:
                    return Unreadable($"it is {entry.Length} bytes, over the limit of {MaxFileBytes}");
            }
            bytes = _files.ReadAll(path, MaxFileBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // The file can vanish between the probe and the read. Both exception types derive from
            // IOException, so this catch has to come before the general one, or a missing file
            // would block saving.
            return new ReadResult(ReadOutcome.Missing, null, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Unreadable(e.Message);
        }
        try
        {
            return new ReadResult(ReadOutcome.Parsed, SettingsFileFormat.Parse(bytes), null);
        }
        catch (FormatException e)
        {
            return new ReadResult(ReadOutcome.Damaged, null, e.Message);
        }
        catch (JsonException e)
        {
            return new ReadResult(ReadOutcome.Damaged, null, $"malformed JSON at line {(e.LineNumber ?? 0) + 1}");
        }
    }

    private static ReadResult Unreadable(string problem) => new(ReadOutcome.Unreadable, null, problem);

    /// <summary>Moves a damaged file out of the way (never in a read-only store); if it can't be moved, nothing is written this run.</summary>
    private void SetAsideDamaged(string shownPath, string path, string problem, string fallback)
    {
        if (_state == SaveState.ReadOnly)
        {
            _log.Warning($"settings: {shownPath} is damaged ({problem}); it is left as it is, {fallback}");
            return;
        }
        string? aside = SetAside(path);
        if (aside is null)
        {
            Block();
            _log.Warning($"settings: {shownPath} is damaged ({problem}) and could not be set aside; it is left as it is and progress is not saved this run, {fallback}");
            return;
        }
        _log.Warning($"settings: {shownPath} is damaged ({problem}); set aside as {Path.GetFileName(aside)}, {fallback}");
    }

    /// <summary>Renames a file to the first free <c>.corrupt-N</c> name beside it; null when that fails.</summary>
    private string? SetAside(string path)
    {
        try
        {
            for (int n = 1; n < 10_000; n++)
            {
                string target = $"{path}.corrupt-{n}";
                if (_files.Probe(target).Kind == StorageEntryKind.Missing)
                {
                    // Without overwriting, a file that takes the name after the probe makes the
                    // rename throw instead of being lost. With corrupt-1 present, the target is
                    // corrupt-2.
                    _files.Rename(path, target, overwrite: false);
                    return target;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        // Reached after an exception or when all 9,999 names are taken; the caller then blocks
        // saving, so the damaged file is not overwritten.
        return null;
    }
}
