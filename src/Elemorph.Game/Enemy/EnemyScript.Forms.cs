/*
 * Swaps the body an enemy shows: the element picks a form from _monsters, whose Stages become
 * MonsterStage, and MonsterLevel picks the one stage left active there. GetActiveAnim reads those
 * active flags back, so the fight and chase code drives whichever stage is showing.
 */
using Elemorph.Engine.Animation;
using Elemorph.Engine.Scenes;
using static Elemorph.Game.Players.Player;

namespace Elemorph.Game.Enemy;

public sealed partial class EnemyScript
{
    /// <summary>Shows the form of the given element at the current stage; with no such form all are hidden.</summary>
    public void ChangeEnemyType(ElementType _type)
    {
        MonsterType = _type;
        foreach (var form in _monsters)
        {
            if (!form.IsAlive())
            {
                continue;
            }
            if (form.identity == _type)
            {
                form.SceneObject.SetActive(true);
                // With no matching form MonsterStage keeps its earlier array, so GetActiveAnim can
                // still return a stage of a hidden form.
                MonsterStage = form.Stages;
            }
            else
            {
                form.SceneObject.SetActive(false);
            }
        }
        EvolveStage();
    }

    public void EvolveStage()
    {
        // An empty MonsterStage makes the upper bound -1, so every level returns; with three
        // stages, 0 to 2 pass.
        if (MonsterLevel < 0 || MonsterLevel > MonsterStage.Length - 1)
        {
            return;
        }
        for (int k = 0; k < MonsterStage.Length; k++)
        {
            MonsterStage[k]?.SceneObject.SetActive(k == MonsterLevel);
        }
    }

    public void MonsterTransformation()
    {
        if (MonsterLevel < 0 || MonsterLevel > MonsterStage.Length - 1)
        {
            return;
        }
        TransformationEffect?.Play(true);
        // Runs before Play so that GetActiveAnim finds the new stage's animator.
        EvolveStage();
        GetActiveAnim()?.Play("Transform", 1, 0f);
    }

    /// <summary>The first stage animator whose own object is active.</summary>
    public Animator? GetActiveAnim()
    {
        foreach (var stage in MonsterStage)
        {
            if (stage.IsAlive() && stage.SceneObject.ActiveSelf)
            {
                return stage;
            }
        }
        return null;
    }

    public void playTransformEffect() => TransformationEffect?.Play(true);
}
