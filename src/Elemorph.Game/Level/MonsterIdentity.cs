using Elemorph.Engine.Animation;
using Elemorph.Engine.Scenes;
using static Elemorph.Game.Players.Player;

namespace Elemorph.Game.Level;

/// <summary>Marks one visual form of a creature: its element and the animators of its evolution stages, stage 0 first.</summary>
public sealed class MonsterIdentity : Component
{
    public ElementType identity;

    public Animator[] Stages = [];

    /// <summary>
    /// Shows the form of <paramref name="element"/> and hides every other; returns that form's
    /// stages (the last match wins), or <paramref name="current"/> when no form matches.
    /// </summary>
    public static Animator[] ShowForm(MonsterIdentity[] forms, ElementType element, Animator[] current)
    {
        foreach (var form in forms)
        {
            if (!form.IsAlive())
            {
                continue;
            }
            bool match = form.identity == element;
            form.SceneObject.SetActive(match);
            if (match)
            {
                current = form.Stages;
            }
        }
        return current;
    }

    /// <summary>Shows the stage model of <paramref name="level"/> and hides the others, when that stage exists.</summary>
    public static void ShowStage(Animator[] stages, int level)
    {
        if (level < 0 || level > stages.Length - 1)
        {
            return;
        }
        for (int k = 0; k < stages.Length; k++)
        {
            stages[k]?.SceneObject.SetActive(k == level);
        }
    }

    /// <summary>The animator of the first stage model whose own object is active.</summary>
    public static Animator? ActiveStage(Animator[] stages)
    {
        foreach (var stage in stages)
        {
            if (stage.IsAlive() && stage.SceneObject.ActiveSelf)
            {
                return stage;
            }
        }
        return null;
    }
}
