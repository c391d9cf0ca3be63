using Elemorph.Engine.Services;
using System.Numerics;
using Elemorph.Engine.Animation;
using Elemorph.Engine.Navigation;
using Elemorph.Engine.Physics;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Time;
using Elemorph.Engine.Tweening;
using Elemorph.Game.Enemy;
using Elemorph.Game.Level;
using Elemorph.Game.Progress;

namespace Elemorph.Game.Players;

public sealed partial class Player
{
    public const int PickupGrowTweenId = 19;
    public const int KillGrowTweenId = 14;
    public const int RideTweenId = 23;
    public const int PickupsToEvolve = 15;
    public const float PickupGrowStep = 0.0625f;
    public const float PickupGrowLimit = 1.6f;
    public const float MaxMovementSpeed = 16f;

    /// <summary>Shows the form of the given element (None: the neutral look) at the current stage.</summary>
    public void ChangePlayerType(ElementType _type)
    {
        MonsterType = _type;
        MonsterStage = MonsterIdentity.ShowForm(_monsters, _type, MonsterStage);
        TransformationEffect?.Play(true);
        EvolveStage();
        Scenes.FindObjectOfType<enableGift>()?.ShowGift(false);
    }

    /// <summary>Shows the stage model of <see cref="MonsterLevel"/> and hides the others, if that stage exists.</summary>
    public void EvolveStage() => MonsterIdentity.ShowStage(MonsterStage, MonsterLevel);

    /// <summary>The animator of the shown stage model, if any.</summary>
    public Animator? GetActiveAnim() => MonsterIdentity.ActiveStage(MonsterStage);

    /// <summary>An evolution: effect, stage change and the "Transform" animation, if the stage exists.</summary>
    public void MonsterTransformation()
    {
        if (MonsterLevel < 0 || MonsterLevel > MonsterStage.Length - 1)
        {
            return;
        }
        TransformationEffect?.Play(true);
        EvolveStage();
        GetActiveAnim()?.Play("Transform", 1, 0f);
        this.Vibration.Vibrate(25);
        Presentation.GameSounds.Play(Presentation.GameSounds.Evolve);
        Presentation.GameFeel.Of(this)?.Evolved(SceneObject, isPlayer: true);
    }

    /// <summary>Growth for an own-element pickup, run after the pickup has been collected.</summary>
    private void PickupGrowthStep()
    {
        if (camDistValue < 8.57f)
        {
            camDistValue += 1.5f;
        }
        else if (camDistValue > 10f)
        {
            camDistValue = 10f;
        }
        if (Transform.LocalScale.X < PickupGrowLimit)
        {
            var tweens = this.Tweens;
            if (tweens.IsTweening(PickupGrowTweenId))
            {
                tweens.Complete(PickupGrowTweenId);
                tweens.Kill(PickupGrowTweenId);
            }
            var grown = Transform.LocalScale + new Vector3(PickupGrowStep);
            var tween = Transform.ScaleTo(grown, 0.3f).SetId(PickupGrowTweenId);
            if (GrowingCurve is not null)
            {
                tween.SetEase(GrowingCurve);
            }
        }
        Collect();
    }

    /// <summary>Counts an own-element pickup; the fifteenth evolves the monster to its second stage.</summary>
    public void Collect()
    {
        collectedPoints++;
        if (collectedPoints == PickupsToEvolve)
        {
            MonsterLevel = 1;
            MonsterTransformation();
        }
        this.Vibration.Vibrate(15);
    }

    /// <summary>Eats an enemy of equal or lower power: pulls it into the mouth, then takes its power 0.8 seconds later.</summary>
    public IEnumerator<Wait> Eat(Transform opponent) => _meal.Of(opponent);

    // One meal routine serves every meal (an iterator would be a new object each time).
    private readonly Meal _meal;

    bool IEater.TakeIntoMouth(Transform opponent)
    {
        eating = true;
        var mouth = Mouth();
        if (mouth is null)
        {
            eating = false;
            return false;
        }
        var enemy = opponent.SceneObject.GetComponent<EnemyScript>();
        // A victim another creature has already started to eat is not eaten twice.
        if (enemy is null || Power < enemy.Power || enemy.BeeingEaten)
        {
            eating = false;
            return false;
        }
        if (!enemy.HarmlessEnemy && Gameplay.i is not null)
        {
            Gameplay.i.TotalRealEnemy--;
        }
        enemy.BeeingEaten = true;
        enemy.SceneObject.GetComponent<RigidBody>()?.DestroySelf();
        var victimAgent = enemy.SceneObject.GetComponent<NavAgent>();
        if (victimAgent is not null)
        {
            victimAgent.Enabled = false;
        }
        var capsule = enemy.SceneObject.GetComponent<CapsuleCollider>();
        if (capsule is not null)
        {
            capsule.Enabled = false;
        }
        enemy.Enabled = false;
        _heldVictim = enemy;
        opponent.SetParent(mouth.GetChild(0));
        if (enemy.Power >= 20)
        {
            float half = opponent.LocalScale.X / 2f;
            opponent.ScaleTo(new Vector3(half, half, half), 0.3f);
        }
        opponent.RotateLocalTo(new Vector3(180f, 0f, 0f), 0.3f);
        opponent.MoveLocalTo(Vector3.Zero, 0.25f);
        GetActiveAnim()?.Play("OpenMouth", 3, 0f);
        Presentation.GameSounds.Play(Presentation.GameSounds.Eat);
        return true;
    }

    void IEater.Swallow(Transform opponent)
    {
        var enemy = _heldVictim;
        _heldVictim = null;
        EatingComplete(opponent.SceneObject, enemy);
    }

    /// <summary>Whether <see cref="Eat"/> would accept this opponent now (the same tests, nothing changed).</summary>
    private bool WouldEat(Transform opponent)
    {
        if (Mouth() is null)
        {
            return false;
        }
        var enemy = opponent.SceneObject.GetComponent<EnemyScript>();
        return enemy is not null && Power >= enemy.Power && !enemy.BeeingEaten;
    }

    private Transform? Mouth() => GetActiveAnim()?.SceneObject.GetComponent<PlayerAttack>()?.ReadyMouth();

    /// <summary>The enemy held in the mouth, until the meal completes.</summary>
    private EnemyScript? _heldVictim;

    /// <summary>Ends a meal: takes over the enemy's power, takes it out of the roster and grows.</summary>
    public void EatingComplete(SceneObject toDestroy, EnemyScript? enm)
    {
        var gameplay = Gameplay.i;
        if (enm is not null)
        {
            Power += enm.Power;
            gameplay?.ShowPoint(Power - initialPower + 1);
            Presentation.GameFeel.Of(this)?.Ate(Transform, enm.Power, isPlayer: true);
            gameplay?.RemoveEnemy(enm);
        }
        toDestroy.Destroy();
        GetActiveAnim()?.Play("New State", 3, 0.1f);
        PlayerKilledEnemy();
        eating = false;
    }

    /// <summary>Growth, evolution and speed after a defeated enemy; at most one evolution per enemy.</summary>
    public void PlayerKilledEnemy()
    {
        this.Vibration.Vibrate(16);
        if (Transform.LocalScale.X > MaximumScaleLimit)
        {
            WholePlayerGrowValue = 0f;
        }
        stopRaying = true;
        float bonus;
        var tweens = this.Tweens;
        if (tweens.IsTweening(KillGrowTweenId))
        {
            bonus = 0f;
        }
        else
        {
            float x = Transform.LocalScale.X + WholePlayerGrowValue;
            var tween = Transform.ScaleTo(new Vector3(x, x, x), 0.3f).SetId(KillGrowTweenId).OnComplete(_resumeRaying);
            if (GrowEaseCurve is not null)
            {
                tween.SetEase(GrowEaseCurve);
            }
            bonus = WholePlayerGrowValue;
        }
        if (Power >= EvolutionThreshold)
        {
            EvolutionThreshold += IncreaseEvolutionPoint;
            MonsterLevel++;
            MonsterTransformation();
            bonus = 7f;
            int points = Gameplay.i?.TotalPoints ?? 0;
            if (FirstEvoPoint <= 0)
            {
                FirstEvoPoint = points;
            }
            else if (SecondEvoPoint <= 0)
            {
                SecondEvoPoint = points;
            }
        }
        MovementSpeed = MathF.Min(MovementSpeed + bonus, MaxMovementSpeed);
    }

    private void ResumeRaying() => stopRaying = false;

    // Made with the monster: a method group makes a new delegate at every meal.
    private readonly Action _resumeRaying;
}
