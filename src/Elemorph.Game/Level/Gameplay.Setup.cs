using System.Numerics;
using Elemorph.Engine.Scenes;
using Elemorph.Game.Content;
using Elemorph.Game.Progress;
using static Elemorph.Game.Players.Player;

namespace Elemorph.Game.Level;

public sealed partial class Gameplay
{
    /// <summary>The element pool of the two random picks: each element five times, in this order.</summary>
    internal static readonly ElementType[] ElementPool =
    [
        ElementType.Fire, ElementType.Water, ElementType.Earth, ElementType.Air, ElementType.Bat, ElementType.Spider,
        ElementType.Spider, ElementType.Bat, ElementType.Air, ElementType.Earth, ElementType.Water, ElementType.Fire,
        ElementType.Fire, ElementType.Water, ElementType.Earth, ElementType.Air, ElementType.Bat, ElementType.Spider,
        ElementType.Fire, ElementType.Water, ElementType.Earth, ElementType.Air, ElementType.Bat, ElementType.Spider,
        ElementType.Fire, ElementType.Water, ElementType.Earth, ElementType.Air, ElementType.Bat, ElementType.Spider,
    ];

    /// <summary>The row actually played: the stored index, or the last row when it lies outside the table.</summary>
    public int PlayedRow => levelM?.ClampRow(Slots.GetOrAdd<GameRun>().Row) ?? 0;

    /// <summary>Builds the level from its row: environment, settings, and the two offered elements.</summary>
    public void SetupLevel()
    {
        if (levelM is null || levelM.Levels.Length == 0)
        {
            Log.Warning("The level controller has no level table; nothing to set up.");
            return;
        }
        int rowIndex = PlayedRow;
        var row = levelM.Levels[rowIndex];
        DifficultyValue = row.DifficultyValue;
        RivalHeadStart = row.RivalHeadStart;
        HuntSpeed = row.HuntSpeed;

        if (InstanciateEnvironment)
        {
            var env = EnvironmentRowFor(rowIndex).Environment;
            if (env is not null)
            {
                BuiltEnvironment = env.Instantiate(SceneObject.Scene, Vector3.Zero, Quaternion.Identity);
                WireFromEnvironment(BuiltEnvironment);
            }
        }

        AlwaysWin = row.AlwaysWin;
        var e1 = row.Element_1;
        var e2 = row.Element_2;

        var pool = new List<ElementType>(ElementPool);
        var random = Random;
        var pick1 = pool[random.Range(0, pool.Count - 1)];
        pool.RemoveAll(e => e == pick1);
        var pick2 = pool[random.Range(0, pool.Count - 1)];
        if (e1 == ElementType.None)
        {
            e1 = pick1;
        }
        if (e2 == ElementType.None)
        {
            e2 = pick2;
        }

        if (Choise1 is not null)
        {
            Choise1.showText = row.showElementText;
        }
        if (Choise2 is not null)
        {
            Choise2.showText = row.showElementText;
        }
        Choise1?.selectElement(e1);
        Choise2?.selectElement(e2);
    }

    /// <summary>The first row from <paramref name="rowIndex"/> down to row 1 with an environment, else row 0.</summary>
    internal level EnvironmentRowFor(int rowIndex)
    {
        var levels = levelM!.Levels;
        for (int r = rowIndex; r >= 1; r--)
        {
            if (levels[r].Environment is not null)
            {
                return levels[r];
            }
        }
        return levels[0];
    }

    /// <summary>
    /// An environment carries the references the level controller needs of it (choice groups,
    /// way points, doors, the world arrow); they fill whatever the scene left unset.
    /// </summary>
    private void WireFromEnvironment(SceneObject environment)
    {
        var links = environment.GetComponent<EnvironmentLinks>();
        if (links is null)
        {
            return;
        }
        Choise1 ??= links.Choise1;
        Choise2 ??= links.Choise2;
        if (wayPoints.Length == 0)
        {
            wayPoints = links.WayPoints;
        }
        enemyDoor ??= links.EnemyDoor;
        WorldArrow ??= links.WorldArrow;
        numberOfEnemiesToSend = links.NumberOfEnemiesToSend;
        // The award screen's "current location" picture shows where this environment is.
        var badge = Scenes.FindObjectOfType<LocationBadge>(includeInactive: true);
        if (badge?.Image is { } image && links.LocationPicture is not null)
        {
            image.Sprite = links.LocationPicture;
        }
    }
}
