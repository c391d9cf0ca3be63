using System.Numerics;
using Elemorph.Engine.Mathematics;
using Elemorph.Engine.Scenes;
using Elemorph.Game.Level;
using Elemorph.Game.Players;
using Elemorph.Game.World;
using static Elemorph.Game.Players.Player;

namespace Elemorph.Game.Autoplay;

public sealed partial class AutoplayBot
{
    // What a new player notices ahead: pickups within this distance, in a cone widening forward.
    private const float SightAhead = 14f;
    private const float ConeWidthAt0 = 1f;
    private const float ConeSlope = 0.7f;

    // Gems this far ahead or more keep a newcomer going forward rather than turning round.
    private const float StillAhead = 2f;

    private int _wanderPoint;
    private int _wanderFrames;
    private elementScript? _goingBackFor;

    // Running forward it steers straight at what it sees, hazards and all; going back, into the
    // arena or to the end room it finds its way round walls as anyone would.
    private bool _newcomerFindsTheWay;

    /// <summary>The newcomer's goal this frame: what is in front, else straight on, else back for what it missed.</summary>
    private Vector3? NewcomerGoal(Gameplay gameplay, Player player)
    {
        var me = player.Transform.Position;
        _newcomerFindsTheWay = true;
        if (gameplay.KilledAllEnemy)
        {
            Activity = "to the end room";
            return NearestPad() ?? me + MathUtil.Forward * 5f;
        }
        if (gameplay.inIOZone)
        {
            return NewcomerArena(gameplay, player);
        }
        // Once it has turned round for a gem, it keeps at it until the gem is taken.
        if (_goingBackFor.IsAlive() && !_goingBackFor!.Consumed && NewcomerWants(gameplay, _goingBackFor))
        {
            Activity = "turning back for a missed pickup";
            return _goingBackFor.Transform.Position;
        }
        _goingBackFor = null;
        elementScript? ahead = null;
        float aheadDistance = float.MaxValue;
        elementScript? missed = null;
        float missedDistance = float.MaxValue;
        bool anyAhead = false;
        foreach (var pickup in gameplay.allElements)
        {
            if (!pickup.IsAlive() || pickup.Consumed || !NewcomerWants(gameplay, pickup))
            {
                continue;
            }
            var offset = pickup.Transform.Position - me;
            float distance = new Vector2(offset.X, offset.Z).Length();
            anyAhead |= offset.Z > StillAhead;
            if (offset.Z > 0.3f && offset.Z < SightAhead && MathF.Abs(offset.X) < ConeWidthAt0 + offset.Z * ConeSlope && distance < aheadDistance)
            {
                aheadDistance = distance;
                ahead = pickup;
            }
            if (distance < missedDistance)
            {
                missedDistance = distance;
                missed = pickup;
            }
        }
        if (ahead is not null || anyAhead || missed is null)
        {
            _newcomerFindsTheWay = false;
        }
        if (ahead is not null)
        {
            Activity = "collecting what is ahead";
            return ahead.Transform.Position;
        }
        if (anyAhead || missed is null)
        {
            Activity = "holding forward";
            return me + MathUtil.Forward * 6f;
        }
        Activity = "turning back for a missed pickup";
        _goingBackFor = missed;
        return missed.Transform.Position;
    }

    // Before the choice every gem looks worth taking; after it, those of the monster's element.
    private static bool NewcomerWants(Gameplay gameplay, elementScript pickup) =>
        gameplay.PlayertypeElement == ElementType.None || pickup.notElement || pickup.elementType == gameplay.PlayertypeElement;

    /// <summary>In the arena: the nearest rival or critter whose number is not above the monster's; else a stroll between way points.</summary>
    private Vector3? NewcomerArena(Gameplay gameplay, Player player)
    {
        var me = player.Transform.Position;
        Transform? prey = null;
        float best = float.MaxValue;
        foreach (var e in gameplay.Enemies)
        {
            if (!e.IsAlive() || !e.Enabled || e.BeeingEaten || e.LittleDied || e.Power > player.Power)
            {
                continue;
            }
            float d = Vector3.Distance(e.Transform.Position, me);
            if (d < best)
            {
                best = d;
                prey = e.Transform;
            }
        }
        if (prey is not null)
        {
            Activity = "chasing what it can eat";
            return prey.Position;
        }
        Activity = "wandering the arena";
        var points = gameplay.wayPoints;
        if (points.Length == 0)
        {
            return me;
        }
        // A few seconds toward each way point in turn, so it meets whatever is about.
        if (--_wanderFrames <= 0)
        {
            _wanderFrames = 240;
            _wanderPoint = (_wanderPoint + 1) % points.Length;
        }
        return points[_wanderPoint].IsAlive() ? points[_wanderPoint].Position : me;
    }
}
