using System.Numerics;
using Elemorph.Engine.Mathematics;
using Elemorph.Engine.Rendering;
using Elemorph.Engine.Scenes;
using static Elemorph.Game.Players.Player;

namespace Elemorph.Game.Content;

/// <summary>
/// The game's palette and the small library of code-built meshes every builder draws from.
/// Meshes and materials are made once per process and shared, so the renderer uploads each once.
/// </summary>
public static class Art
{
    private static readonly Dictionary<Color, Material> Materials = [];
    private static readonly Dictionary<string, Mesh> Meshes = new(StringComparer.Ordinal);
    private static readonly Lock Gate = new();

    /// <summary>The element's main colour in the game's own palette (models are built in it; <see cref="Presentation.ElementColouring"/> shows the player's).</summary>
    public static Color ElementColor(ElementType e) => Presentation.ElementPalette.Of(e, colourBlindSafe: false);

    /// <summary>The secondary colour of an element (details, eyes, accents).</summary>
    public static Color ElementAccent(ElementType e) => e switch
    {
        ElementType.Fire or ElementType.None => new Color(1f, 0.85f, 0.2f),
        ElementType.Water => new Color(0.9f, 0.98f, 1f),
        ElementType.Earth => new Color(0.45f, 0.3f, 0.15f),
        ElementType.Air => new Color(0.55f, 0.75f, 1f),
        ElementType.Bat => new Color(0.2f, 0.1f, 0.3f),
        ElementType.Spider => new Color(0.12f, 0.1f, 0.12f),
        _ => Color.Black,
    };

    public static Material MaterialFor(Color color)
    {
        lock (Gate)
        {
            if (!Materials.TryGetValue(color, out var m))
            {
                m = new Material { Name = $"colour {color}", Color = color };
                Materials[color] = m;
            }
            return m;
        }
    }

    /// <summary>A mesh made once under a name and shared from then on.</summary>
    public static Mesh SharedMesh(string name, Func<Mesh> build)
    {
        lock (Gate)
        {
            if (!Meshes.TryGetValue(name, out var mesh))
            {
                mesh = build();
                Meshes[name] = mesh;
            }
            return mesh;
        }
    }

    /// <summary>Adds a drawn part: a child object with a mesh renderer.</summary>
    public static SceneObject Part(Scene scene, Transform parent, string name, Mesh mesh, Color color, Vector3 localPosition, Vector3? localEuler = null, Vector3? localScale = null)
    {
        var obj = new SceneObject(scene, name, parent);
        obj.Transform.LocalPosition = localPosition;
        if (localEuler is { } e)
        {
            obj.Transform.LocalRotation = MathUtil.Euler(e);
        }
        if (localScale is { } s)
        {
            obj.Transform.LocalScale = s;
        }
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = MaterialFor(color);
        return obj;
    }

    public static Mesh Cube => SharedMesh("cube", () => MeshBuilder.Box(Vector3.One));

    public static Mesh Ball => SharedMesh("ball", () => MeshBuilder.Sphere(0.5f, 16));

    public static Mesh LowBall => SharedMesh("ball-low", () => MeshBuilder.Sphere(0.5f, 8));

    public static Mesh Cone => SharedMesh("cone", () => MeshBuilder.Cone(0.5f, 1f, 12));

    public static Mesh Cylinder => SharedMesh("cylinder", () => MeshBuilder.Cylinder(0.5f, 1f, 14));

    public static Mesh Ring => SharedMesh("ring", () => MeshBuilder.Torus(0.4f, 0.1f, 20, 8));

    public static Mesh Capsule => SharedMesh("capsule", () => MeshBuilder.Capsule(0.5f, 2f, 10));
}
