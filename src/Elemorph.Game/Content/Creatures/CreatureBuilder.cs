using System.Numerics;
using Elemorph.Engine.Animation;
using Elemorph.Engine.Mathematics;
using Elemorph.Engine.Navigation;
using Elemorph.Engine.Physics;
using Elemorph.Engine.Rendering;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Ui;
using Elemorph.Game.Enemy;
using Elemorph.Game.Level;
using Elemorph.Game.Players;
using static Elemorph.Game.Players.Player;

namespace Elemorph.Game.Content.Creatures;

/// <summary>Builds the player's monster and the two kinds of enemy, with their forms, bars, labels and sensors.</summary>
public static class CreatureBuilder
{
    private static readonly ElementType[] AllForms = [ElementType.None, ElementType.Fire, ElementType.Water, ElementType.Earth, ElementType.Air, ElementType.Bat, ElementType.Spider];

    public static readonly Template RealEnemy = new("enemy-real", (scene, parent) => BuildEnemy(scene, parent, harmless: false));

    public static readonly Template HarmlessEnemy = new("enemy-harmless", (scene, parent) => BuildEnemy(scene, parent, harmless: true));

    /// <summary>The monster's body radius at scale 1, and its scale when a level starts.</summary>
    public const float PlayerRadius = 0.45f;

    public const float PlayerStartScale = 0.9f;

    /// <summary>An enemy's body radius at scale 1.</summary>
    public const float EnemyRadius = 0.45f;

    private static readonly Color YouRingColour = new(0.55f, 1f, 0.95f);

    // Unlit, so the ring reads the same in every environment's light.
    private static readonly Material YouRingMaterial = new() { Name = "YouRing", Color = YouRingColour, Emission = new Color(0.3f, 0.5f, 0.5f), Unlit = true, RimStrength = 0f };

    public static Curve GrowCurve { get; } = new(new CurveKey(0f, 0f), new CurveKey(0.6f, 1.08f), new CurveKey(1f, 1f));

    public static Player BuildPlayer(Scene scene, Vector3 position)
    {
        var root = new SceneObject(scene, "Player") { Tag = "Player" };
        root.Transform.Position = position;
        root.Transform.LocalScale = new Vector3(PlayerStartScale);
        Body(root, radius: PlayerRadius, height: 1.3f);
        var agent = root.AddComponent<NavAgent>();
        agent.Speed = 9f;
        agent.Acceleration = 40f;
        agent.AngularSpeed = 720f;
        agent.Enabled = false;
        root.AddComponent<BlobShadow>().Radius = 0.6f;

        var player = new Player
        {
            GrowingCurve = GrowCurve,
            GrowEaseCurve = GrowCurve,
            evolutionPoint = Player.PickupsToEvolve,
            IncreaseEvolutionPoint = 20,
            WholePlayerGrowValue = 0.12f,
            MaximumScaleLimit = 3.2f,
            MoveDragValue = 0.1f,
            MovementSpeed = 7f,
            RotationSpeed = 12f,
            FollowSpeed = 9f,
            SwipeValue = 3f,
            SwipeSpeed = 2f,
            Xclamp = 1.2f,
            health = 100,
            RayLength = 2.2f,
            EvolutionThreshold = 25,
        };
        Forms(scene, root, AllForms, player, null);
        player.rayZones = RayPoints(scene, root.Transform, "RayZones", 1.35f);

        // Progress toward the next stage is the HUD's (ProgressHud): a bar on the floor lay across the monster.

        var label = new SceneObject(scene, "PointLabel", root.Transform);
        label.Transform.LocalPosition = new Vector3(0, 2.8f, 0);
        label.AddComponent<youtext>();
        var number = EnvironmentBuilder.WorldLabel(scene, label.Transform, "Canvas", Vector3.Zero, "1", 130f, Presentation.PowerLabelPalette.Player);

        // The health bar hangs in the number's canvas, so it goes wherever the number is placed
        // and scales with the monster; the monster puts it just over its number, or over its head
        // while the number is hidden (Player.PlaceHealthBar).
        var canvas = number.Transform.Parent!;
        player.WorldCanvas = canvas;
        player.PlayerHealthBar = Bar(scene, canvas, "HealthBar", new Color(0.3f, 0.9f, 0.35f));
        player.PlayerHealthBar.Transform.LocalPosition = new Vector3(0, Player.HealthBarOverNumber, 0);

        // "YOU" over the monster at the start and in the arena, and a bright ring at its feet
        // always: the rivals share its forms, so these tell it apart at a glance.
        var you = new SceneObject(scene, "YouMarker", root.Transform);
        you.Transform.LocalPosition = new Vector3(0, 3.6f, 0);
        var marker = you.AddComponent<YouMarker>();
        marker.player = player;
        marker.label = EnvironmentBuilder.WorldLabel(scene, you.Transform, "Canvas", Vector3.Zero, "YOU", 90f, Presentation.PowerLabelPalette.Player);
        var ring = Art.Part(scene, root.Transform, "YouRing", Art.Ring, YouRingColour, new Vector3(0, 0.04f, 0), null, new Vector3(2.3f, 0.6f, 2.3f));
        ring.GetComponent<MeshRenderer>()!.Material = YouRingMaterial;

        var error = new SceneObject(scene, "ErrorFlash", root.Transform);
        error.Transform.LocalPosition = new Vector3(0, 0.1f, 0);
        var errorAnim = error.AddComponent<Animator>();
        errorAnim.Controller = CreatureAnimations.ErrorFlash;
        Art.Part(scene, error.Transform, "Ring", Art.Ring, new Color(1f, 0.15f, 0.15f), Vector3.Zero, null, new Vector3(2.2f, 2.2f, 2.2f));
        player.ErrorAnim = errorAnim;

        player.TransformationEffect = Effects.Burst(scene, root.Transform, "TransformFx", Color.White, 40, 6f);
        player.gotHitParticle = Effects.Burst(scene, root.Transform, "HitFx", new Color(1f, 0.3f, 0.2f), 16, 4f);
        root.AddComponent(player);
        return player;
    }

    private static SceneObject BuildEnemy(Scene scene, Transform? parent, bool harmless)
    {
        var root = new SceneObject(scene, harmless ? "Critter" : "Rival", parent) { Tag = "Enemy" };
        Body(root, radius: EnemyRadius, height: 1.3f);
        var agent = root.AddComponent<NavAgent>();
        agent.Speed = harmless ? 3f : 4f;
        agent.Acceleration = 14f;
        agent.AngularSpeed = 400f;
        agent.StoppingDistance = 0.5f;
        root.AddComponent<BlobShadow>().Radius = 0.55f;
        // A rival bites every 0.6 s (the shared attack clip) from 1.8 units, just short of the
        // monster's mouth in the arena: one met face on is eaten before it bites, one at the
        // monster's back takes 6 a bite, about 24 of its 100 health in a whole 2.5 s scuffle.
        // A player who hunts sensibly loses a tenth of its health in an arena, half at worst;
        // one who stands still among the rivals is often bitten to death within half a minute.
        var enemy = new EnemyScript
        {
            HarmlessEnemy = harmless,
            EnemyPowerForPlayer = 6,
            EnemyPowerForOtherEnemies = 10,
            RayDist = 1.8f,
            EvolutionThreshold = 12,
            IncreaseEvolutionPoint = 12,
            MaximumScaleLimit = 2.6f,
            WholePlayerGrowValue = 0.1f,
            EnemyHelath = 50,
        };
        Forms(scene, root, harmless ? [ElementType.None] : AllForms, null, enemy);
        enemy.rayZones = RayPoints(scene, root.Transform, "RayFan", 1.45f);

        var canvas = WorldCanvas(scene, root.Transform, "WorldCanvas", new Vector3(0, 2.1f, 0));
        enemy.WorldCanvas = canvas.Transform;
        enemy.EnemyHealthBar = Bar(scene, canvas.Transform, "HealthBar", new Color(0.95f, 0.3f, 0.3f));

        var label = new SceneObject(scene, "PointLabel", root.Transform);
        label.Transform.LocalPosition = new Vector3(0, 2.5f, 0);
        label.AddComponent<youtextEnemy>();
        EnvironmentBuilder.WorldLabel(scene, label.Transform, "Canvas", Vector3.Zero, "1", 70f, Presentation.PowerLabelPalette.Neutral);

        enemy.BodyParticle = Effects.Burst(scene, root.Transform, "HitFx", new Color(1f, 0.85f, 0.4f), 12, 3f);
        enemy.SmokePoof = Effects.Burst(scene, root.Transform, "Smoke", new Color(0.6f, 0.6f, 0.62f), 24, 2.5f);
        enemy.TransformationEffect = Effects.Burst(scene, root.Transform, "TransformFx", Color.White, 30, 5f);
        root.AddComponent(enemy);
        if (!harmless)
        {
            var arrow = root.AddComponent<FaceArrowScript>();
            arrow.arrowTemplate = Screens.ArrowTemplate;
            arrow.Enabled = false;
        }
        return root;
    }

    private static void Body(SceneObject root, float radius, float height)
    {
        var body = root.AddComponent<RigidBody>();
        body.Mass = 1f;
        body.FreezeRotation = true;
        // Creatures shove each other along the ground; a big one never ends up riding a small one.
        body.Upright = true;
        body.LinearDamping = 2f;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        capsule.Center = new Vector3(0, height / 2f, 0);
    }

    private static void Forms(Scene scene, SceneObject root, ElementType[] forms, Player? player, EnemyScript? enemy)
    {
        var holder = new SceneObject(scene, "Forms", root.Transform);
        foreach (var e in forms)
        {
            var form = new SceneObject(scene, "Form " + e, holder.Transform);
            var identity = form.AddComponent<MonsterIdentity>();
            identity.identity = e;
            int stages = enemy is { HarmlessEnemy: true } ? 1 : StageModels.StageCount;
            var animators = new Animator[stages];
            for (int s = 0; s < stages; s++)
            {
                animators[s] = StageModels.Build(scene, form.Transform, e, s, player, enemy);
                animators[s].SceneObject.SetActive(s == 0);
            }
            identity.Stages = animators;
        }
    }

    /// <summary>Points in front of the creature that its rays aim at: straight ahead, then left and right.</summary>
    private static Transform[] RayPoints(Scene scene, Transform root, string name, float reach)
    {
        var fan = new SceneObject(scene, name, root);
        var points = new Transform[3];
        var places = new[] { new Vector3(0, 0.1f, reach), new Vector3(-0.55f, 0.1f, reach * 0.85f), new Vector3(0.55f, 0.1f, reach * 0.85f) };
        for (int k = 0; k < 3; k++)
        {
            var p = new SceneObject(scene, "Ray" + k, fan.Transform);
            p.Transform.LocalPosition = places[k];
            points[k] = p.Transform;
        }
        return points;
    }

    private static SceneObject WorldCanvas(Scene scene, Transform parent, string name, Vector3 localPosition)
    {
        var obj = new SceneObject(scene, name, parent);
        obj.Transform.LocalPosition = localPosition;
        obj.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        obj.AddComponent<Canvas>().Mode = CanvasMode.World;
        return obj;
    }

    private static Slider Bar(Scene scene, Transform canvas, string name, Color fill)
    {
        var obj = new SceneObject(scene, name, canvas);
        obj.AddComponent<UiRect>().SizeDelta = new Vector2(150, 22);
        var slider = obj.AddComponent<Slider>();
        slider.BackgroundColor = new Color(0, 0, 0, 0.6f);
        slider.FillColor = fill;
        slider.MinValue = 0;
        slider.MaxValue = 1;
        slider.Value = 1;
        slider.Interactable = false;
        slider.ShowHandle = false;
        return slider;
    }
}
