/*
 * Assembles a creature model for one element and stage out of simple meshes and returns the
 * animator on its root object. CreatureBuilder calls Build for each form and stage, passing either
 * a player or an enemy, and leaves only stage 0 active. Build lays down body, head, mouth and
 * legs, lets Features add the element's own parts, then attaches the attack components. For a
 * rival, MarkAsRival comes last, because it tints the renderers that exist by then. Nothing is
 * kept between calls, and the stage's size is multiplied into the parts' offsets and scales, not
 * into the model object's own scale.
 */
using System.Numerics;
using Elemorph.Engine.Animation;
using Elemorph.Engine.Rendering;
using Elemorph.Engine.Scenes;
using Elemorph.Game.Enemy;
using Elemorph.Game.Players;
using static Elemorph.Game.Players.Player;

namespace Elemorph.Game.Content.Creatures;

/// <summary>
/// Builds the stage models of every creature form from primitive meshes: one look per element,
/// three stages each, every stage bigger and with more of its element's features.
/// </summary>
public static class StageModels
{
    /// <summary>
    /// CreatureBuilder loops stages from 0 up to this count, so Size needs an entry for each one.
    /// Features also tests for stage 2 by number when it adds the last stage's parts.
    /// </summary>
    public const int StageCount = 3;

    /// <summary>
    /// Indexed by stage, from 0 to 2; any other stage throws in Build.
    /// </summary>
    private static readonly float[] Size = [1f, 1.18f, 1.36f];

    /// <summary>A stage model: an animator and a mouth on the model object, the parts below it.</summary>
    public static Animator Build(Scene scene, Transform parent, ElementType element, int stage, Player? player, EnemyScript? enemy)
    {
        var model = new SceneObject(scene, $"Stage{stage}", parent);
        var animator = model.AddComponent<Animator>();
        animator.Controller = CreatureAnimations.Controller;
        float size = Size[stage];
        // Each stage blends the element colour a further 8% toward black, so stage 2 is 16% darker
        // than stage 0. The None form keeps the same grey at every stage.
        var main = element == ElementType.None ? new Color(0.62f, 0.62f, 0.66f) : Color.Lerp(Art.ElementColor(element), Color.Black, stage * 0.08f);
        var accent = element == ElementType.None ? new Color(0.85f, 0.85f, 0.88f) : Art.ElementAccent(element);
        var belly = Color.Lerp(main, Color.White, 0.45f);

        // An unscaled holder for the torso, head and limbs. Its height grows with the stage, 0.55
        // at stage 0 and about 0.75 at stage 2, so the larger body sits higher.
        var body = new SceneObject(scene, "Body", model.Transform);
        body.Transform.LocalPosition = new Vector3(0, 0.55f * size, 0);
        Art.Part(scene, body.Transform, "Torso", Art.Ball, main, Vector3.Zero, null, new Vector3(1f, 0.92f, 1.05f) * size);
        Art.Part(scene, body.Transform, "Belly", Art.Ball, belly, new Vector3(0, -0.08f, 0.2f) * size, null, new Vector3(0.72f, 0.66f, 0.7f) * size);

        var head = new SceneObject(scene, "Head", body.Transform);
        head.Transform.LocalPosition = new Vector3(0, 0.42f, 0.28f) * size;
        Art.Part(scene, head.Transform, "Skull", Art.Ball, main, Vector3.Zero, null, new Vector3(0.72f, 0.66f, 0.7f) * size);
        // A spider has 2, 3 or 4 eyes by stage; the other forms have two.
        Eyes(scene, head.Transform, size, element == ElementType.Spider ? 2 + stage : 2);
        var jaw = Art.Part(scene, head.Transform, "Jaw", Art.Ball, Color.Lerp(main, Color.Black, 0.25f), new Vector3(0, -0.2f, 0.16f) * size, null, new Vector3(0.52f, 0.16f, 0.42f) * size);
        var mouth = new SceneObject(scene, "Mouth", head.Transform);
        mouth.Transform.LocalPosition = new Vector3(0, -0.08f, 0.42f) * size;
        mouth.AddComponent<MouthScript>();
        // The socket holds the victim of a meal: room for it now, so a meal adds nothing to the heap.
        new SceneObject(scene, "Socket", mouth.Transform).Transform.ReserveChildren(1);
        _ = jaw;

        Limb(scene, body.Transform, "LegL", new Vector3(-0.26f, -0.42f, 0) * size, main, size, 0.42f);
        Limb(scene, body.Transform, "LegR", new Vector3(0.26f, -0.42f, 0) * size, main, size, 0.42f);
        // Must come before MarkAsRival below, or horns, wings and the like would miss the rival
        // tint.
        Features(scene, body.Transform, head.Transform, element, stage, size, main, accent);

        // The None form gets no colouring component. The list holds the torso, belly and jaw
        // colours, and its third entry repeats the jaw's 25% blend, so a change to one belongs in
        // both.
        if (element != ElementType.None)
        {
            var colouring = model.AddComponent<Presentation.ElementColouring>();
            colouring.Element = element;
            colouring.Colours.AddRange([main, belly, Color.Lerp(main, Color.Black, 0.25f)]);
        }

        var attack = model.AddComponent<PlayerAttack>();
        // Null on an enemy's model, since BuildEnemy passes no player; the mouth below is set
        // either way.
        attack.player = player;
        attack.MouthObj = mouth.Transform;
        // An enemy's model carries EnemyAttack in addition to PlayerAttack. HarmlessEnemy is read
        // here, once, so it has to be set before the models are built, as BuildEnemy does in its
        // initialiser.
        if (enemy is not null)
        {
            model.AddComponent<EnemyAttack>().enemy = enemy;
            if (!enemy.HarmlessEnemy)
            {
                MarkAsRival(scene, model, head.Transform, size);
            }
        }
        return animator;
    }

    /// <summary>A rival's shade: its body darker and duskier than the player's, under a frown.</summary>
    public static readonly Color RivalTint = new(0.7f, 0.6f, 0.72f);

    // Rivals share the player's forms, so every stage of theirs is shaded and frowns: the form
    // still tells the element, the shade and the brows tell a rival from the player.
    private static void MarkAsRival(Scene scene, SceneObject model, Transform head, float size)
    {
        // Gathered before the brows are added, so the brows keep their ink colour untinted.
        var renderers = new List<MeshRenderer>();
        model.GetComponentsInChildren(renderers);
        foreach (var renderer in renderers)
        {
            // Eyes are told apart by the names that Eyes gives them, such as "Eye0" and "Pupil".
            // Renaming those parts would tint them, and a new part whose name starts with "Eye"
            // would be left out.
            if (!renderer.SceneObject.Name.StartsWith("Eye", StringComparison.Ordinal) && renderer.SceneObject.Name != "Pupil")
            {
                renderer.Tint = RivalTint;
            }
        }
        // Runs for -1 and then 1. The opposite 24 degree rolls lower the inner ends of the brows,
        // which makes the frown.
        for (int side = -1; side <= 1; side += 2)
        {
            Art.Part(scene, head, side < 0 ? "BrowL" : "BrowR", Art.Cube, Screens.Ink,
                new Vector3(side * 0.17f, 0.22f, 0.3f) * size, new Vector3(0f, 0f, side * 24f), new Vector3(0.2f, 0.05f, 0.06f) * size);
        }
    }

    private static void Eyes(Scene scene, Transform head, float size, int count)
    {
        for (int k = 0; k < count; k++)
        {
            // Spreads the eyes evenly from -0.18 to 0.18: four land at -0.18, -0.06, 0.06 and
            // 0.18. A single eye is centred separately, as the division would otherwise be 0 by 0.
            float x = count == 1 ? 0f : (k / (float)(count - 1) - 0.5f) * 0.36f;
            // With more than two eyes, the odd ones sit at 0.16 instead of 0.08, giving a zigzag
            // row; a pair stays level.
            float y = 0.08f + (count > 2 && k % 2 == 1 ? 0.08f : 0f);
            var eye = Art.Part(scene, head, "Eye" + k, Art.Ball, Color.White, new Vector3(x, y, 0.28f) * size, null, new Vector3(0.16f, 0.18f, 0.1f) * size);
            // A child of the eye, so its offset and scale are fractions of the eye's and take no
            // size factor.
            Art.Part(scene, eye.Transform, "Pupil", Art.Ball, Screens.Ink, new Vector3(0, 0, 0.35f), null, new Vector3(0.55f, 0.6f, 0.5f));
        }
    }

    private static void Limb(Scene scene, Transform body, string name, Vector3 at, Color color, float size, float length)
    {
        // The joint is the pivot and the bone hangs below it, so turning the joint swings the limb
        // from its top. Callers pass the position already multiplied by size, but the length
        // without it.
        var joint = new SceneObject(scene, name, body);
        joint.Transform.LocalPosition = at;
        Art.Part(scene, joint.Transform, "Bone", Art.Capsule, Color.Lerp(color, Color.Black, 0.2f), new Vector3(0, -length * 0.3f, 0) * size, null, new Vector3(0.2f, length * 0.35f, 0.2f) * size);
    }

    private static void Wings(Scene scene, Transform body, float size, Color color, float span)
    {
        // The side mirrors offset and roll, so both cones point outward, 75 degrees from upright.
        // Span sets the cone's length and also how far its centre lies from the joint.
        foreach (var (name, side) in new[] { ("WingL", -1f), ("WingR", 1f) })
        {
            var wing = new SceneObject(scene, name, body);
            wing.Transform.LocalPosition = new Vector3(side * 0.42f, 0.18f, -0.15f) * size;
            Art.Part(scene, wing.Transform, "Membrane", Art.Cone, color, new Vector3(side * span * 0.4f, 0.1f, 0) * size, new Vector3(0, 0, side * -75f), new Vector3(0.5f, span, 0.08f) * size);
        }
    }

    private static void Features(Scene scene, Transform body, Transform head, ElementType e, int stage, float size, Color main, Color accent)
    {
        // None has no case and keeps the plain base model. Parts added from stage 1 stay at stage
        // 2, since those tests are "at least".
        switch (e)
        {
            case ElementType.Fire:
                // Gives 1, 3 or 5 flames. Subtracting the stage centres the row: at stage 2, x
                // runs from -0.24 to 0.24, and the outer flames lean outward by 14.4 degrees.
                for (int k = 0; k < 1 + stage * 2; k++)
                {
                    float x = (k - stage) * 0.12f;
                    Art.Part(scene, head, "Flame" + k, Art.Cone, k % 2 == 0 ? accent : main, new Vector3(x, 0.38f, -0.05f) * size, new Vector3(-15, 0, x * -60f), new Vector3(0.16f, 0.36f + 0.08f * stage, 0.16f) * size);
                }
                if (stage >= 1)
                {
                    Tail(scene, body, size, accent, 0.5f + stage * 0.15f);
                }
                if (stage == 2)
                {
                    Wings(scene, body, size, accent, 0.9f);
                }
                break;
            case ElementType.Water:
                // Gives 2, 4 or 6 spikes down the back, each further behind and slightly lower; at
                // stage 2 the last is at z -0.7 and height 0.22.
                for (int k = 0; k < 2 + stage * 2; k++)
                {
                    float z = -0.1f - k * 0.12f;
                    Art.Part(scene, body, "Spike" + k, Art.Cone, k % 2 == 0 ? accent : Color.Lerp(main, Color.White, 0.3f), new Vector3(0, 0.42f - k * 0.04f, z) * size, new Vector3(-30, 0, 0), new Vector3(0.16f, 0.32f + stage * 0.06f, 0.16f) * size);
                }
                if (stage == 2)
                {
                    for (int k = 0; k < 3; k++)
                    {
                        Art.Part(scene, head, "Crown" + k, Art.Cone, accent, new Vector3((k - 1) * 0.15f, 0.36f, 0) * size, new Vector3(0, 0, (k - 1) * -20f), new Vector3(0.1f, 0.3f, 0.1f) * size);
                    }
                }
                break;
            case ElementType.Earth:
                // Gives 2, 3 or 4 plates, alternating left and right, each turned 25 degrees more
                // than the one before.
                for (int k = 0; k < 2 + stage; k++)
                {
                    Art.Part(scene, body, "Plate" + k, Art.Cube, accent, new Vector3((k % 2 == 0 ? -0.15f : 0.15f), 0.4f, -0.1f - k * 0.12f) * size, new Vector3(20, k * 25, 10), new Vector3(0.26f, 0.16f, 0.26f) * size);
                }
                if (stage >= 1)
                {
                    Art.Part(scene, head, "HornL", Art.Cone, Color.Lerp(accent, Color.White, 0.4f), new Vector3(-0.2f, 0.3f, 0) * size, new Vector3(0, 0, 25), new Vector3(0.1f, 0.3f, 0.1f) * size);
                    Art.Part(scene, head, "HornR", Art.Cone, Color.Lerp(accent, Color.White, 0.4f), new Vector3(0.2f, 0.3f, 0) * size, new Vector3(0, 0, -25), new Vector3(0.1f, 0.3f, 0.1f) * size);
                }
                if (stage == 2)
                {
                    Limb(scene, body, "ArmL", new Vector3(-0.5f, 0.05f, 0.05f) * size, accent, size, 0.5f);
                    Limb(scene, body, "ArmR", new Vector3(0.5f, 0.05f, 0.05f) * size, accent, size, 0.5f);
                    Art.Part(scene, body, "Boulder", Art.LowBall, accent, new Vector3(0, 0.45f, -0.35f) * size, null, new Vector3(0.45f, 0.35f, 0.4f) * size);
                }
                break;
            case ElementType.Air:
                Art.Part(scene, head, "Halo", Art.Ring, accent, new Vector3(0, 0.45f, 0) * size, null, new Vector3(0.6f, 0.6f, 0.6f) * size);
                if (stage >= 1)
                {
                    Wings(scene, body, size, Color.Lerp(main, Color.White, 0.5f), 0.55f + stage * 0.2f);
                }
                if (stage == 2)
                {
                    Art.Part(scene, head, "Halo2", Art.Ring, Color.Lerp(accent, Color.White, 0.5f), new Vector3(0, 0.62f, 0) * size, new Vector3(15, 0, 0), new Vector3(0.8f, 0.8f, 0.8f) * size);
                    Tail(scene, body, size, Color.White, 0.6f);
                }
                break;
            case ElementType.Bat:
                Art.Part(scene, head, "EarL", Art.Cone, accent, new Vector3(-0.2f, 0.32f, 0) * size, new Vector3(0, 0, 20), new Vector3(0.16f, 0.3f + stage * 0.06f, 0.08f) * size);
                Art.Part(scene, head, "EarR", Art.Cone, accent, new Vector3(0.2f, 0.32f, 0) * size, new Vector3(0, 0, -20), new Vector3(0.16f, 0.3f + stage * 0.06f, 0.08f) * size);
                if (stage >= 1)
                {
                    // Span is 0.9 at stage 1 and 1.2 at stage 2, the widest wings of the forms.
                    Wings(scene, body, size, accent, 0.6f + stage * 0.3f);
                }
                if (stage == 2)
                {
                    Art.Part(scene, head, "FangL", Art.Cone, Color.White, new Vector3(-0.08f, -0.26f, 0.3f) * size, new Vector3(180, 0, 0), new Vector3(0.05f, 0.12f, 0.05f) * size);
                    Art.Part(scene, head, "FangR", Art.Cone, Color.White, new Vector3(0.08f, -0.26f, 0.3f) * size, new Vector3(180, 0, 0), new Vector3(0.05f, 0.12f, 0.05f) * size);
                }
                break;
            case ElementType.Spider:
                // Three pairs at every stage, on top of the two legs from Build; the number in the
                // name keeps "LegL0" distinct from "LegL".
                for (int k = 0; k < 3; k++)
                {
                    float z = 0.15f - k * 0.18f;
                    Art.Part(scene, body, "LegL" + k, Art.Cylinder, accent, new Vector3(-0.42f, -0.12f, z) * size, new Vector3(0, 0, 55), new Vector3(0.07f, 0.55f, 0.07f) * size);
                    Art.Part(scene, body, "LegR" + k, Art.Cylinder, accent, new Vector3(0.42f, -0.12f, z) * size, new Vector3(0, 0, -55), new Vector3(0.07f, 0.55f, 0.07f) * size);
                }
                // Grows faster than the rest of the body: the extra factor goes 0.8, 0.95, 1.1, so
                // with size the whole multiplier rises from 0.8 to about 1.5.
                Art.Part(scene, body, "Abdomen", Art.Ball, Color.Lerp(main, Color.Black, 0.2f), new Vector3(0, 0.1f, -0.55f) * size, null, new Vector3(0.8f, 0.75f, 0.9f) * (size * (0.8f + 0.15f * stage)));
                if (stage == 2)
                {
                    Art.Part(scene, head, "PincerL", Art.Cone, accent, new Vector3(-0.12f, -0.22f, 0.36f) * size, new Vector3(80, 0, 20), new Vector3(0.08f, 0.22f, 0.08f) * size);
                    Art.Part(scene, head, "PincerR", Art.Cone, accent, new Vector3(0.12f, -0.22f, 0.36f) * size, new Vector3(80, 0, -20), new Vector3(0.08f, 0.22f, 0.08f) * size);
                }
                break;
        }
    }

    private static void Tail(Scene scene, Transform body, float size, Color color, float length)
    {
        // The -90 degree pitch points the cone backward. Its centre moves back by 0.45 of the
        // length, so a longer tail extends behind the body instead of into it.
        var tail = new SceneObject(scene, "Tail", body);
        tail.Transform.LocalPosition = new Vector3(0, -0.1f, -0.48f) * size;
        Art.Part(scene, tail.Transform, "Tip", Art.Cone, color, new Vector3(0, 0, -length * 0.45f) * size, new Vector3(-90, 0, 0), new Vector3(0.2f, length, 0.2f) * size);
    }
}
