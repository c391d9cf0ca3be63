using Elemorph.Engine.Scenes;
using Elemorph.Game.Level;

namespace Elemorph.Game.Flow;

/// <summary>An authoring aid: completes the level as soon as it starts, to try the level-complete screens.</summary>
public sealed class Test : Component
{
    public int LevelNumber;
    public LevelManager? LevelProp;

    protected override void OnStart()
    {
        LevelNumber = Gameplay.CurrentLevel;
        GameManagerScript.i?.levelComplete();
    }
}
