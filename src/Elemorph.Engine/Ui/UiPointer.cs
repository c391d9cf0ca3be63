using System.Numerics;

namespace Elemorph.Engine.Ui;

/// <summary>Scripted pointer input for headless runs: tests and the bot press the screen through these.</summary>
public static class UiPointer
{
    /// <summary>Presses at <paramref name="screenPoint"/> (pixels, y up) for one frame and releases there the next.</summary>
    public static void Tap(IPressableHost host, Vector2 screenPoint)
    {
        host.Input.SetPointer(true, screenPoint);
        host.RunFrames(1);
        host.Input.SetPointer(false, screenPoint);
        host.RunFrames(1);
    }

    /// <summary>Taps the centre of the button's rect, as a player's click would.</summary>
    public static void Tap(IPressableHost host, Button button)
    {
        var rect = button.GetComponent<UiRect>() ?? throw new InvalidOperationException($"Button on '{button.SceneObject.Path}' has no UiRect to press.");
        host.Ui.LayoutNow();
        Tap(host, rect.ScreenRect.Center);
    }
}
