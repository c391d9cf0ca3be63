using Elemorph.Engine.Cameras;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Ui;
using Elemorph.Game.Level;

namespace Elemorph.Game.Players;

/// <summary>The point label above the monster: hidden until the arena, then the level's points, facing the camera.</summary>
public sealed class youtext : Component
{
    public Transform? cam;
    public Text? txt;
    public bool EnabledPointSystem;

    private Gameplay? _subscribed;
    private int _shown = int.MinValue;

    protected override void OnStart()
    {
        cam = this.Cameras.Main?.Transform;
        txt = SceneObject.GetComponentInChildren<Text>();
        ShowTotal();
        _subscribed = Gameplay.i;
        if (_subscribed is not null)
        {
            _subscribed.onPointAdded += showPoint;
        }
        doEnable(false);
        // The health bar over the number is part of it: other labels keep off both.
        var bar = SceneObject.GetComponentInChildren<Slider>(includeInactive: true)?.SceneObject.GetComponent<UiRect>();
        Presentation.LabelSpreader.Of(this)?.Add(Transform, txt, Presentation.LabelSpreader.PlayerRank, bar);
    }

    /// <summary>Shows or hides the number. Its canvas stays, as the health bar hangs in it.</summary>
    public void doEnable(bool enable)
    {
        EnabledPointSystem = enable;
        if (txt is not null)
        {
            txt.SceneObject.SetActive(enable);
        }
    }

    public void showPoint()
    {
        if (EnabledPointSystem)
        {
            ShowTotal();
        }
    }

    protected override void OnUpdate()
    {
        if (EnabledPointSystem)
        {
            ShowTotal();
        }
        else if (Gameplay.i is { inIOZone: true })
        {
            doEnable(true);
        }
        if (cam.IsAlive())
        {
            Transform.Forward = cam!.Forward;
        }
    }

    protected override void OnDestroyed()
    {
        if (_subscribed is not null)
        {
            _subscribed.onPointAdded -= showPoint;
        }
        Presentation.LabelSpreader.Of(this)?.Remove(Transform);
    }

    // Only a changed number is set, and its text is made once, so a meal makes no string.
    private void ShowTotal()
    {
        var gameplay = Gameplay.i;
        if (txt is null || gameplay is null || gameplay.TotalPoints == _shown)
        {
            return;
        }
        _shown = gameplay.TotalPoints;
        txt.Value = Presentation.PowerLabelPalette.Text(Presentation.PowerStanding.Equal, colourBlind: false, _shown);
    }
}
