using System.Numerics;
using Elemorph.Engine.Hosting;
using Elemorph.Engine.Mathematics;
using Elemorph.Engine.Navigation;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Ui;
using Elemorph.Game.Enemy;
using Elemorph.Game.Flow;
using Elemorph.Game.Level;
using Elemorph.Game.Players;
using Elemorph.Game.Progress;
using Elemorph.Game.World;
using static Elemorph.Game.Players.Player;

namespace Elemorph.Game.Autoplay;

/// <summary>
/// Plays the game through the input alone: taps to start, collects the pickups of its element,
/// eats what it can, runs to the end room, claims the reward and presses next (or retry). How it
/// goes about the level is its <see cref="AutoplayProfile"/>: a sensible player that plans around
/// hazards and stronger enemies, or a newcomer (AutoplayBot.Newcomer.cs). It reads the scene but
/// never changes it: it taps with pointer events and steers with the gamepad stick, so a
/// recording of it replays. Call <see cref="BeforeFrame"/> before every frame.
/// </summary>
public sealed partial class AutoplayBot
{
    private readonly List<Vector3> _path = [];
    private readonly List<MultiplierScript> _pads = [];
    private Scene? _scene;
    private ElementUnlockUIScript? _award;
    private NavSurface? _nav;
    private Vector3 _pathGoal = new(float.NaN);
    private int _pathIndex;
    private int _repathFrame;
    private bool _pressed;
    private int _cooldown;
    private Vector3 _lastPosition;
    private int _stuckFrames;
    private int _detourFrames;
    private Vector3 _detour;
    private Vector2 _stick;
    private int _detours;

    public AutoplayBot(AutoplayProfile profile = AutoplayProfile.Normal)
    {
        Profile = profile;
    }

    public AutoplayProfile Profile { get; }

    /// <summary>
    /// Whether the bot presses for itself (the start tap, the buttons). Without, it only steers
    /// (<see cref="Steering"/>) and leaves every press to whoever plays with it: a test's keys or pad.
    /// </summary>
    public bool Presses { get; init; } = true;

    /// <summary>What the bot is doing, for logs and tests.</summary>
    public string Activity { get; private set; } = "waiting";

    /// <summary>Levels the bot saw won and failed in this run.</summary>
    public int Wins { get; private set; }

    public int Failures { get; private set; }

    private bool _sawEnd;

    /// <summary>Decides this frame's input and hands it to the runtime as events, like a player's devices.</summary>
    public void BeforeFrame(Runtime runtime) => runtime.Input.SetStick(Steering(runtime));

    /// <summary>Decides this frame's input and returns where it would push the stick (y up, length at most 1), without touching the run's input but for its own presses.</summary>
    public Vector2 Steering(Runtime runtime)
    {
        _stick = Vector2.Zero;
        Decide(runtime);
        return _stick;
    }

    private void Decide(Runtime runtime)
    {
        var input = runtime.Input;
        if (_pressed)
        {
            input.SetPointer(false, input.PointerPosition);
            _pressed = false;
            return;
        }
        if (_cooldown > 0)
        {
            _cooldown--;
            return;
        }
        var gameplay = Gameplay.i;
        if (runtime.Scenes.Active.BuildIndex != 1 || gameplay is null || !gameplay.IsAlive())
        {
            Activity = "loading";
            _sawEnd = false;
            return;
        }
        Look(runtime);
        if (HandleScreens(runtime))
        {
            return;
        }
        var player = gameplay._player;
        if (player is null || !player.IsAlive() || player.isDead || !player.Enabled)
        {
            Activity = "watching";
            return;
        }
        if (!player.StartGame)
        {
            Activity = "starting";
            if (!Presses)
            {
                return;
            }
            Tap(runtime, new Vector2(runtime.Screen.Width * 0.5f, runtime.Screen.Height * 0.45f));
            _cooldown = 2;
            return;
        }
        if (player.agent.IsAlive() || player.recoil || player.runningELRS)
        {
            Activity = player.runningELRS ? "end-room walk" : "walking";
            return;
        }
        bool newcomer = Profile == AutoplayProfile.Newcomer;
        var goal = newcomer ? NewcomerGoal(gameplay, player) : ChooseGoal(runtime, gameplay, player);
        if (goal is { } g)
        {
            Steer(runtime, player, g, planned: !newcomer || _newcomerFindsTheWay);
        }
    }

    // What the bot looks at is found once per level scene, not searched for every frame.
    private void Look(Runtime runtime)
    {
        var scene = runtime.Scenes.Active;
        if (ReferenceEquals(scene, _scene) && _nav is not null)
        {
            return;
        }
        _scene = scene;
        _award = runtime.Scenes.FindObjectOfType<ElementUnlockUIScript>(includeInactive: true);
        _nav = scene.FindObjectOfType<NavSurface>();
        _pads.Clear();
        scene.FindObjectsOfType(_pads);
        _path.Clear();
        _pathGoal = new Vector3(float.NaN);
    }

    /// <summary>Claims, presses next and retry, and closes the award screen, by clicking the buttons.</summary>
    private bool HandleScreens(Runtime runtime)
    {
        var award = _award;
        if (award.IsAlive() && award!.SceneObject.ActiveInHierarchy)
        {
            Activity = "claiming the award";
            return !Presses || ClickNamed(runtime, award.SceneObject, "ClaimButton");
        }
        var flow = GameManagerScript.i;
        if (flow is null || !flow.LevelEnded)
        {
            return false;
        }
        if (!_sawEnd)
        {
            _sawEnd = true;
            if (flow.RetryButton is not null && Gameplay.i is { won: false })
            {
                Failures++;
            }
            else
            {
                Wins++;
            }
        }
        if (!Presses)
        {
            Activity = "end of level";
            return true;
        }
        var unlock = UnlockSystem.i;
        if (unlock?.RewardUI is { } reward && reward.ActiveInHierarchy && !unlock.claimed && unlock.claimButton is not null)
        {
            Activity = "claiming the reward";
            return Click(runtime, unlock.claimButton);
        }
        if (flow.NextButton is { } next && next.SceneObject.ActiveInHierarchy && next.Interactable)
        {
            Activity = "next level";
            return Click(runtime, next);
        }
        if (flow.RetryButton is { } retry && retry.SceneObject.ActiveInHierarchy && retry.Interactable)
        {
            Activity = "retry";
            return Click(runtime, retry);
        }
        Activity = "end of level";
        return true;
    }

    private bool ClickNamed(Runtime runtime, SceneObject root, string name)
    {
        var buttons = root.GetComponentsInChildren<Button>();
        foreach (var b in buttons)
        {
            if (b.Name == name)
            {
                return Click(runtime, b);
            }
        }
        return true;
    }

    private bool Click(Runtime runtime, Button button)
    {
        var rect = button.SceneObject.GetComponent<UiRect>();
        if (rect is null)
        {
            return true;
        }
        Tap(runtime, rect.ScreenRect.Center);
        _cooldown = 20;
        return true;
    }

    private void Tap(Runtime runtime, Vector2 at)
    {
        runtime.Input.SetPointer(true, at);
        _pressed = true;
    }

    private Vector3? ChooseGoal(Runtime runtime, Gameplay gameplay, Player player)
    {
        var me = player.Transform.Position;
        if (gameplay.KilledAllEnemy)
        {
            Activity = "to the end room";
            var pad = NearestPad();
            return pad ?? me + MathUtil.Forward * 5f;
        }
        if (gameplay.inIOZone)
        {
            return ArenaGoal(gameplay, player);
        }
        Activity = "collecting";
        elementScript? best = null;
        float bestScore = float.MaxValue;
        foreach (var pickup in gameplay.allElements)
        {
            if (!pickup.IsAlive() || pickup.Consumed)
            {
                continue;
            }
            bool wanted = gameplay.PlayertypeElement == ElementType.None
                ? pickup.Transform.Parent?.SceneObject == gameplay.Choise1?.SceneObject
                : pickup.elementType == gameplay.PlayertypeElement && !pickup.notElement;
            if (!wanted)
            {
                continue;
            }
            var p = pickup.Transform.Position;
            // Nearest first, with a slight preference for pickups ahead so the route is swept forward.
            float score = Vector3.Distance(p, me) + MathF.Max(0f, me.Z - p.Z) * 0.6f;
            if (score < bestScore)
            {
                bestScore = score;
                best = pickup;
            }
        }
        return best?.Transform.Position;
    }

    private Vector3? ArenaGoal(Gameplay gameplay, Player player)
    {
        var me = player.Transform.Position;
        EnemyScript? prey = null;
        float preyDist = float.MaxValue;
        EnemyScript? threat = null;
        float threatDist = float.MaxValue;
        foreach (var e in gameplay.Enemies)
        {
            if (!e.IsAlive() || !e.Enabled || e.BeeingEaten || e.LittleDied)
            {
                continue;
            }
            float d = Vector3.Distance(e.Transform.Position, me);
            if (e.Power <= player.Power)
            {
                // Real enemies first: they are what the arena asks for.
                float score = d + (e.HarmlessEnemy ? 4f : 0f);
                if (score < preyDist)
                {
                    preyDist = score;
                    prey = e;
                }
            }
            else if (d < threatDist)
            {
                threatDist = d;
                threat = e;
            }
        }
        if (threat is not null && threatDist < 4.5f)
        {
            Activity = "fleeing";
            var away = me - threat.Transform.Position;
            away.Y = 0f;
            if (away.LengthSquared() < 1e-4f)
            {
                away = MathUtil.Back;
            }
            return me + Vector3.Normalize(away) * 6f;
        }
        if (prey is not null)
        {
            Activity = prey.HarmlessEnemy ? "hunting prey" : "hunting a rival";
            return prey.Transform.Position;
        }
        Activity = "waiting in the arena";
        return gameplay.wayPoints.Length > 0 ? gameplay.wayPoints[0].Position : me;
    }

    private Vector3? NearestPad()
    {
        MultiplierScript? first = null;
        foreach (var pad in _pads)
        {
            if (first is null || pad.Transform.Position.Z < first.Transform.Position.Z)
            {
                first = pad;
            }
        }
        return first?.Transform.Position;
    }

    private void Steer(Runtime runtime, Player player, Vector3 goal, bool planned)
    {
        var me = player.Transform.Position;
        var target = planned ? NextWaypoint(runtime, me, goal) : goal;
        var dir = target - me;
        dir.Y = 0f;
        // Unstick: when barely moving while steering, slide sideways for a moment.
        if (Vector3.DistanceSquared(me, _lastPosition) < 0.0004f)
        {
            _stuckFrames++;
        }
        else
        {
            _stuckFrames = 0;
        }
        _lastPosition = me;
        if (_stuckFrames > 20 && _detourFrames == 0)
        {
            _detourFrames = 25;
            _detour = Vector3.Cross(Vector3.UnitY, Vector3.Normalize(dir + new Vector3(0.001f, 0, 0)));
            // Every other detour goes the other way, so a wall end that one side cannot clear is rounded by the other.
            if (!planned && (_detours++ & 1) == 1)
            {
                _detour = -_detour;
            }
            _pathGoal = new Vector3(float.NaN);
        }
        if (_detourFrames > 0)
        {
            _detourFrames--;
            dir = _detour + dir * 0.3f;
        }
        if (dir.LengthSquared() < 0.0025f)
        {
            return;
        }
        dir = Vector3.Normalize(dir);
        float yaw = runtime.Cameras.Main?.Transform.EulerAngles.Y ?? 0f;
        var local = MathUtil.Rotate(MathUtil.Euler(0f, -yaw, 0f), dir);
        // A hundredth of full tilt is all the bot's steering needs, and it keeps recordings of it small.
        _stick = new Vector2(MathF.Round(local.X * 100f) / 100f, MathF.Round(local.Z * 100f) / 100f);
    }

    /// <summary>Follows a path over the level's walkable surface, planned again when the goal moves.</summary>
    private Vector3 NextWaypoint(Runtime runtime, Vector3 me, Vector3 goal)
    {
        var nav = _nav;
        if (nav is null || !nav.IsBuilt)
        {
            return goal;
        }
        int frame = runtime.Clock.FrameCount;
        if (float.IsNaN(_pathGoal.X) || Vector3.Distance(_pathGoal, goal) > 1f || frame - _repathFrame > 30)
        {
            _pathGoal = goal;
            _repathFrame = frame;
            _path.Clear();
            _pathIndex = 0;
            if (!nav.FindPath(me, goal, _path))
            {
                _path.Clear();
            }
        }
        while (_pathIndex < _path.Count && Vector2.Distance(new Vector2(_path[_pathIndex].X, _path[_pathIndex].Z), new Vector2(me.X, me.Z)) < 0.6f)
        {
            _pathIndex++;
        }
        return _pathIndex < _path.Count ? _path[_pathIndex] : goal;
    }
}
