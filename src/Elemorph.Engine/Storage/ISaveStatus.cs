namespace Elemorph.Engine.Storage;

/// <summary>
/// Whether stored progress is being saved: what the game may tell the player, without it ever
/// touching a file. The settings store answers it.
/// </summary>
public interface ISaveStatus
{
    /// <summary>How saving stands right now.</summary>
    SaveState State { get; }
}

/// <summary>How saving stands for this run.</summary>
public enum SaveState
{
    /// <summary>Every change has been written (or nothing needed writing).</summary>
    Saved,

    /// <summary>The last save failed; the values are kept and the save is tried again at the next change and on quit.</summary>
    Retrying,

    /// <summary>The stored file exists but could not be read; it is left alone and nothing is written this run.</summary>
    Blocked,

    /// <summary>Another copy of the game holds the data folder; this one writes nothing.</summary>
    ReadOnly,
}

/// <summary>The status of a store that always saves (memory stores, tests).</summary>
public sealed class AlwaysSaved : ISaveStatus
{
    /// <summary>The one instance.</summary>
    public static readonly AlwaysSaved Instance = new();

    private AlwaysSaved()
    {
    }

    /// <summary>Always <see cref="SaveState.Saved"/>.</summary>
    public SaveState State => SaveState.Saved;
}
