using Elemorph.Engine.Scenes;
using Elemorph.Game.Level;

namespace Elemorph.Game.Progress;

/// <summary>Advances the sub-level counter by one on every load it is part of: 1, 2, 3, 1, ...</summary>
public sealed class envINT : Component
{
    protected override void OnStart() => IncrementProgressInt();

    public void IncrementProgressInt()
    {
        var settings = Settings;
        int value = settings.GetInt(StoredKeys.LastLevelProgressINT, StoredKeys.LastLevelProgressINTDefault);
        settings.SetInt(StoredKeys.LastLevelProgressINT, value == 3 ? 1 : value + 1);
    }
}
