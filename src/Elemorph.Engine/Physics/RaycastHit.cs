using System.Numerics;
using Elemorph.Engine.Scenes;

namespace Elemorph.Engine.Physics;

/// <summary>The first collider a ray met: where, with which surface normal, and how far along the ray.</summary>
public struct RaycastHit
{
    public Collider Collider { get; set; }

    public Transform Transform { get; set; }

    public Vector3 Point { get; set; }

    public Vector3 Normal { get; set; }

    public float Distance { get; set; }
}
