using System.Numerics;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Storage;
using Elemorph.Engine.Ui;

namespace Elemorph.Game.Presentation;

/// <summary>
/// One short line at the top of the screen while progress is not being saved. It reads the
/// runtime's save status every frame and touches the label only when the status changes.
/// </summary>
public sealed class SaveNotice : Component
{
    public const string RetryingText = "Progress not saved yet: trying again";
    public const string BlockedText = "Progress not saved: settings.json can't be read";
    public const string ReadOnlyText = "Progress not saved: another copy is open";

    /// <summary>The line; it sits on its own object below this one, which is hidden while all is saved.</summary>
    public Text? label;

    /// <summary>
    /// The level number group, which keeps to the top edge: while it shows the line moves below
    /// it (<see cref="underAnchor"/>, <see cref="underOffset"/>).
    /// </summary>
    public SceneObject? levelNumber;

    /// <summary>Where the line sits, as the y of its anchor and an offset in reference pixels: normally near the top edge.</summary>
    public float topAnchor = 1f;
    public float topOffset = -30f;
    public float underAnchor = 0.875f;
    public float underOffset = -110f;

    private SaveState _shown = SaveState.Saved;
    private bool _under;

    protected override void OnStart()
    {
        _shown = SaveStatus.State;
        _under = levelNumber.IsAlive() && levelNumber!.ActiveInHierarchy;
        Show(_shown);
        Place(_under);
    }

    protected override void OnUpdate()
    {
        var state = SaveStatus.State;
        if (state != _shown)
        {
            _shown = state;
            Show(state);
        }
        bool under = levelNumber.IsAlive() && levelNumber!.ActiveInHierarchy;
        if (under != _under)
        {
            _under = under;
            Place(under);
        }
    }

    private void Place(bool under)
    {
        var rect = label?.SceneObject.GetComponent<UiRect>();
        if (rect is null)
        {
            return;
        }
        float anchor = under ? underAnchor : topAnchor;
        rect.AnchorMin = new Vector2(0.5f, anchor);
        rect.AnchorMax = new Vector2(0.5f, anchor);
        rect.AnchoredPosition = new Vector2(0f, under ? underOffset : topOffset);
    }

    /// <summary>What the player reads for a state; null when there is nothing to tell.</summary>
    public static string? TextFor(SaveState state) => state switch
    {
        SaveState.Retrying => RetryingText,
        SaveState.Blocked => BlockedText,
        SaveState.ReadOnly => ReadOnlyText,
        _ => null,
    };

    private void Show(SaveState state)
    {
        if (label is null)
        {
            return;
        }
        string? text = TextFor(state);
        if (text is not null)
        {
            label.Value = text;
        }
        label.SceneObject.SetActive(text is not null);
    }
}
