using Elemorph.Engine.Hosting;

namespace Elemorph.Engine.Particles;

/// <summary>Simulates every playing particle effect on the CPU once a frame.</summary>
public sealed partial class ParticleSystems
{
    private readonly Runtime _runtime;

    internal ParticleSystems(Runtime runtime)
    {
        _runtime = runtime;
    }

    internal Runtime Runtime => _runtime;

    internal void Simulate()
    {
        SimulateCore();
    }

    partial void SimulateCore();
}
