using System.Numerics;
using Elemorph.Desktop.Ui;
using Elemorph.Engine.Ui;
using Raylib_cs;
using UiRect = Elemorph.Engine.Ui.Rect;

namespace Elemorph.Desktop;

/// <summary>
/// Where the settings screen's parts go: a 1000 by 1760 reference-pixel panel just above the window's
/// centre (the reference frame is 1080 by 1920, so it shows whole in a window of any shape), rows
/// that grow with the player's text size, every text shrunk to its slot when too long for it.
/// </summary>
public sealed partial class SettingsPanel
{
    private const float PanelWidth = 1000f;
    private const float PanelHeight = 1760f;
    private const float RowsTop = 310f;
    private const float RowGap = 12f;
    private const float TitlePixels = 80f;
    private const float SectionPixels = 60f;
    private const float LabelPixels = 46f;
    private const float ValuePixels = 42f;
    private const float NotePixels = 40f;

    private float Scale => _runtime.Ui.ReferenceScale;

    private float TextScale => _runtime.Preferences.TextScale;

    // A little above the middle, clear of the banner along the bottom.
    private Vector2 Centre => new(_runtime.Screen.Width * 0.5f, _runtime.Screen.Height * 0.5f + 60f * Scale);

    /// <summary>The panel in screen pixels, y up.</summary>
    public UiRect PanelRect => PanelText.Around(Centre, new Vector2(PanelWidth, PanelHeight) * Scale);

    private float Top => PanelRect.Y + PanelRect.Height;

    private float RowHeight => 110f + 40f * (TextScale - 1f);

    /// <summary>The row <paramref name="index"/> of the shown section.</summary>
    public UiRect RowRect(int index)
    {
        float s = Scale;
        float y = Top - (RowsTop + RowHeight * 0.5f + index * (RowHeight + RowGap)) * s;
        return PanelText.Around(new Vector2(Centre.X, y), new Vector2(920f, RowHeight) * s);
    }

    /// <summary>The left (<paramref name="next"/> false) or right arrow of the section selector.</summary>
    public UiRect ArrowRect(bool next) =>
        PanelText.Around(new Vector2(Centre.X + (next ? 400f : -400f) * Scale, Top - 230f * Scale), new Vector2(120f, 110f) * Scale);

    public UiRect BackRect => PanelText.Around(new Vector2(Centre.X, PanelRect.Y + 110f * Scale), new Vector2(560f, 120f) * Scale);

    /// <summary>No (<paramref name="yes"/> false) or Yes of the reset question.</summary>
    public UiRect AnswerRect(bool yes) =>
        PanelText.Around(new Vector2(Centre.X + (yes ? 230f : -230f) * Scale, PanelRect.Y + 330f * Scale), new Vector2(420f, 120f) * Scale);

    // The label takes what the value leaves of the row (at least 42% of it), so a short value leaves a long name whole.
    private UiRect LabelSlot(int index, float valueWidth)
    {
        var r = RowRect(index);
        float pad = 30f * Scale;
        float room = valueWidth <= 0f ? r.Width - 2f * pad : Math.Max(r.Width * 0.42f - pad, r.Width - 2f * pad - valueWidth - 30f * Scale);
        return new UiRect(r.X + pad, r.Y, room, r.Height);
    }

    private UiRect ValueSlot(int index)
    {
        var r = RowRect(index);
        float pad = 30f * Scale;
        return new UiRect(r.X + r.Width * 0.44f, r.Y, r.Width * 0.56f - pad, r.Height);
    }

    private UiRect LineSlot(float fromTop, float pixels) =>
        new(PanelRect.X + 40f * Scale, Top - fromTop * Scale - pixels * 0.75f, PanelRect.Width - 80f * Scale, pixels * 1.5f);

    // Under the rows: the Controls section's note on the stick, then the message.
    private float BelowRows => RowsTop + Rows.Count * (RowHeight + RowGap) + 60f * TextScale;

    /// <summary>
    /// Every text of the open screen, in the order it is drawn, with its size at 100% text (for
    /// the layout check's "shrunk too far"); <paramref name="add"/> gets each.
    /// </summary>
    private void ForEachText<TSink>(ITextMeasure measure, ref TSink add)
        where TSink : struct, ITextSink
    {
        float s = Scale;
        float t = TextScale;
        add.Add(new PanelText("SETTINGS", LineSlot(90f, TitlePixels * s * t), TitlePixels * s * t, true), TitlePixels * s, TextRole.Title);
        var selector = PanelText.Around(new Vector2(Centre.X, Top - 230f * s), new Vector2(640f, 110f) * s);
        add.Add(new PanelText(NameOf(Current), selector, SectionPixels * s * t, true), SectionPixels * s, TextRole.Title);
        add.Add(new PanelText("<", ArrowRect(false), SectionPixels * s * t, true), SectionPixels * s, TextRole.Title);
        add.Add(new PanelText(">", ArrowRect(true), SectionPixels * s * t, true), SectionPixels * s, TextRole.Title);
        if (Confirming)
        {
            ForEachQuestionText(ref add);
        }
        else
        {
            for (int i = 0; i < Rows.Count; i++)
            {
                var row = Rows[i];
                string value = ValueOf(row);
                var shown = new PanelText(value, ValueSlot(i), ValuePixels * s * t, false, TextAlign.Right);
                float valueWidth = value.Length == 0 ? 0f : shown.Box(measure).Width;
                add.Add(new PanelText(NameOf(row), LabelSlot(i, valueWidth), LabelPixels * s * t, true, TextAlign.Left), LabelPixels * s, TextRole.Label);
                if (value.Length > 0)
                {
                    add.Add(shown, ValuePixels * s, TextRole.Value);
                }
            }
            float below = BelowRows;
            if (Current == Section.Controls)
            {
                add.Add(new PanelText("The pad's left stick moves too", LineSlot(below, NotePixels * s * t), NotePixels * s * t, false), NotePixels * s, TextRole.Note);
                below += 80f * t;
            }
            if (Message is { } message)
            {
                add.Add(new PanelText(message, LineSlot(below, NotePixels * s * t), NotePixels * s * t, true), NotePixels * s, TextRole.Message);
            }
        }
        var back = Confirming ? default : BackRect;
        if (!Confirming)
        {
            add.Add(new PanelText("Back", back, SectionPixels * s * t, true), SectionPixels * s, TextRole.Title);
        }
    }

    private void ForEachQuestionText<TSink>(ref TSink add)
        where TSink : struct, ITextSink
    {
        float s = Scale;
        float t = TextScale;
        float y = RowsTop + 40f;
        add.Add(new PanelText("Reset all progress?", LineSlot(y, SectionPixels * s * t), SectionPixels * s * t, true), SectionPixels * s, TextRole.Title);
        y += 110f * t;
        string lead = _toLose.Count == 0 ? "There is no stored progress to lose." : "This takes away:";
        add.Add(new PanelText(lead, LineSlot(y, NotePixels * s * t), NotePixels * s * t, false), NotePixels * s, TextRole.Note);
        foreach (string line in _toLose)
        {
            y += 72f * t;
            add.Add(new PanelText(line, LineSlot(y, NotePixels * s * t), NotePixels * s * t, true), NotePixels * s, TextRole.Message);
        }
        y += 100f * t;
        add.Add(new PanelText("Your settings and controls stay.", LineSlot(y, NotePixels * s * t), NotePixels * s * t, false), NotePixels * s, TextRole.Note);
        add.Add(new PanelText("No", AnswerRect(false), SectionPixels * s * t, true), SectionPixels * s, TextRole.Title);
        add.Add(new PanelText("Yes, reset", AnswerRect(true), SectionPixels * s * t, true), SectionPixels * s, TextRole.Title);
    }

    private enum TextRole { Title, Label, Value, Note, Message }

    // The texts go to a sink passed by reference, not to a lambda: drawn every frame, a lambda
    // over the frame's fonts would be a new closure each time.
    private interface ITextSink
    {
        void Add(PanelText text, float normalPixels, TextRole role);
    }

    private readonly struct BoxSink(List<UiBox> boxes, ITextMeasure measure) : ITextSink
    {
        public void Add(PanelText text, float normalPixels, TextRole role) => boxes.Add(text.CheckBox("settings", measure, normalPixels));
    }

    private readonly struct DrawSink(Func<float, bool, Font> fonts, ITextMeasure measure, int height) : ITextSink
    {
        public void Add(PanelText text, float normalPixels, TextRole role) => text.Draw(fonts, measure, role switch
        {
            TextRole.Value => new Color(255, 220, 120, 255),
            TextRole.Note => new Color(200, 200, 215, 255),
            TextRole.Message => new Color(255, 200, 120, 255),
            _ => Color.White,
        }, height);
    }

    /// <summary>Adds the open screen's boxes in draw order (over everything), for layout checks.</summary>
    public void CollectBoxes(List<UiBox> boxes, ITextMeasure measure)
    {
        if (!IsOpen)
        {
            return;
        }
        boxes.Add(new UiBox(UiBoxKind.Cover, "settings", PanelRect));
        boxes.Add(new UiBox(UiBoxKind.Button, "settings/previous section", ArrowRect(false)));
        boxes.Add(new UiBox(UiBoxKind.Button, "settings/next section", ArrowRect(true)));
        if (Confirming)
        {
            boxes.Add(new UiBox(UiBoxKind.Button, "settings/No", AnswerRect(false)));
            boxes.Add(new UiBox(UiBoxKind.Button, "settings/Yes", AnswerRect(true)));
        }
        else
        {
            for (int i = 0; i < Rows.Count; i++)
            {
                boxes.Add(new UiBox(UiBoxKind.Button, "settings/" + NameOf(Rows[i]), RowRect(i)));
            }
            boxes.Add(new UiBox(UiBoxKind.Button, "settings/Back", BackRect));
        }
        var sink = new BoxSink(boxes, measure);
        ForEachText(measure, ref sink);
    }

    internal void Draw(Func<float, bool, Font> fonts, ITextMeasure measure, int height)
    {
        if (!IsOpen)
        {
            return;
        }
        Raylib.DrawRectangle(0, 0, _runtime.Screen.Width, height, new Color(0, 0, 0, 150));
        // Opaque: the pause panel under it would show through as a ghost.
        PanelText.Fill(PanelRect, new Color(30, 34, 48, 255), height, 0.05f);
        var plain = new Color(52, 58, 78, 255);
        PanelText.Fill(ArrowRect(false), plain, height, 0.3f);
        PanelText.Fill(ArrowRect(true), plain, height, 0.3f);
        if (Focus == 0 && !Confirming)
        {
            Ring(PanelText.Around(new Vector2(Centre.X, Top - 230f * Scale), new Vector2(920f, 120f) * Scale), height);
        }
        if (Confirming)
        {
            PanelText.Fill(AnswerRect(false), new Color(70, 170, 90, 255), height, 0.3f);
            PanelText.Fill(AnswerRect(true), new Color(190, 70, 70, 255), height, 0.3f);
            Ring(AnswerRect(_confirmYes), height);
        }
        else
        {
            for (int i = 0; i < Rows.Count; i++)
            {
                var r = RowRect(i);
                bool waiting = Capturing is { } a && Rows[i] == RowOf(a);
                PanelText.Fill(r, waiting ? new Color(90, 80, 30, 255) : plain, height, 0.25f);
                if (Rows[i] is Row.Music or Row.Sound)
                {
                    DrawVolumeBar(i, Rows[i] == Row.Music ? _runtime.Audio.MusicVolume : _runtime.Audio.SoundVolume, height);
                }
                if (Focus == i + 1)
                {
                    Ring(r, height);
                }
            }
            PanelText.Fill(BackRect, new Color(70, 170, 90, 255), height, 0.3f);
            if (Focus == BackFocus)
            {
                Ring(BackRect, height);
            }
        }
        var sink = new DrawSink(fonts, measure, height);
        ForEachText(measure, ref sink);
    }

    // The volume's bar along the row's foot, under its figure.
    private void DrawVolumeBar(int index, float value, int height)
    {
        var slot = ValueSlot(index);
        var bar = new UiRect(slot.X, slot.Y + 10f * Scale, slot.Width, 12f * Scale);
        PanelText.Fill(bar, new Color(30, 34, 48, 255), height, 0.5f);
        PanelText.Fill(bar with { Width = bar.Width * Math.Clamp(value, 0f, 1f) }, new Color(80, 170, 255, 255), height, 0.5f);
    }

    private void Ring(UiRect r, int height) => FocusRing.Draw(new Rectangle(r.X, height - r.Y - r.Height, r.Width, r.Height), Scale, 0.25f);
}
