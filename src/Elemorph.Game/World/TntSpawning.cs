using Elemorph.Engine.Scenes;

namespace Elemorph.Game.World;

/// <summary>A group of barrels that shows three of them per play, chosen at random.</summary>
public sealed class TntSpawning : Component
{
    public const int Shown = 3;

    public int totalTNT;
    public List<int> numbers = [];

    /// <summary>A group with fewer than three barrels shows all it has.</summary>
    protected override void OnStart()
    {
        numbers.Clear();
        totalTNT = Transform.ChildCount;
        int draws = Math.Min(Shown, totalTNT);
        for (int k = 0; k < draws; k++)
        {
            returnUnique();
        }
        for (int k = 0; k < totalTNT; k++)
        {
            Transform.GetChild(k).SceneObject.SetActive(false);
        }
        foreach (int n in numbers)
        {
            Transform.GetChild(n).SceneObject.SetActive(true);
        }
    }

    public int returnUnique()
    {
        int n;
        do
        {
            n = Random.Range(0, totalTNT);
        }
        while (numbers.Contains(n));
        numbers.Add(n);
        return n;
    }
}
