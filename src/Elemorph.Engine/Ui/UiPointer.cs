using System.Numerics;
using Elemorph.Engine.Hosting;

namespace Elemorph.Engine.Ui;

/// <summary>Scripted pointer input for headless runs: tests and the bot press the screen through these.</summary>
public static class UiPointer
{
    /// <summary>Presses at <paramref name="screenPoint"/> (pixels, y up) for one frame and releases there the next.</summary>
    public static void Tap(HeadlessHost host, Vector2 screenPoint)
    {
        host.Runtime.Input.SetPointer(true, screenPoint);
        host.RunFrames(1);
        host.Runtime.Input.SetPointer(false, screenPoint);
        host.RunFrames(1);
    }

    /// <summary>Taps the centre of the button's rect, as a player's click would.</summary>
    public static void Tap(HeadlessHost host, Button button)
    {
        var rect = button.GetComponent<UiRect>() ?? throw new InvalidOperationException($"Button on '{button.SceneObject.Path}' has no UiRect to press.");
        host.Runtime.Ui.LayoutNow();
        Tap(host, rect.ScreenRect.Center);
    }
}
