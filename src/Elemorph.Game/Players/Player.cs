using Elemorph.Engine.Services;
using System.Numerics;
using Elemorph.Engine.Animation;
using Elemorph.Engine.Cameras;
using Elemorph.Engine.Input;
using Elemorph.Engine.Mathematics;
using Elemorph.Engine.Navigation;
using Elemorph.Engine.Particles;
using Elemorph.Engine.Paths;
using Elemorph.Engine.Physics;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Tweening;
using Elemorph.Engine.Ui;
using Elemorph.Game.Level;
using Elemorph.Game.Progress;
using Elemorph.Game.Services;

namespace Elemorph.Game.Players;

/// <summary>
/// The player's monster. This file holds its data and its frame loop; movement, forms and
/// growth, combat and the route sequences live in the partial files Player.*.cs.
/// </summary>
public sealed partial class Player : Component, IEater
{
    /// <summary>The element of a creature, form, pickup or level row. Stored as a 32-bit int.</summary>
    public enum ElementType
    {
        None = 0,
        Fire = 1,
        Water = 2,
        Earth = 3,
        Air = 4,
        Bat = 5,
        Spider = 6,
    }

    public Curve? GrowingCurve;
    public bool BeeingEaten;
    public bool StartGame;
    public Camera? Cam;
    public VirtualJoystick? joystick;
    public ElementType MonsterType;
    public int Power;
    public int MonsterLevel;
    public Animator[] MonsterStage = [];
    public int evolutionPoint;
    public int IncreaseEvolutionPoint;
    public float WholePlayerGrowValue;
    public float MaximumScaleLimit;
    public int collectedPoints;
    public ParticleEffect? TransformationEffect;
    public ParticleEffect? gotHitParticle;
    public float MoveDragValue;
    public float MovementSpeed;
    public float RotationSpeed;
    public bool isMoving;
    public bool recoil;
    public int Run = Animator.StringToHash("Run");
    public int Attack = Animator.StringToHash("Attack");
    public SplineFollower? follower;
    public float FollowSpeed;

    /// <summary>Steering across a ridden path: how far a full push moves, how fast, and how far from the path at most.</summary>
    public float SwipeValue;
    public float SwipeSpeed;
    public float Xclamp;
    public Image[] joysticImages = [];
    public VirtualCamera? secondCam;
    public VirtualCamera? FirstCam;
    public Curve? GrowEaseCurve;
    public Slider? PowerBar;
    public Slider? PlayerHealthBar;
    public Transform? PowerBarParent;
    public Transform? WorldCanvas;
    public SceneObject? tutorial;
    public AuthoredTween? gateOpen;
    public AuthoredTween? ioDoor;
    public RigidBody? rb;
    public Transform[] rayZones = [];
    public Level.MonsterIdentity[] _monsters = [];
    public bool monsterChangedOnce;
    public int initialPower;
    public NavAgent? agent;
    public ElementUnlockUIScript? elementUnlockUIScript;
    public SceneObject? joysticGO;
    public float camDistValue = 1.5f;
    public bool stopRaying;
    public int FirstEvoPoint;
    public int SecondEvoPoint;
    public bool runningELRS;
    public bool eating;
    public int health;
    public bool isDead;
    public float RayLength;
    public int EvolutionThreshold;
    public Animator? ErrorAnim;

    /// <summary>A monster, with the routines and the callback that its meals, hits and end walk reuse.</summary>
    public Player()
    {
        _meal = new Meal(this);
        _recoiling = new Recoiling(this);
        _resumeRaying = ResumeRaying;
        _endWalk = enteredLERS();
    }

    private readonly List<Level.MonsterIdentity> _formBuffer = [];

    protected override void OnStart()
    {
        this.Ads.ShowBanner(AdSettings.Current.BannerAdUnitId);
        var gameplay = Gameplay.i;
        if (gameplay is not null)
        {
            gameplay._player = this;
        }
        // The joystick's object stays hidden until the first tap, so the look-up includes hidden objects.
        joystick = Scenes.FindObjectOfType<VirtualJoystick>(includeInactive: true);
        Cam = this.Cameras.Main;
        rb = SceneObject.GetComponent<RigidBody>();

        secondCam = Scenes.Find("SecondCam")?.GetComponent<VirtualCamera>();
        FirstCam = Scenes.Find("FirstCam")?.GetComponent<VirtualCamera>();
        gateOpen = DoorTween("1Door");
        ioDoor = DoorTween("2Door");
        tutorial = Scenes.Find("Tut");

        if (PowerBar is not null)
        {
            PowerBarParent = PowerBar.Transform.Parent?.Parent;
        }
        Power = 5;
        MonsterLevel = 0;
        _formBuffer.Clear();
        SceneObject.GetComponentsInChildren(_formBuffer);
        _monsters = [.. _formBuffer];
        ChangePlayerType(ElementType.None);
        if (secondCam is not null)
        {
            secondCam.Priority = 9;
        }
        if (FirstCam is not null)
        {
            FirstCam.Priority = 20;
        }
        if (PlayerHealthBar is not null)
        {
            PlayerHealthBar.MaxValue = health;
            PlayerHealthBar.Value = health;
            PlayerHealthBar.SceneObject.SetActive(false);
        }
        if (PowerBar is not null)
        {
            PowerBar.MaxValue = evolutionPoint;
            PowerBar.Value = collectedPoints;
        }
        FirstEvoPoint = 0;
        SecondEvoPoint = 0;
        initialPower = Power;
        gameplay?.ShowPoint(1);
        camDistValue = -6f;
    }

    protected override void OnUpdate()
    {
        if (isDead)
        {
            return;
        }
        // A tap, Confirm (Enter, Space, pad A), a movement key or a push of the stick starts the level.
        if (this.Input.StartPressed && !StartGame)
        {
            if (verifyStart())
            {
                StartGame = true;
                if (FirstCam is not null)
                {
                    FirstCam.Priority = 1;
                }
                if (tutorial.IsAlive() && tutorial!.ActiveSelf)
                {
                    tutorial.SetActive(false);
                }
                Flow.GameManagerScript.i?.showCurrentLevelUI(false);
                joysticGO?.SetActive(true);
            }
            else
            {
                joysticGO?.SetActive(false);
            }
        }
        CheckForInput();
        PlayRunAnimation();
        ManageHelathBar();
        UpdateEnemiesInRange();
        if (PowerBarParent.IsAlive() && PowerBarParent!.SceneObject.ActiveInHierarchy)
        {
            PowerBarParent.Up = MathUtil.Back;
        }
        CameraDistanceStep();
        CheckforEnemy();
        CatchFall();
    }

    /// <summary>
    /// A monster that has fallen out of the world (pushed through a gap by a blast, say) is put
    /// back on the nearest walkable ground instead of falling for ever.
    /// </summary>
    private void CatchFall()
    {
        if (Transform.Position.Y > -8f || Transform.Parent is not null)
        {
            return;
        }
        var nav = Scenes.FindObjectOfType<NavSurface>();
        var p = Transform.Position;
        var ground = nav is not null && nav.IsBuilt ? nav.NearestWalkable(new Vector3(p.X, 0f, p.Z)) : new Vector3(0f, 0f, p.Z);
        Transform.Position = new Vector3(ground.X, 0.5f, ground.Z);
        if (rb.IsAlive())
        {
            rb!.Velocity = Vector3.Zero;
        }
    }

    protected override void OnLateUpdate()
    {
        if (rb.IsAlive() && rb!.AngularVelocity != Vector3.Zero)
        {
            rb.AngularVelocity = Vector3.Zero;
        }
    }

    protected override void OnDestroyed()
    {
        // A destroyed monster must not stay the level's player or the camera's target.
        var gameplay = Gameplay.i;
        if (gameplay is not null && ReferenceEquals(gameplay._player, this))
        {
            gameplay._player = null;
            if (gameplay._PlayerFollower.IsAlive() && ReferenceEquals(gameplay._PlayerFollower!.Player, Transform))
            {
                gameplay._PlayerFollower.Player = null;
            }
        }
        RestoreTimeScaleIfDying();
        // A monster that goes while it holds an enemy in its mouth still takes that enemy out of play.
        if (_heldVictim is not null)
        {
            gameplay?.RemoveEnemy(_heldVictim);
            _heldVictim = null;
        }
    }

    /// <summary>True when the element unlock award screen is not showing.</summary>
    public bool verifyStart() => !elementUnlockUIScript.IsAlive() || !elementUnlockUIScript!.SceneObject.ActiveInHierarchy;

    private void CameraDistanceStep()
    {
        float s = Transform.LocalScale.X;
        var rig = Gameplay.i?._PlayerFollower;
        if (s > 0.5f && rig.IsAlive())
        {
            float k = (s - 0.5f) * camDistValue;
            rig!.Offset += (new Vector3(k, k, k) - rig.Offset) * 0.65f;
        }
    }
}
