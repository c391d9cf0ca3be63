using System.Numerics;
using Elemorph.Engine.Cameras;
using Elemorph.Engine.Mathematics;
using Elemorph.Engine.Scenes;
using Elemorph.Game.Level;
using Elemorph.Game.Players;

namespace Elemorph.Game.Content;

/// <summary>Scene 1, the level: the level controller, the camera rig and cameras, and the screens.</summary>
public static class LevelSceneBuilder
{
    public static void Build(Scene scene, GameContent content)
    {
        var controllerObj = new SceneObject(scene, "Gameplay");
        var gameplay = controllerObj.AddComponent<Gameplay>();
        gameplay.levelM = content.Levels;
        gameplay.InstanciateEnvironment = true;
        gameplay.autoSendEnemy = true;
        gameplay.numberOfEnemiesToSend = 10;
        gameplay.harlessEnemy = Catalog.Enemy("harmless");

        var cameraObj = new SceneObject(scene, "Main Camera") { Tag = "MainCamera" };
        cameraObj.Transform.Position = new Vector3(0, 7, -10);
        var camera = cameraObj.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.Background = scene.Lighting.Sky;

        var rigObj = new SceneObject(scene, "CameraRig");
        var rig = rigObj.AddComponent<playerFollower>();
        rig.lerpValue = 6f;
        rig.PresetOffset = new Vector3(0, 6.5f, 8.5f);
        gameplay._PlayerFollower = rig;

        var main = new SceneObject(scene, "MainCam").AddComponent<VirtualCamera>();
        main.Priority = 10;
        main.Follow = rigObj.Transform;
        main.FollowOffset = Vector3.Zero;
        main.FieldOfView = 55f;

        // The intro camera shows the start area until the first tap.
        var first = new SceneObject(scene, "FirstCam").AddComponent<VirtualCamera>();
        first.Priority = 20;
        first.Transform.Position = new Vector3(0, 9f, -9f);
        first.Transform.Rotation = MathUtil.LookRotation(new Vector3(0, -0.55f, 1f));
        first.FieldOfView = 55f;

        var second = new SceneObject(scene, "SecondCam").AddComponent<VirtualCamera>();
        second.Priority = 9;
        second.Follow = rigObj.Transform;
        second.FollowOffset = new Vector3(0, 4f, -2f);
        second.FieldOfView = 60f;
    }
}
