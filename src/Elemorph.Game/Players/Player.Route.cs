using Elemorph.Engine.Services;
using System.Numerics;
using Elemorph.Engine.Mathematics;
using Elemorph.Engine.Navigation;
using Elemorph.Engine.Paths;
using Elemorph.Engine.Physics;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Time;
using Elemorph.Engine.Tweening;
using Elemorph.Game.Level;
using Elemorph.Game.Progress;
using Elemorph.Game.World;

namespace Elemorph.Game.Players;

public sealed partial class Player : ITriggerReceiver
{
    // Sized for the end room's pads when the monster is made, as the walk's routine is made then too.
    private readonly List<MultiplierScript> _pads = new(16);

    // The end walk, made with the monster: it runs once a level.
    private IEnumerator<Wait>? _endWalk;
    private bool _endRoomDone;
    private bool _gatePlayed;
    private bool _battleDoorPlayed;

    /// <summary>
    /// The tween of a door of the environment. The level controller builds the environment on
    /// its first frame, which may come after the monster's, so a door not found then is looked
    /// up when it is first needed.
    /// </summary>
    private AuthoredTween? DoorTween(string name) => Scenes.Find(name)?.GetComponent<AuthoredTween>();

    /// <summary>What the monster touched: obstacles, pickups, path starts, the battle gate, multiplier pads.</summary>
    public void OnTriggerEnter(Collider other)
    {
        var obj = other.SceneObject;
        if (obj.CompareTag("Obs"))
        {
            GotHit(5);
        }
        if (obj.CompareTag("Elements"))
        {
            var pickup = obj.GetComponent<elementScript>();
            if (pickup is not null && !pickup.Consumed)
            {
                TouchPickup(pickup);
            }
        }
        // No ride starts while a scripted walk has the monster: the walk would drag it off the path.
        if (obj.Name == "Follower" && !agent.IsAlive())
        {
            var box = obj.GetComponent<BoxCollider>();
            if (box is null || box.Enabled)
            {
                follower = obj.GetComponent<SplineFollower>();
                if (follower is not null)
                {
                    if (box is not null)
                    {
                        box.Enabled = false;
                    }
                    FollowPath();
                    PowerBarParent?.SceneObject.SetActive(false);
                }
            }
        }
        if (obj.Name == "BattleGate")
        {
            var box = obj.GetComponent<BoxCollider>();
            if (box is null || box.Enabled)
            {
                EnterBattleGate(box);
            }
        }
        if (obj.CompareTag("Multi"))
        {
            TouchMultiplier(obj);
        }
    }

    private void TouchPickup(elementScript pickup)
    {
        if (pickup.notElement)
        {
            pickup.gotCollected();
            this.Vibration.Vibrate(15);
            return;
        }
        var gameplay = Gameplay.i;
        // A pickup of no element offers nothing to become: before the choice it is simply
        // collected, and the choice later turns the rest of the lane into the chosen element.
        if (!monsterChangedOnce && pickup.elementType == ElementType.None)
        {
            pickup.gotCollected();
            PickupGrowthStep();
            Presentation.GameSounds.Play(Presentation.GameSounds.Pickup);
            return;
        }
        if (!monsterChangedOnce)
        {
            var chosen = pickup.elementType;
            if (gameplay is not null)
            {
                gameplay.PlayertypeElement = chosen;
                gameplay.changeElementsToPrefferedType(chosen);
            }
            ChangePlayerType(chosen);
            monsterChangedOnce = true;
        }
        if (MonsterType == pickup.elementType)
        {
            pickup.gotCollected();
            PickupGrowthStep();
            Presentation.GameSounds.Play(Presentation.GameSounds.Pickup);
        }
        else
        {
            var at = pickup.Transform.Position;
            pickup.wrong();
            ErrorAnim?.Play("ErrorFlash", 0, 0f);
            this.Vibration.Vibrate(20);
            Presentation.GameFeel.Of(this)?.WrongPickup(at);
        }
    }

    private void EnterBattleGate(BoxCollider? box)
    {
        if (box is not null)
        {
            box.Enabled = false;
        }
        if (!_battleDoorPlayed)
        {
            ioDoor ??= DoorTween("2Door");
        }
        if (ioDoor.IsAlive())
        {
            ioDoor!.Restart();
            ioDoor = null;
            _battleDoorPlayed = true;
        }
        StopWalk();
        visibleJoysticImages(true);
        var gameplay = Gameplay.i;
        gameplay?.sendEnemy();
        if (gameplay?._PlayerFollower is { } rig)
        {
            rig.PresetOffset += new Vector3(2f, 2f, 2f);
        }
        MovementSpeed += 2f;
    }

    private void TouchMultiplier(SceneObject obj)
    {
        // Once the walk has ended the level is won: nothing the monster still touches changes its reward.
        if (_endRoomDone)
        {
            return;
        }
        this.Vibration.Vibrate(18);
        var pad = obj.GetComponent<MultiplierScript>();
        var unlock = UnlockSystem.i;
        if (pad is not null && unlock is not null)
        {
            unlock.MultiPly = pad.MultiplierValue;
            if (pad.MultiplierValue >= 10)
            {
                Scenes.FindObjectOfType<enableGift>()?.sendGiftToPlayer();
                unlock.GotGift = true;
            }
        }
        if (Gameplay.i is { KilledAllEnemy: true } && !runningELRS)
        {
            StartRoutine(_endWalk ?? enteredLERS());
            _endWalk = null;
        }
    }

    /// <summary>Opens the gate after the last own-element pickup and walks the monster into the arena.</summary>
    public void OpenGateEnterIO()
    {
        var tweens = this.Tweens;
        if (tweens.IsTweening(PickupGrowTweenId))
        {
            tweens.Complete(PickupGrowTweenId);
            tweens.Kill(PickupGrowTweenId);
        }
        // A ride under way ends here: the gate walk takes the monster from where it is.
        if (follower.IsAlive())
        {
            EndRide();
        }
        Transform.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        camDistValue = 8.57f;
        Gameplay.i?.ChangeAllEnemieTypes(MonsterType);
        if (!_gatePlayed)
        {
            gateOpen ??= DoorTween("1Door");
        }
        if (gateOpen.IsAlive())
        {
            gateOpen!.Restart();
            gateOpen = null;
            _gatePlayed = true;
        }
        agent = SceneObject.GetComponent<NavAgent>();
        if (agent is not null)
        {
            float x0 = Transform.Position.X;
            float y = Transform.Position.Y;
            var door = Scenes.Find("2Door");
            float zd = door?.Transform.Position.Z ?? Transform.Position.Z;
            var target = new Vector3(0f, y, zd + 7f);
            float ax = MathF.Abs(x0);
            Transform.LookAtTween(target, ax * 0.1f).SetEase(Ease.Linear);
            Transform.MoveXTo(0f, ax * 0.15f).SetEase(Ease.Linear).OnComplete(SendGateWalk);
        }
        visibleJoysticImages(false);
        PowerBarParent?.SceneObject.SetActive(false);
    }

    // The destination is taken anew when the slide to x = 0 is over.
    private void SendGateWalk()
    {
        if (!agent.IsAlive() || isDead)
        {
            return;
        }
        var door = Scenes.Find("2Door");
        float zd = door?.Transform.Position.Z ?? Transform.Position.Z;
        agent!.Enabled = true;
        agent.IsStopped = false;
        agent.SetDestination(new Vector3(0f, Transform.Position.Y, zd + 7f));
    }

    /// <summary>The end-room walk: one point spent every 0.05 seconds while the monster shrinks, to the big pad or until the points are gone.</summary>
    public IEnumerator<Wait> enteredLERS()
    {
        runningELRS = true;
        Scenes.FindObjectOfType<enableGift>()?.ShowGift(true);
        if (secondCam is not null)
        {
            secondCam.Priority = 12;
        }
        if (!agent.IsAlive())
        {
            agent = SceneObject.GetComponent<NavAgent>();
            if (agent is not null)
            {
                agent.Enabled = true;
                agent.IsStopped = false;
                agent.Speed = 30f;
                agent.Acceleration = 60f;
            }
        }
        var dest = Vector3.Zero;
        _pads.Clear();
        SceneObject.Scene.FindObjectsOfType(_pads);
        foreach (var pad in _pads)
        {
            if (pad.MultiplierValue >= 10)
            {
                var p = pad.Transform.Position;
                dest = new Vector3(p.X, Transform.Position.Y, p.Z);
                break;
            }
        }
        var size = Transform.LocalScale * 0.62f;
        var gameplay = Gameplay.i;
        float totalP = gameplay?.TotalPoints ?? 0;
        while (true)
        {
            if (!agent.IsAlive())
            {
                yield break;
            }
            agent!.SetDestination(dest);
            gameplay?.ReducePoint(-1);
            int points = gameplay?.TotalPoints ?? 0;
            // A walk that starts with no points has nothing to spend: shrink fully at once.
            float f = totalP > 0f ? MathUtil.Clamp01(points / totalP) : 0f;
            Transform.LocalScale = size + (Transform.LocalScale - size) * f;
            if (points < SecondEvoPoint && SecondEvoPoint != 0)
            {
                MonsterLevel = 1;
                SecondEvoPoint = 0;
                MonsterTransformation();
            }
            if (points < FirstEvoPoint && FirstEvoPoint != 0)
            {
                MonsterLevel = 0;
                FirstEvoPoint = 0;
                MonsterTransformation();
            }
            if (agent.RemainingDistance > 0.3f && points > 0)
            {
                yield return Wait.Seconds(0.05f);
                continue;
            }
            StopWalk();
            _endRoomDone = true;
            playerCompleatedELRS();
            yield break;
        }
    }

    /// <summary>
    /// Ends a scripted walk on the spot: a stopped agent would otherwise coast on its speed (up
    /// to 7 units at the end-room pace) before it comes to rest.
    /// </summary>
    private void StopWalk()
    {
        if (agent.IsAlive())
        {
            agent!.IsStopped = true;
            agent.Enabled = false;
        }
        agent = null;
    }

    /// <summary>The end of the end-room walk: the level is won.</summary>
    public void playerCompleatedELRS()
    {
        if (rb.IsAlive())
        {
            rb!.Velocity = Vector3.Zero;
        }
        Gameplay.i?.LevelWin();
        if (secondCam is not null)
        {
            secondCam.Priority = 1;
        }
    }
}
