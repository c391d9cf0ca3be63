using System.Numerics;
using Elemorph.Desktop.Tests.Support;
using Elemorph.Engine.Input;
using Elemorph.Engine.Storage;
using Elemorph.Game.Autoplay;
using Elemorph.Game.Content;
using Elemorph.Game.Level;

namespace Elemorph.Desktop.Tests.Devices;

/// <summary>
/// The first level played in a window from the start to the reward with one kind of device
/// alone, through the host's input path. The bot's route knowledge says where to go; every press
/// is a key or a pad button. Each run is recorded, and the recording replays headless to the same
/// scene and the same stored progress.
/// </summary>
[Collection(InProcessRaylib.Name)]
public class DevicePlaythroughTests
{
    // Drawn frames, four steps each: the level takes about 30 s of game time.
    private const int LevelFrames = 1500;
    private const int ScreenFrames = 200;

    /// <summary>Which way the stick is pushed, as keys: a side is held past about 22 degrees off it.</summary>
    private static void HoldKeysFor(HandDevices hands, Vector2 steer, bool arrows)
    {
        const float Threshold = 0.38f;
        var held = new List<Key>(2);
        if (steer.Y > Threshold)
        {
            held.Add(arrows ? Key.Up : Key.W);
        }
        else if (steer.Y < -Threshold)
        {
            held.Add(arrows ? Key.Down : Key.S);
        }
        if (steer.X > Threshold)
        {
            held.Add(arrows ? Key.Right : Key.D);
        }
        else if (steer.X < -Threshold)
        {
            held.Add(arrows ? Key.Left : Key.A);
        }
        hands.HoldOnly([.. held]);
    }

    /// <summary>Near one of the four directions the D-pad steers; otherwise the stick does, and the D-pad is let go.</summary>
    private static void PushPadFor(HandDevices hands, Vector2 steer)
    {
        bool dpad = steer.LengthSquared() > 0.25f && (MathF.Abs(steer.X) < 0.15f || MathF.Abs(steer.Y) < 0.15f);
        hands.Pad(PadButton.DpadUp, dpad && steer.Y > 0.5f);
        hands.Pad(PadButton.DpadDown, dpad && steer.Y < -0.5f);
        hands.Pad(PadButton.DpadRight, dpad && steer.X > 0.5f);
        hands.Pad(PadButton.DpadLeft, dpad && steer.X < -0.5f);
        hands.Stick(dpad ? Vector2.Zero : steer);
    }

    private static void PlayToTheReward(WindowedGame game, Action start, Action<Vector2, int> steer, Action press)
    {
        var bot = new AutoplayBot { Presses = false };
        Assert.False(game.Player!.StartGame);
        start();
        game.Frames(1);
        Assert.True(game.Player!.StartGame, "the level did not start");

        int frame = 0;
        game.Until("the end of the level", () => game.Flow is { LevelEnded: true }, LevelFrames,
            () => steer(game.Read(() => bot.Steering(game.Runtime)), frame++));
        steer(Vector2.Zero, 0);
        Assert.True(game.Read(() => Gameplay.i!.won), "the level was lost");

        // The end panel: CLAIM has the focus and the confirm press claims; then NEXT takes it.
        var claim = game.Unlock!.claimButton!;
        game.Until("the claim button's focus", () => ReferenceEquals(game.Runtime.Ui.Focused, claim), ScreenFrames);
        press();
        game.Until("the reward", () => game.Unlock!.claimed, 3);
        var next = game.Flow!.NextButton!;
        game.Until("the next button's focus", () => ReferenceEquals(game.Runtime.Ui.Focused, next), ScreenFrames);
        Assert.True(next.IsFocused);
        press();
        game.Until("the next level", () => game.Settings.GetInt(StoredKeys.CurrentLevel, 0) == 1, ScreenFrames);
        Assert.True(game.Settings.GetInt(StoredKeys.Reward, 0) >= 10);
        // A moment into the next level, where drawing has laid out nothing a headless frame has not.
        game.Until("the next level's scene", () => game.Runtime.Scenes.Active.BuildIndex == GameScenes.Level && game.Player is not null, ScreenFrames);
        game.Frames(5);
        Assert.Equal(0, game.Runtime.ErrorCount);
    }

    /// <summary>Replays the recording headless through the app on a fresh data folder: the same scene at the end, the same stored progress.</summary>
    private static void ReplaysExactly(WindowedGame game, string dir, params string[] mustHold)
    {
        var (script, dump) = game.Finish(dir);
        game.Dispose();
        string[] lines = File.ReadAllLines(script);
        Assert.DoesNotContain(lines, l => l.Contains(" down ", StringComparison.Ordinal) && !l.Contains(" key ", StringComparison.Ordinal) && !l.Contains(" pad ", StringComparison.Ordinal));
        foreach (string wanted in mustHold)
        {
            Assert.Contains(lines, l => l.Contains(wanted, StringComparison.Ordinal));
        }
        string replayed = AppRunner.TempDir();
        var r = AppRunner.Run(display: null, replayed, "--headless", "--replay", script, "--dump", Path.Combine(replayed, "end.json"), "--data-dir", Path.Combine(replayed, "data"));
        Assert.True(r.ExitCode == 0, r.StdErr);
        Assert.True(File.ReadAllBytes(dump).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(replayed, "end.json"))), $"the replay of {script} ends elsewhere than the run");
        var stored = new FileSettingsStore(game.DataDir, new Engine.Diagnostics.LogSink());
        var again = new FileSettingsStore(Path.Combine(replayed, "data"), new Engine.Diagnostics.LogSink());
        Assert.Equal(stored.GetInt(StoredKeys.CurrentLevel, -1), again.GetInt(StoredKeys.CurrentLevel, -2));
        Assert.Equal(stored.GetInt(StoredKeys.Reward, -1), again.GetInt(StoredKeys.Reward, -2));
    }

    [WindowFact]
    public void Keys_alone_play_the_first_level_to_the_reward_and_the_recording_replays_it() => InProcessRaylib.Run(() =>
    {
        string dir = AppRunner.TempDir();
        var game = new WindowedGame(Path.Combine(dir, "data"));
        try
        {
            var hands = game.Hands;
            // Enter to start; WASD for a while, then the arrows, and so on; Enter on the focused buttons.
            PlayToTheReward(game,
                start: () => hands.Tap(Key.Enter),
                steer: (s, frame) => HoldKeysFor(hands, s, arrows: frame / 150 % 2 == 1),
                press: () => hands.Tap(Key.Enter));
            ReplaysExactly(game, dir, "key Enter down", "key W down", "key Up down", "key Left down");
        }
        finally
        {
            game.Dispose();
        }
    });

    [WindowFact]
    public void A_gamepad_alone_plays_the_first_level_to_the_reward_and_the_recording_replays_it() => InProcessRaylib.Run(() =>
    {
        string dir = AppRunner.TempDir();
        var game = new WindowedGame(Path.Combine(dir, "data"));
        try
        {
            var hands = game.Hands;
            hands.PadConnected(true);
            PlayToTheReward(game,
                start: () => hands.TapPad(PadButton.A),
                steer: (s, _) => PushPadFor(hands, s),
                press: () => hands.TapPad(PadButton.A));
            ReplaysExactly(game, dir, "pad a down", "pad dpadup down", "pad leftx ");
        }
        finally
        {
            game.Dispose();
        }
    });

    [WindowFact]
    public void In_the_window_a_click_pressed_and_let_go_within_one_frame_starts_the_level() => InProcessRaylib.Run(() =>
    {
        using var game = new WindowedGame(AppRunner.TempDir(), frameTime: 1 / 60.0);
        game.Hands.Click(new Vector2(180, 400));
        game.Frames(1);
        Assert.True(game.Player!.StartGame, "a click shorter than a frame was lost");
    });
}
