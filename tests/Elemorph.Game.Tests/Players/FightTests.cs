/*
 * Checks how the monster fights enemies too strong to eat, along with two neighbouring cases:
 * harmless creatures and the tap that starts a level. Enemies are created aside during setup,
 * given their power, and then moved in front, where the next steps let the monster react. Beating
 * an enemy makes the monster grow without adding power, while eating one adds both power and
 * points.
 */
using System.Numerics;
using Elemorph.Engine.Scenes;
using Elemorph.Game.Content.Creatures;
using Elemorph.Game.Enemy;
using Elemorph.Game.Progress;

namespace Elemorph.Game.Tests.Players;

public class FightTests
{
    private static readonly Vector3 Front = new(0f, 0f, 1.45f);

    [Fact]
    public void An_attack_event_hits_the_enemy_in_front_with_the_monster_power_once()
    {
        var enemies = new List<EnemyScript>();
        using var s = new PlayerScene((scene, _) => enemies.Add(PlayerScene.Enemy(scene, new Vector3(30f, 0f, 30f))));
        var e = enemies[0];
        // Power 40 is far above the monster's, so the enemy stays in front to be hit and is not
        // eaten.
        e.Power = 40;
        e.Transform.Position = Front;
        s.World.Step();
        int health = e.EnemyHelath;
        // Power is changed after the step, so a loss of exactly 7 shows that damage is read at the
        // moment of the hit.
        s.Player.Power = 7;
        s.Player.AttackEnemy();
        Assert.Equal(health - 7, e.EnemyHelath);
        Assert.True(e.lastHitByplayer);
        Assert.Contains(20, s.World.Vibration.Vibrations);
    }

    [Fact]
    public void A_stronger_enemy_in_reach_makes_the_shown_stage_attack_until_it_dies_and_the_monster_grows()
    {
        var enemies = new List<EnemyScript>();
        using var s = new PlayerScene((scene, _) => enemies.Add(PlayerScene.Enemy(scene, new Vector3(30f, 0f, 30f))));
        var e = enemies[0];
        var p = s.Player;
        e.Power = 6;
        e.Transform.Position = Front;
        // The monster starts the fight itself; it need not be hit first.
        s.World.Step(2);
        Assert.Contains(e, p.enemiesInRange);
        Assert.True(p.GetActiveAnim()!.GetBool(p.Attack));
        float scale = s.ScaleX;
        // Either sign counts as beaten, since the enemy may be marked done before its object is
        // gone.
        s.World.Until("the enemy beaten", () => !e.IsAlive() || e.onceDone, 60f);
        // A beaten enemy gives no power: the monster keeps its starting 5.
        Assert.Equal(5, p.Power);
        s.World.Seconds(0.5f);
        Assert.True(s.ScaleX > scale);
        Assert.False(p.GetActiveAnim()!.GetBool(p.Attack));
    }

    [Fact]
    public void A_harmless_enemy_eaten_does_not_count_as_a_real_one()
    {
        EnemyScript? critter = null;
        using var s = new PlayerScene((scene, _) =>
            critter = CreatureBuilder.HarmlessEnemy.Instantiate(scene, new Vector3(30f, 0f, 30f), Quaternion.Identity).GetComponent<EnemyScript>());
        Assert.Equal(0, s.Gameplay.TotalRealEnemy);
        critter!.Transform.Position = Front;
        s.World.Step();
        Assert.True(critter.BeeingEaten);
        // The count stays at 0; counting the critter on its way out would have made it -1.
        Assert.Equal(0, s.Gameplay.TotalRealEnemy);
        s.World.Seconds(1f);
        // The critter adds 2 to the starting 5, and the points are again the new power minus four,
        // 7 - 4 = 3.
        Assert.Equal(7, s.Player.Power);
        Assert.Equal(3, s.Gameplay.TotalPoints);
    }

    [Fact]
    public void A_tap_while_the_award_screen_shows_hides_the_joystick_and_a_later_tap_starts_the_level()
    {
        SceneObject? award = null;
        SceneObject? stick = null;
        using var s = new PlayerScene((scene, ps) =>
        {
            award = new SceneObject(scene, "Award");
            ps.Player.elementUnlockUIScript = award.AddComponent<ElementUnlockUIScript>();
            stick = new SceneObject(scene, "JoystickGO");
            ps.Player.joysticGO = stick;
        });
        award!.SetActive(true);
        var input = s.World.Runtime.Input;
        input.SetPointer(true, new Vector2(10f, 10f));
        s.World.Step();
        // The release ends the first tap, so the pointer going down later counts as a new press.
        input.SetPointer(false, new Vector2(10f, 10f));
        s.World.Step();
        Assert.False(s.Player.StartGame);
        Assert.False(stick!.ActiveSelf);

        award.SetActive(false);
        input.SetPointer(true, new Vector2(10f, 10f));
        s.World.Step();
        // The level starts in the frame of the press, without waiting for a release, and the
        // joystick comes back with it.
        Assert.True(s.Player.StartGame);
        Assert.True(stick.ActiveSelf);
    }
}
