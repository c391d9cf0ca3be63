using Elemorph.Engine.Scenes;

namespace Elemorph.Game.Players;

/// <summary>The player's monster. Its behaviour is spread over the partial files Player.*.cs.</summary>
public sealed partial class Player : Component
{
    /// <summary>The element of a creature, form, pickup or level row. Stored as a 32-bit int.</summary>
    public enum ElementType
    {
        None = 0,
        Fire = 1,
        Water = 2,
        Earth = 3,
        Air = 4,
        Bat = 5,
        Spider = 6,
    }
}
