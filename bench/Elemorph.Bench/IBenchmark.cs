namespace Elemorph.Bench;

/// <summary>One named benchmark; it prints one JSON line per figure through <see cref="BenchOutput"/>.</summary>
public interface IBenchmark
{
    string Name { get; }

    string Description { get; }

    void Run(string[] args);
}
