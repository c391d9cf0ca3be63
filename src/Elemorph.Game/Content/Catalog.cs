using System.Numerics;
using Elemorph.Engine.Physics;
using Elemorph.Engine.Rendering;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Ui;
using Elemorph.Game.Content.Creatures;
using Elemorph.Game.Progress;
using static Elemorph.Game.Players.Player;

namespace Elemorph.Game.Content;

/// <summary>
/// The fixed registry of names that content files may use for templates and pictures. Content
/// never names a .NET type; it names an entry here, and an unknown name is a content error.
/// </summary>
public static class Catalog
{
    private static readonly ElementType[] Elements = [ElementType.Fire, ElementType.Water, ElementType.Earth, ElementType.Air, ElementType.Bat, ElementType.Spider];

    public static string ElementKey(ElementType e) => e switch
    {
        ElementType.Water => "water",
        ElementType.Earth => "earth",
        ElementType.Air => "air",
        ElementType.Bat => "bat",
        ElementType.Spider => "spider",
        _ => "fire",
    };

    public static IReadOnlyList<string> CreatureNames { get; } = [.. Elements.Select(e => "monster-" + ElementKey(e))];

    public static IReadOnlyList<string> CardNames { get; } = [.. Elements.Select(e => "card-" + ElementKey(e))];

    public static IReadOnlyList<string> SpriteNames { get; } = [.. Elements.Select(e => "icon-" + ElementKey(e))];

    public static bool IsCreature(string name) => CreatureNames.Contains(name);

    public static bool IsCard(string name) => CardNames.Contains(name);

    public static bool IsSprite(string name) => SpriteNames.Contains(name);

    private static ElementType ElementOf(string name) => Elements.First(e => name.EndsWith("-" + ElementKey(e), StringComparison.Ordinal));

    private static readonly Dictionary<string, Template> Creatures = [];
    private static readonly Dictionary<string, Template> Cards = [];
    private static readonly Lock Gate = new();

    /// <summary>The unlockable creature form shown for an item (a display model of its element).</summary>
    public static Template Creature(string name)
    {
        lock (Gate)
        {
            if (!Creatures.TryGetValue(name, out var t))
            {
                var e = ElementOf(name);
                t = new Template(name, (scene, parent) =>
                {
                    var root = new SceneObject(scene, name, parent);
                    Art.Part(scene, root.Transform, "Body", Art.Ball, Art.ElementColor(e), new Vector3(0, 0.6f, 0), null, new Vector3(1.2f, 1.1f, 1.2f));
                    var colouring = root.AddComponent<Presentation.ElementColouring>();
                    colouring.Element = e;
                    colouring.Colours.Add(Art.ElementColor(e));
                    return root;
                });
                Creatures[name] = t;
            }
            return t;
        }
    }

    /// <summary>
    /// The reward screen's picture of an item: a frame whose first child is the creature's picture,
    /// filled radially as the unlock progresses.
    /// </summary>
    public static Template Card(string name)
    {
        lock (Gate)
        {
            if (!Cards.TryGetValue(name, out var t))
            {
                var e = ElementOf(name);
                t = new Template(name, (scene, parent) =>
                {
                    var root = new SceneObject(scene, name, parent);
                    var rect = root.AddComponent<UiRect>();
                    rect.SizeDelta = new Vector2(420, 420);
                    root.AddComponent<Image>().Sprite = SpriteArt.CardBack(e);
                    var fillObj = new SceneObject(scene, "Fill", root.Transform);
                    fillObj.AddComponent<UiRect>().SizeDelta = new Vector2(360, 360);
                    var fill = fillObj.AddComponent<Image>();
                    fill.Sprite = SpriteArt.ElementIcon(e);
                    fill.Type = ImageType.Filled;
                    fill.FillMethod = FillMethod.Radial360;
                    fill.FillAmount = 0f;
                    var colouring = root.AddComponent<Presentation.ElementColouring>();
                    colouring.Element = e;
                    colouring.Icon = fill;
                    colouring.CardBack = root.GetComponent<Image>();
                    return root;
                });
                Cards[name] = t;
            }
            return t;
        }
    }

    public static Sprite Sprite(string name) => SpriteArt.ElementIcon(ElementOf(name));

    /// <summary>An enemy template by kind ("real" or "harmless"), or none for a kind content may not name.</summary>
    public static Template? Enemy(string kind) => kind switch
    {
        "real" => CreatureBuilder.RealEnemy,
        "harmless" => CreatureBuilder.HarmlessEnemy,
        _ => null,
    };

    /// <summary>Blast radius of a barrel, in world units.</summary>
    public const float BarrelRadius = 3.5f;

    /// <summary>A barrel's push on an enemy is its offset from the barrel times this.</summary>
    public const float BarrelPower = 7f;

    /// <summary>A group of barrels; the group shows three of them per play.</summary>
    public static SceneObject BarrelGroup(Scene scene, Transform parent, string name, IReadOnlyList<Vector3> places)
    {
        var group = new SceneObject(scene, name, parent);
        group.AddComponent<World.TntSpawning>();
        for (int k = 0; k < places.Count; k++)
        {
            var barrel = new SceneObject(scene, "Barrel" + k, group.Transform);
            barrel.Transform.LocalPosition = places[k];
            var trigger = barrel.AddComponent<CapsuleCollider>();
            trigger.IsTrigger = true;
            trigger.Radius = 0.7f;
            trigger.Height = 1.6f;
            trigger.Center = new Vector3(0, 0.8f, 0);
            Art.Part(scene, barrel.Transform, "Body", Art.Cylinder, new Color(0.8f, 0.2f, 0.12f), new Vector3(0, 0.6f, 0), null, new Vector3(0.9f, 1.2f, 0.9f));
            Art.Part(scene, barrel.Transform, "Band", Art.Cylinder, new Color(0.95f, 0.85f, 0.2f), new Vector3(0, 0.6f, 0), null, new Vector3(0.95f, 0.2f, 0.95f));
            // The blast waits inactive under the barrel and plays as it is switched on.
            var blast = Effects.Burst(scene, barrel.Transform, "Blast", new Color(1f, 0.55f, 0.15f), 60, 9f);
            blast.PlayOnEnable = true;
            blast.StartSize = 0.45f;
            blast.Lifetime = new Elemorph.Engine.Particles.FloatRange(0.4f, 0.9f);
            blast.SceneObject.SetActive(false);
            var tnt = barrel.AddComponent<World.TNT>();
            tnt.blastParticle = blast.SceneObject;
            tnt.explosionRadious = BarrelRadius;
            tnt.ExplosionPower = BarrelPower;
        }
        return group;
    }

    /// <summary>Where a pad's number lies across the lane: in its left half.</summary>
    public const float PadLabelX = -2.5f;

    /// <summary>A multiplier pad labelled with its factor.</summary>
    public static SceneObject MultiplierPad(Scene scene, Transform parent, int value, Vector3 localPosition, Color color)
    {
        var pad = new SceneObject(scene, "Pad X" + value, parent) { Tag = "Multi" };
        pad.Transform.LocalPosition = localPosition;
        Art.Part(scene, pad.Transform, "Plate", Art.Cube, color, new Vector3(0, 0.06f, 0), null, new Vector3(EnvironmentBuilder.LaneWidth - 0.6f, 0.12f, 3f));
        var trigger = pad.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(EnvironmentBuilder.LaneWidth, 2f, 2.6f);
        trigger.Center = new Vector3(0, 1f, 0);
        // Off the middle, where the monster walks with its number over it: the number would cover the next pad's.
        var label = EnvironmentBuilder.WorldLabel(scene, pad.Transform, "Label", new Vector3(PadLabelX, 0.25f, 0), "X" + value, 150f);
        label.SceneObject.Transform.Parent!.LocalRotation = Elemorph.Engine.Mathematics.MathUtil.Euler(90, 0, 0);
        var script = pad.AddComponent<MultiplierScript>();
        script.MultiplierValue = value;
        script.txt = label;
        return pad;
    }

    /// <summary>The level's gift box, hidden until the end-room walk shows it.</summary>
    public static SceneObject Gift(Scene scene, Transform parent, Vector3 localPosition)
    {
        var gift = new SceneObject(scene, "Gift", parent);
        gift.Transform.LocalPosition = localPosition;
        var box = new SceneObject(scene, "GiftBox", gift.Transform);
        Art.Part(scene, box.Transform, "Box", Art.Cube, new Color(0.95f, 0.3f, 0.55f), Vector3.Zero, null, new Vector3(1.4f, 1.4f, 1.4f));
        Art.Part(scene, box.Transform, "Ribbon", Art.Cube, new Color(1f, 0.9f, 0.3f), Vector3.Zero, null, new Vector3(1.5f, 1.5f, 0.3f));
        Art.Part(scene, box.Transform, "Ribbon2", Art.Cube, new Color(1f, 0.9f, 0.3f), Vector3.Zero, null, new Vector3(0.3f, 1.5f, 1.5f));
        var script = gift.AddComponent<enableGift>();
        script.GiftObj = box.Transform;
        return gift;
    }
}
