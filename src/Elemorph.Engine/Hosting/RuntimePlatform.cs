namespace Elemorph.Engine.Hosting;

/// <summary>The platform the game runs on; the desktop is neither phone platform.</summary>
public enum RuntimePlatform
{
    Desktop,
    Android,
    IPhonePlayer,
}
