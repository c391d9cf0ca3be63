namespace Elemorph.Game.Tests.Support;

/// <summary>Tests that count what this thread allocates: they run after the others, one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunsAlone
{
    public const string Name = "Runs alone";
}
