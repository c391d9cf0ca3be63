using System.Numerics;
using Elemorph.Engine.Scenes;

namespace Elemorph.Engine.Physics;

/// <summary>The first collider a ray met: where, with which surface normal, and how far along the ray.</summary>
public struct RaycastHit
{
    /// <summary>The collider the ray hit.</summary>
    public Collider Collider { get; set; }

    /// <summary>The transform of the collider's object.</summary>
    public Transform Transform { get; set; }

    /// <summary>Where the ray hit, in world space.</summary>
    public Vector3 Point { get; set; }

    /// <summary>The surface's outward normal at the hit.</summary>
    public Vector3 Normal { get; set; }

    /// <summary>How far along the ray the hit lies.</summary>
    public float Distance { get; set; }
}
