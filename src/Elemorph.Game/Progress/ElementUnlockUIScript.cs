/*
 * Compares the name of the location picture with the name saved in the settings, and stays open
 * only when the two differ and a name had been saved before. OnStart makes that choice and fills
 * the picture and the text, OnUpdate turns the award image, and ClaimButton closes the screen and
 * switches the joystick on.
 */
using Elemorph.Engine.Mathematics;
using Elemorph.Engine.Rendering;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Ui;
using Elemorph.Game.Level;

namespace Elemorph.Game.Progress;

/// <summary>The award screen: names a newly reached location over a turning background; play starts after the claim.</summary>
public sealed class ElementUnlockUIScript : Component
{
    public Image? displayImage;
    public Image? toCopyImage;
    public Image? awardImage;
    public float rotationSpeed = 25f;
    public Text? locationText;
    public ElementUnlock? elementUnlock;
    public Sprite? lastEnvImg;
    public SceneObject? joystick;

    public void EnableThis() => SceneObject.SetActive(true);

    protected override void OnStart()
    {
        // With the unlock bar hidden, the copied image takes lastEnvImg before its name is read,
        // so the comparison below uses that sprite's name.
        if (elementUnlock is not null && !elementUnlock.SceneObject.ActiveInHierarchy && toCopyImage is not null)
        {
            toCopyImage.Sprite = lastEnvImg;
        }
        var settings = Settings;
        string stored = settings.GetString(StoredKeys.LocationNameSaved, StoredKeys.LocationNameSavedDefault);
        string name = toCopyImage?.Sprite?.Name ?? "";
        if (stored == name)
        {
            SceneObject.SetActive(false);
        }
        else
        {
            settings.SetString(StoredKeys.LocationNameSaved, name);
            // With no earlier name to compare, the new one is saved but the screen closes; a
            // later, different name then lets it stay open.
            if (stored.Length == 0)
            {
                SceneObject.SetActive(false);
            }
        }
        if (displayImage is not null)
        {
            displayImage.Sprite = toCopyImage?.Sprite;
        }
        if (locationText is not null)
        {
            locationText.Value = name;
        }
    }

    protected override void OnUpdate()
    {
        if (awardImage is null)
        {
            return;
        }
        var e = awardImage.Transform.LocalEulerAngles;
        awardImage.Transform.LocalEulerAngles = new System.Numerics.Vector3(e.X, e.Y, MathUtil.Wrap360(e.Z + Clock.DeltaTime * rotationSpeed));
    }

    public void ClaimButton()
    {
        SceneObject.SetActive(false);
        joystick?.SetActive(true);
    }
}
