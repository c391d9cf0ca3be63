using Elemorph.Engine.Services;
using System.Numerics;
using Elemorph.Engine.Physics;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Time;
using Elemorph.Game.Enemy;
using Elemorph.Engine.Ui;
using Elemorph.Game.Flow;

namespace Elemorph.Game.Players;

public sealed partial class Player
{
    /// <summary>Enemies near enough to fight; while any is listed the shown stage attacks.</summary>
    public List<EnemyScript> enemiesInRange = new(16);

    private readonly Collider[] _nearby = new Collider[32];
    private bool _slowedByDeath;

    /// <summary>The forward probe: an enemy in front of the mouth starts a meal. Paused while the monster grows.</summary>
    public bool CheckforEnemy()
    {
        if (stopRaying)
        {
            return false;
        }
        var physics = SceneObject.Scene.Physics;
        var lift = new Vector3(0f, 0.5f, 0f);
        var origin = Transform.Position + lift;
        foreach (var z in rayZones)
        {
            if (!z.IsAlive())
            {
                continue;
            }
            var target = z.Position;
            var direction = target + lift - origin;
            float length = Vector3.Distance(origin, target);
            if (physics.Raycast(origin, direction, length, out var hit) && hit.Collider.SceneObject.CompareTag("Enemy"))
            {
                // A refused contest starts no routine, so facing a stronger enemy allocates nothing each frame.
                if (!eating && WouldEat(hit.Collider.Transform))
                {
                    StartRoutine(Eat(hit.Collider.Transform));
                }
                return true;
            }
        }
        return false;
    }

    /// <summary>The attack event: the first enemy on an attack ray takes the monster's power in damage.</summary>
    public void AttackEnemy()
    {
        var physics = SceneObject.Scene.Physics;
        var origin = Transform.Position + new Vector3(0f, 0.2f, 0f);
        foreach (var z in rayZones)
        {
            if (!z.IsAlive())
            {
                continue;
            }
            if (physics.Raycast(origin, z.Position - origin, RayLength, out var hit) && hit.Collider.SceneObject.CompareTag("Enemy"))
            {
                var enemy = hit.Collider.SceneObject.GetComponent<EnemyScript>();
                if (enemy is not null)
                {
                    enemy.EnemyGotHit(Power, true);
                    this.Vibration.Vibrate(20);
                    return;
                }
            }
        }
    }

    /// <summary>
    /// A hit costs health and plays the hit reaction. The health bar shows from the first hit on,
    /// so losing all health is a real way to lose.
    /// </summary>
    public void GotHit(int power)
    {
        health -= power;
        GetActiveAnim()?.Play("GotHit", 2, 0f);
        gotHitParticle?.Play(true);
        this.Vibration.Vibrate(25);
        Presentation.GameSounds.Play(Presentation.GameSounds.Hit);
        Presentation.GameFeel.Of(this)?.PlayerHit(SceneObject, SceneObject.GetComponentInChildren<youtext>()?.Transform);
        if (PlayerHealthBar.IsAlive() && !PlayerHealthBar!.SceneObject.ActiveSelf && !isDead)
        {
            PlaceHealthBar(PlayerHealthBar);
            PlayerHealthBar.SceneObject.SetActive(true);
        }
    }

    /// <summary>Keeps the health bar and checks for death, while the bar is shown.</summary>
    public void ManageHelathBar()
    {
        if (!PlayerHealthBar.IsAlive() || !PlayerHealthBar!.SceneObject.ActiveInHierarchy)
        {
            return;
        }
        PlayerHealthBar.Value = health;
        if (health <= 0)
        {
            Die();
        }
        PlaceHealthBar(PlayerHealthBar);
    }

    /// <summary>Where the health bar sits in the number's canvas (canvas units, 100 to the monster's unit): just over the number.</summary>
    public const float HealthBarOverNumber = 96f;

    // The number's canvas hangs 2.8 units over the monster's feet; its head is at about 1.5, its spikes a little higher.
    private const float HealthBarOverHead = (1.75f - 2.8f) * 100f;

    /// <summary>
    /// The bar rides in the number's canvas: just over the number while it shows (the arena), or
    /// just over the head while it is hidden (the lane), where a bar at the number's height read
    /// as the hazard's ahead.
    /// </summary>
    private void PlaceHealthBar(Slider bar)
    {
        bool numberShown = bar.Transform.Parent is { ChildCount: > 0 } canvas && canvas.GetChild(0).SceneObject.ActiveSelf;
        float y = numberShown ? HealthBarOverNumber : HealthBarOverHead;
        if (bar.Transform.LocalPosition.Y != y)
        {
            bar.Transform.LocalPosition = new Vector3(0f, y, 0f);
        }
    }

    /// <summary>An explosion pushes the monster straight back and takes its steering for half a second.</summary>
    public void InExplosion(Vector3 vector3)
    {
        if (!rb.IsAlive())
        {
            return;
        }
        recoil = true;
        StartRoutine(Recoil());
        rb!.AddImpulse(Transform.Forward * -15f);
    }

    /// <summary>Half a second without steering, then the monster is its own again.</summary>
    public IEnumerator<Wait> Recoil() => _recoiling.Again();

    // Reused at every blast, as the meal routine is.
    private readonly Recoiling _recoiling;

    private sealed class Recoiling(Player player) : ReusableRoutine
    {
        // A blast while the last recoil still runs gets a routine of its own.
        public Recoiling Again()
        {
            if (IsRunning)
            {
                return new Recoiling(player).Again();
            }
            Begin();
            return this;
        }

        protected override bool Step(int step, out Wait wait)
        {
            wait = Wait.Seconds(0.5f);
            if (step == 0)
            {
                return true;
            }
            player.recoil = false;
            return false;
        }
    }

    /// <summary>Starts dying, once.</summary>
    public void Die()
    {
        if (isDead)
        {
            return;
        }
        isDead = true;
        StartRoutine(diying());
    }

    /// <summary>The death: the fall plays at half speed for one real second, then the level fails.</summary>
    public IEnumerator<Wait> diying()
    {
        joystick?.SceneObject.SetActive(false);
        var anim = GetActiveAnim();
        if (anim is not null)
        {
            anim.SetBool(Attack, false);
            anim.SetBool(Run, false);
            anim.Play("Die", 0, 0.25f);
        }
        SceneObject.Tag = SceneObject.Untagged;
        Clock.TimeScale = 0.5f;
        _slowedByDeath = true;
        yield return Wait.RealSeconds(1f);
        Clock.TimeScale = 1f;
        _slowedByDeath = false;
        GameManagerScript.i?.levelFaild(FailureCause.OutOfHealth);
    }

    // A reload during the slowed second destroys the monster mid-routine: the next level must
    // not inherit half speed.
    private void RestoreTimeScaleIfDying()
    {
        if (_slowedByDeath)
        {
            Clock.TimeScale = 1f;
            _slowedByDeath = false;
        }
    }

    /// <summary>The victory pose; the frame loop stops. A dead monster cannot win.</summary>
    public void win()
    {
        if (isDead)
        {
            return;
        }
        isDead = true;
        joystick?.SceneObject.SetActive(false);
        var anim = GetActiveAnim();
        if (anim is not null)
        {
            anim.SetBool(Attack, false);
            anim.SetBool(Run, false);
            anim.Play("Transform", 1, 0f);
        }
    }

    /// <summary>Adds an enemy not yet listed, or removes a listed one.</summary>
    public void enemyAddRemove(bool add, EnemyScript enm)
    {
        bool listed = enemiesInRange.Contains(enm);
        if (add && !listed)
        {
            enemiesInRange.Add(enm);
        }
        else if (!add && listed)
        {
            enemiesInRange.Remove(enm);
        }
    }

    /// <summary>The shown stage attacks while any enemy is in range.</summary>
    public void EnemyInRange() => GetActiveAnim()?.SetBool(Attack, enemiesInRange.Count > 0);

    /// <summary>
    /// Lists the enemies within attack reach in front of the monster that it cannot eat: those it
    /// has to fight. The list drives the attack animation, whose attack event fires the rays.
    /// </summary>
    internal void UpdateEnemiesInRange()
    {
        for (int k = enemiesInRange.Count - 1; k >= 0; k--)
        {
            var e = enemiesInRange[k];
            if (!e.IsAlive() || e.BeeingEaten || !InReach(e.Transform.Position) || e.Power <= Power)
            {
                enemiesInRange.RemoveAt(k);
            }
        }
        var physics = SceneObject.Scene.Physics;
        var centre = Transform.Position + Transform.Forward * (RayLength * 0.5f);
        int n = physics.OverlapSphere(centre, MathF.Max(0.5f, RayLength * 0.6f), _nearby);
        for (int k = 0; k < n; k++)
        {
            var other = _nearby[k];
            if (!other.SceneObject.CompareTag("Enemy"))
            {
                continue;
            }
            var enemy = other.SceneObject.GetComponent<EnemyScript>();
            if (enemy is not null && !enemy.BeeingEaten && enemy.Power > Power && InReach(enemy.Transform.Position))
            {
                enemyAddRemove(true, enemy);
            }
        }
        EnemyInRange();
    }

    private bool InReach(Vector3 point)
    {
        var offset = point - Transform.Position;
        offset.Y = 0f;
        return offset.Length() <= RayLength + 0.8f && Vector3.Dot(offset, Transform.Forward) > 0f;
    }
}
