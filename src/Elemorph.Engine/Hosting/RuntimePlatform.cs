namespace Elemorph.Engine.Hosting;

/// <summary>The platform the game runs on; the desktop is neither phone platform.</summary>
public enum RuntimePlatform
{
    /// <summary>A desktop computer (Windows, macOS or Linux).</summary>
    Desktop,
    /// <summary>An Android phone or tablet.</summary>
    Android,
    /// <summary>An iPhone or iPad.</summary>
    IPhonePlayer,
}
