using Elemorph.Engine.Scenes;
using Elemorph.Game.Enemy;
using Elemorph.Game.World;

namespace Elemorph.Game.Content;

/// <summary>
/// On an environment's root: the objects of the environment that the level controller refers
/// to. An environment is built during level setup, so these links are how the controller's
/// references to its choice groups, way points, door and arrow get their values.
/// </summary>
public sealed class EnvironmentLinks : Component
{
    public ElementControl? Choise1;
    public ElementControl? Choise2;
    public Transform[] WayPoints = [];
    public EnemyDoor? EnemyDoor;
    public SceneObject? WorldArrow;
    public int NumberOfEnemiesToSend = 10;

    /// <summary>Name of the location picture the award screen shows for this environment.</summary>
    public string LocationName = "";

    /// <summary>The location's picture; its name is <see cref="LocationName"/>.</summary>
    public Elemorph.Engine.Rendering.Sprite? LocationPicture;
}
