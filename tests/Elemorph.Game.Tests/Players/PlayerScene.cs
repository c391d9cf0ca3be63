using System.Numerics;
using Elemorph.Engine.Cameras;
using Elemorph.Engine.Input;
using Elemorph.Engine.Physics;
using Elemorph.Engine.Scenes;
using Elemorph.Game.Content;
using Elemorph.Game.Content.Creatures;
using Elemorph.Game.Enemy;
using Elemorph.Game.Flow;
using Elemorph.Game.Level;
using Elemorph.Game.Players;
using Elemorph.Game.Progress;
using Elemorph.Game.Tests.Support;
using Elemorph.Game.World;
using static Elemorph.Game.Players.Player;

namespace Elemorph.Game.Tests.Players;

/// <summary>
/// A small level around the shipped monster: level controller, flow (for the fail and win
/// reports), floor, main camera, joystick and camera rig. The test adds what it needs through its
/// own builder, and the first frame has run when the constructor returns.
/// </summary>
internal sealed class PlayerScene : IDisposable
{
    public PlayerScene(Action<Scene, PlayerScene>? extra = null, Vector3? start = null)
    {
        World = new GameWorld();
        World.Load(scene =>
        {
            Gameplay = new SceneObject(scene, "Gameplay").AddComponent<Gameplay>();
            Flow = new SceneObject(scene, "GameManager").AddComponent<GameManagerScript>();

            var floor = new SceneObject(scene, "Floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);

            var cameraObj = new SceneObject(scene, "Main Camera") { Tag = Camera.MainCameraTag };
            cameraObj.Transform.Position = new Vector3(0f, 8f, -10f);
            Camera = cameraObj.AddComponent<Camera>();

            Joystick = new SceneObject(scene, "Joystick").AddComponent<VirtualJoystick>();

            Rig = new SceneObject(scene, "CameraRig").AddComponent<playerFollower>();
            Rig.lerpValue = 6f;
            Gameplay._PlayerFollower = Rig;

            Player = CreatureBuilder.BuildPlayer(scene, start ?? Vector3.Zero);
            extra?.Invoke(scene, this);
        });
        World.Step();
    }

    public GameWorld World { get; }

    public Gameplay Gameplay { get; private set; } = null!;

    public GameManagerScript Flow { get; private set; } = null!;

    public Camera Camera { get; private set; } = null!;

    public VirtualJoystick Joystick { get; private set; } = null!;

    public playerFollower Rig { get; private set; } = null!;

    public Player Player { get; private set; } = null!;

    public Scene Scene => World.Scene;

    public Vector3 Position => Player.Transform.Position;

    public float ScaleX => Player.Transform.LocalScale.X;

    /// <summary>Holds the gamepad stick at (x, y), y up.</summary>
    public void Steer(float x, float y) => World.Runtime.Input.SetStick(new Vector2(x, y));

    /// <summary>Puts the monster where a trigger is, so the next physics step enters it.</summary>
    public void MoveTo(Vector3 position) => Player.Transform.Position = position;

    /// <summary>An element pickup standing at <paramref name="position"/>.</summary>
    public static elementScript Pickup(Scene scene, Vector3 position, ElementType element, bool notElement = false) =>
        PickupFactory.Create(scene, scene.CreateObject("Route").Transform, position, element, notElement);

    /// <summary>A trigger box with a name or a tag, and optionally a second trigger collider on the same object.</summary>
    public static SceneObject TriggerBox(Scene scene, string name, Vector3 position, string? tag = null, bool secondCollider = false)
    {
        var obj = new SceneObject(scene, name);
        if (tag is not null)
        {
            obj.Tag = tag;
        }
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2f, 2f, 2f);
        box.Center = new Vector3(0f, 1f, 0f);
        if (secondCollider)
        {
            var sphere = obj.AddComponent<SphereCollider>();
            sphere.IsTrigger = true;
            sphere.Radius = 1f;
            sphere.Center = new Vector3(0f, 1f, 0f);
        }
        return obj;
    }

    /// <summary>A multiplier pad (tag "Multi") of the given value.</summary>
    public static MultiplierScript Pad(Scene scene, Vector3 position, int value)
    {
        var pad = TriggerBox(scene, "Pad x" + value, position, "Multi").AddComponent<MultiplierScript>();
        pad.MultiplierValue = value;
        return pad;
    }

    /// <summary>A shipped real enemy standing at <paramref name="position"/>, not hunting.</summary>
    public static EnemyScript Enemy(Scene scene, Vector3 position, Quaternion? rotation = null) =>
        CreatureBuilder.RealEnemy.Instantiate(scene, position, rotation ?? Quaternion.Identity).GetComponent<EnemyScript>()!;

    public void Dispose() => World.Dispose();
}
