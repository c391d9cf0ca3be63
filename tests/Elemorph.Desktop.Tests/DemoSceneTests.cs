/*
 * Runs the demo scene without a window and drives it through the input path: a tap on the button
 * must reach the label, and a held key must move the sphere.
 */
using Elemorph.Engine.Hosting;
using Elemorph.Engine.Random;
using Elemorph.Engine.Ui;

namespace Elemorph.Desktop.Tests;

public class DemoSceneTests
{
    [Fact]
    public void The_demo_button_answers_a_click_and_the_sphere_follows_the_keys()
    {
        using var runtime = new Runtime(new RuntimeOptions { Random = new GameRandom(1) });
        Program.RegisterScenes(runtime);
        runtime.Scenes.LoadNow(0);
        using var host = new HeadlessHost(runtime);
        host.RunFrames(2);
        var button = runtime.Scenes.Find("Play button")!.GetComponent<Button>()!;
        UiPointer.Tap(host, button);
        var label = runtime.Scenes.Find("Label")!.GetComponent<Text>()!;
        Assert.Equal("PLAY ×1", label.Value);

        var sphere = runtime.Scenes.Find("Sphere")!;
        float before = sphere.Transform.Position.X;
        // The key is never let go, so it counts as held for the full two seconds. Passing 4 units
        // needs an average above 2 units a second.
        runtime.Input.SetKey(Engine.Input.Key.D, true);
        host.RunSeconds(2f);
        Assert.True(sphere.Transform.Position.X > before + 4f, $"the sphere moved from {before} to {sphere.Transform.Position.X}");
        Assert.Equal(0, runtime.ErrorCount);
    }
}
