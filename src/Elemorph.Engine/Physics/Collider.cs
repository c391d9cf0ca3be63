using Elemorph.Engine.Scenes;

namespace Elemorph.Engine.Physics;

/// <summary>
/// Base of every collider shape. A collider that is switched off (<see cref="Component.Enabled"/>
/// false) takes no part in contacts, triggers, rays or overlaps.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports entries and never pushes.</summary>
    public bool IsTrigger { get; set; }
}
