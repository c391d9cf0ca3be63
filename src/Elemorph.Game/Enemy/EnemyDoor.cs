using Elemorph.Engine.Physics;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Tweening;
using Elemorph.Game.Level;

namespace Elemorph.Game.Enemy;

/// <summary>The arena door: counts every enemy that passes its trigger, and can shut (height 1) or open (height -1).</summary>
public sealed class EnemyDoor : Component, ITriggerReceiver
{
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
}
