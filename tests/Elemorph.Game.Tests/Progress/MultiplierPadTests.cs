/*
 * Checks that touching a multiplier pad sets the level's multiplier and that a high one also sends
 * a gift. Pads adds pads to a running level, Touch moves the player onto one and off again, and
 * the tests read FlowDriver.Reward and, after the win and the claim, the stored total. The player
 * has to leave a pad before the next touch, so that contacts stay separate.
 */
using System.Numerics;
using Elemorph.Engine.Rendering;
using Elemorph.Engine.Scenes;
using Elemorph.Game.Content;
using Elemorph.Game.Players;
using Elemorph.Game.Progress;
using Elemorph.Game.Tests.Support;

namespace Elemorph.Game.Tests.Progress;

public class MultiplierPadTests
{
    /// <summary>Pads laid out away from the level, far enough apart that one touch is one pad.</summary>
    private static List<SceneObject> Pads(GameWorld world, params int[] values)
    {
        var holder = new SceneObject(world.Scene, "TestPads");
        holder.Transform.Position = new Vector3(0, 0, -60f);
        var pads = new List<SceneObject>();
        for (int k = 0; k < values.Length; k++)
        {
            // Pads stand at z -60, -70, -80 and so on. Touch leaves the player 5 units further
            // along z, halfway between two pads and clear of both.
            pads.Add(Catalog.MultiplierPad(world.Scene, holder.Transform, values[k], new Vector3(0, 0, -k * 10f), Color.White));
        }
        world.Step();
        return pads;
    }

    /// <summary>Puts the monster on the pad for a few physics steps, then clear of every pad.</summary>
    private static void Touch(GameWorld world, Player player, SceneObject pad)
    {
        // Moving the transform does nothing by itself: the contact is noticed in the physics steps
        // that follow, so both positions need steps.
        player.Transform.Position = pad.Transform.Position + new Vector3(0, 0.5f, 0);
        world.Step(4);
        player.Transform.Position = pad.Transform.Position + new Vector3(0, 0.5f, 5f);
        world.Step(4);
    }

    [Fact]
    public void The_last_pad_touched_sets_the_multiplier_not_the_largest()
    {
        using var world = FlowDriver.Start(row: 3);
        var pads = Pads(world, 2, 5, 3);
        Assert.Equal(["X2", "X5", "X3"], pads.Select(p => p.GetComponent<MultiplierScript>()!.txt!.Value));
        var player = world.Scene.FindObjectOfType<Player>()!;
        var seen = new List<int>();
        foreach (var pad in pads)
        {
            Touch(world, player, pad);
            seen.Add(FlowDriver.Reward.MultiPly);
        }
        Assert.Equal([2, 5, 3], seen);
        // Counted before the claim, because the unlock fill records an 18 of its own.
        Assert.Equal(3, world.Vibration.Vibrations.Count(v => v == 18));
        Assert.False(FlowDriver.Reward.GotGift);

        world.Win();
        world.ToClaim();
        world.ClaimToNext();
        // 10 times the last multiplier, 3, makes 30; the largest would have made 50.
        Assert.Equal(30, world.Settings.GetInt("Reward", 0));
        Assert.Equal("X3", FlowDriver.Reward.MultiTxt!.Value);
    }

    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    [InlineData(12, true)]
    public void A_pad_above_nine_sends_the_gift(int value, bool gift)
    {
        using var world = FlowDriver.Start(row: 3);
        var pads = Pads(world, value);
        var player = world.Scene.FindObjectOfType<Player>()!;
        // Looked up before the touch, while the gift still has its authored parent.
        var giftBox = world.Scene.FindObjectOfType<enableGift>(includeInactive: true)!.GiftObj!;
        Touch(world, player, pads[0]);
        Assert.Equal(value, FlowDriver.Reward.MultiPly);
        Assert.Equal(gift, FlowDriver.Reward.GotGift);
        // The gift needs time to travel. Once it arrives it is a child of the player, at a quarter
        // of full size and one unit ahead.
        world.Seconds(1.5f);
        Assert.Equal(gift, ReferenceEquals(giftBox.Parent, player.Transform));
        if (gift)
        {
            Assert.Equal(0.25f, giftBox.LocalScale.X, 3);
            Assert.Equal(new Vector3(0, 0, 1), giftBox.LocalPosition);
        }
        world.Win();
        world.ToClaim();
        Assert.Equal(gift, FlowDriver.Reward.GiftPoints!.SceneObject.ActiveSelf);
        world.ClaimToNext();
        // A pad of 9 pays 90, while 12 pays 120 plus 100 for the gift, 220 in all.
        Assert.Equal(value * 10 + (gift ? 100 : 0), world.Settings.GetInt("Reward", 0));
    }
}
