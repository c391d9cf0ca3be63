/*
 * Checks PlayerSettings, which turns stored text into key and pad bindings and back. The loading
 * tests put text into a memory store, call LoadBindings and compare both the bindings and the
 * warnings in the LogSink. The saving test goes through a real file and a second store, as a
 * restart would.
 */
using Elemorph.Desktop.Tests.Support;
using Elemorph.Engine.Diagnostics;
using Elemorph.Engine.Input;
using Elemorph.Engine.Storage;

namespace Elemorph.Desktop.Tests;

/// <summary>The player's bindings in settings.json: stored, read back at the next start, a bad one replaced by its default with one warning.</summary>
public class PlayerSettingsTests
{
    private static string[] Warnings(LogSink log) => [.. log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text)];

    /// <summary>
    /// Each row gives the stored text and the form it has after parsing and formatting. "I Up"
    /// gains "pad dpadup" from the default of MoveUp, "i" is read as the key I, and "pad none"
    /// stays, so an action can be left without a pad button.
    /// </summary>
    [Theory]
    [InlineData("I Up", "I Up pad dpadup")]                 // without a pad part the pad keeps its buttons
    [InlineData("i pad y", "I pad y")]
    [InlineData("Shift K pad none", "Shift K pad none")]
    public void A_stored_binding_is_read_back_in_place_of_the_default(string stored, string read)
    {
        var store = new MemorySettingsStore();
        store.SetString(PlayerSettings.BindingKey(InputAction.MoveUp), stored);
        var log = new LogSink();
        var bindings = PlayerSettings.LoadBindings(store, log);
        Assert.Equal(read, InputBindings.Format(bindings[InputAction.MoveUp]));
        // An action with nothing stored keeps its default, without a warning.
        Assert.Equal(InputBindings.Defaults[InputAction.Confirm], bindings[InputAction.Confirm]);
        Assert.Empty(Warnings(log));
    }

    /// <summary>
    /// Each row breaks one rule: a known key name, at least one key, no key twice, at most two
    /// keys. "pad a" fails because a pad button alone is not enough. The null row stands for a
    /// value of the wrong type.
    /// </summary>
    [Theory]
    [InlineData("Q1", "unknown key 'Q1'")]
    [InlineData("", "no key")]
    [InlineData("pad a", "no key")]
    [InlineData("Enter Enter", "given twice")]
    [InlineData("Enter Space Tab", "at most 2 keys")]
    [InlineData(null, "not a string of key names")]
    public void A_bad_stored_binding_falls_back_to_the_default_with_one_warning(string? stored, string problem)
    {
        var store = new MemorySettingsStore();
        string key = PlayerSettings.BindingKey(InputAction.Confirm);
        if (stored is null)
        {
            // Puts a number under the key, so the key exists but holds no string.
            store.SetInt(key, 13);
        }
        else
        {
            store.SetString(key, stored);
        }
        // A good binding beside the bad one shows that the fallback is made for each action by
        // itself. "F9" names no pad button, so Pause keeps Start.
        store.SetString(PlayerSettings.BindingKey(InputAction.Pause), "F9");
        var log = new LogSink();
        var bindings = PlayerSettings.LoadBindings(store, log);

        Assert.Equal(InputBindings.Defaults[InputAction.Confirm], bindings[InputAction.Confirm]);
        Assert.Equal(new ActionBinding(Key.F9, pad1: PadButton.Start), bindings[InputAction.Pause]);
        // Single fails on none and on several, so a bad binding is reported exactly once.
        string warning = Assert.Single(Warnings(log));
        Assert.StartsWith($"settings.json: {key}", warning, StringComparison.Ordinal);
        Assert.Contains(problem, warning, StringComparison.Ordinal);
        Assert.EndsWith("the default \"Enter Space pad a\" is used instead", warning, StringComparison.Ordinal);
        // The file keeps what it had until the player binds the action again.
        Assert.True(store.HasKey(key));
    }

    [Fact]
    public void A_saved_binding_is_in_the_file_at_the_next_start()
    {
        using var dir = new TempFolder();
        var store = new FileSettingsStore(dir.Path, new LogSink());
        PlayerSettings.SaveBinding(store, InputAction.MoveLeft, new ActionBinding(Key.J, Key.Left, PadButton.DpadLeft));
        // The file is read directly below, so the binding has to be on disk by now.
        Assert.True(store.Flush());

        var log = new LogSink();
        // A new store on the same folder has nothing in memory from the first one, so the binding
        // must come from the file.
        var again = PlayerSettings.LoadBindings(new FileSettingsStore(dir.Path, log), log);
        Assert.Equal(new ActionBinding(Key.J, Key.Left, PadButton.DpadLeft), again[InputAction.MoveLeft]);
        Assert.Contains("\"BindMoveLeft\": \"J Left pad dpadleft\"", File.ReadAllText(Path.Combine(dir.Path, "settings.json")), StringComparison.Ordinal);
        Assert.Empty(Warnings(log));
    }

    /// <summary>A folder of the test's own, removed afterwards.</summary>
    private sealed class TempFolder : IDisposable
    {
        public string Path { get; } = AppRunner.TempDir();

        /// <summary>
        /// Deletes the folder with the settings file in it, also when an assertion has failed,
        /// since the test holds it with using.
        /// </summary>
        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
