namespace Elemorph.Engine.Storage;

/// <summary>The platforms whose data-folder conventions differ.</summary>
public enum DataPlatform
{
    Linux,
    Windows,
    MacOS,
}
