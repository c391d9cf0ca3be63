using System.Numerics;
using Elemorph.Engine.Rendering;

namespace Elemorph.Engine.Particles;

/// <summary>One live particle, as the renderer reads it. Positions are world space unless the effect simulates locally.</summary>
public struct Particle
{
    /// <summary>Where the particle is.</summary>
    public Vector3 Position;
    /// <summary>How fast it moves, units per second.</summary>
    public Vector3 Velocity;
    /// <summary>Seconds it has lived.</summary>
    public float Age;
    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime;
    /// <summary>Its size now, between the effect's start and end size.</summary>
    public float Size;
    /// <summary>Its colour now, between the effect's start and end colour.</summary>
    public Color Color;
}
