using Elemorph.Engine.Cameras;
using System.Numerics;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Services;
using Elemorph.Engine.Ui;
using Elemorph.Game.Level;
using Elemorph.Game.Presentation;

namespace Elemorph.Game.Enemy;

/// <summary>
/// The number above an enemy: what it has eaten, facing the camera, coloured by how its power
/// stands against the player's (see <see cref="PowerLabelPalette"/>) and kept clear of the other
/// labels by the level's <see cref="LabelSpreader"/>.
/// </summary>
public sealed class youtextEnemy : Component
{
    public Transform? cam;
    public Text? txt;
    public EnemyScript? Enm;

    private int _shown = int.MinValue;
    private PowerStanding _standing;
    private bool _colourBlind;

    /// <summary>How the enemy stands against the player as the label shows it now.</summary>
    public PowerStanding Standing => _standing;

    protected override void OnStart()
    {
        cam = this.Cameras.Main?.Transform;
        txt = SceneObject.GetComponentInChildren<Text>();
        Enm = SceneObject.GetComponentInParent<EnemyScript>();
        Transform.LocalScale *= 2f;
        Transform.LocalPosition += new Vector3(0f, 0.2f, 0f);
        LabelSpreader.Of(this)?.Add(Transform, txt, LabelSpreader.RivalRank);
    }

    protected override void OnUpdate()
    {
        if (cam.IsAlive())
        {
            Transform.Forward = cam!.Forward;
        }
        showPoint();
    }

    public void showPoint()
    {
        if (txt is null || Enm is null)
        {
            return;
        }
        var player = Gameplay.i?._player;
        var standing = player.IsAlive() ? PowerLabelPalette.Standing(Enm.Power, player!.Power) : PowerStanding.Equal;
        bool colourBlind = this.Preferences.ColourBlindPalette;
        if (Enm.TotalPoints == _shown && standing == _standing && colourBlind == _colourBlind)
        {
            return;
        }
        _shown = Enm.TotalPoints;
        _standing = standing;
        _colourBlind = colourBlind;
        // Set only when the number, the standing or the palette changes; the texts are made once.
        txt.Value = PowerLabelPalette.Text(standing, colourBlind, _shown);
        txt.Color = PowerLabelPalette.ColourOf(standing, colourBlind);
    }

    protected override void OnDestroyed() => LabelSpreader.Of(this)?.Remove(Transform);
}
