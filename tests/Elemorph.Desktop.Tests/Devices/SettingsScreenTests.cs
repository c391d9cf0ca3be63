/*
 * Plays through the settings screen by sending key, pad and mouse steps to a RoutedGame and
 * reading the panel's state, the running game and the settings store. OpenSection takes the common
 * way in, by pause, Settings and the section selector; after it the focus is on the selector, so
 * the first "key Down" reaches the section's first row. Many steps count rows from there, and a
 * changed row order breaks them. A store or data folder shared by two games, or read back through
 * the loaders, shows that a choice was kept as well as applied. Steps that reload the level wait
 * with Until, since the scene and its player are replaced.
 */
using System.Numerics;
using Elemorph.Desktop.Services;
using Elemorph.Desktop.Tests.Support;
using Elemorph.Engine.Diagnostics;
using Elemorph.Engine.Input;
using Elemorph.Engine.Storage;
using Elemorph.Engine.Ui;
using Elemorph.Game.Content;
using Elemorph.Engine.Rendering;
using Elemorph.Game.Level;
using Elemorph.Game.Players;
using Elemorph.Game.Presentation;

namespace Elemorph.Desktop.Tests.Devices;

/// <summary>
/// The settings screen as a player reaches it, through the host's input path: from the pause
/// panel and from the title, by keys alone, the pad alone and the mouse; a rebinding made there
/// that moves the monster after a restart; clashes; the reset of progress and its question; the
/// restart of a level; screen shake; each stored setting's bad value.
/// </summary>
public class SettingsScreenTests
{
    /// <summary>
    /// Keeps warnings alone, so that other lines in the log don't upset the counts.
    /// </summary>
    private static string[] Warnings(LogSink log) => [.. log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text)];

    /// <summary>
    /// Pause, down, confirm and back, each row staying on one device, so that keys alone and the
    /// pad alone are both enough.
    /// </summary>
    public static TheoryData<string, string, string, string> PauseWays() => new()
    {
        { "key Escape", "key Down", "key Enter", "key Escape" },
        { "key P", "key S", "key Space", "key Backspace" },
        { "pad start", "pad dpaddown", "pad a", "pad b" },
    };

    [Theory]
    [MemberData(nameof(PauseWays))]
    public void From_the_pause_panel_settings_open_and_back_goes_back_to_the_panel(string pause, string down, string confirm, string back)
    {
        using var game = new RoutedGame();
        game.Hands.PadConnected(true);
        game.Press(pause, down);
        Assert.Equal(PausePanel.SettingsPart, game.Pause.FocusedPart);
        game.Press(confirm);
        Assert.True(game.Settings.IsOpen, "Settings did not open");
        Assert.True(game.Runtime.Input.HostHolds);
        // Down to the first row, right turns the music down a step.
        game.Press(down, pause == "pad start" ? "pad dpadleft" : "key Left");
        // One step off full volume, 1 to 0.95, is in the store before the screen is closed. The
        // fallback of -1 is no possible volume, so a missing value fails.
        Assert.Equal(0.95f, game.Runtime.Settings.GetFloat(PlayerSettings.MusicVolume, -1f), 3);
        game.Press(back);
        Assert.False(game.Settings.IsOpen);
        Assert.True(game.Pause.IsOpen, "Back left the pause panel too");
        // Back closes one layer at a time: the first press left the panel open, and this one
        // closes it.
        game.Press(back);
        Assert.False(game.Pause.IsOpen);
        game.Frames();
        Assert.False(game.Runtime.Input.HostHolds);
    }

    /// <summary>
    /// The steps that open the screen, the one that closes it, and the one that then starts the
    /// level.
    /// </summary>
    public static TheoryData<string[], string, string> TitleWays() => new()
    {
        { ["key Tab", "key Enter"], "key Escape", "key Enter" },
        { ["pad back"], "pad b", "pad a" },
        { ["click settings"], "key Escape", "click middle" },
    };

    [Theory]
    [MemberData(nameof(TitleWays))]
    public void From_the_title_settings_open_without_starting_the_level_and_the_start_still_works(string[] open, string close, string start)
    {
        using var game = new RoutedGame();
        game.Hands.PadConnected(true);
        foreach (string step in open)
        {
            Do(game, step);
        }
        // The button asks in the frame it is pressed; the host opens the screen on the next.
        game.Frames();
        Assert.True(game.Settings.IsOpen, "Settings did not open from the title");
        Assert.False(game.Pause.IsOpen);
        Assert.False(game.Player!.StartGame, "opening settings started the level");
        Do(game, close);
        Assert.False(game.Settings.IsOpen);
        // Two more frames give the closing press time to reach the title, where it would show as a
        // started level.
        game.Frames(2);
        Assert.False(game.Player!.StartGame, "closing settings started the level");
        Do(game, start);
        game.Frames();
        Assert.True(game.Player!.StartGame, $"{start} on the title did not start the level after settings");
    }

    [Fact]
    public void On_the_title_the_movement_keys_and_Enter_start_the_level_with_the_settings_button_there()
    {
        foreach (string start in new[] { "key Enter", "key W", "pad a", "pad dpadup" })
        {
            // A new game for each press, because a level once started would let the later ones
            // pass.
            using var game = new RoutedGame();
            game.Hands.PadConnected(true);
            game.Press(start);
            Assert.True(game.Player!.StartGame, $"{start} did not start the level");
            Assert.False(game.Settings.IsOpen);
        }
        // Tabbed onto the button and then off it by a movement key: that key starts the level.
        using var tabbed = new RoutedGame();
        // Tab alone puts the focus on the button, where Enter would open settings; Up must still
        // count as a movement key.
        tabbed.Press("key Tab", "key Up");
        Assert.True(tabbed.Player!.StartGame, "a movement key after Tab did not start the level");
        Assert.False(tabbed.Settings.IsOpen);
    }

    /// <summary>
    /// "click settings" aims at the title's button, and every other click goes to (270, 600). Steps
    /// without "click " go to Press as they are.
    /// </summary>
    private static void Do(RoutedGame game, string step)
    {
        if (step.StartsWith("click ", StringComparison.Ordinal))
        {
            var at = step == "click settings" ? TitleSettingsButton(game) : new Vector2(270, 600);
            game.Hands.Click(at);
            game.Frames();
            return;
        }
        game.Press(step);
    }

    // The title's settings button, in window pixels (y down).
    private static Vector2 TitleSettingsButton(RoutedGame game)
    {
        // The scene is looked up inside the scope that Enter opens, which lasts until the method
        // returns.
        using var current = game.Runtime.Enter();
        // Single throws unless exactly one button on the title takes focus only when asked, so a
        // second such button would fail here.
        var button = game.Runtime.Ui.Focusable.OfType<Button>().Single(b => b.FocusOnlyWhenAsked);
        var r = button.SceneObject.GetComponent<UiRect>()!.ScreenRect;
        // The interface measures y upwards and the mouse downwards. In a window 960 high, a centre
        // at y 100 becomes 860.
        return new Vector2(r.Center.X, game.Runtime.Screen.Height - r.Center.Y);
    }

    // Pause, Settings, then right on the selector until the section shows.
    private static void OpenSection(RoutedGame game, SettingsPanel.Section section)
    {
        game.Press("key Escape", "key Down", "key Enter");
        Assert.True(game.Settings.IsOpen);
        // Five presses are a limit and not a count: the loop stops at the section, and the
        // assertion after it catches one that was not reached.
        for (int i = 0; i < 5 && game.Settings.Current != section; i++)
        {
            game.Press("key Right");
        }
        Assert.Equal(section, game.Settings.Current);
    }

    [Fact]
    public void A_key_rebound_on_the_settings_screen_survives_a_restart_and_moves_the_monster()
    {
        string dir = AppRunner.TempDir();
        // Both games write to this log and use the same folder, so the last check covers saving in
        // the first and loading in the second.
        var log = new LogSink();
        using (var first = new RoutedGame(new FileSettingsStore(dir, log)))
        {
            OpenSection(first, SettingsPanel.Section.Controls);
            // Down goes to the Move up row, and Enter starts waiting for a key. Until one comes,
            // the next press is taken as the new binding.
            first.Press("key Down", "key Enter");
            Assert.Equal(InputAction.MoveUp, first.Settings.Capturing);
            Assert.Contains("Press a key for Move up", first.Settings.Message);
            first.Press("key I");
            Assert.Null(first.Settings.Capturing);
            // The new key replaces the first one, W; the second key and the pad button are left
            // alone.
            Assert.Equal("I, Up  |  D-pad up", first.Settings.ValueOf(SettingsPanel.Row.MoveUp));
            Assert.Equal(new ActionBinding(Key.I, Key.Up, PadButton.DpadUp), first.Runtime.Input.Bindings[InputAction.MoveUp]);
        }
        // The app started again on the same data folder.
        using var game = new RoutedGame(new FileSettingsStore(dir, log));
        Assert.Equal(new ActionBinding(Key.I, Key.Up, PadButton.DpadUp), game.Runtime.Input.Bindings[InputAction.MoveUp]);
        game.Press("key Enter");
        float z = game.Player!.Transform.Position.Z;
        game.Hands.SetKey(Key.W, true);
        game.Frames(10);
        game.Hands.SetKey(Key.W, false);
        Assert.Equal(z, game.Player!.Transform.Position.Z, 2);
        game.Hands.SetKey(Key.I, true);
        game.Frames(10);
        game.Hands.SetKey(Key.I, false);
        Assert.True(game.Player!.Transform.Position.Z > z + 1f, "I, bound to up before the restart, does not move the monster");
        Assert.Empty(Warnings(log));
    }

    /// <summary>
    /// Move up starts as "W Up" and Move down as "S Down". Pressing S gives S to Move up, and the W
    /// it loses goes to Move down, so neither action is left without a key. A null message means
    /// that nothing is shown.
    /// </summary>
    public static TheoryData<string, string, string, string?> Rebinds() => new()
    {
        // key pressed for Move up, Move up after, Move down after, the message
        { "S", "S Up", "W Down", "S was on Move down: W went there instead" },
        { "Up", "Up W", "S Down", null },
        { "Backspace", "Backspace Up", "S Down", "Backspace was on Back: W went there instead" },
        { "W", "W Up", "S Down", "W is already on Move up" },
        { "Tab", "W Up", "S Down", "Tab is kept for moving the focus; press another key" },
        { "Escape", "W Up", "S Down", null },
    };

    [Theory]
    [MemberData(nameof(Rebinds))]
    public void A_key_another_action_has_is_swapped_visibly_and_the_host_s_keys_are_refused(string pressed, string up, string down, string? message)
    {
        var store = new MemorySettingsStore();
        using var game = new RoutedGame(store);
        OpenSection(game, SettingsPanel.Section.Controls);
        // The third press is the one captured; it does not do its usual work on the screen.
        game.Press("key Down", "key Enter", "key " + pressed);
        game.Frames();
        var bindings = game.Runtime.Input.Bindings;
        Assert.Equal(up, Keys(bindings[InputAction.MoveUp]));
        Assert.Equal(down, Keys(bindings[InputAction.MoveDown]));
        Assert.Equal(message, game.Settings.Message);
        // A refused Tab leaves the row waiting for another key; each of the other presses ends the
        // capture, Escape by cancelling it.
        Assert.Equal(pressed == "Tab" ? InputAction.MoveUp : null, game.Settings.Capturing);
        // What the run plays with is what is stored.
        AssertSame(bindings, PlayerSettings.LoadBindings(store, new LogSink()));
        if (pressed == "Backspace")
        {
            // Back was "Backspace Escape". W lands in the slot that Backspace left, and Escape
            // keeps its own.
            Assert.Equal("W Escape", Keys(bindings[InputAction.Back]));
        }

        // Reset to defaults puts every action back, in the run and the store.
        if (game.Settings.Capturing is not null)
        {
            // Only the Tab row is still capturing. Without this, the first Down below would be
            // taken as the new key.
            game.Press("key Escape");
        }
        // Finds the row by name, so the number of actions above it doesn't matter; ten presses are
        // the limit.
        for (int i = 0; i < 10 && game.Settings.FocusedRow != SettingsPanel.Row.ResetControls; i++)
        {
            game.Press("key Down");
        }
        game.Press("key Enter");
        game.Frames();
        AssertSame(InputBindings.Defaults, game.Runtime.Input.Bindings);
        AssertSame(InputBindings.Defaults, PlayerSettings.LoadBindings(store, new LogSink()));
    }

    /// <summary>
    /// Compares action by action, so a failure shows the one binding that differs.
    /// </summary>
    private static void AssertSame(InputBindings expected, InputBindings actual)
    {
        foreach (var action in InputBindings.AllActions)
        {
            Assert.Equal(expected[action], actual[action]);
        }
    }

    /// <summary>
    /// Gives the keys as they are stored, "W Up", or one name when there is no second key. The pad
    /// button is left out.
    /// </summary>
    private static string Keys(ActionBinding b) => b.Key2 == Key.None ? InputNames.Of(b.Key1) : InputNames.Of(b.Key1) + " " + InputNames.Of(b.Key2);

    // Progress as a returning player has it, and settings that a reset must keep.
    private static MemorySettingsStore Returning()
    {
        var store = new MemorySettingsStore();
        store.SetInt(StoredKeys.CurrentLevel, 2);
        store.SetInt(StoredKeys.LoopNumber, 0);
        store.SetInt(StoredKeys.Reward, 300);
        store.SetFloat(StoredKeys.CFill, 0.5f);
        store.SetFloat(PlayerSettings.MusicVolume, 0.4f);
        store.SetString(PlayerSettings.BindingKey(InputAction.MoveUp), "I Up");
        store.SetInt(PlayerPreferences.TextSizeKey, 125);
        store.SetInt(VideoSettings.FrameCapKey, 120);
        return store;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reset_progress_mid_level_names_what_is_lost_and_only_yes_forgets_it(bool yes)
    {
        var store = Returning();
        using var game = new RoutedGame(store);
        // The level is started and played for a while first, so that the reset has a running level
        // to throw away.
        game.Press("key Enter");
        game.Hands.SetKey(Key.I, true);
        game.Frames(20);
        game.Hands.SetKey(Key.I, false);
        OpenSection(game, SettingsPanel.Section.Game);
        // The first Down reaches the restart row and the second the reset row.
        game.Press("key Down", "key Down");
        Assert.Equal(SettingsPanel.Row.ResetProgress, game.Settings.FocusedRow);
        game.Press("key Enter");
        Assert.True(game.Settings.Confirming, "no question before the reset");
        Assert.Equal(["the stored level: LEVEL 3", "the reward total: 300 coins", "the unlock progress: 50% to the next item"], game.Settings.ToLose);
        // No has the focus first, so a second Enter pressed by habit loses nothing.
        Assert.False(game.Settings.YesFocused, "Yes has the focus first");
        if (yes)
        {
            // One step right moves from No to Yes; the Enter that follows is the same in both
            // cases.
            game.Press("key Right");
        }
        game.Press("key Enter");
        game.Frames(3);
        if (!yes)
        {
            Assert.False(game.Settings.Confirming);
            Assert.True(game.Settings.IsOpen, "No left the settings screen");
            // After No, each progress value must be as Returning stored it.
            Assert.Equal(2, store.GetInt(StoredKeys.CurrentLevel, -1));
            Assert.Equal(300, store.GetInt(StoredKeys.Reward, -1));
            Assert.Equal(0.5f, store.GetFloat(StoredKeys.CFill, -1f));
            return;
        }
        Assert.False(game.Settings.IsOpen);
        Assert.False(game.Pause.IsOpen);
        // Waits up to 240 frames for the level scene with its label back at LEVEL 1. Flow and
        // label are read with null checks, as they may be missing while the scene changes.
        game.Until("the level again", () => game.Runtime.Scenes.Active.BuildIndex == GameScenes.Level && game.Flow?.CurrentLevelTxt?.Value == "LEVEL 1", 240);
        Assert.False(game.Runtime.Input.HostHolds);
        Assert.Equal(0, store.GetInt(StoredKeys.CurrentLevel, -1));
        Assert.Equal(0, store.GetInt(StoredKeys.Reward, -1));
        Assert.Equal(0f, store.GetFloat(StoredKeys.CFill, -1f));
        // The store must hold nothing that the reset question would list as lost.
        Assert.Empty(StoredProgress.Describe(store));
        // The settings stay.
        Assert.Equal(0.4f, store.GetFloat(PlayerSettings.MusicVolume, -1f));
        Assert.Equal("I Up", store.GetString(PlayerSettings.BindingKey(InputAction.MoveUp), ""));
        Assert.Equal(125, store.GetInt(PlayerPreferences.TextSizeKey, -1));
        Assert.Equal(120, store.GetInt(VideoSettings.FrameCapKey, -1));
        // And the level plays: a start and a push move the monster.
        game.Press("key Enter");
        float z = game.Player!.Transform.Position.Z;
        game.Hands.SetKey(Key.I, true);
        game.Frames(10);
        game.Hands.SetKey(Key.I, false);
        Assert.True(game.Player!.Transform.Position.Z > z + 0.5f, "the level after the reset does not play");
        Assert.Equal(0, game.Runtime.ErrorCount);
    }

    [Fact]
    public void With_no_progress_the_question_says_so()
    {
        using var game = new RoutedGame();
        OpenSection(game, SettingsPanel.Section.Game);
        game.Press("key Down", "key Down", "key Enter");
        Assert.True(game.Settings.Confirming);
        Assert.Empty(game.Settings.ToLose);
        // Escape answers only the question: it goes away, and the settings screen stays.
        game.Press("key Escape");
        Assert.False(game.Settings.Confirming);
        Assert.True(game.Settings.IsOpen);
    }

    [Fact]
    public void Restart_level_from_the_pause_panel_mid_level_plays_the_level_again_from_its_start()
    {
        var store = Returning();
        using var game = new RoutedGame(store);
        // Taken before the level starts, as the place where the restarted level must put the
        // player again.
        float start = game.Player!.Transform.Position.Z;
        game.Press("key Enter");
        game.Hands.SetKey(Key.I, true);
        game.Frames(30);
        game.Hands.SetKey(Key.I, false);
        Assert.True(game.Player!.Transform.Position.Z > start + 1f);
        // The reload makes a new player, so this reference tells the old one from the new while
        // waiting.
        var before = game.Player;
        OpenSection(game, SettingsPanel.Section.Game);
        game.Press("key Down", "key Enter");
        Assert.False(game.Settings.IsOpen);
        Assert.False(game.Pause.IsOpen);
        // The scene index alone is no sign, since the level was already active; a different player
        // object shows that the reload happened.
        game.Until("the level again", () => game.Player is { } p && !ReferenceEquals(p, before) && game.Runtime.Scenes.Active.BuildIndex == GameScenes.Level, 240);
        game.Frames(3);
        Assert.Equal(start, game.Player!.Transform.Position.Z, 2);
        Assert.False(game.Player!.StartGame);
        // Unlike a reset, a restart keeps the progress: the level is still the stored 2, shown as
        // LEVEL 3, and the reward is still 300.
        Assert.Equal("LEVEL 3", game.Flow!.CurrentLevelTxt!.Value);
        Assert.Equal(300, store.GetInt(StoredKeys.Reward, -1));
        Assert.False(game.Runtime.Input.HostHolds);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_screen_shake_off_a_hit_shakes_no_camera(bool shake)
    {
        var vibration = new DesktopVibrationService();
        using var game = new RoutedGame(vibration: vibration);
        // The service goes into the game's constructor but needs that game's runtime, so the
        // runtime can only be set afterwards.
        vibration.Runtime = game.Runtime;
        if (!shake)
        {
            OpenSection(game, SettingsPanel.Section.Accessibility);
            // Down to the shake row, Enter to switch it off, then one Escape for the settings
            // screen and one for the pause panel.
            game.Press("key Down", "key Enter", "key Escape", "key Escape");
            Assert.False(game.Runtime.Preferences.ScreenShake);
            Assert.Equal(0, game.Runtime.Settings.GetInt(PlayerPreferences.ScreenShakeKey, -1));
        }
        game.Press("key Enter");
        // What the monster does when it touches a pickup of the wrong element.
        game.Runtime.Vibration.Vibrate(20);
        // Both cases make the same call, so the stored preference alone decides whether the camera
        // shakes.
        Assert.Equal(shake, game.Runtime.Cameras.IsShaking);
    }

    [Fact]
    public void The_video_rows_tell_the_window_and_store_each_choice()
    {
        var store = new MemorySettingsStore();
        using var game = new RoutedGame(store);
        OpenSection(game, SettingsPanel.Section.Video);
        // Goes down the rows in order: fullscreen on, vsync on, frame cap two steps right, then a
        // move to the window size without changing it.
        game.Press("key Down", "key Enter", "key Down", "key Right", "key Down", "key Right", "key Right", "key Down");
        Assert.Equal("540x960", game.Settings.ValueOf(SettingsPanel.Row.WindowSize));
        game.Press("key Right");
        // The window hears of three choices in the order they were made; the frame cap makes no
        // call to it.
        Assert.Equal(["fullscreen True", "vsync True", "size 720x1280"], game.Window.Calls);
        // Fullscreen is stored as 0 although it was switched on, because the later choice of a
        // size took it off again.
        Assert.Equal((0, 1, 0, "720x1280"), (store.GetInt(VideoSettings.FullscreenKey, -1), store.GetInt(VideoSettings.VSyncKey, -1), store.GetInt(VideoSettings.FrameCapKey, -1), store.GetString(VideoSettings.WindowSizeKey, "")));
        // A window size leaves fullscreen; the frame cap went 60, 120, none.
        Assert.False(game.Settings.Video.Fullscreen);
        Assert.Equal("No cap", game.Settings.ValueOf(SettingsPanel.Row.FrameCap));
        // Reads the store as a new start would. WindowSizeStored tells a size the player chose
        // from the default one.
        var read = VideoSettings.Load(store, new LogSink());
        Assert.Equal((false, true, 0, (720, 1280), true), (read.Fullscreen, read.VSync, read.FrameCap, read.WindowSize, read.WindowSizeStored));
    }

    [Fact]
    public void The_colour_blind_palette_switched_on_the_settings_screen_recolours_the_pickups_at_once()
    {
        var store = new MemorySettingsStore();
        using var game = new RoutedGame(store);
        List<Engine.Scenes.SceneObject> pickups;
        // Gameplay.i is read while the runtime is entered. The pickups are copied to a list, so
        // they can be used after the scope ends.
        using (game.Runtime.Enter())
        {
            pickups = [.. Gameplay.i!.allElements.Select(p => p.SceneObject)];
        }
        // Takes the first pickup with a part drawn in its main colour. If there is none, First
        // throws, and the test fails here.
        var (pickup, pickupElement) = pickups.Select(o => Shown(game, o)).First(x => x is not null)!.Value;
        Assert.Equal(ElementPalette.Of(pickupElement, false), Drawn(pickup));
        OpenSection(game, SettingsPanel.Section.Accessibility);
        game.Press("key Down", "key Down", "key Down");
        Assert.Equal(SettingsPanel.Row.ColourBlindPalette, game.Settings.FocusedRow);
        game.Press("key Enter");
        game.Frames(2);
        Assert.Equal(1, store.GetInt(PlayerPreferences.ColourBlindPaletteKey, -1));
        // Compared within a tolerance, because the colour drawn is a product of two colours and
        // needn't match the palette exactly.
        AssertNear(ElementPalette.Of(pickupElement, true), Drawn(pickup));
        // The focus is still on the palette row, so a second Enter switches it back, and the old
        // colour must return.
        game.Press("key Enter");
        game.Frames(2);
        AssertNear(ElementPalette.Of(pickupElement, false), Drawn(pickup));
    }

    // The part of an object's shown model that is drawn in its element's main colour.
    private static (MeshRenderer Part, Player.ElementType Element)? Shown(RoutedGame game, Engine.Scenes.SceneObject obj)
    {
        // Gives null when the object has no active colouring with colours, or no part whose
        // material has the first of them. The caller skips such objects.
        using var current = game.Runtime.Enter();
        // The count is checked here because Colours[0] is read on the next line.
        var colouring = obj.GetComponentsInChildren<ElementColouring>().FirstOrDefault(c => c.SceneObject.ActiveInHierarchy && c.Colours.Count > 0);
        var part = colouring?.SceneObject.GetComponentsInChildren<MeshRenderer>().FirstOrDefault(r => r.Material.Color == colouring.Colours[0]);
        return part is null ? null : (part, colouring!.Element);
    }

    /// <summary>
    /// What is seen is the material's colour times the tint, channel by channel: 0.5 with a tint of
    /// 0.8 gives 0.4. A recolouring shows here whichever of the two it changes.
    /// </summary>
    private static Color Drawn(MeshRenderer r) => new(r.Material.Color.R * r.Tint.R, r.Material.Color.G * r.Tint.G, r.Material.Color.B * r.Tint.B);

    private static void AssertNear(Color expected, Color actual)
    {
        // Each channel must be less than 0.1 away; a large error in one is not evened out by the
        // others.
        Assert.True(MathF.Abs(expected.R - actual.R) < 0.1f && MathF.Abs(expected.G - actual.G) < 0.1f && MathF.Abs(expected.B - actual.B) < 0.1f, $"drawn {actual}, not {expected}");
    }

    /// <summary>
    /// Rows hold numbers out of range and values of the wrong type. "60" as a string is refused for
    /// the frame cap although 60 as a number is allowed.
    /// </summary>
    public static TheoryData<string, string, string> BadValues() => new()
    {
        // stored (a settings.json group and value), key, the warning's reason
        { "\"ints\": { \"Fullscreen\": 2 }", VideoSettings.FullscreenKey, "it must be 0 or 1" },
        { "\"ints\": { \"VSync\": -1 }", VideoSettings.VSyncKey, "it must be 0 or 1" },
        { "\"ints\": { \"FrameCap\": 45 }", VideoSettings.FrameCapKey, "it must be 30, 60, 120 or 0" },
        { "\"strings\": { \"FrameCap\": \"60\" }", VideoSettings.FrameCapKey, "it must be 30, 60, 120 or 0" },
        { "\"strings\": { \"WindowSize\": \"800x600\" }", VideoSettings.WindowSizeKey, "it must be one of 540x960" },
        { "\"ints\": { \"WindowSize\": 540 }", VideoSettings.WindowSizeKey, "it must be one of 540x960" },
        { "\"ints\": { \"ScreenShake\": 3 }", PlayerPreferences.ScreenShakeKey, "it must be 0 or 1" },
        { "\"ints\": { \"ColourBlindPalette\": 9 }", PlayerPreferences.ColourBlindPaletteKey, "it must be 0 or 1" },
        { "\"ints\": { \"TextSize\": 110 }", PlayerPreferences.TextSizeKey, "it must be 100, 125 or 150" },
        { "\"floats\": { \"MusicVolume\": 1.5 }", PlayerSettings.MusicVolume, "it must be a number from 0 to 1" },
        { "\"strings\": { \"SoundVolume\": \"loud\" }", PlayerSettings.SoundVolume, "it must be a number from 0 to 1" },
        { "\"ints\": { \"BindPause\": 4 }", PlayerSettings.BindingKey(InputAction.Pause), "it is not a string of key names" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_stored_setting_gives_its_default_and_one_warning(string stored, string key, string reason)
    {
        string dir = AppRunner.TempDir();
        // Written before the store is made, so that the store finds the value as a starting app
        // would.
        File.WriteAllText(Path.Combine(dir, "settings.json"), "{ " + stored + " }");
        var log = new LogSink();
        var store = new FileSettingsStore(dir, log);
        // Guards the row itself: with a misspelt key, the defaults below would hold without any
        // bad value having been read.
        Assert.True(store.HasKey(key), "the fixture stores nothing under " + key);
        using var game = new RoutedGame(store);
        // A default of 0.8 differs from full volume, so the music check below can tell this
        // default from a plain 1.
        game.Pause.DefaultMusicVolume = 0.8f;
        // Called after the default is set, because a volume that is missing or can't be used falls
        // back to it.
        game.Pause.ApplyStoredVolumes();
        var warnings = Warnings(game.Log);
        // One bad value may be named once only, and settings that are not stored must cause no
        // warning.
        Assert.Single(warnings);
        Assert.StartsWith($"settings.json: {key}", warnings[0]);
        Assert.Contains(reason, warnings[0]);
        // Every setting is its default.
        var prefs = game.Runtime.Preferences;
        // All settings are checked in every row, so a bad value that disturbs its neighbours fails
        // too.
        Assert.Equal((true, false, 100), (prefs.ScreenShake, prefs.ColourBlindPalette, prefs.TextSize));
        var video = game.Settings.Video;
        Assert.Equal((false, false, 60, (540, 960)), (video.Fullscreen, video.VSync, video.FrameCap, video.WindowSize));
        // The music falls back to the 0.8 set above and the sound to full volume.
        Assert.Equal((0.8f, 1f), (game.Runtime.Audio.MusicVolume, game.Runtime.Audio.SoundVolume));
        AssertSame(InputBindings.Defaults, game.Runtime.Input.Bindings);
    }
}
