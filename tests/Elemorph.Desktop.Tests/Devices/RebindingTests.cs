/*
 * Follows a rebound key through the stored settings, a second start and a recording. The first
 * test plays in two WindowedGame instances on one data folder, then has AppRunner replay the
 * recording headless in another folder whose settings lack the binding. The second starts the app
 * itself on a hand-written settings.json and reads the recording's header and the warnings. Both
 * depend on the order of steps: settings must be on disk before the next start, and the recording
 * finished before it is replayed.
 */
using System.Text.Json.Nodes;
using Elemorph.Desktop.Tests.Support;
using Elemorph.Engine.Input;

namespace Elemorph.Desktop.Tests.Devices;

/// <summary>A key the player rebinds is the one that works after the game is started again, and a recording made with it replays anywhere.</summary>
[Collection(InProcessRaylib.Name)]
public class RebindingTests
{
    private static readonly ActionBinding UpOnI = new(Key.I, Key.Up, PadButton.DpadUp);

    [WindowFact]
    public void A_rebound_movement_key_survives_a_restart_moves_the_monster_and_replays_on_the_defaults() => InProcessRaylib.Run(() =>
    {
        string dir = AppRunner.TempDir();
        string data = Path.Combine(dir, "data");
        // The block ends before settings.json is read below, so the first game is closed by then.
        using (var first = new WindowedGame(data, frameTime: 1 / 60.0))
        {
            // What the settings screen does: store the binding and make it count at once.
            PlayerSettings.SaveBinding(first.Settings, InputAction.MoveUp, UpOnI);
            first.Runtime.Input.Rebind(InputAction.MoveUp, UpOnI);
            first.Frames(2);
            Assert.Equal(UpOnI, first.Runtime.Input.Bindings[InputAction.MoveUp]);
        }
        // The replay needs the progress the second start finds (README: a recording keeps only the
        // row), but not the binding: the recording's header must carry that.
        string replayed = AppRunner.TempDir();
        Directory.CreateDirectory(Path.Combine(replayed, "data"));
        var progress = JsonNode.Parse(File.ReadAllText(Path.Combine(data, "settings.json")))!;
        var strings = progress["strings"]!.AsObject();
        // Proves that the binding was stored; otherwise removing it would leave the replay with
        // nothing to show.
        Assert.Equal("I Up pad dpadup", (string?)strings["BindMoveUp"]);
        strings.Remove("BindMoveUp");
        File.WriteAllText(Path.Combine(replayed, "data", "settings.json"), progress.ToJsonString());

        // Not a using declaration, because the game must be disposed before the replay starts. The
        // finally block covers a failure earlier on, so after a full run Dispose is called twice.
        var game = new WindowedGame(data);
        try
        {
            Assert.Equal(UpOnI, game.Runtime.Input.Bindings[InputAction.MoveUp]);
            game.Hands.Tap(Key.Enter);
            game.Frames(2);
            float z = game.Player!.Transform.Position.Z;
            game.Hands.SetKey(Key.W, true);
            game.Frames(10);
            // W has lost its action, so ten frames of holding it must leave z the same to two
            // decimals.
            Assert.Equal(z, game.Player!.Transform.Position.Z, 2);
            game.Hands.SetKey(Key.W, false);
            game.Hands.SetKey(Key.I, true);
            game.Frames(10);
            Assert.True(game.Player!.Transform.Position.Z > z + 1f, "I, bound to up before the restart, does not move the monster");
            game.Hands.SetKey(Key.I, false);
            game.Frames(3);

            var (script, dump) = game.Finish(dir);
            Assert.Contains("bind moveup I Up pad dpadup", File.ReadAllLines(script));
            game.Dispose();
            // Replayed on a machine that has never heard of the binding: the header carries it.
            var r = AppRunner.Run(display: null, replayed, "--headless", "--replay", script, "--dump", Path.Combine(replayed, "end.json"), "--data-dir", Path.Combine(replayed, "data"));
            Assert.True(r.ExitCode == 0, r.StdErr);
            // The two end states are compared byte for byte, so any drift in the replay fails the
            // test.
            Assert.True(File.ReadAllBytes(dump).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(replayed, "end.json"))), "the replay ends elsewhere than the run");
        }
        finally
        {
            game.Dispose();
        }
    });

    [WindowFact]
    public void The_app_started_again_plays_with_the_stored_bindings_and_names_a_bad_one_once()
    {
        string dir = AppRunner.TempDir();
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        // One good entry and two bad ones: BindBack is a number, and BindConfirm has an unknown
        // key name.
        File.WriteAllText(Path.Combine(data, "settings.json"), """
            { "ints": { "BindBack": 4 }, "floats": {}, "strings": { "BindMoveUp": "I Up", "BindConfirm": "Return" } }
            """);
        string script = Path.Combine(dir, "run.txt");
        var r = AppRunner.Run(DisplayProvider.Display, dir, "--frames", "5", "--window", "360x640", "--no-ads", "--data-dir", data, "--record", script);
        Assert.True(r.ExitCode == 0, r.StdErr);
        string[] lines = File.ReadAllLines(script);
        // The stored "I Up" names no pad button, and the action's usual D-pad up stays.
        Assert.Contains("bind moveup I Up pad dpadup", lines);
        // This action and the next have unusable entries, so the header shows their defaults.
        Assert.Contains("bind confirm Enter Space pad a", lines);
        Assert.Contains("bind back Backspace Escape pad b", lines);
        string[] warnings = [.. r.StdErr.Split('\n').Where(l => l.Contains("settings.json: Bind", StringComparison.Ordinal))];
        // Two bad entries and exactly two lines: neither is reported again on a later read.
        Assert.Equal(2, warnings.Length);
        Assert.Contains(warnings, w => w.Contains("BindConfirm \"Return\" can't be used (unknown key 'Return'", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("BindBack can't be used (it is not a string of key names)", StringComparison.Ordinal));
    }
}
