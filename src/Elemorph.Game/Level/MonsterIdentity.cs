using Elemorph.Engine.Animation;
using Elemorph.Engine.Scenes;
using static Elemorph.Game.Players.Player;

namespace Elemorph.Game.Level;

/// <summary>Marks one visual form of a creature: its element and the animators of its evolution stages, stage 0 first.</summary>
public sealed class MonsterIdentity : Component
{
    public ElementType identity;

    public Animator[] Stages = [];
}
