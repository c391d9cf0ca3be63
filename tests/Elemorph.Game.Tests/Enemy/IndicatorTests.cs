/*
 * Checks what the player sees about an enemy: the edge arrow pointing to one off screen, the
 * points label and the health bar. Arrows are created as children of the shared EnemyLocationGuid
 * object, one for each real enemy once it is in chase mode, so the tests read them from there. To
 * get an enemy off screen, the tests move the camera and hold the enemy at a way point in the
 * origin. Several frames are stepped before looking, because the enemy first has to join the
 * roster and then get its arrow.
 */
using System.Numerics;
using Elemorph.Engine.Mathematics;
using Elemorph.Engine.Random;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Ui;
using Elemorph.Game.Enemy;

namespace Elemorph.Game.Tests.Enemy;

public class IndicatorTests
{
    private static SceneObject Guide(Arena a) => a.Scene.Find("EnemyLocationGuid")!;

    // Inside the window, clear of the banner strip at the bottom and of the HUD's block at the top
    // (screen y runs up): a rival's arrow half off screen or under the ad points at nothing.
    private static void AssertShownWhole(Arena a, RawImage arrow)
    {
        var screen = a.World.Runtime.Screen;
        float scale = a.World.Runtime.Ui.ReferenceScale;
        // The arrow is 90 units wide and its position is its centre. At 540 x 960 the scale is
        // 0.5, so half an arrow is 22.5 px.
        float half = 45f * scale;
        var p = arrow.Transform.Position;
        Assert.True(p.X - half >= 0f && p.X + half <= screen.Width, $"the arrow at x {p.X:0.0} reaches past the window's side");
        Assert.True(p.Y - half >= screen.Height * 0.05f, $"the arrow at y {p.Y:0.0} reaches under the banner strip");
        Assert.True(p.Y + half <= screen.Height - 300f * scale, $"the arrow at y {p.Y:0.0} reaches into the HUD's block");
    }

    /// <summary>
    /// Gives the first arrow, or null while no enemy has been given one; tests with a single
    /// chasing rival need no other.
    /// </summary>
    private static RawImage? Arrow(Arena a) =>
        Guide(a).Transform.ChildCount == 0 ? null : Guide(a).Transform.GetChild(0).SceneObject.GetComponent<RawImage>();

    /// <summary>
    /// The enemy stands at the origin in chase mode; the camera (looking along +z, 20 units back)
    /// is moved so that the enemy lies in a known direction off screen. Screen is 540 x 960.
    /// </summary>
    [Theory]
    // The whole arrow (45 px here) shows: 6 px in from the window's sides, above the banner's
    // bottom 48 px and below the HUD's top 150 px.
    [InlineData(-60f, 0f, 511.5f, 432f, -90f)]
    [InlineData(60f, 0f, 28.5f, 432f, 90f)]
    [InlineData(0f, -40f, 270f, 787.5f, 0f)]
    [InlineData(0f, 40f, 270f, 76.5f, 180f)]
    public void An_enemy_off_screen_puts_the_arrow_on_the_edge_in_its_direction(float camX, float camY, float px, float py, float zDegrees)
    {
        using var a = new Arena(new GameRandom(3), wayPoints: 1);
        a.Gameplay.wayPoints[0].Position = Vector3.Zero; // nowhere to walk: it stays at the origin
        var enemy = a.Add(false, Vector3.Zero, chase: true);
        // Moving the camera one way puts the enemy on the other side: at x = -60 the enemy is to
        // the right, and the arrow's centre sits at 540 - 6 - 22.5 = 511.5.
        a.Camera.Transform.Position = new Vector3(camX, camY, -20f);
        a.World.Step(3);

        var arrow = Arrow(a);
        Assert.NotNull(arrow);
        Assert.True(arrow.SceneObject.ActiveSelf);
        Assert.True(arrow.Enabled);
        var p = arrow.Transform.Position;
        Assert.Equal(px, p.X, 1f);
        // For a sideways enemy the height is the middle of the allowed band, not of the screen:
        // (76.5 + 787.5) / 2 = 432.
        Assert.Equal(py, p.Y, 1f);
        AssertShownWhole(a, arrow);
        var want = MathUtil.Euler(0f, 0f, zDegrees);
        // A quaternion and its negative are the same rotation, so the absolute value of the dot
        // product is compared.
        Assert.True(MathF.Abs(Quaternion.Dot(want, arrow.Transform.LocalRotation)) > 0.9999f, $"rotation {arrow.Transform.LocalRotation}, wanted {zDegrees} about z");
        Assert.True(enemy.IsAlive());
    }

    /// <summary>Rivals bunched off one edge (and one straight across): with the fan, their arrows keep an arrow's width apart; the lone one keeps its place.</summary>
    [Theory]
    [InlineData(-60f, 0f, 5)]
    [InlineData(0f, -40f, 6)]
    [InlineData(-60f, 0f, 12)]
    public void Arrows_to_rivals_bunched_off_screen_fan_out_along_the_edge(float camX, float camY, int rivals)
    {
        using var a = new Arena(new GameRandom(3), wayPoints: 1);
        // The fan is a separate component on the arrows' parent; without it the arrows are not
        // spread.
        Guide(a).AddComponent<ArrowFan>();
        a.Gameplay.wayPoints[0].Position = Vector3.Zero;
        for (int k = 0; k < rivals; k++)
        {
            // The rivals stand only 0.5 apart in depth, so without spreading their arrows would
            // nearly coincide.
            a.Add(false, new Vector3(0f, 0f, k * 0.5f), chase: true);
        }
        var lone = a.Add(false, new Vector3(-2f * camX, -2f * camY, 0f), chase: true);
        a.Camera.Transform.Position = new Vector3(camX, camY, -20f);
        a.World.Step(3);

        var arrows = new List<RawImage>();
        for (int k = 0; k < Guide(a).Transform.ChildCount; k++)
        {
            var arrow = Guide(a).Transform.GetChild(k).SceneObject.GetComponent<RawImage>()!;
            // An arrow object can exist with its image off, and such an arrow takes no room on the
            // edge.
            if (arrow.Enabled)
            {
                arrows.Add(arrow);
            }
        }
        // The lone rival chases too, so it has an arrow of its own besides those of the bunch.
        Assert.Equal(rivals + 1, arrows.Count);
        foreach (var arrow in arrows)
        {
            AssertShownWhole(a, arrow);
        }
        // 45 px at this screen size. Thirteen arrows in one line need 12 x 45 = 540 px between the
        // outer centres, and a side edge offers 787.5 - 76.5 = 711.
        float width = 90f * a.World.Runtime.Ui.ReferenceScale;
        for (int i = 0; i < arrows.Count; i++)
        {
            for (int j = i + 1; j < arrows.Count; j++)
            {
                float d = Vector3.Distance(arrows[i].Transform.Position, arrows[j].Transform.Position);
                // One percent is allowed for rounding, as neighbours may sit exactly one width
                // apart.
                Assert.True(d >= width * 0.99f, $"arrows {i} and {j} are {d:0.0} px apart, under an arrow's width {width:0.0}");
            }
        }
        Assert.True(lone.IsAlive());
    }

    [Theory]
    [InlineData(0f, -20f)]
    [InlineData(0f, 20f)]
    public void An_enemy_on_screen_or_behind_the_camera_shows_no_arrow(float camX, float camZ)
    {
        using var a = new Arena(new GameRandom(3), wayPoints: 1);
        a.Gameplay.wayPoints[0].Position = Vector3.Zero;
        a.Add(false, Vector3.Zero, chase: true);
        // The camera always looks along +z, so z = -20 has the enemy in view and z = 20 puts it
        // behind the camera.
        a.Camera.Transform.Position = new Vector3(camX, 0f, camZ);
        a.World.Step(3);
        // The arrow has been created by now; only its image is switched off.
        Assert.False(Arrow(a)!.Enabled);
    }

    [Fact]
    public void Only_real_enemies_in_chase_mode_get_an_arrow_and_it_hides_for_good_when_the_enemy_dies()
    {
        using var a = new Arena(new GameRandom(3), wayPoints: 1);
        // Both enemies are now off screen, so a missing arrow can only come from the enemy's kind
        // or its mode.
        a.Camera.Transform.Position = new Vector3(-60f, 0f, -20f);
        a.Gameplay.wayPoints[0].Position = Vector3.Zero;
        var waiting = a.Add(false, Vector3.Zero);
        a.Add(true, new Vector3(2f, 0f, 0f), chase: true);
        a.World.Step(3);
        Assert.Equal(0, Guide(a).Transform.ChildCount);
        Assert.False(waiting.SceneObject.GetComponent<FaceArrowScript>()!.Enabled);

        waiting.chaseMode = true;
        a.World.Step(2);
        Assert.Equal(1, Guide(a).Transform.ChildCount);
        var arrow = Arrow(a)!;
        Assert.True(arrow.Enabled);

        waiting.EnemyGotHit(1000, false);
        // The arrow outlives its enemy as an inactive child, so the child count stays at 1 after
        // the death.
        a.World.Step(3);
        Assert.True(arrow.IsAlive());
        Assert.False(arrow.SceneObject.ActiveSelf);
        Assert.Equal(1, Guide(a).Transform.ChildCount);
    }

    [Fact]
    public void The_label_shows_the_points_from_eating_enemies_and_goes_with_its_enemy()
    {
        using var a = new Arena(new GameRandom(3));
        var enemy = a.AddMany(false)[0];
        var label = enemy.SceneObject.GetComponentInChildren<youtextEnemy>()!;
        a.World.Step();
        Assert.Equal("1", label.txt!.Value);
        Assert.Same(enemy, label.Enm);
        Assert.Equal(new Vector3(2f, 2f, 2f), label.Transform.LocalScale);
        Assert.Equal(2.7f, label.Transform.LocalPosition.Y, 4);

        for (int k = 0; k < 2; k++)
        {
            var victim = a.Add(true, new Vector3(25f, 0f, 20f));
            a.World.Step();
            enemy.StartRoutine(enemy.Eat(victim.Transform));
            // Long enough for the 0.8 s meal and the 0.35 s growth, so the second meal is not
            // refused because of the first.
            a.World.Seconds(1.2f);
        }
        // Two meals of 2 give 5 + 2 + 2 = 9 power but 1 + 2 + 2 = 5 points, and the label shows
        // the points.
        Assert.Equal(9, enemy.Power);
        Assert.Equal("5", label.txt.Value);

        enemy.EnemyGotHit(1000, false);
        a.World.Step();
        Assert.False(label.IsAlive());
    }

    [Fact]
    public void The_health_bar_shows_from_chase_mode_on_follows_the_health_and_faces_the_camera()
    {
        using var a = new Arena(new GameRandom(3));
        var enemy = a.AddMany(false)[0];
        var bar = enemy.EnemyHealthBar!;
        // Outside chase mode the bar stays hidden, yet its maximum is already set to the full
        // health.
        a.World.Step(2);
        Assert.False(bar.SceneObject.ActiveSelf);
        Assert.Equal(enemy.EnemyHelath, bar.MaxValue);

        enemy.chaseMode = true;
        a.World.Step();
        Assert.True(bar.SceneObject.ActiveSelf);
        enemy.EnemyGotHit(12, false);
        a.World.Step();
        Assert.Equal(enemy.EnemyHelath, bar.Value);
        Assert.Equal(bar.MaxValue - 12, bar.Value);
        var camForward = a.Camera.Transform.Forward;
        // Turned during the update; the body may turn on a little later in the frame.
        Assert.True(Vector3.Dot(camForward, enemy.WorldCanvas!.Forward) > 0.98f);
    }
}
