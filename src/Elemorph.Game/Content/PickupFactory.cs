/*
 * Assembles a pickup out of scene objects: Create makes a tagged root with a trigger sphere and an
 * elementScript, hangs the models under a Visual child, adds two burst effects and returns the
 * script. Model and Neutral build the shapes from Art parts and hand them back switched off.
 * Create calls ChangeElementType last, once the script's model and effect fields are filled. The
 * class keeps no state between calls, so what belongs to a pickup lives in its own objects.
 */
using System.Numerics;
using Elemorph.Engine.Physics;
using Elemorph.Engine.Rendering;
using Elemorph.Engine.Scenes;
using Elemorph.Game.Presentation;
using Elemorph.Game.World;
using static Elemorph.Game.Players.Player;

namespace Elemorph.Game.Content;

/// <summary>Builds element pickups: a trigger, six element models (one shown), a burst and a change effect.</summary>
public static class PickupFactory
{
    /// <summary>
    /// Set on the root, the object that carries the trigger and the elementScript, and not on the
    /// Visual child or the models.
    /// </summary>
    public const string Tag = "Elements";

    /// <summary>Radius of a pickup's trigger sphere, whose centre stands <see cref="TriggerHeight"/> above the ground.</summary>
    public const float TriggerRadius = 0.75f;

    /// <summary>
    /// With the radius of 0.75 the sphere spans from 0.15 below the root's origin to 1.35 above it,
    /// so it dips slightly under the ground the pickup stands on.
    /// </summary>
    public const float TriggerHeight = 0.6f;

    /// <summary>
    /// A pickup of <paramref name="element"/>. A route pickup (<paramref name="neutralBeforeChoice"/>)
    /// looks neutral while it has no element; a choice group's keeps the look of the element it offers.
    /// </summary>
    public static elementScript Create(Scene scene, Transform parent, Vector3 localPosition, ElementType element, bool notElement = false, bool neutralBeforeChoice = false)
    {
        var root = new SceneObject(scene, "Pickup", parent) { Tag = Tag };
        root.Transform.LocalPosition = localPosition;
        var trigger = root.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = TriggerRadius;
        trigger.Center = new Vector3(0, TriggerHeight, 0);

        // The models get a parent of their own, so the Spinner on it is kept apart from the root,
        // which holds the trigger and the effects.
        var visual = new SceneObject(scene, "Visual", root.Transform);
        visual.Transform.LocalPosition = new Vector3(0, 0.65f, 0);
        visual.AddComponent<Spinner>();

        var pickup = root.AddComponent<elementScript>();
        pickup.elementType = element;
        pickup.notElement = notElement;
        pickup.FireModel = Model(scene, visual.Transform, "FireModel", ElementType.Fire);
        // The names differ here: IceModel is the look of ElementType.Water.
        pickup.IceModel = Model(scene, visual.Transform, "IceModel", ElementType.Water);
        pickup.EarthModel = Model(scene, visual.Transform, "EarthModel", ElementType.Earth);
        pickup.AirModel = Model(scene, visual.Transform, "AirModel", ElementType.Air);
        pickup.BatModel = Model(scene, visual.Transform, "BatModel", ElementType.Bat);
        pickup.SpiderModel = Model(scene, visual.Transform, "SpiderModel", ElementType.Spider);
        // Without this flag NeutralModel is not assigned here, which is why the recolouring loop
        // below has to skip null entries.
        if (neutralBeforeChoice)
        {
            pickup.NeutralModel = Neutral(scene, visual.Transform);
        }
        if (notElement)
        {
            // A plain gem: every model shows the same neutral look.
            foreach (var m in new[] { pickup.FireModel, pickup.IceModel, pickup.EarthModel, pickup.AirModel, pickup.BatModel, pickup.SpiderModel, pickup.NeutralModel })
            {
                if (m is null)
                {
                    continue;
                }
                // Model and Neutral return their objects inactive, so a search without
                // includeInactive could miss their renderers and leave the element colours in
                // place. Only the renderers' materials change; the ElementColouring that Model
                // added still holds the element and its main colour.
                foreach (var r in m.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
                {
                    r.Material = Art.MaterialFor(new Color(1f, 0.85f, 0.3f));
                }
            }
        }
        // The burst takes the colour of the element given at creation, even for a gem recoloured
        // by notElement, while the change effect is white whatever the element.
        pickup.burstEffect = Effects.Burst(scene, root.Transform, "Burst", Art.ElementColor(element), 18);
        pickup.ChangeEffect = Effects.Burst(scene, root.Transform, "Change", Color.White, 10);
        // Must stay after the assignments above: the models are all inactive until now, and the
        // script can only work with models and effects it has already been given.
        pickup.ChangeElementType(element);
        return pickup;
    }

    /// <summary>Before the choice: a pale orb in a silver ring, no element's colour, so no pickup promises one element.</summary>
    private static SceneObject Neutral(Scene scene, Transform parent)
    {
        var model = new SceneObject(scene, "NeutralModel", parent);
        Art.Part(scene, model.Transform, "Orb", Art.Ball, new Color(0.93f, 0.93f, 0.96f), Vector3.Zero, null, new Vector3(0.62f, 0.62f, 0.62f));
        Art.Part(scene, model.Transform, "Halo", Art.Ring, new Color(0.7f, 0.72f, 0.8f), Vector3.Zero, new Vector3(20, 0, 0), new Vector3(1.3f, 1.3f, 1.3f));
        // Handed over switched off like the element models, so that building it does not decide
        // what is shown.
        model.SetActive(false);
        return model;
    }

    /// <summary>
    /// Builds one element's look under the given parent from two or more coloured parts, main
    /// colour first and accent second, and returns it inactive. Positions are relative to the
    /// model's own origin, which sits at the Visual's origin.
    /// </summary>
    private static SceneObject Model(Scene scene, Transform parent, string name, ElementType e)
    {
        var model = new SceneObject(scene, name, parent);
        var main = Art.ElementColor(e);
        var accent = Art.ElementAccent(e);
        // An element without a case here gets no parts: the result is an empty model that still
        // carries its ElementColouring.
        switch (e)
        {
            case ElementType.Fire:
                Art.Part(scene, model.Transform, "Flame", Art.Cone, main, new Vector3(0, 0.05f, 0), null, new Vector3(0.55f, 0.8f, 0.55f));
                Art.Part(scene, model.Transform, "Core", Art.Ball, accent, new Vector3(0, -0.12f, 0), null, new Vector3(0.45f, 0.45f, 0.45f));
                break;
            case ElementType.Water:
                Art.Part(scene, model.Transform, "Top", Art.Cone, main, new Vector3(0, 0.18f, 0), null, new Vector3(0.45f, 0.45f, 0.45f));
                // The same cone as the top, turned 180 degrees about X and set as far below the
                // centre as the other is above it, so the two mirror each other.
                Art.Part(scene, model.Transform, "Bottom", Art.Cone, accent, new Vector3(0, -0.18f, 0), new Vector3(180, 0, 0), new Vector3(0.45f, 0.45f, 0.45f));
                break;
            case ElementType.Earth:
                Art.Part(scene, model.Transform, "Rock", Art.LowBall, main, Vector3.Zero, new Vector3(20, 30, 10), new Vector3(0.6f, 0.5f, 0.55f));
                Art.Part(scene, model.Transform, "Pebble", Art.Cube, accent, new Vector3(0.18f, 0.18f, 0), new Vector3(30, 45, 0), new Vector3(0.22f, 0.22f, 0.22f));
                break;
            case ElementType.Air:
                Art.Part(scene, model.Transform, "Swirl", Art.Ring, main, Vector3.Zero, new Vector3(90, 0, 0), new Vector3(1.1f, 1.1f, 1.1f));
                Art.Part(scene, model.Transform, "Heart", Art.Ball, accent, Vector3.Zero, null, new Vector3(0.3f, 0.3f, 0.3f));
                break;
            case ElementType.Bat:
                Art.Part(scene, model.Transform, "Body", Art.Ball, main, Vector3.Zero, null, new Vector3(0.4f, 0.4f, 0.4f));
                // The wings mirror each other: x and the roll about Z change sign, the rest is
                // equal. A change to one needs the same change in the other.
                Art.Part(scene, model.Transform, "WingL", Art.Cone, accent, new Vector3(-0.3f, 0.05f, 0), new Vector3(0, 0, 70), new Vector3(0.35f, 0.5f, 0.12f));
                Art.Part(scene, model.Transform, "WingR", Art.Cone, accent, new Vector3(0.3f, 0.05f, 0), new Vector3(0, 0, -70), new Vector3(0.35f, 0.5f, 0.12f));
                break;
            case ElementType.Spider:
                Art.Part(scene, model.Transform, "Body", Art.Ball, main, Vector3.Zero, null, new Vector3(0.42f, 0.36f, 0.42f));
                for (int k = 0; k < 4; k++)
                {
                    // Gives 45, 135, 225 and 315 degrees, so the legs are spread evenly around the
                    // body and none points straight along an axis.
                    float yaw = 45f + (k * 90f);
                    Art.Part(scene, model.Transform, "Leg" + k, Art.Cylinder, accent, Vector3.Zero, new Vector3(0, yaw, 75), new Vector3(0.06f, 0.7f, 0.06f));
                }
                break;
        }
        var colouring = model.AddComponent<Presentation.ElementColouring>();
        colouring.Element = e;
        // Only the main colour is listed, not the accent.
        colouring.Colours.Add(main);
        model.SetActive(false);
        return model;
    }
}
