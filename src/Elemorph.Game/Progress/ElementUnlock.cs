/*
 * Finds the first level row after the one being played whose new item has a picture, and shows how
 * near it is with two item pictures, a slider and three coloured marks. The work happens once, in
 * OnStart: the row scan sets the pictures and the slider, Mark colours each image together with
 * its shadow, and the bar hides itself if the scan finds no such row and the flag nothing is set.
 * The award screen is switched on last, since its own start reads whether this bar is active.
 */
using Elemorph.Engine.Rendering;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Ui;
using Elemorph.Game.Level;

namespace Elemorph.Game.Progress;

/// <summary>The unlock bar at the start of a level: how far the next unlockable element is, in three steps.</summary>
public sealed class ElementUnlock : Component
{
    public Slider? slider;
    public LevelManager? myLevel;
    public Image? CurrentElement;
    public Image? NextElement;
    public bool nothing;
    public Color green;
    public Color white;
    public Color yellow;
    public Color greenShadow;
    public Color whiteShadow;
    public Color yellowShadow;
    public Image? image1;
    public Image? image2;
    public Image? image3;
    public Shadow? image1Shadow;
    public Shadow? image2Shadow;
    public Shadow? image3Shadow;
    public ElementUnlockUIScript? elementUnlockUIScript;

    protected override void OnStart()
    {
        myLevel = Gameplay.i?.levelM;
        // The row actually played: a stored index outside the table plays its nearest row.
        int c = myLevel?.ClampRow(Gameplay.CurrentLevel) ?? Gameplay.CurrentLevel;
        image1Shadow = image1?.SceneObject.GetComponent<Shadow>();
        image2Shadow = image2?.SceneObject.GetComponent<Shadow>();
        image3Shadow = image3?.SceneObject.GetComponent<Shadow>();
        Mark(image1, image1Shadow, white, whiteShadow);
        Mark(image2, image2Shadow, white, whiteShadow);
        Mark(image3, image3Shadow, white, whiteShadow);
        bool found = false;
        var levels = myLevel?.Levels ?? [];
        for (int r = 0; r < levels.Length; r++)
        {
            var item = levels[r].NewItem;
            if (item is null || item.ElementImg is null)
            {
                // Set by a row without a picture, even one already passed, and cleared only by a
                // find; if it is still set after the scan, the bar is hidden.
                nothing = true;
                continue;
            }
            if (r <= c)
            {
                continue;
            }
            if (NextElement is not null)
            {
                NextElement.Sprite = item.ElementImg;
            }
            if (CurrentElement is not null)
            {
                CurrentElement.Sprite = item.PreviousElementImg;
            }
            if (slider is not null)
            {
                // Rows count from 0 and the slider from 1: at row 4 with the item at row 6, it
                // stands at 5 of 7.
                slider.MaxValue = r + 1;
                slider.MinValue = 0;
                slider.Value = c + 1;
            }
            Mark(image1, image1Shadow, white, whiteShadow);
            Mark(image2, image2Shadow, white, whiteShadow);
            Mark(image3, image3Shadow, white, whiteShadow);
            // At least 1 here, since passed rows were skipped. With c = 4, an item at row 6 gives
            // 2: first mark green, second yellow, third still white. A distance of 1 gives two
            // greens and a yellow, 3 or more just one yellow.
            int d = r - c;
            if (d >= 3)
            {
                Mark(image1, image1Shadow, yellow, yellowShadow);
            }
            else if (d == 2)
            {
                Mark(image1, image1Shadow, green, greenShadow);
                Mark(image2, image2Shadow, yellow, yellowShadow);
            }
            else
            {
                Mark(image1, image1Shadow, green, greenShadow);
                Mark(image2, image2Shadow, green, greenShadow);
                Mark(image3, image3Shadow, yellow, yellowShadow);
            }
            nothing = false;
            found = true;
            break;
        }
        if (!found)
        {
            SceneObject.SetActive(!nothing);
        }
        elementUnlockUIScript?.EnableThis();
    }

    private static void Mark(Image? image, Shadow? shadow, Color colour, Color shadowColour)
    {
        if (image is not null)
        {
            image.Color = colour;
        }
        if (shadow is not null)
        {
            shadow.EffectColor = shadowColour;
        }
    }
}
