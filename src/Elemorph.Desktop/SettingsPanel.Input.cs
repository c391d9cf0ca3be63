using System.Numerics;
using Elemorph.Engine.Input;

namespace Elemorph.Desktop;

/// <summary>
/// The settings screen without a mouse, and with one: a focus over the section selector (0), the
/// rows (1..n) and Back (n + 1) that the movement actions and Tab move; left and right switch the
/// section or change the focused row; Confirm presses; Back or Pause close (or cancel a key being
/// asked for, or the reset question). A rebinding takes the next key pressed.
/// </summary>
public sealed partial class SettingsPanel
{
    // Pointer targets besides the rows (1..n) and Back (n + 1).
    private const int NoTarget = -1;
    private const int PreviousTarget = -10;
    private const int NextTarget = -11;
    private const int NoTargetAnswer = -20;
    private const int YesTargetAnswer = -21;

    private int _pressed = NoTarget;
    private bool _dragging;
    private bool _confirmYes;
    private Vector2 _pointer;

    /// <summary>0 the selector, 1..n the rows, n + 1 Back.</summary>
    public int Focus { get; private set; }

    /// <summary>The focused row, or null on the selector or Back.</summary>
    public Row? FocusedRow => Focus >= 1 && Focus <= Rows.Count ? Rows[Focus - 1] : null;

    /// <summary>While the reset is asked about: whether Yes has the focus (No has it first).</summary>
    public bool YesFocused => _confirmYes;

    private int BackFocus => Rows.Count + 1;

    /// <summary>Moves the focus onto <paramref name="row"/> of the shown section (false when it is not there).</summary>
    public bool FocusRow(Row row)
    {
        int at = IndexOf(Rows, row);
        if (at < 0)
        {
            return false;
        }
        Focus = at + 1;
        return true;
    }

    private static int IndexOf(IReadOnlyList<Row> rows, Row row)
    {
        for (int i = 0; i < rows.Count; i++)
        {
            if (rows[i] == row)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>One press of an action while open.</summary>
    public void Press(InputAction action)
    {
        if (!IsOpen)
        {
            return;
        }
        if (Capturing is not null)
        {
            // Only a key can be bound here; Back on the pad gives up.
            if (action is InputAction.Back or InputAction.Pause)
            {
                CancelCapture();
            }
            return;
        }
        if (Confirming)
        {
            switch (action)
            {
                case InputAction.MoveLeft or InputAction.MoveRight or InputAction.MoveUp or InputAction.MoveDown:
                    _confirmYes = !_confirmYes;
                    break;
                case InputAction.Confirm:
                    Answer(_confirmYes);
                    break;
                case InputAction.Back or InputAction.Pause:
                    Answer(false);
                    break;
            }
            return;
        }
        switch (action)
        {
            case InputAction.MoveUp:
                Focus = Math.Max(0, Focus - 1);
                break;
            case InputAction.MoveDown:
                Focus = Math.Min(BackFocus, Focus + 1);
                break;
            case InputAction.MoveLeft or InputAction.MoveRight:
                int step = action == InputAction.MoveLeft ? -1 : 1;
                if (Focus == 0)
                {
                    StepSection(step);
                }
                else if (FocusedRow is { } row)
                {
                    Adjust(row, step);
                }
                break;
            case InputAction.Confirm:
                if (Focus == 0)
                {
                    StepSection(1);
                }
                else if (FocusedRow is { } pressed)
                {
                    Activate(pressed);
                }
                else
                {
                    Close();
                }
                break;
            case InputAction.Back or InputAction.Pause:
                Close();
                break;
        }
    }

    /// <summary>Tab (or Shift+Tab, <paramref name="back"/>) goes round the selector, the rows and Back.</summary>
    public void Tab(bool back)
    {
        if (!IsOpen || Capturing is not null)
        {
            return;
        }
        if (Confirming)
        {
            _confirmYes = !_confirmYes;
            return;
        }
        int count = BackFocus + 1;
        Focus = (Focus + (back ? count - 1 : 1)) % count;
    }

    private void StepSection(int step)
    {
        int count = SectionNames.Length;
        ShowSection((Section)(((int)Current + step + count) % count));
    }

    private void CancelCapture()
    {
        Capturing = null;
        Message = null;
    }

    /// <summary>
    /// A key pressed while a binding waits for one: Esc gives up; the keys the host keeps (F11,
    /// Tab, Shift) are refused with a message; a key another action has is swapped onto it, and the
    /// message says so.
    /// </summary>
    public void CaptureKey(Key key)
    {
        if (Capturing is not { } action)
        {
            return;
        }
        if (key == Key.Escape)
        {
            CancelCapture();
            return;
        }
        string name = InputNames.Of(key);
        if (key is Key.F11 or Key.Tab or Key.Shift)
        {
            Message = name + " is kept for " + (key == Key.F11 ? "fullscreen" : "moving the focus") + "; press another key";
            return;
        }
        Capturing = null;
        var mine = _bindings[action];
        if (mine.Key1 == key)
        {
            Message = name + " is already on " + NameOf(RowOf(action));
            return;
        }
        // The new key comes first; the action's first key moves to wherever the new key was taken from.
        Key old = mine.Key1;
        Message = null;
        if (mine.Key2 == key)
        {
            Bind(action, mine.WithKeys(key, old));
            return;
        }
        foreach (var other in InputBindings.AllActions)
        {
            var theirs = _bindings[other];
            if (other == action || !theirs.Has(key))
            {
                continue;
            }
            var moved = theirs.Key1 == key ? theirs.WithKeys(old, theirs.Key2) : theirs.WithKeys(theirs.Key1, old);
            Bind(other, moved);
            Message = name + " was on " + ActionName(other) + ": " + InputNames.Of(old) + " went there instead";
        }
        Bind(action, mine.WithKeys(key, mine.Key2));
    }

    private static string ActionName(InputAction action) => action <= InputAction.Confirm ? NameOf(RowOf(action)) : "Back";

    private void ResetControls()
    {
        foreach (var action in InputBindings.AllActions)
        {
            if (_bindings[action] != InputBindings.Defaults[action])
            {
                Bind(action, InputBindings.Defaults[action]);
            }
        }
        Message = "The controls are back to their defaults";
    }

    // Stored at once, and in the run from its next frame (a bind event, so a recording keeps it).
    private void Bind(InputAction action, ActionBinding binding)
    {
        _bindings = _bindings.With(action, binding);
        PlayerSettings.SaveBinding(_runtime.Settings, action, binding);
        _runtime.Input.Rebind(action, binding);
        Refresh();
    }

    /// <summary>This frame's pointer while open (pixels, y up); every press is the panel's.</summary>
    public void HandlePointer(bool down, bool held, bool up, Vector2 p)
    {
        bool moved = p != _pointer;
        _pointer = p;
        if (!IsOpen)
        {
            return;
        }
        int target = TargetAt(p);
        if ((moved || down) && Capturing is null)
        {
            FocusTarget(target);
        }
        if (down)
        {
            _pressed = target;
            _dragging = target >= 1 && target <= Rows.Count && Rows[target - 1] is Row.Music or Row.Sound;
        }
        if (held && _dragging && _pressed >= 1 && _pressed <= Rows.Count)
        {
            var slot = ValueSlot(_pressed - 1);
            SetVolume(Rows[_pressed - 1], (p.X - slot.X) / slot.Width);
        }
        if (up)
        {
            int pressed = _pressed;
            _pressed = NoTarget;
            _dragging = false;
            if (pressed != NoTarget && pressed == target)
            {
                Click(target);
            }
        }
    }

    private void FocusTarget(int target)
    {
        if (Confirming)
        {
            if (target is NoTargetAnswer or YesTargetAnswer)
            {
                _confirmYes = target == YesTargetAnswer;
            }
            return;
        }
        if (target is PreviousTarget or NextTarget)
        {
            Focus = 0;
        }
        else if (target >= 1 && target <= BackFocus)
        {
            Focus = target;
        }
    }

    private void Click(int target)
    {
        if (Capturing is not null)
        {
            CancelCapture();
            return;
        }
        switch (target)
        {
            case PreviousTarget:
                StepSection(-1);
                break;
            case NextTarget:
                StepSection(1);
                break;
            case NoTargetAnswer or YesTargetAnswer:
                Answer(target == YesTargetAnswer);
                break;
            default:
                if (target == BackFocus)
                {
                    Close();
                }
                else if (target >= 1 && target <= Rows.Count && !Confirming)
                {
                    Activate(Rows[target - 1]);
                }
                break;
        }
    }

    private int TargetAt(Vector2 p)
    {
        if (Confirming)
        {
            return AnswerRect(false).Contains(p) ? NoTargetAnswer : AnswerRect(true).Contains(p) ? YesTargetAnswer : NoTarget;
        }
        if (ArrowRect(false).Contains(p))
        {
            return PreviousTarget;
        }
        if (ArrowRect(true).Contains(p))
        {
            return NextTarget;
        }
        for (int i = 0; i < Rows.Count; i++)
        {
            if (RowRect(i).Contains(p))
            {
                return i + 1;
            }
        }
        return BackRect.Contains(p) ? BackFocus : NoTarget;
    }
}
