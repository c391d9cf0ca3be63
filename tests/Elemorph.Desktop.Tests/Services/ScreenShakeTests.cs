using Elemorph.Desktop.Services;
using Elemorph.Engine.Hosting;
using Elemorph.Engine.Random;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Storage;
using Elemorph.Game.Autoplay;
using Elemorph.Game.Content;
using Elemorph.Game.Level;

namespace Elemorph.Desktop.Tests.Services;

/// <summary>
/// The screen-shake switch over a bot-played level with the desktop's vibration (which shakes the
/// camera) and the game's own shakes and punches (evolution, hits, blasts, refusals).
/// </summary>
public class ScreenShakeTests
{
    private sealed class ShakenRun : IDisposable
    {
        private readonly RunScope _current;

        public ShakenRun(bool shake)
        {
            Runtime = new Runtime(new RuntimeOptions { Random = new GameRandom(3), Settings = new MemorySettingsStore(), Vibration = Vibration });
            Vibration.Runtime = Runtime;
            // As the settings screen sets it: stored, and read by everything from then on.
            Runtime.Preferences.SetScreenShake(shake);
            _current = Runtime.Enter();
            Host = new HeadlessHost(Runtime) { BeforeFrame = r => Bot.BeforeFrame(r) };
            GameScenes.Register(Runtime, GameContent.Load(GameContent.LocateDirectory()));
            Runtime.Scenes.LoadNow(GameScenes.Entry);
        }

        public DesktopVibrationService Vibration { get; } = new();

        public AutoplayBot Bot { get; } = new();

        public Runtime Runtime { get; }

        public HeadlessHost Host { get; }

        public int ShakenFrames { get; private set; }

        public int PunchedFrames { get; private set; }

        /// <summary>Plays until <paramref name="done"/>, counting the frames the camera was shaken or punched.</summary>
        public bool PlayUntil(Func<bool> done, float seconds) => Host.RunUntil(() =>
        {
            ShakenFrames += Runtime.Cameras.ShakeOffset != System.Numerics.Vector3.Zero ? 1 : 0;
            PunchedFrames += Runtime.Cameras.PunchOffset != 0f ? 1 : 0;
            return done();
        }, seconds);

        public void Dispose()
        {
            Host.Dispose();
            _current.Dispose();
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_switch_turns_every_shake_and_punch_off(bool shake)
    {
        using var run = new ShakenRun(shake);
        Assert.True(run.PlayUntil(() => Gameplay.i is { inIOZone: true }, 150f), $"the bot did not reach the arena ({run.Bot.Activity})");
        Assert.True(run.PlayUntil(() => Gameplay.i is { TotalRealEnemy: <= 0 }, 150f), $"the bot did not clear the arena ({run.Bot.Activity})");
        // Straight calls too: the vibration's stand-in and a long punch.
        run.Vibration.Vibrate(800);
        run.Runtime.Cameras.Punch(10f, 1f);
        run.PlayUntil(() => false, 0.3f);
        if (shake)
        {
            Assert.True(run.ShakenFrames > 30, $"only {run.ShakenFrames} shaken frames with the shake on");
            Assert.True(run.PunchedFrames > 10, $"only {run.PunchedFrames} punched frames with the shake on");
            // Turned off while one runs, the shake stops at once.
            run.Runtime.Preferences.SetScreenShake(false);
            run.Host.RunFrames(1);
            Assert.Equal(System.Numerics.Vector3.Zero, run.Runtime.Cameras.ShakeOffset);
            Assert.Equal(0f, run.Runtime.Cameras.PunchOffset);
            Assert.False(run.Runtime.Cameras.IsShaking);
        }
        else
        {
            Assert.Equal(0, run.ShakenFrames);
            Assert.Equal(0, run.PunchedFrames);
            Assert.False(run.Runtime.Cameras.IsShaking);
        }
        Assert.Equal(0, run.Runtime.ErrorCount);
    }
}
