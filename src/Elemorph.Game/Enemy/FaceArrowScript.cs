using Elemorph.Engine.Cameras;
using Elemorph.Engine.Rendering;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Services;
using Elemorph.Engine.Ui;

namespace Elemorph.Game.Enemy;

/// <summary>For a real enemy in chase mode: an arrow at the screen's edge pointing at it while it is off screen.</summary>
public sealed class FaceArrowScript : Component
{
    public Transform? enemy;

    /// <summary>Authored: the arrow template; replaced on the first run by the clone made from it.</summary>
    public Template? arrowTemplate;

    public RawImage? rendere;
    public bool stopRender;

    private ArrowFan? _fan;

    // The rival's number, looked up once: a search of the creature's parts every frame for every
    // rival off screen was a large share of a crowded arena's frame.
    private youtextEnemy? _label;

    protected override void OnStart()
    {
        enemy = Transform;
        var guide = Scenes.Find("EnemyLocationGuid");
        if (guide is not null && arrowTemplate is not null)
        {
            var clone = arrowTemplate.Instantiate(guide.Scene, guide.Transform);
            rendere = clone.GetComponent<RawImage>();
            clone.SetActive(true);
            _fan = guide.GetComponent<ArrowFan>();
        }
        stopRender = false;
    }

    protected override void OnUpdate()
    {
        if (!stopRender)
        {
            PlaceArrow();
        }
    }

    protected override void OnDestroyed()
    {
        stopRender = true;
        if (rendere.IsAlive())
        {
            rendere!.SceneObject.SetActive(false);
        }
    }

    private void PlaceArrow()
    {
        var cam = this.Cameras.Main;
        if (!rendere.IsAlive() || cam is null || !enemy.IsAlive())
        {
            return;
        }
        rendere!.Enabled = false;
        var v = cam.WorldToViewportPoint(enemy!.Position);
        bool onScreen = v.X >= 0f && v.X <= 1f && v.Y >= 0f && v.Y <= 1f;
        if (v.Z < cam.NearClip || onScreen)
        {
            return;
        }
        rendere.Enabled = true;
        float a = MathF.Atan2(v.X - 0.5f, v.Y - 0.5f);
        // The arrow takes the colour of its rival's number: edible, equal or dangerous.
        if (!_label.IsAlive())
        {
            _label = SceneObject.GetComponentInChildren<youtextEnemy>();
        }
        if (_label is not null && _label.SceneObject.ActiveInHierarchy)
        {
            rendere.Color = Presentation.PowerLabelPalette.ColourOf(_label.Standing, this.Preferences.ColourBlindPalette);
        }
        if (_fan.IsAlive())
        {
            _fan!.Request(rendere, a);
            return;
        }
        ArrowFan.Place(rendere, a, this.Screen, this.Ui.ReferenceScale, cam.NearClip + 0.01f);
    }
}
