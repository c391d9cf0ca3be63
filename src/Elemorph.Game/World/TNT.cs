using Elemorph.Engine.Services;
using System.Numerics;
using Elemorph.Engine.Physics;
using Elemorph.Engine.Scenes;
using Elemorph.Game.Enemy;
using Elemorph.Game.Players;

namespace Elemorph.Game.World;

/// <summary>An explosive barrel: the player or a real enemy sets it off, and every creature nearby is pushed away.</summary>
public sealed class TNT : Component, ITriggerReceiver
{
    public SceneObject? blastParticle;
    public float explosionRadious;
    public float ExplosionPower;
    public bool triggered;

    private readonly Collider[] _hits = new Collider[64];

    /// <summary>The player or a real enemy sets the barrel off.</summary>
    public void OnTriggerEnter(Collider other)
    {
        if (triggered)
        {
            return;
        }
        var obj = other.SceneObject;
        if (obj.CompareTag("Enemy"))
        {
            var enemy = obj.GetComponent<EnemyScript>();
            if (enemy is null || enemy.HarmlessEnemy)
            {
                return;
            }
        }
        else if (!obj.CompareTag("Player"))
        {
            return;
        }
        ExplosionDamage(Transform.Position, explosionRadious);
        triggered = true;
    }

    /// <summary>
    /// Pushes every creature within the radius. An enemy's push is the offset from the barrel to
    /// its closest point times the power, so it always points away from the barrel, wherever the
    /// level lies in the world.
    /// </summary>
    public void ExplosionDamage(Vector3 center, float radius)
    {
        int n = SceneObject.Scene.Physics.OverlapSphere(center, radius, _hits);
        for (int k = 0; k < n; k++)
        {
            var collider = _hits[k];
            var obj = collider.SceneObject;
            obj.GetComponent<Player>()?.InExplosion(center);
            var enemy = obj.GetComponent<EnemyScript>();
            if (enemy is not null)
            {
                var closest = collider.ClosestPoint(center);
                enemy.InExplosion((closest - center) * ExplosionPower);
            }
        }
        this.Vibration.Vibrate(25);
        Presentation.GameFeel.Of(this)?.Blast(center);
        if (blastParticle.IsAlive())
        {
            blastParticle!.Transform.SetParent(null);
            blastParticle.SetActive(true);
            blastParticle.Destroy(5f);
        }
        Presentation.GameSounds.Play(Presentation.GameSounds.Explosion);
        SceneObject.Destroy(0.5f);
    }
}
