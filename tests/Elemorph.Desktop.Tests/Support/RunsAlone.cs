namespace Elemorph.Desktop.Tests.Support;

/// <summary>
/// Tests that run the game in this process (its static accessors are process-wide) or open a
/// window here (it takes the focus from other tests' windows) run alone, never beside others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunsAlone
{
    public const string Name = "Runs alone";
}
