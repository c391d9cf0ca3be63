using Elemorph.Engine.Scenes;
using Elemorph.Engine.Time;
using Elemorph.Engine.Tweening;
using Elemorph.Game.Flow;

namespace Elemorph.Game.Level;

public sealed partial class Gameplay
{
    /// <summary>
    /// The win check: once a second until no real enemy is left, then it opens the way to the end
    /// room, shows the world arrow and makes the harmless enemies vanish. It ends after that one
    /// clearing pass, so the end-room doors are not replayed while the player walks through them.
    /// </summary>
    public IEnumerator<Wait> CheckWin()
    {
        while (!won)
        {
            yield return Wait.Seconds(1f);
            if (TotalRealEnemy > 0)
            {
                continue;
            }
            KilledAllEnemy = true;
            yield return Wait.Seconds(0.6f);
            RestartAuthoredTween("LERSdoor");
            RestartAuthoredTween("MultiplierObj");
            if (WorldArrow.IsAlive() && !WorldArrow!.ActiveSelf)
            {
                WorldArrow.SetActive(true);
            }
            for (int k = 0; k < Enemies.Count; k++)
            {
                Enemies[k].DieLittleMonster();
            }
            yield break;
        }
    }

    private void RestartAuthoredTween(string objectName)
    {
        var obj = SceneObject.Scene.Find(objectName);
        obj?.GetComponent<AuthoredTween>()?.Restart();
    }

    /// <summary>The level is won: the victory pose, then the level-complete report, once; nothing once the player has died.</summary>
    public void LevelWin()
    {
        if (won)
        {
            return;
        }
        if (_player.IsAlive() && _player!.isDead)
        {
            return;
        }
        won = true;
        if (_player.IsAlive())
        {
            _player!.win();
        }
        GameManagerScript.i?.levelComplete();
    }

    /// <summary>An enemy has eaten the player.</summary>
    public void Failed() => GameManagerScript.i?.levelFaild();

    /// <summary>Reloads the game through scene 0 (for buttons).</summary>
    public void ReloadLevel() => Scenes.LoadScene(0);

    /// <summary>Adds points and tells the subscribers; never below 0.</summary>
    public void UpdatePoint(int p)
    {
        TotalPoints = Math.Max(0, TotalPoints + p);
        onPointAdded?.Invoke();
    }

    /// <summary>Lowers (a negative p) the points without telling anyone; never below 0.</summary>
    public void ReducePoint(int p) => TotalPoints = Math.Max(0, TotalPoints + p);

    /// <summary>Sets the points; never below 0.</summary>
    public void ShowPoint(int p) => TotalPoints = Math.Max(0, p);
}
