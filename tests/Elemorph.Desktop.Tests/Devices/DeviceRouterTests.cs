/*
 * Drives the shipped game through RoutedGame, which takes simulated mouse, keyboard and pad input
 * from its Hands and advances when frames are run. Each test builds its own game, sets input, runs
 * frames and then reads what came out: the player, the pause panel, and the runtime's input, clock
 * and audio. Input set through Hands needs frames after it before it can be checked, and a held
 * key or stick stays as set until the test changes it. Press covers a whole step by name, such as
 * "key Escape", so its effect can be asserted straight afterwards.
 */
using System.Numerics;
using Elemorph.Desktop.Services;
using Elemorph.Desktop.Tests.Support;
using Elemorph.Engine.Input;

namespace Elemorph.Desktop.Tests.Devices;

/// <summary>
/// The host's input path without a window: the shipped game fed the readings a real mouse,
/// keyboard and pad give, through the router and the pause panel.
/// </summary>
public class DeviceRouterTests
{
    /// <summary>
    /// Window pixels: 270 is half of a 540 wide window, and 600 lies a little below the middle of a
    /// 960 high one.
    /// </summary>
    private static readonly Vector2 Middle = new(270, 600);

    /// <summary>
    /// Forward progress shows as growing z, so tests compare this before and after a push. It needs
    /// a player in the scene.
    /// </summary>
    private static float Z(RoutedGame game) => game.Player!.Transform.Position.Z;

    [Fact]
    public void A_click_pressed_and_let_go_within_one_frame_starts_the_level()
    {
        using var game = new RoutedGame();
        Assert.False(game.Player!.StartGame);
        // Press and release both come before the next frame, so looking only at the button's state
        // once a frame would miss the click.
        game.Hands.Click(Middle);
        game.Frames();
        Assert.True(game.Player!.StartGame, "a click shorter than a frame was lost");
    }

    public static TheoryData<string> Starts() => ["key Enter", "key Space", "key W", "key Down", "pad a", "pad dpadleft"];

    [Theory]
    [MemberData(nameof(Starts))]
    public void A_tap_of_a_key_or_a_pad_button_shorter_than_a_frame_starts_the_level(string press)
    {
        using var game = new RoutedGame();
        // "pad dpadleft" splits into the device, "pad", and the button's name, "dpadleft".
        string[] w = press.Split(' ');
        if (w[0] == "key")
        {
            // Asserted so that a misspelt row fails here and is not taken for a lost press.
            Assert.True(InputNames.TryParseKey(w[1], out var key));
            game.Hands.Tap(key);
        }
        else
        {
            Assert.True(InputNames.TryParseButton(w[1], out var button));
            game.Hands.PadConnected(true);
            game.Hands.TapPad(button);
        }
        game.Frames();
        Assert.True(game.Player!.StartGame, $"{press} did not start the level");
    }

    /// <summary>
    /// Each row is the press that opens the panel and the one that closes it; they need not be the
    /// same key.
    /// </summary>
    public static TheoryData<string, string> PauseToggles() => new()
    {
        { "key Escape", "key Escape" },
        { "key P", "key Backspace" },
        { "pad start", "pad b" },
        { "pad start", "pad start" },
        { "key Escape", "key Enter" },     // Resume has the focus when the panel opens
        { "pad start", "pad a" },
    };

    [Theory]
    [MemberData(nameof(PauseToggles))]
    public void Pause_opens_the_panel_and_back_or_resume_closes_it_without_the_game_seeing_the_keys(string open, string close)
    {
        using var game = new RoutedGame();
        game.Hands.PadConnected(true);
        Press(game, open);
        Assert.True(game.Pause.IsOpen, $"{open} did not open the pause panel");
        Assert.True(game.Runtime.Input.HostHolds);
        // Read once the panel is open, so an equal time ten frames later shows that the game's
        // clock stands still.
        float t = game.Runtime.Clock.Time;
        game.Frames(10);
        Assert.Equal(t, game.Runtime.Clock.Time);

        Press(game, close);
        Assert.False(game.Pause.IsOpen, $"{close} did not close the pause panel");
        // The hold is checked after two more frames, which also give the clock time to move past
        // t.
        game.Frames(2);
        Assert.False(game.Runtime.Input.HostHolds);
        Assert.True(game.Runtime.Clock.Time > t);
        // The presses were the panel's: not one of them started the level.
        Assert.False(game.Player!.StartGame);
    }

    private static void Press(RoutedGame game, string what) => game.Press(what);

    [Fact]
    public void In_the_pause_panel_keys_and_the_pad_move_the_focus_and_turn_the_volumes()
    {
        using var game = new RoutedGame();
        game.Hands.PadConnected(true);
        Press(game, "key Escape");
        Assert.Equal(PausePanel.ResumePart, game.Pause.FocusedPart);
        // The focus goes round Music, Sound, Resume, Settings, Quit, so two steps up from Resume
        // land on Music.
        Press(game, "key Up");
        Press(game, "key Up");
        Assert.Equal(PausePanel.MusicPart, game.Pause.FocusedPart);
        Press(game, "key Left");
        Press(game, "pad dpadleft");
        // Each press takes 0.05 off, whichever device it comes from: 1 to 0.95 to 0.9.
        Assert.Equal(0.9f, game.Runtime.Audio.MusicVolume, 3);
        Assert.Equal(0.9f, game.Runtime.Settings.GetFloat(PlayerSettings.MusicVolume, -1f), 3);

        // The stick pushed down moves once per push; held left keeps turning the sound down.
        game.Hands.Stick(new Vector2(0f, -0.9f));
        // Thirty frames of a held stick must count as one step, Music to Sound; a repeating stick
        // would go on past it.
        game.Frames(30);
        game.Hands.Stick(Vector2.Zero);
        game.Frames();
        Assert.Equal(PausePanel.SoundPart, game.Pause.FocusedPart);
        game.Hands.SetKey(Key.Left, true);
        game.Frames(60);
        game.Hands.SetKey(Key.Left, false);
        game.Frames();
        // A single step would leave 0.95, so 0.6 or less proves that the held key repeats, at
        // least eight times.
        Assert.InRange(game.Runtime.Audio.SoundVolume, 0.05f, 0.6f);
        float sound = game.Runtime.Audio.SoundVolume;
        // The repeat must end with the key: thirty more frames may not change the volume.
        game.Frames(30);
        Assert.Equal(sound, game.Runtime.Audio.SoundVolume);

        // Tab goes round; Quit by Enter asks the host to quit.
        Press(game, "key Tab");
        Press(game, "key Tab");
        Press(game, "key Tab");
        Assert.Equal(PausePanel.QuitPart, game.Pause.FocusedPart);
        // Shift stays down over both tabs and turns them round: Quit to Settings to Resume.
        game.Hands.SetKey(Key.Shift, true);
        Press(game, "key Tab");
        Press(game, "key Tab");
        game.Hands.SetKey(Key.Shift, false);
        Assert.Equal(PausePanel.ResumePart, game.Pause.FocusedPart);
        Press(game, "key Down");
        Press(game, "key Down");
        Press(game, "key Enter");
        Assert.True(game.Pause.QuitRequested);
    }

    [Fact]
    public void A_key_held_into_the_pause_and_let_go_there_is_let_go_for_the_game_too()
    {
        using var game = new RoutedGame();
        game.Hands.SetKey(Key.W, true);
        game.Frames(20);
        // W both starts the level and moves the monster; without this check the last assertion
        // could pass on a monster that never ran.
        Assert.True(game.Player!.isMoving);
        Press(game, "key Escape");
        // The release comes while the panel holds the input, which is the moment when the game
        // could miss it.
        game.Hands.SetKey(Key.W, false);
        game.Frames(3);
        Press(game, "key Escape");
        game.Frames(5);
        Assert.False(game.Runtime.Input.IsKeyHeld(Key.W));
        Assert.False(game.Player!.isMoving, "the monster runs on with W long let go");
    }

    [Fact]
    public void A_pad_plugged_in_during_play_steers_and_one_pulled_out_mid_push_lets_go()
    {
        using var game = new RoutedGame();
        game.Hands.Tap(Key.Enter);
        game.Frames(5);
        float z = Z(game);
        game.Hands.PadConnected(true);
        // Stick and D-pad are both held, so that pulling the pad out has to clear an axis and a
        // button.
        game.Hands.Stick(new Vector2(0f, 1f));
        game.Hands.Pad(PadButton.DpadUp, true);
        game.Frames(40);
        Assert.True(Z(game) > z + 1f, "the pad plugged in late did not steer");
        Assert.True(game.Player!.isMoving);

        // The test lets go of neither stick nor button; the disconnection alone must do it.
        game.Hands.PadConnected(false);
        game.Frames(3);
        Assert.Equal(Vector2.Zero, game.Runtime.Input.GamepadAxis);
        Assert.False(game.Runtime.Input.IsPadButtonHeld(PadButton.DpadUp));
        Assert.False(game.Player!.isMoving, "the monster runs on after its pad was pulled out");
    }

    [Fact]
    public void F11_is_the_windows_own_and_never_reaches_the_game()
    {
        using var game = new RoutedGame();
        game.Hands.Tap(Key.F11);
        game.Frames();
        Assert.Equal(1, game.Fullscreens);
        Assert.False(game.Runtime.Input.KeyWentDown(Key.F11));
        // The key must be missing from the frame's event list as well as from the polled state.
        Assert.DoesNotContain(game.Runtime.Input.FrameEvents.ToArray(), e => e.Key == Key.F11);
    }

    [Fact]
    public void While_the_interstitial_is_up_every_key_and_pad_button_is_the_ads()
    {
        var ads = new HouseAdService();
        using var game = new RoutedGame(ads: ads);
        // Loading is asked for in the callback, so the callback has to be set before
        // InitializeSdk.
        ads.SetInitializedCallback(_ => ads.LoadInterstitial("00112233aabbccdd"));
        ads.InitializeSdk();
        ads.Update(0.02f, 540, 960, 0.5f);
        ads.Update(0.02f, 540, 960, 0.5f);
        ads.ShowInterstitial("00112233aabbccdd");
        Assert.True(ads.InterstitialShowing);
        // Goes 0.1 s past the close delay, so that the press below can close the advertisement.
        ads.Update(ads.CloseDelaySeconds + 0.1f, 540, 960, 0.5f);
        game.Hands.PadConnected(true);
        game.Hands.TapPad(PadButton.A);
        game.Frames();
        Assert.False(ads.InterstitialShowing, "pad A did not close the interstitial");
        Assert.False(game.Player!.StartGame, "the press that closed the ad also started the level");
        Assert.False(game.Pause.IsOpen);
    }
}
