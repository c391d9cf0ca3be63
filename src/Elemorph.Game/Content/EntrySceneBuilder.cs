/*
 * Sets up the start screen: sky and camera, the audio and service objects, the level loader, and a
 * canvas with the title and the start button. A press of the button runs StartingGame.Play on a
 * component that holds the loader made here, so the loader is created before the button is wired.
 */
using System.Numerics;
using Elemorph.Engine.Cameras;
using Elemorph.Engine.Rendering;
using Elemorph.Engine.Scenes;
using Elemorph.Game.Level;
using Elemorph.Game.Presentation;
using Elemorph.Game.Services;

namespace Elemorph.Game.Content;

/// <summary>Scene 0: a title over the sky, a start button, and the loader that carries on to the level.</summary>
public static class EntrySceneBuilder
{
    public static void Build(Scene scene)
    {
        scene.Lighting.Sky = new Color(0.18f, 0.16f, 0.3f);
        var cameraObj = new SceneObject(scene, "Main Camera") { Tag = "MainCamera" };
        cameraObj.Transform.Position = new Vector3(0, 2, -6);
        // The background copies the sky colour set above, so a new sky colour carries over to it.
        cameraObj.AddComponent<Camera>().Background = scene.Lighting.Sky;

        var audio = new SceneObject(scene, "AudioManager").AddComponent(new AudioManager { Music = true, SFX = true, sounds = GameSounds.Library() });
        _ = audio;
        var services = new SceneObject(scene, "Services");
        services.AddComponent<AdsInitializer>();
        services.AddComponent<StatsScript>();
        services.AddComponent<Analytics>();

        var loaderObj = new SceneObject(scene, "LevelLoader");
        var loader = loaderObj.AddComponent<LevelLoder>();

        var canvas = Screens.Canvas(scene, "Canvas", 0);
        Screens.BannerStrip(canvas.Transform);
        Screens.Label(canvas.Transform, "Title", new Vector2(0.5f, 0.62f), Vector2.Zero, "ELEMORPH", 140f, Screens.Gold);
        var (button, _) = Screens.Button(canvas.Transform, "StartButton", new Vector2(0.5f, 0.4f), new Vector2(520, 150), "PLAY", Screens.Green);
        var starter = button.SceneObject.AddComponent<StartingGame>();
        // Handed over before the listener is added, so a press finds the loader in place.
        starter.levelLoader = loader;
        button.AddListener(starter.Play);
    }
}
