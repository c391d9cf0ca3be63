using Elemorph.Engine.Cameras;
using System.Numerics;
using Elemorph.Engine.Physics;
using Elemorph.Engine.Scenes;
using Elemorph.Game.Level;
using Elemorph.Game.Players;

namespace Elemorph.Game.Enemy;

public sealed partial class EnemyScript
{
    /// <summary>Sensing: rays toward the fan's points; the first creature found starts a meal attempt.</summary>
    public bool checkforEnemy()
    {
        var physics = SceneObject.Scene.Physics;
        var position = Transform.Position;
        var origin = position + new Vector3(0f, 0.5f, 0f);
        foreach (var z in rayZones)
        {
            if (!z.IsAlive())
            {
                continue;
            }
            var target = z.Position;
            float length = Vector3.Distance(origin, target);
            if (!physics.Raycast(origin, target - position, length, out var hit))
            {
                continue;
            }
            var other = hit.Collider.SceneObject;
            if (other.CompareTag("Enemy") || other.CompareTag("Player"))
            {
                // A contest that would be refused at once starts no routine: rays touch equal or
                // stronger creatures every frame, and a routine per touch allocates per frame.
                if (!eating && WouldEat(hit.Collider.Transform))
                {
                    StartRoutine(Eat(hit.Collider.Transform));
                }
                return true;
            }
        }
        return false;
    }

    /// <summary>One attack straight ahead: the first creature on the ray is hit.</summary>
    public void AttackPlayer()
    {
        var physics = SceneObject.Scene.Physics;
        if (!physics.Raycast(AttackOrigin, Transform.Forward, RayDist, out var hit))
        {
            return;
        }
        var obj = hit.Collider.SceneObject;
        obj.GetComponent<Player>()?.GotHit(EnemyPowerForPlayer);
        obj.GetComponent<EnemyScript>()?.EnemyGotHit(EnemyPowerForOtherEnemies, false);
    }

    /// <summary>Applies one hit; at 0 health or less the enemy dies.</summary>
    public void EnemyGotHit(int power, bool byPlayer)
    {
        lastHitByplayer = byPlayer;
        GetActiveAnim()?.Play("GotHit", 1, 0f);
        BodyParticle?.Play(true);
        EnemyHelath -= power;
        if (EnemyHelath <= 0)
        {
            dead();
        }
    }

    /// <summary>The death from hits, once: the roster and count lose it, more enemies are sent, smoke stays behind.</summary>
    public void dead()
    {
        if (onceDone)
        {
            return;
        }
        onceDone = true;
        var gameplay = Gameplay.i;
        if (lastHitByplayer)
        {
            gameplay?.EnemyKilledByPlaYer();
        }
        if (!HarmlessEnemy && gameplay is not null)
        {
            gameplay.TotalRealEnemy--;
        }
        gameplay?.RemoveEnemy(this);
        gameplay?.sendEnemy();
        if (SmokePoof.IsAlive())
        {
            SmokePoof!.Transform.SetParent(null);
            SmokePoof.Play(true);
            SmokePoof.SceneObject.Destroy(3f);
        }
        SceneObject.SetActive(false);
        SceneObject.Destroy();
    }

    /// <summary>A harmless enemy vanishes once the arena is cleared (it stays in the roster, invisible).</summary>
    public void DieLittleMonster()
    {
        if (!HarmlessEnemy || BeeingEaten || LittleDied)
        {
            return;
        }
        LittleDied = true;
        if (TransformationEffect.IsAlive())
        {
            TransformationEffect!.Transform.SetParent(null);
            TransformationEffect.Play(true);
            TransformationEffect.SceneObject.Destroy(3f);
        }
        Transform.LocalScale = Vector3.Zero;
    }

    /// <summary>An explosion's push, if the enemy still has its body (one being eaten has none).</summary>
    public void InExplosion(Vector3 vector3)
    {
        if (rb.IsAlive())
        {
            rb!.AddImpulse(vector3);
        }
    }

    /// <summary>Keeps the health bar's value and turns its canvas to the camera, while it is shown.</summary>
    public void healthBarManager()
    {
        if (!EnemyHealthBar.IsAlive() || !EnemyHealthBar!.SceneObject.ActiveInHierarchy)
        {
            return;
        }
        EnemyHealthBar.Value = EnemyHelath;
        var cam = this.Cameras.Main;
        if (WorldCanvas.IsAlive() && cam is not null)
        {
            WorldCanvas!.Forward = cam.Transform.Forward;
        }
    }

    /// <summary>Resizes the sensing fan (for animation events and bindings).</summary>
    public void scaleRaycaster(float value)
    {
        if (rayZones.Length == 0 || rayZones[0].Parent is not { } root)
        {
            return;
        }
        if (value <= 0f)
        {
            value = 1.65f;
        }
        var s = root.LocalScale;
        root.LocalScale = new Vector3(Math.Clamp(value, 0.1f, 1.7f), s.Y, Math.Clamp(value + 0.2f, 0.7f, 1f));
    }
}
