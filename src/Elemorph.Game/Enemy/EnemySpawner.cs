using Elemorph.Engine.Scenes;

namespace Elemorph.Game.Enemy;

/// <summary>Serves an authored enemy group: leaves a few random children as they are and activates the rest.</summary>
public sealed class EnemySpawner : Component
{
    public int TotalEnemies;
    public List<int> numbers = [];

    /// <summary>
    /// Leaves <paramref name="EnemiesToRemove"/> random children alone and activates the others. Asking
    /// for more than the group has leaves them all alone, rather than drawing for ever.
    /// </summary>
    public void SpawnEnemies(int EnemiesToRemove)
    {
        numbers.Clear();
        TotalEnemies = Transform.ChildCount;
        int draws = Math.Clamp(EnemiesToRemove, 0, TotalEnemies);
        for (int k = 0; k < draws; k++)
        {
            returnUnique();
        }
        for (int k = 0; k < TotalEnemies; k++)
        {
            if (!numbers.Contains(k))
            {
                Transform.GetChild(k).SceneObject.SetActive(true);
            }
        }
    }

    /// <summary>Draws a child index from 0 to the count - 1 that has not been drawn yet.</summary>
    public int returnUnique()
    {
        int n;
        do
        {
            n = Random.Range(0, TotalEnemies);
        }
        while (numbers.Contains(n));
        numbers.Add(n);
        return n;
    }
}
