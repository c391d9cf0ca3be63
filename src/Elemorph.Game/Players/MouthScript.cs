using Elemorph.Engine.Scenes;

namespace Elemorph.Game.Players;

/// <summary>Marks a mouth object; it has no behaviour.</summary>
public sealed class MouthScript : Component;
