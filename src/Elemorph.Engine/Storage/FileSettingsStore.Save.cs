/*
 * Writes the whole store to disk in an order that keeps a complete settings file in place
 * throughout. Set and Flush call Save while holding the lock, which protects the values, the dirty
 * flag, the failure count and the state it changes. New content goes to a temporary file first,
 * then the current file is copied to the backup, and only then does a rename replace it.
 */
namespace Elemorph.Engine.Storage;

public sealed partial class FileSettingsStore
{
    private string BackupTempPath => BackupPath + ".tmp";

    /// <summary>
    /// Beside the link's target rather than the link, so the final rename stays within one
    /// directory.
    /// </summary>
    private string MainTempPath => MainPath + ".tmp";

    /// <summary>Writes every value; false (and the values stay in memory) when this run can't save or a step failed.</summary>
    private bool Save()
    {
        if (_state is SaveState.Blocked or SaveState.ReadOnly)
        {
            // The dirty flag stays set, so HasUnsavedChanges remains true; Retrying is let through
            // to try again.
            return false;
        }
        try
        {
            byte[] bytes = SettingsFileFormat.Serialise(_values, _otherSections);
            if (bytes.Length > MaxFileBytes)
            {
                // It would be refused at the next start.
                throw new IOException($"the settings would take {bytes.Length} bytes, over the limit of {MaxFileBytes}");
            }
            _files.CreateDirectory(Directory);
            WriteDurably(MainTempPath, bytes);
            if (_files.Probe(MainPath).Kind == StorageEntryKind.File)
            {
                // A copy, not a move, so that a settings file exists at every instant.
                WriteDurably(BackupTempPath, _files.ReadAll(MainPath, MaxFileBytes));
                _files.Rename(BackupTempPath, BackupPath, overwrite: true);
            }
            _files.Rename(MainTempPath, MainPath, overwrite: true);
            _files.SyncDirectory(Directory);
            string mainDirectory = Path.GetDirectoryName(MainPath)!;
            // For a linked file the backup and main renames can happen in different directories,
            // and each needs its own sync.
            if (mainDirectory != Directory)
            {
                _files.SyncDirectory(mainDirectory);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DeleteQuietly(MainTempPath);
            DeleteQuietly(BackupTempPath);
            _failedSaves++;
            _state = SaveState.Retrying;
            // Only the first failure in a row is logged, since every later change retries.
            if (_failedSaves == 1)
            {
                _log.Warning($"settings: could not save {FilePath} ({e.Message}); progress is kept in memory and saved again at the next change and on quit");
            }
            return false;
        }
        if (_failedSaves > 0)
        {
            _log.Info($"settings: saved {FilePath} after {_failedSaves} failed {(_failedSaves == 1 ? "attempt" : "attempts")}");
        }
        _failedSaves = 0;
        _dirty = false;
        _state = SaveState.Saved;
        return true;
    }

    private void WriteDurably(string path, byte[] bytes)
    {
        // Disposed on return, which releases the exclusive hold before the caller renames the
        // file.
        using var file = _files.OpenWrite(path);
        file.Write(bytes);
        file.FlushToDisk();
    }

    private void DeleteQuietly(string path)
    {
        // An exception here would escape Save's handler before it records the failure.
        try
        {
            _files.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
