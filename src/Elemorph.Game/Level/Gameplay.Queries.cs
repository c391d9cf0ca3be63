using Elemorph.Engine.Scenes;
using Elemorph.Game.World;
using static Elemorph.Game.Players.Player;

namespace Elemorph.Game.Level;

public sealed partial class Gameplay
{
    private readonly List<Transform> _candidates = [];

    // Every pick draws from 0 up to count - 1 exclusive: the last candidate is only drawn when it is the only one.
    private Transform? Pick(List<Transform> candidates) =>
        candidates.Count == 0 ? null : candidates[Random.Range(0, candidates.Count - 1)];

    /// <summary>One of the arena's way points, at random.</summary>
    public Transform? GetWavepoint()
    {
        _candidates.Clear();
        foreach (var w in wayPoints)
        {
            if (w.IsAlive())
            {
                _candidates.Add(w);
            }
        }
        return Pick(_candidates);
    }

    /// <summary>A creature to hunt: a real enemy (any enemy when none is real), with the player appended last.</summary>
    public Transform? GetBot()
    {
        _candidates.Clear();
        foreach (var e in Enemies)
        {
            if (!e.HarmlessEnemy && e.IsAlive())
            {
                _candidates.Add(e.Transform);
            }
        }
        if (_candidates.Count == 0)
        {
            foreach (var e in Enemies)
            {
                if (e.IsAlive())
                {
                    _candidates.Add(e.Transform);
                }
            }
        }
        if (i is not null && i._player.IsAlive())
        {
            _candidates.Add(i._player!.Transform);
        }
        return Pick(_candidates);
    }

    /// <summary>A harmless enemy of the roster, at random.</summary>
    public Transform? GetHarmlessEnemy()
    {
        _candidates.Clear();
        foreach (var e in Enemies)
        {
            if (e.HarmlessEnemy && e.IsAlive())
            {
                _candidates.Add(e.Transform);
            }
        }
        return Pick(_candidates);
    }

    /// <summary>A roster entry at or below the given stage, at random.</summary>
    public Transform? GetLessEvolutedBot(int evo)
    {
        _candidates.Clear();
        foreach (var e in Enemies)
        {
            if (e.MonsterLevel <= evo && e.IsAlive())
            {
                _candidates.Add(e.Transform);
            }
        }
        return Pick(_candidates);
    }

    /// <summary>Whether a registered pickup still lies on the route as one of the chosen element (one the gate waits for).</summary>
    public bool IsPickupLeft(elementScript pickup) =>
        PlayertypeElement != ElementType.None && pickup.elementType == PlayertypeElement && !pickup.Consumed && pickup.IsAlive();

    /// <summary>How many pickups of the chosen element still lie on the route.</summary>
    public int PickupsLeft()
    {
        int left = 0;
        for (int k = 0; k < allElements.Count; k++)
        {
            if (IsPickupLeft(allElements[k]))
            {
                left++;
            }
        }
        return left;
    }
}
