using System.Numerics;
using Elemorph.Engine.Cameras;
using Elemorph.Engine.Navigation;
using Elemorph.Engine.Physics;
using Elemorph.Engine.Random;
using Elemorph.Engine.Scenes;
using Elemorph.Game.Content.Creatures;
using Elemorph.Game.Enemy;
using Elemorph.Game.Flow;
using Elemorph.Game.Level;
using Elemorph.Game.Players;
using Elemorph.Game.Tests.Support;

namespace Elemorph.Game.Tests.Enemy;

/// <summary>
/// A small flat arena: the level controller, a walkable floor with a solid ground, way points,
/// a main camera at (0, 0, -20) looking along +z, the flow controller, and optionally the
/// player's monster far from the enemies. Enemies are the shipped creature templates.
/// </summary>
internal sealed class Arena : IDisposable
{
    public const float Half = 40f;

    public Arena(IRandom? random = null, int wayPoints = 3, bool player = false)
    {
        World = new GameWorld(random);
        World.Load(scene =>
        {
            Scene = scene;
            Gameplay = new SceneObject(scene, "Gameplay").AddComponent<Gameplay>();
            Gameplay.harlessEnemy = CreatureBuilder.HarmlessEnemy;

            var ground = new SceneObject(scene, "Ground");
            ground.Transform.Position = new Vector3(0f, -0.25f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(Half * 2f, 0.5f, Half * 2f);
            var nav = new SceneObject(scene, "Nav").AddComponent<NavSurface>();
            nav.AddWalkableRect(new Vector2(-Half, -Half), new Vector2(Half, Half));
            nav.Build();

            var points = new Transform[wayPoints];
            for (int k = 0; k < wayPoints; k++)
            {
                var w = new SceneObject(scene, "WayPoint" + k);
                w.Transform.Position = new Vector3(-20f + 10f * k, 0f, 30f);
                points[k] = w.Transform;
            }
            Gameplay.wayPoints = points;

            var cam = new SceneObject(scene, "Main Camera") { Tag = Camera.MainCameraTag };
            cam.Transform.Position = new Vector3(0f, 0f, -20f);
            Camera = cam.AddComponent<Camera>();

            Flow = new SceneObject(scene, "GameManager").AddComponent<GameManagerScript>();
            new SceneObject(scene, "EnemyLocationGuid");

            if (player)
            {
                Player = CreatureBuilder.BuildPlayer(scene, new Vector3(-30f, 0f, -30f));
            }
        });
        World.Step();
    }

    public GameWorld World { get; }

    public Scene Scene { get; private set; } = null!;

    public Gameplay Gameplay { get; private set; } = null!;

    public Camera Camera { get; private set; } = null!;

    public GameManagerScript Flow { get; private set; } = null!;

    public Player? Player { get; private set; }

    public Transform[] WayPoints => Gameplay.wayPoints;

    /// <summary>Places an enemy; it joins the roster on its first frame (the next step).</summary>
    public EnemyScript Add(bool harmless, Vector3 at, float yaw = 0f, bool chase = false)
    {
        var template = harmless ? CreatureBuilder.HarmlessEnemy : CreatureBuilder.RealEnemy;
        var obj = template.Instantiate(Scene, at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f));
        var enemy = obj.GetComponent<EnemyScript>()!;
        enemy.chaseMode = chase;
        return enemy;
    }

    /// <summary>Places enemies in a row far from everything, steps once so they join the roster.</summary>
    public EnemyScript[] AddMany(params bool[] harmless)
    {
        var list = new EnemyScript[harmless.Length];
        for (int k = 0; k < harmless.Length; k++)
        {
            list[k] = Add(harmless[k], new Vector3(-30f + 4f * k, 0f, -10f));
        }
        World.Step();
        return list;
    }

    /// <summary>
    /// An eater facing +z with a victim just in front of its mouth rays; both chase-free so nothing
    /// else moves them, until the eater is released.
    /// </summary>
    public (EnemyScript Eater, EnemyScript Victim) Pair(bool harmlessVictim, Vector3 at)
    {
        var eater = Add(false, at);
        var victim = Add(harmlessVictim, at + new Vector3(0f, 0f, 1.1f), 180f);
        World.Step();
        return (eater, victim);
    }

    public void Dispose() => World.Dispose();
}
