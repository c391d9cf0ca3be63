using Elemorph.Engine.Rendering;
using Elemorph.Engine.Scenes;

namespace Elemorph.Game.Level;

/// <summary>An unlockable creature form with its pictures.</summary>
public sealed class newUnlockedItem
{
    /// <summary>Content id of the item.</summary>
    public string Id = "";

    /// <summary>The unlocked creature form; nothing reads it.</summary>
    public Template? Player;

    /// <summary>The reward screen's picture; its first child carries the image whose fill shows the progress.</summary>
    public Template? PlayerImg;

    /// <summary>The environment that comes with the item; nothing reads it.</summary>
    public Template? Enviornment;

    /// <summary>Picture of the element before the item (start of the unlock bar).</summary>
    public Sprite? PreviousElementImg;

    /// <summary>Picture of the item's element (end of the unlock bar).</summary>
    public Sprite? ElementImg;
}
