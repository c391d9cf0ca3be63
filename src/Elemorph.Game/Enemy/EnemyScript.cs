using Elemorph.Engine.Animation;
using Elemorph.Engine.Navigation;
using Elemorph.Engine.Particles;
using Elemorph.Engine.Physics;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Time;
using Elemorph.Engine.Ui;
using Elemorph.Game.Level;
using static Elemorph.Game.Players.Player;

namespace Elemorph.Game.Enemy;

/// <summary>
/// An enemy creature of the arena: a real rival (hunts, eats, evolves, counted by the win check)
/// or harmless prey (roams between way points). This file holds its data, set-up and frame loop;
/// combat and eating live in EnemyScript.Combat.cs and EnemyScript.Eating.cs.
/// </summary>
public sealed partial class EnemyScript : Component, Players.IEater
{
    public int TotalPoints;
    public ElementType MonsterType;
    public int EnemyPowerForPlayer;
    public int EnemyPowerForOtherEnemies;
    public NavAgent? agent;
    public Transform? Target;
    public int Chase = Animator.StringToHash("Run");
    public bool chaseMode;
    public RigidBody? rb;
    public float RayDist;
    public Transform[] rayZones = [];
    public bool eating;
    public bool stopRaying;
    public int EvolutionThreshold;
    public int IncreaseEvolutionPoint;
    public bool BeeingEaten;
    public int Power;
    public float MaximumScaleLimit;
    public float WholePlayerGrowValue;
    public int initialPower;
    public ParticleEffect? TransformationEffect;
    public Animator[] MonsterStage = [];
    public MonsterIdentity[] _monsters = [];
    public int MonsterLevel;
    public ParticleEffect? BodyParticle;
    public ParticleEffect? SmokePoof;
    public int EnemyHelath = 50;
    public Slider? EnemyHealthBar;
    public Transform? WorldCanvas;
    public bool lastHitByplayer;
    public bool onceDone;
    public bool LittleDied;
    public bool HarmlessEnemy;

    /// <summary>The level's boss: it comes into the arena stronger and bigger than the other rivals.</summary>
    public bool Boss;

    /// <summary>Set when a long fight tips (see <see cref="Gameplay"/>): the enemy hunts this and nothing else.</summary>
    public Transform? Quarry;

    private readonly List<MonsterIdentity> _formBuffer = [];
    private FaceArrowScript? _arrow;
    private IEnumerator<Wait>? _wander;

    /// <summary>An enemy, with its wandering routine and the meal routine and callback its meals reuse.</summary>
    public EnemyScript()
    {
        _meal = new Players.Meal(this);
        _resumeSensing = ResumeSensing;
        _wander = SwitchWavepoints();
    }

    // A critter taken from the level's reserve was created when the reserve was filled: what it
    // needs at its start is made here, so joining a fight makes nothing.
    protected override void OnCreated() => FindForms();

    private void FindForms()
    {
        _formBuffer.Clear();
        SceneObject.GetComponentsInChildren(_formBuffer);
        if (_monsters.Length != _formBuffer.Count)
        {
            _monsters = new MonsterIdentity[_formBuffer.Count];
        }
        _formBuffer.CopyTo(_monsters);
    }

    protected override void OnStart()
    {
        var gameplay = Gameplay.i;
        gameplay?.Enemies.Add(this);
        agent = SceneObject.GetComponent<NavAgent>();
        rb = SceneObject.GetComponent<RigidBody>();
        Power = HarmlessEnemy ? 2 : 5;
        EnemyHelath = (int)(EnemyHelath + 20f * Transform.LocalScale.Y);
        if (EnemyHealthBar is not null)
        {
            EnemyHealthBar.MaxValue = EnemyHelath;
            EnemyHealthBar.Value = EnemyHelath;
            EnemyHealthBar.SceneObject.SetActive(false);
        }
        MonsterLevel = 0;
        FindForms();
        ChangeEnemyType(ElementType.None);
        stopRaying = false;
        if (!HarmlessEnemy && gameplay is not null)
        {
            gameplay.TotalRealEnemy++;
        }
        TotalPoints = 1;
        initialPower = Power;
        _arrow = SceneObject.GetComponent<FaceArrowScript>();
        StartRoutine(_wander ?? SwitchWavepoints());
        _wander = null;
    }

    protected override void OnUpdate()
    {
        if (chaseMode)
        {
            if (EnemyHealthBar.IsAlive() && !EnemyHealthBar!.SceneObject.ActiveSelf)
            {
                EnemyHealthBar.SceneObject.SetActive(true);
            }
            var anim = GetActiveAnim();
            if (anim is not null && agent is not null)
            {
                anim.SetBool(Chase, !agent.IsStopped);
            }
            // A real enemy that stands to fight lets its chase wait until the scuffle is over.
            if (HarmlessEnemy || !UpdateFight())
            {
                ChaseTarget();
            }
            if (!HarmlessEnemy)
            {
                // With its mouth full nothing the rays find could start a meal.
                if (!stopRaying && !eating)
                {
                    checkforEnemy();
                }
                if (_arrow is not null && !_arrow.Enabled)
                {
                    _arrow.Enabled = true;
                }
            }
        }
        healthBarManager();
    }

    protected override void OnLateUpdate()
    {
        if (rb.IsAlive() && rb!.AngularVelocity != System.Numerics.Vector3.Zero)
        {
            rb.AngularVelocity = System.Numerics.Vector3.Zero;
        }
    }

    /// <summary>Picks a new way point every 2 to 6 seconds, for as long as the enemy lives.</summary>
    private IEnumerator<Wait> SwitchWavepoints()
    {
        while (true)
        {
            var point = Gameplay.i?.GetWavepoint();
            if (point is not null && !Quarry.IsAlive())
            {
                Target = point;
            }
            yield return Wait.Seconds(Random.Range(2f, 6f));
        }
    }

    private void ChaseTarget()
    {
        if (agent is not null && agent.Enabled)
        {
            if (SearchTarget())
            {
                agent.SetDestination(Target!.Position);
            }
        }
        if (agent is not null && agent.IsStopped)
        {
            agent.IsStopped = false;
        }
    }

    /// <summary>
    /// Replaces a missing or reached target. Returns false when no target could be found, so the
    /// distance test and the destination are skipped that frame instead of reading a missing one.
    /// </summary>
    private bool SearchTarget()
    {
        if (!Target.IsAlive())
        {
            TargetChoice();
            if (!Target.IsAlive())
            {
                return false;
            }
        }
        if (System.Numerics.Vector3.Distance(Target!.Position, Transform.Position) <= 3f)
        {
            TargetChoice();
            if (!Target.IsAlive())
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Chooses the next target: a way point, or (by the level's difficulty) a creature to hunt.</summary>
    internal void TargetChoice()
    {
        var gameplay = Gameplay.i;
        if (gameplay is null)
        {
            return;
        }
        Transform? next;
        if (Quarry.IsAlive())
        {
            next = Quarry;
        }
        else if (HarmlessEnemy)
        {
            next = gameplay.GetWavepoint();
        }
        else
        {
            float d = gameplay.DifficultyValue;
            var random = Random;
            float r1 = random.Range(0f, 100f);
            if (d < r1)
            {
                next = gameplay.GetWavepoint();
            }
            else
            {
                float r2 = random.Range(0f, 100f);
                next = r2 >= d
                    ? (MonsterLevel == 1 ? gameplay.GetHarmlessEnemy() : gameplay.GetBot())
                    : gameplay.GetWavepoint();
            }
        }
        if (next is not null)
        {
            Target = next;
        }
    }
}
