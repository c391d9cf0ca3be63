using Elemorph.Engine.Rendering;
using Elemorph.Engine.Scenes;

namespace Elemorph.Engine.Ui;

/// <summary>
/// A clickable widget: the area is the <see cref="UiRect"/> of its object. A press on it is taken
/// from the game; the listeners run on release over the same button. The graphic on the same
/// object is drawn tinted by <see cref="CurrentTint"/>.
/// </summary>
public sealed class Button : Component
{
    private readonly List<Action> _listeners = [];

    /// <summary>Whether the button takes presses; a button that does not is drawn in <see cref="DisabledColor"/>.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The tint at rest.</summary>
    public Color NormalColor { get; set; } = Color.White;

    /// <summary>The tint while the pointer is over it.</summary>
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);

    /// <summary>The tint while a press on it is held over it.</summary>
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    /// <summary>The tint while it does not take presses.</summary>
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The screen's main button: it takes the focus when its screen appears (otherwise the first in reading order does).</summary>
    public bool IsDefault { get; set; }

    /// <summary>
    /// A quiet button: it takes the focus only when the player asks (Tab), never when its screen
    /// appears or the pointer passes, and lets it go when pressed or when a movement key finds
    /// nothing beyond it, so a screen whose keys start the game can still offer it.
    /// </summary>
    public bool FocusOnlyWhenAsked { get; set; }

    /// <summary>A pad button that presses this button whenever its screen is the focus's.</summary>
    public Input.PadButton? PadShortcut { get; set; }

    /// <summary>The button has the focus: Confirm (Enter, Space, pad A) presses it.</summary>
    public bool IsFocused => ReferenceEquals(this.Ui.Focused, this);

    /// <summary>The pointer is over the button (with or without a press).</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>A press that started on this button is held over it.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>The tint for the button's current state.</summary>
    public Color CurrentTint => !Interactable ? DisabledColor : IsPressed ? PressedColor : IsHovered ? HighlightedColor : NormalColor;

    /// <summary>How many listeners a click runs.</summary>
    public int ListenerCount => _listeners.Count;

    /// <summary>Adds a call for every click.</summary>
    public void AddListener(Action onClick) => _listeners.Add(onClick);

    /// <summary>Removes a call added before (the first one equal to it).</summary>
    public void RemoveListener(Action onClick) => _listeners.Remove(onClick);

    /// <summary>Removes every call.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Runs the listeners as if the button were pressed and released, if it is interactable and active.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled)
        {
            return;
        }
        // A listener may add or remove listeners; the ones present at the click all run once.
        int count = _listeners.Count;
        if (count == 0)
        {
            return;
        }
        var snapshot = System.Buffers.ArrayPool<Action>.Shared.Rent(count);
        _listeners.CopyTo(snapshot);
        try
        {
            for (int i = 0; i < count; i++)
            {
                try
                {
                    snapshot[i]();
                }
                catch (Exception e)
                {
                    ReportError("click listener", e);
                }
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            System.Buffers.ArrayPool<Action>.Shared.Return(snapshot);
        }
    }

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        IsHovered = false;
        IsPressed = false;
    }
}
