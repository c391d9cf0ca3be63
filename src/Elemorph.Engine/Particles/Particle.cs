using System.Numerics;
using Elemorph.Engine.Rendering;

namespace Elemorph.Engine.Particles;

/// <summary>One live particle, as the renderer reads it. Positions are world space unless the effect simulates locally.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color Color;
}
