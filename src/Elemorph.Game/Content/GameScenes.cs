using Elemorph.Engine.Hosting;
using Elemorph.Game.Level;

namespace Elemorph.Game.Content;

/// <summary>Registers the game's two scenes: 0, through which every start and reload passes, and 1, the level.</summary>
public static class GameScenes
{
    public const int Entry = 0;
    public const int Level = 1;

    /// <summary>Registers both scenes; with <paramref name="chosen"/> the run plays that row, and on from it, instead of the stored one.</summary>
    public static void Register(Runtime runtime, GameContent content, ChosenRow? chosen = null)
    {
        // The ad identifiers in force for the run are those of the content it plays.
        runtime.Slots.Set(content.AdSettings);
        runtime.Scenes.Register(Entry, "Entry", scene => EntrySceneBuilder.Build(scene));
        runtime.Scenes.Register(Level, "Level", scene => LevelSceneBuilder.Build(scene, content, chosen));
    }
}
