using Elemorph.Engine.Scenes;

namespace Elemorph.Game.Level;

/// <summary>Behind the start button: loads the scene stored under "LastPlayedLevel".</summary>
public sealed class StartingGame : Component
{
    public LevelLoder? levelLoader;

    public void Play()
    {
        int scene = Settings.GetInt(StoredKeys.LastPlayedLevel, StoredKeys.LastPlayedLevelDefault);
        // The stored value comes from a file the player can edit: only a scene that exists is loaded.
        if (!Scenes.IsRegistered(scene))
        {
            scene = LevelLoder.LevelScene;
        }
        levelLoader?.loadLevel(scene);
    }
}
