namespace Elemorph.Desktop.Tests.Support;

/// <summary>
/// Tests that start Raylib in this process (a window, the audio device): its state is the
/// process's own, one window and one device at a time, so they run one after another. They run
/// beside every other test, which starts Raylib only in child processes.
/// </summary>
[CollectionDefinition(Name)]
public sealed class InProcessRaylib
{
    public const string Name = "Raylib in this process";
}
