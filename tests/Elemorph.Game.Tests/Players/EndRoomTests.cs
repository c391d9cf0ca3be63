/*
 * Checks the end-room walk, in which the monster spends its points while heading for a multiplier
 * pad and then wins. EndRoomTests uses a small scene with two pads: Cleared sets the state that
 * lets a walk begin, and Enter puts the monster on a pad to trigger it. The pad records its
 * multiplier in UnlockSystem, and the walk then drains Gameplay's points, shrinks the monster,
 * steps its stage back and sets won at zero. EndRoomStopTests reaches the same ending by letting a
 * bot play shipped levels. Call Cleared before Enter, because a pad entered earlier starts no
 * walk.
 */
using System.Numerics;
using Elemorph.Engine.Cameras;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Services;
using Elemorph.Engine.Random;
using Elemorph.Game.Autoplay;
using Elemorph.Game.Level;
using Elemorph.Game.Progress;
using Elemorph.Game.Tests.Support;

namespace Elemorph.Game.Tests.Players;

public class EndRoomTests
{
    /// <summary>
    /// Two multiplier pads (x5 on the way in, x10 farther on) and the end-room camera. There is no
    /// walkable surface, so the monster stays where it is and the walk ends when the points do.
    /// </summary>
    private sealed class EndRoom : IDisposable
    {
        public EndRoom()
        {
            Scene = new PlayerScene((scene, _) =>
            {
                Small = PlayerScene.Pad(scene, new Vector3(0f, 0f, 5f), 5);
                Big = PlayerScene.Pad(scene, new Vector3(4f, 0f, 12f), 10);
                Unlock = new SceneObject(scene, "UnlockSystem").AddComponent<UnlockSystem>();
                Unlock.nothing = true;
                SecondCam = new SceneObject(scene, "SecondCam").AddComponent<VirtualCamera>();
            });
        }

        public PlayerScene Scene { get; }

        public MultiplierScript Small { get; private set; } = null!;

        public MultiplierScript Big { get; private set; } = null!;

        public UnlockSystem Unlock { get; private set; } = null!;

        public VirtualCamera SecondCam { get; private set; } = null!;

        public int Points => Scene.Gameplay.TotalPoints;

        public bool Won => Scene.Gameplay.won;

        public void Enter(MultiplierScript pad)
        {
            // Stepping a frame away from the pads first makes each call a fresh arrival, even if
            // the monster was already standing on a pad.
            Scene.MoveTo(new Vector3(-20f, 0f, 0f));
            Scene.World.Step();
            Scene.MoveTo(pad.Transform.Position);
            Scene.World.Step();
        }

        /// <summary>All enemies gone, with this many points to spend.</summary>
        public void Cleared(int points)
        {
            // The flag is set directly, so no enemies need to be fought to open the walk.
            Scene.Gameplay.KilledAllEnemy = true;
            Scene.Gameplay.TotalPoints = points;
        }

        public void Dispose() => Scene.Dispose();
    }

    [Fact]
    public void A_pad_before_the_arena_is_cleared_records_its_multiplier_but_starts_no_walk()
    {
        using var e = new EndRoom();
        e.Scene.Gameplay.TotalPoints = 20;
        e.Enter(e.Small);
        Assert.Equal(5, e.Unlock.MultiPly);
        // The gift depends on the pad: x5 leaves it unset and x10 sets it.
        Assert.False(e.Unlock.GotGift);
        Assert.Contains(18, e.Scene.World.Vibration.Vibrations);
        e.Scene.World.Seconds(1f);
        Assert.False(e.Scene.Player.runningELRS);
        Assert.Equal(20, e.Points);

        e.Enter(e.Big);
        Assert.Equal(10, e.Unlock.MultiPly);
        Assert.True(e.Unlock.GotGift);
        Assert.False(e.Scene.Player.runningELRS);

        // The same pad that started nothing earlier starts the walk now, so the cleared flag makes
        // the difference.
        e.Cleared(20);
        e.Enter(e.Small);
        Assert.True(e.Scene.Player.runningELRS);
        Assert.Equal(5, e.Unlock.MultiPly);
    }

    [Fact]
    public void The_walk_heads_for_the_big_pad_spends_a_point_every_0_05_seconds_and_ends_in_the_win()
    {
        using var e = new EndRoom();
        var p = e.Scene.Player;
        float y = e.Scene.Position.Y;
        e.Cleared(40);
        e.Enter(e.Small);
        Assert.True(p.runningELRS);
        Assert.Equal(12, e.SecondCam.Priority);
        // The walk takes x and z from the x10 pad but keeps the monster's own height, even though
        // the x5 pad triggered it.
        Assert.Equal(new Vector3(4f, y, 12f), p.agent!.Destination);
        // The first point goes in the frame of entry. The other 39 at 0.05 seconds each take 1.95
        // seconds, which is the duration checked below.
        Assert.Equal(39, e.Points);

        double start = e.Scene.World.Runtime.Clock.PreciseTime;
        e.Scene.World.Seconds(1f);
        // One second spends about 20 of the 39 points, leaving 19, with one either way for frame
        // rounding.
        Assert.InRange(e.Points, 18, 20);
        Assert.False(e.Won);
        e.Scene.World.Until("the win", () => e.Won, 3f);
        double took = e.Scene.World.Runtime.Clock.PreciseTime - start;
        // The upper limit allows two frames of lateness, since spending can happen only on a
        // frame.
        Assert.InRange(took, 1.95 - 1e-3, 1.95 + 2 / 60.0);
        Assert.Equal(0, e.Points);
        Assert.True(p.isDead);
        // The agent is gone after the win, so nothing is left to carry the monster on.
        Assert.Null(p.agent);
        Assert.Equal(1, e.SecondCam.Priority);
        Assert.Single(e.Scene.World.Analytics.Progressions, x => x.Status == ProgressionStatus.Complete);

        // Frozen in the win: the joystick no longer moves the monster.
        var at = e.Scene.Position;
        e.Scene.Steer(0f, 1f);
        e.Scene.World.Step(10);
        Assert.Equal(at.X, e.Scene.Position.X, 4);
        Assert.Equal(at.Z, e.Scene.Position.Z, 4);

        // Pushed onto a pad after the win, the monster changes nothing of the reward.
        int multiplier = e.Unlock.MultiPly;
        // This is the x10 pad, which would have changed both the multiplier and the gift before
        // the win.
        e.Enter(e.Big);
        Assert.Equal(multiplier, e.Unlock.MultiPly);
        Assert.False(e.Unlock.GotGift);
    }

    [Fact]
    public void The_walk_shrinks_the_monster_toward_0_62_of_its_scale()
    {
        using var e = new EndRoom();
        var p = e.Scene.Player;
        p.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        e.Cleared(30);
        e.Enter(e.Small);
        float last = e.Scene.ScaleX;
        // Shrinking begins with the first point, in the frame of entry.
        Assert.True(last < 2f);
        while (!e.Won)
        {
            e.Scene.World.Step();
            // The scale may hold still between points but must not grow; the small margin absorbs
            // float rounding.
            Assert.True(e.Scene.ScaleX <= last + 1e-6f);
            last = e.Scene.ScaleX;
        }
        // 2 x 0.62 = 1.24, reached exactly at the win.
        Assert.Equal(new Vector3(1.24f), p.Transform.LocalScale);
    }

    [Fact]
    public void The_walk_steps_the_stage_back_below_the_recorded_point_totals()
    {
        using var e = new EndRoom();
        var p = e.Scene.Player;
        p.MonsterLevel = 2;
        // Setting MonsterLevel alone does not show the matching stage, so it is applied here
        // before the walk starts.
        p.EvolveStage();
        p.FirstEvoPoint = 12;
        p.SecondEvoPoint = 30;
        e.Cleared(40);
        e.Enter(e.Small);
        e.Scene.World.Until("30 points", () => e.Points == 30, 2f);
        // The stage drops strictly below the recorded total: 30 points still hold stage 2, and 29
        // brings stage 1. The same holds at 12 and 11 for the first evolution.
        Assert.Equal(2, p.MonsterLevel);
        e.Scene.World.Until("29 points", () => e.Points == 29, 1f);
        Assert.Equal(1, p.MonsterLevel);
        Assert.Same(p.MonsterStage[1], p.GetActiveAnim());
        // A total is reset to 0 once its stage has been lost.
        Assert.Equal(0, p.SecondEvoPoint);
        e.Scene.World.Until("12 points", () => e.Points == 12, 2f);
        Assert.Equal(1, p.MonsterLevel);
        e.Scene.World.Until("11 points", () => e.Points == 11, 1f);
        Assert.Equal(0, p.MonsterLevel);
        Assert.Same(p.MonsterStage[0], p.GetActiveAnim());
        Assert.Equal(0, p.FirstEvoPoint);
    }

    /// <summary>
    /// With one point, the entry frame spends it and nothing remains to wait for; with none, the
    /// walk must still finish and not go below zero.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void A_walk_with_one_point_or_none_ends_at_once_shrunk_to_0_62(int points)
    {
        using var e = new EndRoom();
        var p = e.Scene.Player;
        e.Cleared(points);
        e.Enter(e.Small);
        Assert.True(e.Won);
        Assert.Equal(0, e.Points);
        // The monster's scale is 0.9 before the walk, so it goes straight to 0.558. The NaN check
        // covers a shrink measured against a total of zero points.
        Assert.Equal(new Vector3(0.9f * 0.62f), p.Transform.LocalScale);
        Assert.False(float.IsNaN(e.Scene.ScaleX));
    }

    [Fact]
    public void The_walk_starts_once_and_without_a_big_pad_it_heads_for_the_origin()
    {
        using var e = new EndRoom();
        var p = e.Scene.Player;
        // With no pad worth 10 the walk has no target and falls back to the origin. The largest
        // remaining value, 9, is not taken instead.
        e.Big.MultiplierValue = 9;
        e.Cleared(40);
        e.Enter(e.Small);
        Assert.Equal(Vector3.Zero, p.agent!.Destination);
        e.Scene.World.Seconds(0.5f);
        int points = e.Points;
        e.Enter(e.Big);
        Assert.False(e.Unlock.GotGift);
        Assert.Equal(9, e.Unlock.MultiPly);
        // One routine only: a second would spend two points per wait.
        e.Scene.World.Seconds(0.5f);
        // Half a second at 0.05 seconds a point is about 10 points; two routines would spend about
        // 20.
        Assert.InRange(points - e.Points, 9, 11);
    }
}

/// <summary>The end of the end-room walk, reached by playing the shipped levels through the input.</summary>
public class EndRoomStopTests
{
    /// <summary>
    /// Each pair is a stored row and a random seed, so a run can be repeated.
    /// </summary>
    [Theory]
    [InlineData(0, 2026)]
    [InlineData(3, 5)]
    [InlineData(8, 9)]
    public void At_the_win_the_monster_stops_dead_and_no_later_pad_changes_the_reward(int row, int seed)
    {
        using var world = new GameWorld(new GameRandom((ulong)seed));
        world.Settings.SetInt(StoredKeys.CurrentLevel, row);
        world.StartGame();
        var bot = new AutoplayBot();
        // The bot acts before each frame, so the level is played through to the win without
        // scripted moves.
        world.Host.BeforeFrame = bot.BeforeFrame;
        world.Until("the win", () => Gameplay.i is { won: true }, 240f);
        var player = Gameplay.i!._player!;
        var unlock = UnlockSystem.i!;
        // Position and reward are captured as soon as the win is seen, to compare after two more
        // seconds of play.
        var at = player.Transform.Position;
        int multiplier = unlock.MultiPly;
        bool gift = unlock.GotGift;

        world.Seconds(2f);
        Assert.True(Vector3.Distance(at, player.Transform.Position) < 0.05f, $"the monster slid from {at} to {player.Transform.Position} after the win");
        Assert.Equal(multiplier, unlock.MultiPly);
        Assert.Equal(gift, unlock.GotGift);
        Assert.Equal(0, world.Runtime.ErrorCount);
    }
}
