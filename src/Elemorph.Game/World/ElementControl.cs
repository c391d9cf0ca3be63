using Elemorph.Engine.Scenes;
using Elemorph.Engine.Ui;
using static Elemorph.Game.Players.Player;

namespace Elemorph.Game.World;

/// <summary>One of the two element choice groups at the start of a level: its pickups and its label.</summary>
public sealed class ElementControl : Component
{
    public bool showText;
    public Text? txt;

    private readonly List<elementScript> _pickups = [];

    // The label is hidden when the group is created rather than on its first frame, so a
    // selection made during the level controller's first frame is never undone.
    protected override void OnCreated()
    {
        if (txt is not null)
        {
            txt.Enabled = false;
        }
    }

    // The offer stands still in the world: the monster's "YOU" and the numbers give way to it.
    protected override void OnStart()
    {
        if (txt is not null)
        {
            Presentation.LabelSpreader.Of(this)?.Add(txt.Transform, txt, Presentation.LabelSpreader.SceneryRank);
        }
    }

    /// <summary>The label text for an element; Water is shown as "Ice", None as "Fire".</summary>
    public static string? LabelFor(ElementType t) => t switch
    {
        ElementType.None => "Fire",
        ElementType.Fire => "Fire",
        ElementType.Water => "Ice",
        ElementType.Earth => "Earth",
        ElementType.Air => "Air",
        ElementType.Bat => "Bat",
        ElementType.Spider => "Spider",
        _ => null,
    };

    public void selectElement(ElementType t)
    {
        var label = LabelFor(t);
        if (label is not null && txt is not null)
        {
            txt.Value = label;
        }
        _pickups.Clear();
        SceneObject.GetComponentsInChildren(_pickups);
        foreach (var pickup in _pickups)
        {
            pickup.ChangeElementType(t);
        }
        if (showText && txt is not null)
        {
            txt.Enabled = true;
        }
    }
}
