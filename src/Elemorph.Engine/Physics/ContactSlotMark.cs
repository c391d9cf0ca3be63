namespace Elemorph.Engine.Physics;

/// <summary>
/// Where a collider or body sits in the contact slots of one world's round: a mark left by an
/// earlier round, or by another world, names no slot, so the slots need no clearing between steps.
/// </summary>
internal readonly struct ContactSlotMark(PhysicsWorld world, int round, int slot)
{
    private readonly PhysicsWorld? _world = world;
    private readonly int _round = round;
    private readonly int _slot = slot;

    /// <summary>The slot this mark names in <paramref name="world"/>'s round <paramref name="round"/>, if it was made there.</summary>
    public bool TryGet(PhysicsWorld world, int round, out int slot)
    {
        slot = _slot;
        return _round == round && _world == world;
    }
}
