using Elemorph.Engine.Rendering;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Services;
using Elemorph.Engine.Ui;
using Elemorph.Game.Content;
using static Elemorph.Game.Players.Player;

namespace Elemorph.Game.Presentation;

/// <summary>
/// Shows a model or picture of one element in the palette the player chose: the parts drawn in
/// the element's colours (those of <see cref="Colours"/>) are tinted toward the chosen palette,
/// and the element's pictures are swapped for the chosen palette's. Looks again whenever the
/// player's choices change, so the switch on the settings screen shows at once.
/// </summary>
public sealed class ElementColouring : Component
{
    /// <summary>The element the model shows.</summary>
    public ElementType Element;

    /// <summary>The material colours of the parts that show the element (its main colour and the shades made from it).</summary>
    public List<Color> Colours = [];

    /// <summary>The element's icon on this object or below it (a choice card's face, the reward card's fill).</summary>
    public Image? Icon;

    /// <summary>The element's card back on this object, if any.</summary>
    public Image? CardBack;

    /// <summary>Pictures that show whichever element's icon the game puts in them (the unlock bar's): shown in the chosen palette too.</summary>
    public List<Image> Pictures = [];

    // Sized when built: a stage first shown mid-fight (an evolution) scans its parts then, and a
    // list grown there would be made in that frame.
    private readonly List<MeshRenderer> _parts = new(32);
    private readonly List<Sprite?> _shown = [];
    private bool _scanned;
    private int _seen = -1;

    protected override void OnEnable() => Apply();

    protected override void OnUpdate()
    {
        if (this.Preferences.Version != _seen || PicturesChanged())
        {
            Apply();
        }
    }

    private void Apply()
    {
        var prefs = this.Preferences;
        _seen = prefs.Version;
        bool safe = prefs.ColourBlindPalette;
        if (!_scanned)
        {
            _scanned = true;
            // Filled in place, then thinned to the element's parts: no list of its own for the scan.
            SceneObject.GetComponentsInChildren(_parts, true);
            int kept = 0;
            for (int i = 0; i < _parts.Count; i++)
            {
                if (Colours.Contains(_parts[i].Material.Color))
                {
                    _parts[kept++] = _parts[i];
                }
            }
            _parts.RemoveRange(kept, _parts.Count - kept);
        }
        var tint = ElementPalette.TintFor(Element, safe);
        foreach (var r in _parts)
        {
            r.Tint = tint;
        }
        if (Icon is not null)
        {
            Icon.Sprite = SpriteArt.ElementIcon(Element, safe);
        }
        if (CardBack is not null)
        {
            CardBack.Sprite = SpriteArt.CardBack(Element, safe);
        }
        _shown.Clear();
        foreach (var picture in Pictures)
        {
            if (picture.Sprite is { } sprite && SpriteArt.IconElement(sprite) is { } e)
            {
                picture.Sprite = SpriteArt.ElementIcon(e, safe);
            }
            _shown.Add(picture.Sprite);
        }
    }

    // The game put another icon in a picture since it was last shown in the palette.
    private bool PicturesChanged()
    {
        for (int i = 0; i < Pictures.Count; i++)
        {
            if (i >= _shown.Count || !ReferenceEquals(Pictures[i].Sprite, _shown[i]))
            {
                return true;
            }
        }
        return false;
    }
}
