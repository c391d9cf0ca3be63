using Elemorph.Engine.Scenes;
using Elemorph.Engine.Time;

namespace Elemorph.Game.Level;

/// <summary>Loads a scene asynchronously while the current one keeps running; on its first frame it loads the level scene.</summary>
public sealed class LevelLoder : Component
{
    public const int LevelScene = 1;

    protected override void OnStart() => StartRoutine(LoadAsync(LevelScene));

    public void loadLevel(int SceneIndex) => StartRoutine(LoadAsync(SceneIndex));

    /// <summary>Starts the load and waits, a frame at a time, until it is done. A second request joins the load in progress.</summary>
    public IEnumerator<Wait> LoadAsync(int sceneIndex)
    {
        var load = Scenes.LoadSceneAsync(sceneIndex);
        while (!load.IsDone)
        {
            yield return Wait.NextFrame;
        }
    }
}
