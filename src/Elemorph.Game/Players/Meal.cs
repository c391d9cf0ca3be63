using Elemorph.Engine.Scenes;
using Elemorph.Engine.Time;

namespace Elemorph.Game.Players;

/// <summary>A creature that eats: the player's monster and the enemies.</summary>
internal interface IEater
{
    /// <summary>The first part of a meal: whether the victim was taken into the mouth (it is held there then).</summary>
    bool TakeIntoMouth(Transform opponent);

    /// <summary>The end of a meal, the hold over: the held victim is eaten.</summary>
    void Swallow(Transform opponent);
}

/// <summary>
/// A meal: the victim taken into the mouth, held there for 0.8 seconds, then swallowed. One
/// object serves all of a creature's meals, as an iterator would be a new object at each.
/// </summary>
internal sealed class Meal(IEater eater) : ReusableRoutine
{
    public const float HoldSeconds = 0.8f;

    private Transform? _opponent;

    /// <summary>A meal of <paramref name="opponent"/>: this object, or a new one while this one is still under way.</summary>
    public Meal Of(Transform opponent)
    {
        if (IsRunning)
        {
            return new Meal(eater).Of(opponent);
        }
        Begin();
        _opponent = opponent;
        return this;
    }

    protected override bool Step(int step, out Wait wait)
    {
        wait = Wait.Seconds(HoldSeconds);
        if (step == 0)
        {
            return eater.TakeIntoMouth(_opponent!);
        }
        eater.Swallow(_opponent!);
        return false;
    }

    protected override void Clear() => _opponent = null;
}
