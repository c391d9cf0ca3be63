using System.Globalization;
using Elemorph.Engine.Hosting;
using Elemorph.Engine.Input;

namespace Elemorph.Desktop;

/// <summary>
/// The host's settings screen, over the pause panel or the title: Audio, Video, Controls,
/// Accessibility and Game, one section at a time (a selector at the top switches them). Every
/// choice is stored under its own key at once and takes effect at once. Laid out in reference
/// pixels and scaled as the pause panel is (SettingsPanel.Layout.cs); keys, the pad and the mouse
/// move a focus over it (SettingsPanel.Input.cs). Back (Esc, pad B) returns to where it was opened.
/// </summary>
public sealed partial class SettingsPanel
{
    public enum Section { Audio, Video, Controls, Accessibility, Game }

    /// <summary>The rows of every section, by what they set.</summary>
    public enum Row
    {
        Music, Sound,
        Fullscreen, VSync, FrameCap, WindowSize,
        MoveUp, MoveDown, MoveLeft, MoveRight, Pause, Confirm, ResetControls,
        ScreenShake, TextSize, ColourBlindPalette,
        RestartLevel, ResetProgress,
    }

    private static readonly string[] SectionNames = ["Audio", "Video", "Controls", "Accessibility", "Game"];

    private static readonly Row[][] SectionRows =
    [
        [Row.Music, Row.Sound],
        [Row.Fullscreen, Row.VSync, Row.FrameCap, Row.WindowSize],
        [Row.MoveUp, Row.MoveDown, Row.MoveLeft, Row.MoveRight, Row.Pause, Row.Confirm, Row.ResetControls],
        [Row.ScreenShake, Row.TextSize, Row.ColourBlindPalette],
        [Row.RestartLevel, Row.ResetProgress],
    ];

    private static readonly string[] RowNames =
    [
        "Music", "Sound",
        "Fullscreen", "Vsync", "Frame cap", "Window size",
        "Move up", "Move down", "Move left", "Move right", "Pause", "Confirm", "Reset controls to defaults",
        "Screen shake", "Text size", "Colour-blind palette",
        "Restart level", "Reset all progress",
    ];

    private readonly Runtime _runtime;
    private readonly PausePanel? _pause;
    private readonly IWindowControls? _window;
    private readonly GameCommands? _game;
    private readonly string?[] _values = new string?[RowNames.Length];
    private InputBindings _bindings = InputBindings.Defaults;
    private IReadOnlyList<string> _toLose = [];
    private (int Width, int Height) _windowShown;

    /// <param name="runtime">The run whose settings, input and preferences it changes.</param>
    /// <param name="video">The window's stored settings.</param>
    /// <param name="pause">The pause panel it may be opened over (and closes with a restart or reset).</param>
    /// <param name="window">The window it applies the video settings to; null where there is none.</param>
    /// <param name="game">What the Game section asks of the game; null leaves its rows without effect.</param>
    public SettingsPanel(Runtime runtime, VideoSettings video, PausePanel? pause = null, IWindowControls? window = null, GameCommands? game = null)
    {
        _runtime = runtime;
        Video = video;
        _pause = pause;
        _window = window;
        _game = game;
    }

    public VideoSettings Video { get; }

    public bool IsOpen { get; private set; }

    public Section Current { get; private set; }

    /// <summary>The action waiting for its new key, while the player is asked to press one.</summary>
    public InputAction? Capturing { get; private set; }

    /// <summary>The reset of all progress is being asked about.</summary>
    public bool Confirming { get; private set; }

    /// <summary>What the last change said (a clash resolved, a key refused), shown under the rows.</summary>
    public string? Message { get; private set; }

    /// <summary>What the open confirmation names as lost.</summary>
    public IReadOnlyList<string> ToLose => _toLose;

    public IReadOnlyList<Row> Rows => SectionRows[(int)Current];

    public static string NameOf(Section section) => SectionNames[(int)section];

    public static string NameOf(Row row) => RowNames[(int)row];

    /// <summary>Opens on its first section, over whatever is showing.</summary>
    public void Open(Section section = Section.Audio)
    {
        IsOpen = true;
        Current = section;
        Focus = 0;
        Capturing = null;
        Confirming = false;
        Message = null;
        _pressed = NoTarget;
        _bindings = _runtime.Input.Bindings;
        Refresh();
    }

    /// <summary>Back to where it was opened from (the pause panel stays open under it).</summary>
    public void Close()
    {
        IsOpen = false;
        Capturing = null;
        Confirming = false;
        Message = null;
        _pressed = NoTarget;
        _dragging = false;
    }

    /// <summary>Shows another section, with the focus on the selector.</summary>
    public void ShowSection(Section section)
    {
        Current = section;
        Focus = 0;
        Message = null;
        Capturing = null;
        Confirming = false;
    }

    /// <summary>What a row shows as its value (empty for a row that does something).</summary>
    public string ValueOf(Row row)
    {
        if (row == Row.WindowSize && WindowNow != _windowShown)
        {
            // The window as it is (dragged, or given on the command line), which need not be a preset.
            _windowShown = WindowNow;
            _values[(int)Row.WindowSize] = VideoSettings.Format(_windowShown);
        }
        return _values[(int)row] ?? "";
    }

    private void Refresh()
    {
        _values[(int)Row.Music] = Percent(_runtime.Audio.MusicVolume);
        _values[(int)Row.Sound] = Percent(_runtime.Audio.SoundVolume);
        _values[(int)Row.Fullscreen] = OnOff(Video.Fullscreen);
        _values[(int)Row.VSync] = OnOff(Video.VSync);
        _values[(int)Row.FrameCap] = Video.FrameCap == 0 ? "No cap" : Video.FrameCap.ToString(CultureInfo.InvariantCulture) + " fps";
        for (var action = InputAction.MoveUp; action <= InputAction.Confirm; action++)
        {
            _values[(int)RowOf(action)] = Describe(_bindings[action]);
        }
        var prefs = _runtime.Preferences;
        _values[(int)Row.ScreenShake] = OnOff(prefs.ScreenShake);
        _values[(int)Row.TextSize] = prefs.TextSize.ToString(CultureInfo.InvariantCulture) + "%";
        _values[(int)Row.ColourBlindPalette] = OnOff(prefs.ColourBlindPalette);
    }

    private (int Width, int Height) WindowNow => (_runtime.Screen.Width, _runtime.Screen.Height);

    private static string Percent(float v) => MathF.Round(v * 100f).ToString(CultureInfo.InvariantCulture) + "%";

    private static string OnOff(bool on) => on ? "On" : "Off";

    private static Row RowOf(InputAction action) => Row.MoveUp + (int)action;

    private static InputAction? ActionOf(Row row) => row is >= Row.MoveUp and <= Row.Confirm ? (InputAction)(row - Row.MoveUp) : null;

    /// <summary>A binding as the player reads it: its keys, then its pad buttons (the pad's layout).</summary>
    public static string Describe(ActionBinding b)
    {
        string keys = b.Key2 == Key.None ? InputNames.Of(b.Key1) : InputNames.Of(b.Key1) + ", " + InputNames.Of(b.Key2);
        string pad = b.Pad1 is { } p1 ? PadName(p1) + (b.Pad2 is { } p2 ? ", " + PadName(p2) : "") : "";
        return pad.Length == 0 ? keys : keys + "  |  " + pad;
    }

    private static string PadName(PadButton b) => b switch
    {
        PadButton.DpadUp => "D-pad up",
        PadButton.DpadDown => "D-pad down",
        PadButton.DpadLeft => "D-pad left",
        PadButton.DpadRight => "D-pad right",
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        _ => b + " button",
    };

    /// <summary>Left or right on a row: a volume a step, a switch over, a choice to the one before or after.</summary>
    private void Adjust(Row row, int step)
    {
        var prefs = _runtime.Preferences;
        switch (row)
        {
            case Row.Music or Row.Sound:
                float now = row == Row.Music ? _runtime.Audio.MusicVolume : _runtime.Audio.SoundVolume;
                SetVolume(row, MathF.Round((now + step * PausePanel.VolumeStep) / PausePanel.VolumeStep) * PausePanel.VolumeStep);
                break;
            case Row.Fullscreen:
                SetFullscreen(!Video.Fullscreen);
                break;
            case Row.VSync:
                Video.SetVSync(!Video.VSync);
                _window?.SetVSync(Video.VSync);
                break;
            case Row.FrameCap:
                Video.SetFrameCap(Cycle(VideoSettings.FrameCaps, Video.FrameCap, step));
                break;
            case Row.WindowSize:
                var size = Cycle(VideoSettings.WindowSizes, WindowNow, step);
                Video.SetWindowSize(size);
                if (Video.Fullscreen)
                {
                    Video.SetFullscreen(false);
                }
                _window?.SetWindowSize(size.Width, size.Height);
                break;
            case Row.ScreenShake:
                prefs.SetScreenShake(!prefs.ScreenShake);
                break;
            case Row.TextSize:
                prefs.SetTextSize(Cycle(Engine.Storage.PlayerPreferences.TextSizes, prefs.TextSize, step));
                break;
            case Row.ColourBlindPalette:
                prefs.SetColourBlindPalette(!prefs.ColourBlindPalette);
                break;
        }
        Refresh();
    }

    /// <summary>Confirm (or a click) on a row.</summary>
    private void Activate(Row row)
    {
        Message = null;
        if (ActionOf(row) is { } action)
        {
            Capturing = action;
            Message = "Press a key for " + NameOf(row) + " (Esc cancels)";
            return;
        }
        switch (row)
        {
            case Row.Music or Row.Sound:
                break;
            case Row.ResetControls:
                ResetControls();
                break;
            case Row.RestartLevel:
                if (_game is not null)
                {
                    CloseAll();
                    _game.RestartLevel();
                }
                break;
            case Row.ResetProgress:
                if (_game is not null)
                {
                    _toLose = _game.ProgressToLose();
                    Confirming = true;
                    _confirmYes = false;
                }
                break;
            default:
                Adjust(row, 1);
                break;
        }
    }

    /// <summary>The answer to "Reset all progress?".</summary>
    private void Answer(bool yes)
    {
        Confirming = false;
        if (yes && _game is not null)
        {
            CloseAll();
            _game.ResetProgress();
        }
    }

    // A restart or a reset goes straight back to the game.
    private void CloseAll()
    {
        Close();
        _pause?.Close();
    }

    public void SetVolume(Row row, float value)
    {
        PlayerSettings.SetVolume(_runtime, music: row == Row.Music, value);
        Refresh();
    }

    /// <summary>Fullscreen on or off, stored and applied (F11 comes here too).</summary>
    public void SetFullscreen(bool on)
    {
        Video.SetFullscreen(on);
        _window?.SetFullscreen(on);
        Refresh();
    }

    private static T Cycle<T>(T[] choices, T now, int step)
    {
        int at = Array.IndexOf(choices, now);
        return choices[((at < 0 ? 0 : at) + step + choices.Length) % choices.Length];
    }
}
