using System.Numerics;
using Elemorph.Desktop.Ui;
using Elemorph.Engine.Input;
using Raylib_cs;

namespace Elemorph.Desktop;

/// <summary>
/// The pause panel without a mouse: a focus over its parts (the two sliders, Resume, Settings, Quit) that
/// the movement actions and Tab move, left and right turn a focused slider (held, they repeat),
/// Confirm presses the focused button, and Back or Pause close the panel.
/// </summary>
public sealed partial class PausePanel
{
    /// <summary>The parts by number, as <see cref="PartRect"/> takes them.</summary>
    public const int MusicPart = 0;
    public const int SoundPart = 1;
    public const int ResumePart = 2;
    public const int SettingsPart = 3;
    public const int QuitPart = 4;
    /// <summary>The panel itself, for <see cref="PartRect"/>.</summary>
    public const int PanelPart = 5;

    /// <summary>How much one step of left or right turns a volume.</summary>
    public const float VolumeStep = 0.05f;

    // A held left or right waits this long before it repeats, then repeats this often (real seconds).
    private const float RepeatDelay = 0.4f;
    private const float RepeatEvery = 0.06f;

    private InputAction? _heldDirection;
    private float _heldFor;
    private float _sinceRepeat;

    /// <summary>The part with the focus.</summary>
    public int FocusedPart { get; private set; } = ResumePart;

    /// <summary>One press of an action while the panel is open (a key or pad button bound to it).</summary>
    public void Press(InputAction action)
    {
        if (!IsOpen)
        {
            return;
        }
        switch (action)
        {
            case InputAction.MoveUp:
                FocusedPart = Math.Max(MusicPart, FocusedPart - 1);
                break;
            case InputAction.MoveDown:
                FocusedPart = Math.Min(QuitPart, FocusedPart + 1);
                break;
            case InputAction.MoveLeft or InputAction.MoveRight:
                Turn(action);
                _heldDirection = action;
                _heldFor = 0f;
                _sinceRepeat = 0f;
                break;
            case InputAction.Confirm:
                PressButton(FocusedPart);
                break;
            case InputAction.Back or InputAction.Pause:
                Close();
                break;
        }
    }

    private void PressButton(int part)
    {
        switch (part)
        {
            case ResumePart:
                Close();
                break;
            case SettingsPart:
                OpenSettings?.Invoke();
                break;
            case QuitPart:
                QuitRequested = true;
                break;
        }
    }

    /// <summary>Tab (or Shift+Tab, <paramref name="back"/>) goes round the parts.</summary>
    public void Tab(bool back)
    {
        if (IsOpen)
        {
            FocusedPart = (FocusedPart + (back ? QuitPart : 1)) % (QuitPart + 1);
        }
    }

    /// <summary>
    /// Once a frame while open: <paramref name="held"/> says whether left or right is still held
    /// (or the stick still pushed that way), so a held one keeps turning the focused slider.
    /// </summary>
    public void Hold(Func<InputAction, bool> held, float dt)
    {
        if (!IsOpen || _heldDirection is not { } direction || !held(direction))
        {
            _heldDirection = null;
            return;
        }
        _heldFor += dt;
        if (_heldFor < RepeatDelay)
        {
            return;
        }
        _sinceRepeat += dt;
        while (_sinceRepeat >= RepeatEvery)
        {
            _sinceRepeat -= RepeatEvery;
            Turn(direction);
        }
    }

    private void Turn(InputAction direction)
    {
        if (FocusedPart is not (MusicPart or SoundPart))
        {
            return;
        }
        float now = FocusedPart == MusicPart ? _runtime.Audio.MusicVolume : _runtime.Audio.SoundVolume;
        float step = direction == InputAction.MoveLeft ? -VolumeStep : VolumeStep;
        // Steps land on whole twentieths, whatever a drag left the value at.
        SetVolume(FocusedPart, MathF.Round((now + step) / VolumeStep) * VolumeStep);
    }

    private void FocusPartAt(Vector2 p)
    {
        for (int part = MusicPart; part <= QuitPart; part++)
        {
            if (PartRect(part).Contains(p))
            {
                FocusedPart = part;
                return;
            }
        }
    }

    private void DrawFocusRing(int part, int height)
    {
        if (part != FocusedPart)
        {
            return;
        }
        var r = PartRect(part);
        FocusRing.Draw(new Rectangle(r.X, height - r.Y - r.Height, r.Width, r.Height), Scale, part <= SoundPart ? 0.5f : 0.3f);
    }
}
