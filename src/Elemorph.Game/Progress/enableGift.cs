using System.Numerics;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Tweening;
using Elemorph.Game.Level;

namespace Elemorph.Game.Progress;

/// <summary>The level's gift: hidden during play, shown for the end run, and sent to the monster from a pad of 10 or more.</summary>
public sealed class enableGift : Component
{
    public Transform? GiftObj;

    // Made once: the gift is sent during the end run, which builds nothing.
    private readonly Action _moveToPlayer;

    /// <summary>The level's gift, hidden until the end run.</summary>
    public enableGift()
    {
        _moveToPlayer = movetoplayer;
    }

    /// <summary>Shows or hides the gift's visuals (its direct children).</summary>
    public void ShowGift(bool b)
    {
        for (int k = 0; k < Transform.ChildCount; k++)
        {
            Transform.GetChild(k).SceneObject.SetActive(b);
        }
    }

    /// <summary>The gift drops to the monster's height while it shrinks, then jumps onto the monster.</summary>
    public void sendGiftToPlayer()
    {
        var player = Gameplay.i?._player;
        if (!player.IsAlive() || !GiftObj.IsAlive())
        {
            return;
        }
        GiftObj!.MoveLocalYTo(player!.Transform.Position.Y, 0.3f).OnComplete(_moveToPlayer);
        GiftObj!.ScaleTo(new Vector3(0.25f, 0.25f, 0.25f), 0.95f);
    }

    public void movetoplayer()
    {
        var player = Gameplay.i?._player;
        if (!player.IsAlive() || !GiftObj.IsAlive())
        {
            return;
        }
        GiftObj!.SetParent(player!.Transform);
        GiftObj.JumpLocalTo(new Vector3(0f, 0f, 1f), 6f, 1, 1f);
    }
}
