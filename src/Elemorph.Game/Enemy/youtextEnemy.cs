using Elemorph.Engine.Cameras;
using System.Globalization;
using System.Numerics;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Ui;

namespace Elemorph.Game.Enemy;

/// <summary>The number above an enemy: what it has eaten, facing the camera.</summary>
public sealed class youtextEnemy : Component
{
    public Transform? cam;
    public Text? txt;
    public EnemyScript? Enm;

    private int _shown = int.MinValue;

    protected override void OnStart()
    {
        cam = this.Cameras.Main?.Transform;
        txt = SceneObject.GetComponentInChildren<Text>();
        Enm = SceneObject.GetComponentInParent<EnemyScript>();
        Transform.LocalScale *= 2f;
        Transform.LocalPosition += new Vector3(0f, 0.2f, 0f);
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
        if (txt is null || Enm is null || Enm.TotalPoints == _shown)
        {
            return;
        }
        _shown = Enm.TotalPoints;
        txt.Value = _shown.ToString(CultureInfo.InvariantCulture);
    }
}
