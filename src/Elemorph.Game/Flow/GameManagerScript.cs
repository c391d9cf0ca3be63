using Elemorph.Engine.Scenes;

namespace Elemorph.Game.Flow;

/// <summary>The level-flow controller: level number, end panel, next and retry. Reached through <see cref="i"/>.</summary>
public sealed partial class GameManagerScript : Component
{
    public static GameManagerScript? i { get; private set; }

    public SceneObject? CurrentLevelObj;

    protected internal override void OnCreated()
    {
        if (!i.IsAlive())
        {
            i = this;
        }
    }

    public void showCurrentLevelUI(bool show) => CurrentLevelObj?.SetActive(show);

    public void levelComplete()
    {
    }

    public void levelFaild()
    {
    }
}
