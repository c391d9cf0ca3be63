using Elemorph.Engine.Scenes;
using static Elemorph.Game.Players.Player;

namespace Elemorph.Game.Level;

/// <summary>Marker on an environment's root: the element it belongs to (nothing reads it).</summary>
public sealed class EnvironmntScript : Component
{
    public ElementType ElementType;
}
