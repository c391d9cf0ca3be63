/*
 * Builds a scenery object for a kind name out of Art parts, coloured from the environment's
 * palette or with fixed colours. Size and turn are computed from the index alone, without
 * randomness, so the same arguments give the same prop each time.
 */
using System.Numerics;
using Elemorph.Engine.Rendering;
using Elemorph.Engine.Scenes;

namespace Elemorph.Game.Content;

/// <summary>Scenery props by kind; each varies a little by its index so a row of them looks natural.</summary>
public static class Props
{
    /// <summary>
    /// The position is local to the parent, and the index also goes into the object's name, as in
    /// "rocks3".
    /// </summary>
    public static SceneObject Decor(Scene scene, Transform parent, string kind, Vector3 position, int index, Palette p)
    {
        var obj = new SceneObject(scene, kind + index, parent);
        obj.Transform.LocalPosition = position;
        // The integer remainder runs from 0 to 9, so for indexes from zero up the factor goes from
        // 0.8 to 1.25 in steps of 0.05 and repeats after ten props. Index 3 gives 111 % 10 = 1, so
        // 0.85.
        float v = 0.8f + ((index * 37) % 10) / 20f;
        // Index 3 gives 159 degrees; neighbours differ by 53 degrees, wrapping at 360.
        float yaw = (index * 53) % 360;
        switch (kind)
        {
            case "rocks":
                Art.Part(scene, obj.Transform, "Rock", Art.LowBall, Color.Lerp(p.Wall, p.Ground, 0.4f), new Vector3(0, 0.4f * v, 0), new Vector3(10, yaw, 5), new Vector3(1.6f * v, 1f * v, 1.3f * v));
                Art.Part(scene, obj.Transform, "Stone", Art.LowBall, p.Wall, new Vector3(0.8f, 0.2f, 0.3f), new Vector3(0, yaw, 20), new Vector3(0.6f, 0.4f, 0.5f));
                break;
            case "crystals":
                for (int k = 0; k < 3; k++)
                {
                    // For k of 0, 1 and 2, x is -0.4, 0 and 0.4 and the tilts follow the same
                    // sign, so the outer two lean opposite ways while the middle one stands
                    // untilted and 0.3 forward in z.
                    Art.Part(scene, obj.Transform, "Crystal" + k, Art.Cone, Color.Lerp(p.Accent, Color.White, 0.3f), new Vector3((k - 1) * 0.4f, 0.6f * v, (k % 2) * 0.3f), new Vector3((k - 1) * 15, yaw, (k - 1) * 12), new Vector3(0.4f, 1.3f * v, 0.4f));
                }
                break;
            case "trees":
                Art.Part(scene, obj.Transform, "Trunk", Art.Cylinder, new Color(0.45f, 0.3f, 0.18f), new Vector3(0, 0.8f, 0), null, new Vector3(0.35f, 1.6f, 0.35f));
                Art.Part(scene, obj.Transform, "Crown", Art.LowBall, Color.Lerp(p.Accent, p.Ground, 0.3f), new Vector3(0, 2.1f * v, 0), new Vector3(0, yaw, 0), new Vector3(1.8f * v, 1.6f * v, 1.8f * v));
                break;
            case "pillars":
                Art.Part(scene, obj.Transform, "Pillar", Art.Cylinder, p.Wall, new Vector3(0, 1.5f * v, 0), null, new Vector3(0.8f, 3f * v, 0.8f));
                // The cap's height follows the pillar's: at v = 0.8 the pillar is scaled to 2.4
                // and the cap sits at 2.5. Change both together.
                Art.Part(scene, obj.Transform, "Cap", Art.Cube, p.Accent, new Vector3(0, 3f * v + 0.1f, 0), new Vector3(0, yaw, 0), new Vector3(1.1f, 0.25f, 1.1f));
                break;
            case "webs":
                Art.Part(scene, obj.Transform, "Web", Art.Ring, new Color(0.92f, 0.92f, 0.95f), new Vector3(0, 1.2f, 0), new Vector3(0, yaw, 0), new Vector3(2.2f * v, 2.2f * v, 2.2f * v));
                Art.Part(scene, obj.Transform, "Inner", Art.Ring, new Color(0.85f, 0.85f, 0.9f), new Vector3(0, 1.2f, 0), new Vector3(0, yaw, 0), new Vector3(1.2f * v, 1.2f * v, 1.2f * v));
                break;
            case "bones":
                Art.Part(scene, obj.Transform, "Bone", Art.Capsule, new Color(0.93f, 0.9f, 0.82f), new Vector3(0, 0.2f, 0), new Vector3(0, yaw, 90), new Vector3(0.25f, 0.6f * v, 0.25f));
                Art.Part(scene, obj.Transform, "Skull", Art.Ball, new Color(0.93f, 0.9f, 0.82f), new Vector3(0.7f, 0.3f, 0), null, new Vector3(0.55f, 0.5f, 0.6f));
                break;
            // Any kind not listed above, a misspelt one included, becomes a cloud rather than an
            // error.
            default:
                Art.Part(scene, obj.Transform, "Cloud", Art.LowBall, new Color(1f, 1f, 1f), new Vector3(0, 3f * v, 0), null, new Vector3(2.5f * v, 1f * v, 1.6f * v));
                Art.Part(scene, obj.Transform, "Puff", Art.LowBall, new Color(0.95f, 0.97f, 1f), new Vector3(0.9f, 3.2f * v, 0.2f), null, new Vector3(1.5f, 0.9f, 1.2f));
                break;
        }
        return obj;
    }
}
