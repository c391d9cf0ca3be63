/*
 * Fills a scene with simple shapes, a camera, a joystick and some UI to try out the renderer.
 * Build creates everything in one pass and hands the sphere's transform to BuildUi, so the sphere
 * has to exist before the UI. After that two components do the work per frame: DemoMover places
 * the sphere from the joystick and the clock, and DemoLabelFollow copies the sphere's position to
 * the world label. They share no state beyond that transform, and DemoMover looks the joystick up
 * by type instead of being given it.
 */
using System.Numerics;
using Elemorph.Engine.Cameras;
using Elemorph.Engine.Input;
using Elemorph.Engine.Mathematics;
using Elemorph.Engine.Rendering;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Ui;
using Color = Elemorph.Engine.Rendering.Color;

namespace Elemorph;

/// <summary>
/// Scene 0 until the game's own scenes land: a lit ground, a few coloured primitives, a sphere
/// steered by the joystick (and circling on its own), a title, a world label and a button, so the
/// whole window path is exercised.
/// </summary>
public static class DemoScene
{
    public static readonly Color Ground = new(0.32f, 0.62f, 0.3f);
    public static readonly Color Red = new(0.9f, 0.2f, 0.2f);
    public static readonly Color Blue = new(0.2f, 0.4f, 0.95f);
    public static readonly Color Yellow = new(0.98f, 0.8f, 0.15f);
    public static readonly Color ButtonColor = new(1f, 0.55f, 0.1f);

    public static void Build(Scene scene)
    {
        scene.Lighting.FogDistance = 80f;

        var cam = scene.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 7, -9);
        // The position is set first, because the direction to the target depends on where the
        // camera stands.
        cam.Transform.LookAt(new Vector3(0, 0, 2));

        Solid(scene, "Ground", MeshBuilder.Plane(new Vector2(40, 40)), Ground, Vector3.Zero);
        // The heights are half of each shape's size, to rest it on the ground at y = 0: 1 for the
        // box of 2, 1.2 for the cylinder of 2.4, and 0.8 for the sphere's radius of 0.8.
        Solid(scene, "Red box", MeshBuilder.Box(new Vector3(2, 2, 2)), Red, new Vector3(-3, 1, 3));
        Solid(scene, "Blue cylinder", MeshBuilder.Cylinder(0.9f, 2.4f), Blue, new Vector3(3, 1.2f, 3));
        Solid(scene, "Torus", MeshBuilder.Torus(0.8f, 0.25f), Yellow, new Vector3(0, 0.3f, 6));

        var sphere = Solid(scene, "Sphere", MeshBuilder.Sphere(0.8f, 20), Yellow, new Vector3(0, 0.8f, 1));
        sphere.AddComponent(new BlobShadow { Radius = 1f, Opacity = 0.4f });
        sphere.AddComponent<DemoMover>();

        // DemoMover finds this component by its type in OnStart, so nothing here links it to the
        // sphere.
        var joystickObj = scene.CreateObject("Joystick");
        joystickObj.AddComponent<VirtualJoystick>();

        BuildUi(scene, sphere.Transform);
    }

    /// <summary>
    /// Each call makes its own Mesh and Material, so recolouring one shape leaves the others alone.
    /// The name serves both the object and its material.
    /// </summary>
    private static SceneObject Solid(Scene scene, string name, Mesh mesh, Color color, Vector3 position)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = position;
        obj.AddComponent(new MeshRenderer { Mesh = mesh, Material = new Material { Name = name, Color = color } });
        return obj;
    }

    private static void BuildUi(Scene scene, Transform follow)
    {
        var canvasObj = scene.CreateObject("Canvas");
        canvasObj.AddComponent<Canvas>();

        var title = scene.CreateObject("Title", canvasObj.Transform);
        title.AddComponent(new UiRect { AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(1, 1), Pivot = new Vector2(0.5f, 1), AnchoredPosition = new Vector2(0, -120), SizeDelta = new Vector2(0, 220) });
        title.AddComponent(new Text { Value = "ELEMORPH", FontSize = 160, Bold = true, Color = Color.White, OutlineColor = new Color(0.1f, 0.1f, 0.2f), OutlineWidth = 6 });
        title.AddComponent<Shadow>();

        var button = scene.CreateObject("Play button", canvasObj.Transform);
        button.AddComponent(new UiRect { AnchorMin = new Vector2(0.5f, 0), AnchorMax = new Vector2(0.5f, 0), Pivot = new Vector2(0.5f, 0), AnchoredPosition = new Vector2(0, 160), SizeDelta = new Vector2(560, 180) });
        button.AddComponent(new Image { Color = ButtonColor, RaycastTarget = true, Sprite = RoundedButton });
        var b = button.AddComponent<Button>();
        var label = scene.CreateObject("Label", button.Transform);
        label.AddComponent(new UiRect().Stretch());
        var text = label.AddComponent(new Text { Value = "PLAY", FontSize = 90, Bold = true });
        // The listener captures this local, so the count lives as long as the button's listener
        // and starts at 0 with each Build. It is raised before it is shown: the first click reads
        // "PLAY ×1".
        int clicks = 0;
        b.AddListener(() => text.Value = $"PLAY ×{++clicks}");

        // A label that floats above the sphere in the world.
        var worldCanvas = scene.CreateObject("World label");
        worldCanvas.AddComponent(new Canvas { Mode = CanvasMode.World });
        worldCanvas.AddComponent(new UiRect { SizeDelta = new Vector2(400, 100) });
        // Brings UI units down to world size: the 400 by 100 rectangle becomes 4 by 1 world units.
        worldCanvas.Transform.LocalScale = new Vector3(0.01f);
        worldCanvas.AddComponent(new DemoLabelFollow { Target = follow, Offset = new Vector3(0, 1.6f, 0) });
        var worldText = scene.CreateObject("Text", worldCanvas.Transform);
        worldText.AddComponent(new UiRect().Stretch());
        worldText.AddComponent(new Text { Value = "Lv 1", FontSize = 80, Bold = true, Color = Color.White, OutlineColor = Color.Black, OutlineWidth = 4 });
    }

    private static readonly Sprite RoundedButton = new("Rounded button", 128, 48, [new SpriteShape.RoundedRect(new Vector2(0.02f, 0.04f), new Vector2(0.98f, 0.96f), 0.2f, Color.White)]);
}

/// <summary>Moves the demo sphere with the joystick, and round a small circle when left alone.</summary>
public sealed class DemoMover : Component
{
    /// <summary>
    /// The centre of the circle, not the sphere's own position. Only the joystick moves it.
    /// </summary>
    private Vector3 _home;
    private VirtualJoystick? _stick;

    protected override void OnStart()
    {
        // Build has already placed the sphere, so this starts at (0, 0.8, 1).
        _home = Transform.Position;
        _stick = Scenes.FindObjectOfType<VirtualJoystick>();
    }

    protected override void OnUpdate()
    {
        // With no joystick in the scene the input is zero and the sphere just circles.
        var v = _stick.Live()?.Value ?? Vector2.Zero;
        // Compares squared length, so the dead zone is a stick length of 0.01.
        if (v.LengthSquared() > 1e-4f)
        {
            // Stick up and down map to world Z. A stick value of length 1 moves the centre 4 units
            // a second, whatever the frame rate.
            _home += new Vector3(v.X, 0, v.Y) * 4f * Clock.DeltaTime;
        }
        float t = Clock.Time;
        // Worked out afresh from the centre each frame, so the circling adds up no drift. It goes
        // on while the stick is held, too. The radius is 0.6 and a lap takes 2π / 1.5, about 4.2
        // seconds.
        Transform.Position = _home + new Vector3(MathF.Cos(t * 1.5f), 0, MathF.Sin(t * 1.5f)) * 0.6f;
        Transform.Rotation = MathUtil.Euler(0, t * 60f, 0);
    }
}

/// <summary>Keeps a world label above its target.</summary>
public sealed class DemoLabelFollow : Component
{
    public Transform? Target { get; set; }

    public Vector3 Offset { get; set; }

    /// <summary>
    /// Runs in the late update because DemoMover writes the target's position in OnUpdate. If the
    /// target is unset or gone, the label stays where it last was.
    /// </summary>
    protected override void OnLateUpdate()
    {
        if (Target.IsAlive())
        {
            Transform.Position = Target!.Position + Offset;
        }
    }
}
