using System.Numerics;
using Elemorph.Engine.Hosting;
using Elemorph.Engine.Ui;
using Raylib_cs;
using UiRect = Elemorph.Engine.Ui.Rect;

namespace Elemorph.Desktop;

/// <summary>
/// The host's own pause panel (Esc, P, pad Start): music and sound volume sliders stored in the
/// settings store, and Resume / Settings / Quit buttons. While it is open game time stands still and every
/// press belongs to the panel. Laid out in reference pixels around the screen centre, scaled as the
/// game's screens are (by the smaller ratio), so it shows whole in a window of any shape. Keys and
/// the pad move a focus over its parts (PausePanel.Navigation.cs).
/// </summary>
public sealed partial class PausePanel
{
    public const string MusicVolumeKey = PlayerSettings.MusicVolume;
    public const string SoundVolumeKey = PlayerSettings.SoundVolume;

    private readonly Runtime _runtime;
    private int _dragging = -1;
    private int _pressedButton = -1;
    private Vector2 _pointer;

    public PausePanel(Runtime runtime)
    {
        _runtime = runtime;
    }

    public bool IsOpen { get; private set; }

    /// <summary>Set when the player chose Quit.</summary>
    public bool QuitRequested { get; private set; }

    public void Open()
    {
        IsOpen = true;
        // The main button takes the focus, so Enter (or A) at once resumes.
        FocusedPart = ResumePart;
        _heldDirection = null;
    }

    public void Close()
    {
        IsOpen = false;
        _dragging = -1;
        _pressedButton = -1;
        _heldDirection = null;
    }

    public void Toggle()
    {
        if (IsOpen)
        {
            Close();
        }
        else
        {
            Open();
        }
    }

    /// <summary>Volumes used until the player moves a slider (the build's settings).</summary>
    public float DefaultMusicVolume { get; set; } = 1f;

    public float DefaultSoundVolume { get; set; } = 1f;

    /// <summary>Puts the stored volumes into the audio backend (at start).</summary>
    public void ApplyStoredVolumes()
    {
        _runtime.Audio.MusicVolume = PlayerSettings.LoadVolume(_runtime.Settings, _runtime.Log, MusicVolumeKey, DefaultMusicVolume);
        _runtime.Audio.SoundVolume = PlayerSettings.LoadVolume(_runtime.Settings, _runtime.Log, SoundVolumeKey, DefaultSoundVolume);
    }

    private float Scale => _runtime.Ui.ReferenceScale;

    private Vector2 Centre => new(_runtime.Screen.Width * 0.5f, _runtime.Screen.Height * 0.5f);

    /// <summary>Rect of a part in screen pixels (y up): 0, 1 = sliders, 2 = Resume, 3 = Settings, 4 = Quit, 5 = the panel.</summary>
    public UiRect PartRect(int part)
    {
        float s = Scale;
        var c = Centre;
        return part switch
        {
            MusicPart => Around(c + new Vector2(0, 260) * s, new Vector2(640, 60) * s),
            SoundPart => Around(c + new Vector2(0, 90) * s, new Vector2(640, 60) * s),
            ResumePart => Around(c + new Vector2(0, -90) * s, new Vector2(560, 120) * s),
            SettingsPart => Around(c + new Vector2(0, -240) * s, new Vector2(560, 120) * s),
            QuitPart => Around(c + new Vector2(0, -390) * s, new Vector2(560, 120) * s),
            _ => Around(c, new Vector2(860, 1200) * s),
        };
    }

    /// <summary>What the Settings button does (the host opens its settings screen over the panel).</summary>
    public Action? OpenSettings { get; set; }

    private static UiRect Around(Vector2 centre, Vector2 size) => PanelText.Around(centre, size);

    /// <summary>Handles this frame's pointer while open; the press is always captured from the game.</summary>
    public void HandlePointer(bool down, bool held, bool up, Vector2 p)
    {
        bool moved = p != _pointer;
        _pointer = p;
        if (!IsOpen)
        {
            return;
        }
        if (moved || down)
        {
            FocusPartAt(p);
        }
        if (down)
        {
            _dragging = PartRect(0).Contains(p) ? 0 : PartRect(1).Contains(p) ? 1 : -1;
            _pressedButton = -1;
            for (int part = ResumePart; part <= QuitPart; part++)
            {
                if (PartRect(part).Contains(p))
                {
                    _pressedButton = part;
                }
            }
        }
        if (held && _dragging >= 0)
        {
            var r = PartRect(_dragging);
            float v = Math.Clamp((p.X - r.X) / r.Width, 0f, 1f);
            SetVolume(_dragging, v);
        }
        if (up)
        {
            if (_pressedButton >= 0 && PartRect(_pressedButton).Contains(p))
            {
                PressButton(_pressedButton);
            }
            _dragging = -1;
            _pressedButton = -1;
        }
    }

    public void SetVolume(int slider, float value) => PlayerSettings.SetVolume(_runtime, music: slider == MusicPart, value);

    /// <summary>A line of the panel's text: what it says, where its middle is (pixels, y up), its height in pixels, whether bold.</summary>
    private readonly record struct Line(string Text, Vector2 Centre, float Pixels, bool Bold);

    private const int LineCount = 6;

    /// <summary>The panel's text, in the order it is drawn: the title, the sliders' names, the buttons' labels.</summary>
    private Line LineAt(int index)
    {
        float s = Scale;
        var panel = PartRect(PanelPart);
        return index switch
        {
            0 => new Line("PAUSED", new Vector2(panel.Center.X, panel.Y + panel.Height - 120 * s), 96 * s, true),
            1 => SliderName(MusicPart, "Music"),
            2 => SliderName(SoundPart, "Sound"),
            3 => new Line("Resume", PartRect(ResumePart).Center, 56 * s, true),
            4 => new Line("Settings", PartRect(SettingsPart).Center, 56 * s, true),
            _ => new Line("Quit", PartRect(QuitPart).Center, 56 * s, true),
        };
    }

    private Line SliderName(int part, string name)
    {
        var r = PartRect(part);
        return new Line(name, new Vector2(r.Center.X, r.Y + r.Height + 40 * Scale), 48 * Scale, false);
    }

    /// <summary>
    /// Adds the boxes of the open panel, in the order they are drawn (over everything), for layout
    /// checks: the panel, its text as <paramref name="measure"/> makes it and its buttons.
    /// </summary>
    public void CollectBoxes(List<UiBox> boxes, ITextMeasure measure)
    {
        if (!IsOpen)
        {
            return;
        }
        boxes.Add(new UiBox(UiBoxKind.Cover, "pause panel", PartRect(PanelPart)));
        for (int part = 0; part < 2; part++)
        {
            // The handle reaches half its width past either end of the track.
            var r = PartRect(part);
            boxes.Add(new UiBox(UiBoxKind.Picture, $"pause panel/slider {part}", r with { X = r.X - r.Height * 0.5f, Width = r.Width + r.Height }));
        }
        boxes.Add(new UiBox(UiBoxKind.Button, "pause panel/Resume", PartRect(ResumePart)));
        boxes.Add(new UiBox(UiBoxKind.Button, "pause panel/Settings", PartRect(SettingsPart)));
        boxes.Add(new UiBox(UiBoxKind.Button, "pause panel/Quit", PartRect(QuitPart)));
        for (int i = 0; i < LineCount; i++)
        {
            var line = LineAt(i);
            boxes.Add(new UiBox(UiBoxKind.Text, "pause panel/" + line.Text, Box(line, measure), line.Text));
        }
    }

    // Where a line's letters go: centred on its middle, one line high.
    private static UiRect Box(in Line line, ITextMeasure measure)
    {
        float width = measure.LineWidth(line.Text, line.Pixels, line.Bold);
        float height = line.Pixels * TextLayout.LineHeight;
        return new UiRect(line.Centre.X - width * 0.5f, line.Centre.Y - height * 0.5f, width, height);
    }

    internal void Draw(Func<float, bool, Font> fonts, ITextMeasure measure, int height)
    {
        if (!IsOpen)
        {
            return;
        }
        Raylib.DrawRectangle(0, 0, _runtime.Screen.Width, height, new Color(0, 0, 0, 150));
        Fill(PartRect(PanelPart), new Color(30, 34, 48, 235), height, 0.08f);
        DrawSlider(0, _runtime.Audio.MusicVolume, height);
        DrawSlider(1, _runtime.Audio.SoundVolume, height);
        DrawButton(ResumePart, new Color(70, 170, 90, 255), height);
        DrawButton(SettingsPart, new Color(70, 110, 190, 255), height);
        DrawButton(QuitPart, new Color(190, 70, 70, 255), height);
        for (int i = 0; i < LineCount; i++)
        {
            var line = LineAt(i);
            var color = i is 1 or 2 ? new Color(220, 220, 230, 255) : Color.White;
            Label(line, color, fonts, measure, height);
        }
    }

    private void DrawSlider(int part, float value, int height)
    {
        var r = PartRect(part);
        var track = new UiRect(r.X, r.Y + r.Height * 0.3f, r.Width, r.Height * 0.4f);
        Fill(track, new Color(60, 64, 80, 255), height, 0.5f);
        Fill(track with { Width = track.Width * value }, new Color(80, 170, 255, 255), height, 0.5f);
        Raylib.DrawCircleV(new Vector2(r.X + r.Width * value, height - r.Center.Y), r.Height * 0.5f, Color.White);
        DrawFocusRing(part, height);
    }

    private void DrawButton(int part, Color color, int height)
    {
        var r = PartRect(part);
        bool pressed = _pressedButton == part && r.Contains(Pointer);
        var c = pressed ? new Color(color.R * 3 / 4, color.G * 3 / 4, color.B * 3 / 4, 255) : color;
        Fill(r, c, height, 0.3f);
        DrawFocusRing(part, height);
    }

    private Vector2 Pointer => _pointer;

    private static void Fill(UiRect r, Color c, int height, float roundness) => PanelText.Fill(r, c, height, roundness);

    private static void Label(in Line line, Color color, Func<float, bool, Font> fonts, ITextMeasure measure, int height)
    {
        var box = Box(line, measure);
        float px = line.Pixels;
        // Raylib places a line by its top: the box's top, less the half of the line gap above the letters.
        var topLeft = new Vector2(box.X, height - (box.Y + box.Height) + (box.Height - px) * 0.5f);
        Raylib.DrawTextEx(fonts(px, line.Bold), line.Text, topLeft, px, px * TextLayout.LetterSpacing, color);
    }
}
