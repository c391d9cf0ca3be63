using Elemorph.Engine.Cameras;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Ui;
using Elemorph.Game.Level;
using Elemorph.Game.Presentation;

namespace Elemorph.Game.Players;

/// <summary>
/// "YOU" above the player's monster while the level starts, until a moment after the first tap,
/// and again when the rivals are let loose in the arena, where the crowd makes it hardest to find.
/// </summary>
public sealed class YouMarker : Component
{
    /// <summary>How long the marker stays after the first tap and after the arena opens.</summary>
    public const float ShowSeconds = 3f;

    public Player? player;
    public Text? label;

    private float _hideAt = float.MaxValue;
    private bool _started;
    private bool _arena;

    protected override void OnStart()
    {
        label ??= SceneObject.GetComponentInChildren<Text>();
        LabelSpreader.Of(this)?.Add(Transform, label, LabelSpreader.MarkerRank);
    }

    protected override void OnUpdate()
    {
        float now = Clock.Time;
        if (!_started && player is { StartGame: true })
        {
            _started = true;
            _hideAt = now + ShowSeconds;
        }
        if (!_arena && Gameplay.i is { inIOZone: true })
        {
            _arena = true;
            _hideAt = now + ShowSeconds;
        }
        bool show = now < _hideAt && player.IsAlive() && !player!.isDead;
        for (int k = 0; k < Transform.ChildCount; k++)
        {
            var child = Transform.GetChild(k).SceneObject;
            if (child.ActiveSelf != show)
            {
                child.SetActive(show);
            }
        }
        if (show && this.Cameras.Main is { } cam && cam.IsAlive())
        {
            Transform.Forward = cam.Transform.Forward;
        }
    }

    protected override void OnDestroyed() => LabelSpreader.Of(this)?.Remove(Transform);
}
