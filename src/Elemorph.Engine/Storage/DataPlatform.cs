namespace Elemorph.Engine.Storage;

/// <summary>The platforms whose data-folder conventions differ.</summary>
public enum DataPlatform
{
    /// <summary>XDG data folders.</summary>
    Linux,

    /// <summary>The local application data folder.</summary>
    Windows,

    /// <summary>Application Support in the user's library.</summary>
    MacOS,
}
