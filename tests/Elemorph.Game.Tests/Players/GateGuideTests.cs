using System.Numerics;
using Elemorph.Engine.Hosting;
using Elemorph.Engine.Input;
using Elemorph.Engine.Random;
using Elemorph.Game.Level;
using Elemorph.Game.Players;
using Elemorph.Game.Tests.Support;

namespace Elemorph.Game.Tests.Players;

/// <summary>
/// A keyboard player who holds W down the shipped first level runs past most of the pickups and
/// stands at the shut gate: the game says how many are left and leads back to them.
/// </summary>
public class GateGuideTests
{
    /// <summary>The start of the run that was seen: a tap, W held with two small swerves, at the gate from about 9.5 s with 20 of 32 pickups left.</summary>
    public const string ToTheGate = """
        seed 11
        level 0
        0.50 key Enter down
        0.55 key Enter up
        1.00 key W down
        3.00 key D down
        3.40 key D up
        6.00 key A down
        6.60 key A up

        """;

    private static GameWorld Start(string script)
    {
        var world = new GameWorld(new GameRandom(11)).StartGame();
        world.Play(script);
        return world;
    }

    private static GateGuide Guide(GameWorld world) => world.Scene.FindObjectOfType<GateGuide>()!;

    private static ProgressHud Hud(GameWorld world) => world.Scene.FindObjectOfType<ProgressHud>()!;

    private static Player Monster(GameWorld world) => world.Gameplay._player!;

    [Fact]
    public void Holding_W_past_the_pickups_to_the_shut_gate_says_how_many_are_left_pulses_the_count_and_points_back()
    {
        using var world = Start(ToTheGate + "26.00 key A down\n30.00 key A up\n");
        world.Until("the level", () => world.Scene.BuildIndex == 1 && Gameplay.i?._player is not null, 3f);
        world.Until("the element is chosen and the monster is half way", () => Monster(world).Transform.Position.Z > 30f, 10f);
        var guide = Guide(world);
        Assert.False(guide.HintShown, "the gate's line shows on the way to the gate");
        Assert.False(guide.ArrowShown, "the arrow shows while pickups still lie ahead");

        world.Until("the line at the gate", () => guide.HintShown, 12f);
        var (collected, total) = Hud(world).Pickups;
        Assert.Equal(12, collected);
        Assert.Equal($"{total - collected} MORE TO OPEN", guide.hintLabel!.Value);
        Assert.Equal("20 MORE TO OPEN", guide.hintLabel.Value);
        Assert.True(guide.hintLabel.SceneObject.ActiveInHierarchy, "the line is not drawn");
        Assert.True(Hud(world).Pulsing, "the count does not pulse when the line appears");
        Assert.True(Monster(world).Transform.Position.Z > 56f, $"the line showed away from the gate, at {Monster(world).Transform.Position}");

        // Standing at the gate, the arrow leads to the nearest pickup left, first over it (it is in view) ...
        AssertLeadsToNearest(world, guide);
        Assert.False(guide.ArrowAtEdge, "the nearest pickup is in view, yet the arrow stands on the edge");
        world.Seconds(1f);
        Assert.False(Hud(world).Pulsing, "the count goes on pulsing");
        Assert.Equal(Vector3.One, Hud(world).pickupsLabel!.Transform.LocalScale);

        // ... then, with the monster pressed into the far corner, on the edge of the screen toward it.
        world.Until("the monster in the left corner", () => Monster(world).Transform.Position.X < -4f, 20f);
        world.Seconds(1f);
        Assert.True(guide.HintShown, "the line went while the monster stays at the gate");
        AssertLeadsToNearest(world, guide);
        Assert.True(guide.ArrowAtEdge, "the nearest pickup is out of view, yet the arrow is not on the edge");
        var screen = world.Runtime.Screen;
        var at = guide.arrow!.Transform.Position;
        Assert.InRange(at.X, 0f, screen.Width);
        Assert.InRange(at.Y, 0f, screen.Height);
        var target = world.Runtime.Cameras.Main!.WorldToScreenPoint(guide.Target!.Transform.Position + new Vector3(0f, 0.5f, 0f));
        var pointing = Vector3.Transform(Vector3.UnitY, guide.arrow.Transform.Rotation);
        var toward = Vector2.Normalize(new Vector2(target.X - at.X, target.Y - at.Y));
        Assert.True(Vector2.Dot(new Vector2(pointing.X, pointing.Y), toward) > 0.8f, $"the arrow at {at} points {pointing}, the pickup is at {target}");
        Assert.Equal(0, world.Runtime.ErrorCount);
    }

    private static void AssertLeadsToNearest(GameWorld world, GateGuide guide)
    {
        Assert.True(guide.ArrowShown, "no arrow leads back to the pickups left");
        var me = Monster(world).Transform.Position;
        var left = world.Gameplay.allElements.Where(world.Gameplay.IsPickupLeft).ToList();
        var nearest = left.MinBy(p => Vector2.Distance(new Vector2(p.Transform.Position.X, p.Transform.Position.Z), new Vector2(me.X, me.Z)));
        Assert.Same(nearest, guide.Target);
    }

    /// <summary>
    /// Pushing at the gate with any of the three ways to steer brings the line up; arriving and
    /// letting go does not (the arrow shows all the same, every pickup left lying behind).
    /// </summary>
    [Theory]
    [InlineData("keys", "10.00 key W down\n")]
    [InlineData("gamepad stick", "10.00 pad lefty -1.0\n")]
    [InlineData("mouse drag", "10.00 down 270 700\n10.05 move 270 560\n")]
    [InlineData("nothing held", "")]
    public void Pushing_at_the_gate_with_any_controls_says_why_it_is_shut(string controls, string push)
    {
        // W is let go before the monster reaches the gate, then the push comes a moment later.
        using var world = Start(ToTheGate + "9.00 key W up\n" + push);
        world.Until("the level", () => world.Scene.BuildIndex == 1 && Gameplay.i?._player is not null, 3f);
        world.Until("the push", () => world.Runtime.Clock.Time >= 9.9f, 12f);
        var guide = Guide(world);
        Assert.False(guide.HintShown, "the line shows before the monster pushed at the gate");
        Assert.True(guide.ArrowShown, "every pickup left lies behind the monster, yet no arrow shows");
        world.Seconds(1.5f);
        Assert.True(push.Length > 0 == guide.HintShown, $"with {controls}, the line shown is {guide.HintShown}");
    }

    /// <summary>
    /// The player walks away from the gate (the line goes) and back (it comes again, with the
    /// pulse); then follows the arrow with the keys, collects every pickup left, and the gate
    /// opens: no line and no arrow remain.
    /// </summary>
    [Fact]
    public void Walking_back_along_the_arrow_and_collecting_every_pickup_opens_the_gate_and_the_guide_goes()
    {
        using var world = Start(ToTheGate + "12.00 key W up\n12.00 key S down\n13.50 key S up\n13.50 key W down\n15.50 key W up\n");
        world.Until("the level", () => world.Scene.BuildIndex == 1 && Gameplay.i?._player is not null, 3f);
        world.Until("the line at the gate", () => Guide(world).HintShown, 12f);
        var guide = Guide(world);
        world.Until("the line goes as the monster walks away", () => !guide.HintShown, 5f);
        var me = Monster(world).Transform.Position;
        float nearest = world.Gameplay.allElements.Where(world.Gameplay.IsPickupLeft).Min(p => Vector2.Distance(new Vector2(p.Transform.Position.X, p.Transform.Position.Z), new Vector2(me.X, me.Z)));
        Assert.True(guide.ArrowShown || nearest <= GateGuide.AtHand, $"the arrow went when the monster left the gate, {nearest:0.0} from the nearest pickup");
        world.Until("the line again back at the gate", () => guide.HintShown, 3f);
        Assert.True(Hud(world).Pulsing, "the count does not pulse when the line comes again");

        // Now the player follows the arrow with the keys until the gate opens.
        world.Until("the script's end", () => world.Runtime.Clock.Time > 16f, 2f);
        var hands = new ArrowFollower(world);
        world.Host.BeforeFrame = hands.BeforeFrame;
        world.Until("the gate opens", () => world.Gameplay.PickupsLeft() == 0, 120f);
        world.Step(2);
        Assert.False(guide.HintShown, "the line stays after the gate opened");
        Assert.False(guide.hintLabel!.SceneObject.ActiveSelf, "the line is drawn after the gate opened");
        Assert.False(guide.ArrowShown, "the arrow stays after the gate opened");
        Assert.True(Monster(world).agent is not null || world.Gameplay.inIOZone, "the gate walk did not start");
        world.Until("the arena", () => world.Gameplay.inIOZone, 30f);
        Assert.False(guide.ArrowShown || guide.HintShown, "the guide came back in the arena");
        Assert.Equal(0, world.Runtime.ErrorCount);
    }

    /// <summary>A player's hands on the keys: toward where the arrow leads (or the pickup at hand), W/A/S/D held as the way turns.</summary>
    private sealed class ArrowFollower(GameWorld world)
    {
        private readonly bool[] _held = new bool[4];
        private static readonly Key[] Keys = [Key.W, Key.S, Key.A, Key.D];

        public void BeforeFrame(Runtime runtime)
        {
            var guide = world.Scene.FindObjectOfType<GateGuide>();
            var player = Gameplay.i?._player;
            Vector2 way = default;
            // Near enough, the pickup is at the monster's feet and the arrow gives way to it.
            var target = guide?.Target ?? Gameplay.i?.allElements.Where(Gameplay.i.IsPickupLeft)
                .MinBy(p => player is null ? 0f : Vector3.Distance(p.Transform.Position, player.Transform.Position));
            if (target is not null && player is not null)
            {
                var d = target.Transform.Position - player.Transform.Position;
                way = new Vector2(d.X, d.Z);
            }
            bool any = way.LengthSquared() > 0.01f;
            var dir = any ? Vector2.Normalize(way) : default;
            Hold(runtime, 0, any && dir.Y > 0.38f);
            Hold(runtime, 1, any && dir.Y < -0.38f);
            Hold(runtime, 2, any && dir.X < -0.38f);
            Hold(runtime, 3, any && dir.X > 0.38f);
        }

        private void Hold(Runtime runtime, int k, bool down)
        {
            if (_held[k] != down)
            {
                _held[k] = down;
                runtime.Input.Enqueue(down ? InputEvent.KeyDown(Keys[k]) : InputEvent.KeyUp(Keys[k]));
            }
        }
    }
}
