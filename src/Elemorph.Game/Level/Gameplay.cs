using Elemorph.Engine.Scenes;
using Elemorph.Game.Enemy;
using Elemorph.Game.Players;
using Elemorph.Game.World;
using static Elemorph.Game.Players.Player;

namespace Elemorph.Game.Level;

/// <summary>
/// The level controller: knows which row is played, builds the level from it, and holds what
/// the level shares (the enemy roster and arena, the win check, the player's points). Reached
/// through <see cref="i"/>. Its behaviour is spread over Gameplay.*.cs.
/// </summary>
public sealed partial class Gameplay : Component
{
    /// <summary>The live level controller of the current run; every new one replaces the previous.</summary>
    public static Gameplay? i => CurrentRun.Slots?.Get<Gameplay>();

    /// <summary>Index of the row the current run plays (0 is the first row).</summary>
    public static int CurrentLevel
    {
        get => GameRun.Current.Row;
        set => GameRun.Current.Row = value;
    }


    /// <summary>The row this run plays instead of the stored one, if one was chosen.</summary>
    public ChosenRow? chosenRow;

    public List<EnemyScript> Enemies = [];
    public bool autoSendEnemy;
    public LevelManager? levelM;
    public playerFollower? _PlayerFollower;
    public Player? _player;
    public int enemyEntered;
    public EnemyDoor? enemyDoor;
    public bool AlwaysWin;
    public int numberOfEnemiesToSend;
    public bool inIOZone;
    public Transform[] wayPoints = [];
    public ElementControl? Choise1;
    public ElementControl? Choise2;
    public bool InstanciateEnvironment;
    public Template? harlessEnemy;
    public int TotalRealEnemy;
    public float DifficultyValue;
    public bool KilledAllEnemy;
    public bool won;
    public List<elementScript> allElements = [];
    public ElementType PlayertypeElement;
    public event Action? onPointAdded;
    public int TotalPoints = 1;
    public SceneObject? WorldArrow;

    /// <summary>The environment built by <see cref="SetupLevel"/>, if any.</summary>
    public SceneObject? BuiltEnvironment { get; private set; }

    /// <summary>The row index in stored settings when the level began.</summary>
    public int StoredRow { get; private set; }

    protected override void OnCreated()
    {
        Slots.Set(this);
        StoredRow = Settings.GetInt(StoredKeys.CurrentLevel, StoredKeys.CurrentLevelDefault);
        Slots.GetOrAdd<GameRun>().Row = chosenRow?.Row ?? StoredRow;
    }

    /// <summary>
    /// Whether this level is the one stored progress stands at. Only a row chosen for the run can
    /// differ; the reward screen then starts its fill as that row's own would.
    /// </summary>
    public bool PlaysStoredRow => chosenRow is null || levelM is null || PlayedRow == levelM.ClampRow(StoredRow);

    /// <summary>
    /// Whether winning this level moves stored progress on. A chosen row below the stored one is
    /// a replay: its win stores no row, loop count or unlock fill, so progress never goes back.
    /// </summary>
    public bool WinAdvancesProgress => chosenRow is null || levelM is null || PlayedRow >= levelM.ClampRow(StoredRow);

    protected override void OnStart()
    {
        if (!_PlayerFollower.IsAlive())
        {
            _PlayerFollower = Scenes.FindObjectOfType<playerFollower>();
        }
        var player = _player.IsAlive() ? _player : Scenes.FindObjectOfType<Player>();
        if (_PlayerFollower.IsAlive() && player.IsAlive())
        {
            _PlayerFollower!.Player = player!.Transform;
        }
        SetupLevel();
        // Room for a fight's routines before any: the sensing, meals, hits and deaths of a fight
        // start them, and a new one would be made mid-fight (the battle gate sizes it to the roster).
        ReserveRoutines(FightRoutines);
    }

    /// <summary>Routines a level makes room for when it starts: more than its fights run at once.</summary>
    public const int FightRoutines = 96;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Slots.Get<Gameplay>(), this))
        {
            Slots.Set<Gameplay>(null);
        }
    }
}
