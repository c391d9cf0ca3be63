using Elemorph.Engine.Hosting;

namespace Elemorph.Game.Content;

/// <summary>Registers the game's two scenes: 0, through which every start and reload passes, and 1, the level.</summary>
public static class GameScenes
{
    public const int Entry = 0;
    public const int Level = 1;

    public static void Register(Runtime runtime, GameContent content)
    {
        runtime.Scenes.Register(Entry, "Entry", scene => EntrySceneBuilder.Build(scene));
        runtime.Scenes.Register(Level, "Level", scene => LevelSceneBuilder.Build(scene, content));
    }
}
