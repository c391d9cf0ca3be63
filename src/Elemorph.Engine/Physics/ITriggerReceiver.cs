namespace Elemorph.Engine.Physics;

/// <summary>
/// Implemented by components that want trigger entries: when a collider of the component's object
/// starts overlapping a trigger, or a trigger of its object is entered, it is told once, during
/// physics, with the other collider. Only components that have had their first frame hear it.
/// </summary>
public interface ITriggerReceiver
{
    /// <summary>A collider of this object and <paramref name="other"/> began to overlap, one of them a trigger.</summary>
    void OnTriggerEnter(Collider other);
}
