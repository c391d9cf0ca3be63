using System.Numerics;
using Elemorph.Engine.Navigation;
using Elemorph.Engine.Physics;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Time;
using Elemorph.Engine.Tweening;
using Elemorph.Game.Level;
using Elemorph.Game.Players;

namespace Elemorph.Game.Enemy;

public sealed partial class EnemyScript
{
    public const float MaxAgentSpeed = 15f;

    private EnemyScript? _heldEnemy;
    private Player? _heldPlayer;

    /// <summary>Eats a strictly weaker creature: holds it in the mouth for 0.8 seconds, then takes its power.</summary>
    public IEnumerator<Wait> Eat(Transform opponent) => _meal.Of(opponent);

    // One meal routine serves every meal (an iterator would be a new object each time).
    private readonly Meal _meal;

    // The victim is an enemy or the player.
    bool IEater.TakeIntoMouth(Transform opponent)
    {
        eating = true;
        var mouth = Mouth();
        if (mouth is null)
        {
            eating = false;
            return false;
        }
        var victimEnemy = opponent.SceneObject.GetComponent<EnemyScript>();
        var victimPlayer = opponent.SceneObject.GetComponent<Player>();
        NavAgent? victimAgent;
        var gameplay = Gameplay.i;
        if (victimEnemy is not null)
        {
            // One victim is never eaten twice: whoever started first has it.
            if (victimEnemy.Power >= Power || victimEnemy.BeeingEaten || ReferenceEquals(victimEnemy, this))
            {
                eating = false;
                return false;
            }
            if (!victimEnemy.HarmlessEnemy && gameplay is not null)
            {
                gameplay.TotalRealEnemy--;
            }
            victimEnemy.BeeingEaten = true;
            victimEnemy.SceneObject.GetComponent<RigidBody>()?.DestroySelf();
            victimAgent = victimEnemy.agent;
        }
        else if (victimPlayer is not null && victimPlayer.Power < Power && !victimPlayer.BeeingEaten && !victimPlayer.isDead)
        {
            victimPlayer.BeeingEaten = true;
            victimPlayer.rb?.DestroySelf();
            victimAgent = victimPlayer.SceneObject.GetComponent<NavAgent>();
        }
        else
        {
            eating = false;
            return false;
        }
        if (victimAgent is not null)
        {
            victimAgent.Enabled = false;
        }
        var capsule = opponent.SceneObject.GetComponent<CapsuleCollider>();
        if (capsule is not null)
        {
            capsule.Enabled = false;
        }
        if (victimEnemy is not null)
        {
            victimEnemy.Enabled = false;
            _heldEnemy = victimEnemy;
        }
        else
        {
            victimPlayer!.Enabled = false;
            _heldPlayer = victimPlayer;
        }
        opponent.SetParent(mouth.GetChild(0));
        opponent.RotateLocalTo(new Vector3(180f, 0f, 0f), 0.3f);
        opponent.MoveLocalTo(Vector3.Zero, 0.25f);
        GetActiveAnim()?.Play("OpenMouth", 3, 0f);
        return true;
    }

    // A player eaten loses the level.
    void IEater.Swallow(Transform opponent)
    {
        var victimEnemy = _heldEnemy;
        var victimPlayer = _heldPlayer;
        _heldEnemy = null;
        _heldPlayer = null;
        if (victimEnemy is not null)
        {
            EatingComplete(opponent.SceneObject, victimEnemy, victimEnemy.Power);
        }
        else
        {
            EatingComplete(opponent.SceneObject, null, victimPlayer!.Power);
            Gameplay.i?.Failed();
        }
    }

    /// <summary>Whether <see cref="Eat"/> would accept this opponent now (the same tests, nothing changed).</summary>
    private bool WouldEat(Transform opponent) => IsWeakerPrey(opponent) && Mouth() is not null;

    // Asked first: in a crowd the rays mostly find creatures no weaker, and then the mouth need not be looked up.
    private bool IsWeakerPrey(Transform opponent)
    {
        var victimEnemy = opponent.SceneObject.GetComponent<EnemyScript>();
        if (victimEnemy is not null)
        {
            return victimEnemy.Power < Power && !victimEnemy.BeeingEaten && !ReferenceEquals(victimEnemy, this);
        }
        var victimPlayer = opponent.SceneObject.GetComponent<Player>();
        return victimPlayer is not null && victimPlayer.Power < Power && !victimPlayer.BeeingEaten && !victimPlayer.isDead;
    }

    private Transform? Mouth() => GetActiveAnim()?.SceneObject.GetComponent<PlayerAttack>()?.ReadyMouth();

    /// <summary>Finishes a meal; with AlwaysWin the eater never reaches the player's power.</summary>
    public void EatingComplete(SceneObject toDestroy, EnemyScript? enm, int addPower)
    {
        var gameplay = Gameplay.i;
        if (enm is not null)
        {
            gameplay?.RemoveEnemy(enm);
        }
        toDestroy.Destroy();
        GetActiveAnim()?.Play("New State", 3, 0.1f);
        if (gameplay is not null && gameplay.AlwaysWin)
        {
            int p = Power + addPower;
            int playerPower = gameplay._player.IsAlive() ? gameplay._player!.Power : int.MaxValue;
            if (p >= playerPower)
            {
                eating = false;
                return;
            }
            Power = p;
        }
        else
        {
            Power += addPower;
        }
        PlayerKilledEnemy();
        Presentation.GameFeel.Of(this)?.Ate(Transform, addPower, isPlayer: false);
        if (enm is not null)
        {
            TotalPoints = Power - initialPower + 1;
        }
        eating = false;
    }

    /// <summary>Growth after a meal: a little bigger and faster, and an evolution past the threshold.</summary>
    public void PlayerKilledEnemy()
    {
        if (Transform.LocalScale.X > MaximumScaleLimit)
        {
            WholePlayerGrowValue = 0f;
        }
        stopRaying = true;
        this.Tweens.CompleteAll(Transform);
        float s = Transform.LocalScale.X + WholePlayerGrowValue;
        Transform.ScaleTo(new Vector3(s, s, s), 0.3f).SetEase(Ease.OutBack).OnComplete(_resumeSensing);
        float bonus = 0.05f;
        var gameplay = Gameplay.i;
        bool alwaysWin = gameplay?.AlwaysWin ?? false;
        if (!alwaysWin)
        {
            if (Power >= EvolutionThreshold)
            {
                Evolve();
                bonus = 3.5f;
            }
        }
        else
        {
            int playerPower = gameplay!._player.IsAlive() ? gameplay._player!.Power : int.MaxValue;
            if (Power < playerPower && Power >= EvolutionThreshold)
            {
                Evolve();
                bonus = 0.5f;
            }
        }
        if (agent is not null)
        {
            agent.Speed = MathF.Min(agent.Speed + bonus, MaxAgentSpeed);
        }
    }

    private void Evolve()
    {
        EvolutionThreshold += IncreaseEvolutionPoint;
        MonsterLevel++;
        MonsterTransformation();
    }

    private void ResumeSensing() => stopRaying = false;

    // Made with the enemy: a method group makes a new delegate at every meal.
    private readonly Action _resumeSensing;

    // An eater that goes while it holds a victim settles the meal at once: a held player still
    // loses the level (so the retry button appears), and a held enemy still leaves the roster.
    // Not when the whole level is being left: that is no failure to report.
    protected override void OnDestroyed()
    {
        if (SceneObject.Scene.IsUnloaded)
        {
            _heldEnemy = null;
            _heldPlayer = null;
            return;
        }
        var gameplay = Gameplay.i;
        if (_heldEnemy is not null)
        {
            gameplay?.RemoveEnemy(_heldEnemy);
            _heldEnemy = null;
        }
        if (_heldPlayer is not null)
        {
            _heldPlayer = null;
            gameplay?.Failed();
        }
    }
}
