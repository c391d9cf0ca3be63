using Elemorph.Engine.Scenes;

namespace Elemorph.Game.Progress;

/// <summary>The level's gift: hidden during play, shown for the end run, and sent to the monster from a pad of 10 or more.</summary>
public sealed class enableGift : Component
{
    public Transform? GiftObj;

    /// <summary>Shows or hides the gift's visuals (its direct children).</summary>
    public void ShowGift(bool b)
    {
        for (int k = 0; k < Transform.ChildCount; k++)
        {
            Transform.GetChild(k).SceneObject.SetActive(b);
        }
    }
}
