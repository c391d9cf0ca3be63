using Elemorph.Desktop.Tests.Support;
using Elemorph.Engine.Input;
using Raylib_cs;

namespace Elemorph.Desktop.Tests.Devices;

/// <summary>The window's own keyboard, pressed through the X server: every tap counts, however short and whenever in the frame it comes.</summary>
[Collection(InProcessRaylib.Name)]
public class RealKeyboardTests
{
    private const uint XkP = 0x70;
    private const int Taps = 12;

    [XTestFact]
    public void Taps_of_p_pressed_and_let_go_at_once_each_open_or_close_the_pause_panel() => InProcessRaylib.Run(() =>
    {
        using var game = new WindowedGame(AppRunner.TempDir(), frameTime: null, realDevices: true);
        var at = Raylib.GetWindowPosition();
        using (var pointer = XTest.Open(DisplayProvider.Display!))
        {
            // The keyboard goes where the pointer is on a bare X server.
            pointer.MoveTo((int)at.X + 180, (int)at.Y + 320);
        }
        game.Frames(5);

        // Another hand taps while the game draws and waits: the taps land anywhere in a frame. They
        // come far enough apart that two never share a frame even on a busy machine (the panel
        // is looked at once a frame, and two toggles in one frame would cancel out).
        var hand = new Thread(() =>
        {
            using var x = XTest.Open(DisplayProvider.Display!);
            for (int i = 0; i < Taps; i++)
            {
                Thread.Sleep(150 + i * 7 % 13);
                x.Tap(XkP);
            }
        });
        hand.Start();
        int toggles = 0;
        bool open = false;
        for (int frame = 0; frame < 1800 && (hand.IsAlive || frame < 10); frame++)
        {
            game.Frames(1);
            if (game.Host.PausePanel!.IsOpen != open)
            {
                open = !open;
                toggles++;
            }
        }
        game.Frames(10);
        hand.Join();
        toggles += game.Host.PausePanel!.IsOpen != open ? 1 : 0;
        Assert.Equal(Taps, toggles);
        Assert.False(game.Host.PausePanel!.IsOpen);
        Assert.False(game.Runtime.Input.IsKeyHeld(Key.P));
    });
}
