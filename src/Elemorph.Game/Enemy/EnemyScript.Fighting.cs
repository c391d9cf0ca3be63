using System.Numerics;
using Elemorph.Engine.Animation;
using Elemorph.Engine.Mathematics;
using Elemorph.Engine.Physics;
using Elemorph.Engine.Scenes;
using Elemorph.Game.Level;
using Elemorph.Game.Players;

namespace Elemorph.Game.Enemy;

/// <summary>
/// A real enemy fights what it meets but cannot eat (a creature at least as strong): it plays its
/// attack while such a creature stands on its attack ray, and the attack animation's "DoAttack"
/// event lands the bite. When it meets the player in reach before it, it turns on it: it stands
/// its ground and faces it for a few seconds at most, then goes back to its hunt for a while.
/// </summary>
public sealed partial class EnemyScript
{
    /// <summary>
    /// Height above the feet at which the attack ray leaves, the same as the sensing rays': a ray
    /// along the floor would pass under the creatures it is meant for.
    /// </summary>
    public const float AttackRayLift = 0.5f;

    /// <summary>Longest time an enemy stands its ground against one foe.</summary>
    public const float FightSeconds = 2.5f;

    /// <summary>After a scuffle the enemy hunts this long before it takes on another foe.</summary>
    public const float RestSeconds = 3f;

    /// <summary>A foe is taken on within this angle either side of the enemy's facing (cosine of 60 degrees).</summary>
    private const float FrontCone = 0.5f;

    private static readonly int AttackId = Animator.StringToHash("Attack");

    private Transform? _foe;
    private float _fightTime;
    private float _restTime;

    /// <summary>The creature this enemy is fighting, if any.</summary>
    public Transform? Foe => _foe.IsAlive() ? _foe : null;

    private Vector3 AttackOrigin => Transform.Position + new Vector3(0f, AttackRayLift, 0f);

    /// <summary>
    /// This frame's fight: keeps or finds a foe, turns to it and holds still, and plays the attack
    /// while a creature it cannot eat is on the attack ray. True while it fights (its chase waits).
    /// Not while a meal is held: the mouth is full.
    /// </summary>
    internal bool UpdateFight()
    {
        float dt = Clock.DeltaTime;
        if (eating)
        {
            EndFight();
            SetAttack(false);
            return false;
        }
        if (_foe is not null && !(KeepsFighting(_foe) && (_fightTime += dt) < FightSeconds))
        {
            EndFight();
            _restTime = RestSeconds;
        }
        if (_restTime > 0f)
        {
            _restTime -= dt;
        }
        else if (_foe is null)
        {
            _foe = FindFoe();
            _fightTime = 0f;
        }
        if (_foe is not null)
        {
            Face(_foe.Position);
        }
        SetAttack(FacesCreatureItCannotEat());
        return _foe is not null;
    }

    private void SetAttack(bool attack)
    {
        var anim = GetActiveAnim();
        if (anim is not null && anim.GetBool(AttackId) != attack)
        {
            anim.SetBool(AttackId, attack);
        }
    }

    private void EndFight()
    {
        _foe = null;
        if (agent is not null)
        {
            agent.UpdateRotation = true;
        }
    }

    // Stands still and turns toward the foe at the agent's own turning speed.
    private void Face(Vector3 point)
    {
        if (agent is not null)
        {
            agent.IsStopped = true;
            agent.UpdateRotation = false;
        }
        var to = point - Transform.Position;
        to.Y = 0f;
        if (to.LengthSquared() < 1e-4f)
        {
            return;
        }
        float degrees = (agent?.AngularSpeed ?? 360f) * Clock.DeltaTime;
        Transform.Rotation = MathUtil.RotateTowards(Transform.Rotation, MathUtil.LookRotation(Vector3.Normalize(to)), degrees);
    }

    /// <summary>
    /// The player, when it is in reach before this enemy and too strong to eat. Only the player is
    /// turned on: rivals all leave the pen equal, and turning on each other they would brawl from
    /// the first second; among themselves they bite only when they meet face to face.
    /// </summary>
    private Transform? FindFoe()
    {
        var player = Gameplay.i?._player;
        if (!player.IsAlive() || !CannotEat(player!.SceneObject))
        {
            return null;
        }
        var to = player.Transform.Position - Transform.Position;
        to.Y = 0f;
        if (to.LengthSquared() < 1e-6f || Vector3.Dot(Vector3.Normalize(to), Transform.Forward) < FrontCone)
        {
            return null;
        }
        // In reach means the attack ray, turned that way, would meet it: not through a wall.
        bool inReach = SceneObject.Scene.Physics.Raycast(AttackOrigin, to, RayDist, out var hit) && ReferenceEquals(hit.Collider.SceneObject, player.SceneObject);
        return inReach ? player.Transform : null;
    }

    // A foe is kept, whichever side it has moved to, while it stays in reach and uneatable.
    private bool KeepsFighting(Transform foe)
    {
        if (!foe.IsAlive() || !CannotEat(foe.SceneObject))
        {
            return false;
        }
        var to = foe.Position - Transform.Position;
        to.Y = 0f;
        return Gap(foe, to) <= RayDist;
    }

    // Distance from this enemy's pivot to the near side of the other's body, on the ground.
    private static float Gap(Transform other, Vector3 flatOffset)
    {
        var capsule = other.SceneObject.GetComponent<CapsuleCollider>();
        float radius = capsule is null ? 0f : capsule.Radius * MathF.Abs(other.LossyScale.X);
        return flatOffset.Length() - radius;
    }

    private bool FacesCreatureItCannotEat() =>
        SceneObject.Scene.Physics.Raycast(AttackOrigin, Transform.Forward, RayDist, out var hit) && CannotEat(hit.Collider.SceneObject);

    /// <summary>A live creature in play at least as strong as this enemy: one to fight, not to eat.</summary>
    private bool CannotEat(SceneObject obj)
    {
        var player = obj.GetComponent<Player>();
        if (player is not null)
        {
            return player.Enabled && !player.isDead && !player.BeeingEaten && player.Power >= Power;
        }
        var enemy = obj.GetComponent<EnemyScript>();
        return enemy is not null && !ReferenceEquals(enemy, this) && enemy.Enabled && !enemy.BeeingEaten && enemy.Power >= Power;
    }
}
