using System.Numerics;
using Elemorph.Engine.Physics;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Tweening;
using Elemorph.Game.Level;

namespace Elemorph.Game.Enemy;

/// <summary>
/// The arena door: counts every enemy that passes its trigger, and can shut (height 1) or open
/// (height -1). The door shuts once as many enemies have passed as the roster holds, so the
/// arena's critters wait hidden until then: one that never passed would keep it open for good.
/// </summary>
public sealed class EnemyDoor : Component, ITriggerReceiver
{
    private readonly List<(SceneObject Critter, float Scale)> _waiting = [];

    /// <summary>Set once the level controller has shut the door behind the enemies.</summary>
    public bool Shut { get; private set; }

    /// <summary>Counts an enemy passing the door.</summary>
    public void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag("Enemy"))
        {
            Gameplay.i?.EnemyEnteredio();
        }
    }

    /// <summary>Switches the door's trigger off so no further entry is counted.</summary>
    public void StopTriggerRegistering()
    {
        var box = SceneObject.GetComponent<BoxCollider>();
        if (box is not null)
        {
            box.Enabled = false;
        }
    }

    public void closeDoor() => Transform.MoveYTo(1f, 0.4f);

    public void OpenDoor() => Transform.MoveYTo(-1f, 0.4f);

    /// <summary>Keeps a critter of the arena hidden (out of the roster) until the door has shut; it then grows in to <paramref name="scale"/>.</summary>
    public void HoldUntilShut(SceneObject critter, float scale)
    {
        critter.SetActive(false);
        _waiting.Add((critter, scale));
    }

    /// <summary>The door has shut: the critters that waited appear, grow in and hunt, unless the arena is already cleared.</summary>
    public void ReleaseWaiting()
    {
        if (Shut)
        {
            return;
        }
        Shut = true;
        if (Gameplay.i is { KilledAllEnemy: true })
        {
            return;
        }
        foreach (var (critter, scale) in _waiting)
        {
            if (!critter.IsAlive())
            {
                continue;
            }
            critter.Transform.LocalScale = Vector3.Zero;
            critter.SetActive(true);
            critter.Transform.ScaleTo(scale, 0.3f).SetEase(Ease.OutBack);
            var enemy = critter.GetComponent<EnemyScript>();
            if (enemy is not null)
            {
                enemy.chaseMode = true;
            }
        }
        _waiting.Clear();
    }
}
