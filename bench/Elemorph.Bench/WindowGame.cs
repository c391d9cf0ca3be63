using Elemorph.Desktop;
using Elemorph.Desktop.Services;
using Elemorph.Engine.Hosting;
using Elemorph.Engine.Random;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Storage;
using Elemorph.Game.Autoplay;
using Elemorph.Game.Content;
using Elemorph.Game.Level;

namespace Elemorph.Bench;

/// <summary>
/// The real game in a window with the bot playing and the frame cap off (one fixed step per drawn
/// frame), with the house ads on as a player has them: what the window benchmarks measure.
/// </summary>
internal sealed class WindowGame : IDisposable
{
    private static GameContent? _content;

    public WindowGame(int width, int height, ulong seed = 3)
    {
        string dir = GameContent.LocateDirectory();
        _content ??= GameContent.Load(dir);
        Runtime = new Runtime(new RuntimeOptions { Random = new GameRandom(seed), Settings = new MemorySettingsStore(), Ads = new HouseAdService() });
        GameScenes.Register(Runtime, _content);
        Bot = new AutoplayBot();
        Host = new DesktopHost(Runtime, new DesktopHostOptions
        {
            Width = width,
            Height = height,
            Unthrottled = true,
            DeviceInput = false,
            BeforeStep = Bot.BeforeFrame,
            Title = "Elemorph bench",
            FontDirectory = Path.Combine(dir, "fonts"),
        });
        Host.Open();
        // The bot and the arena test read the run's level controller between and before frames,
        // which a drawn frame alone does not make current: the game is the current run throughout.
        _current = Runtime.Enter();
        Runtime.Scenes.LoadNow(GameScenes.Entry);
    }

    private readonly RunScope _current;

    public Runtime Runtime { get; }

    public DesktopHost Host { get; }

    public AutoplayBot Bot { get; }

    /// <summary>The fight is on: the player is in the arena, enemies are left and the level is not won.</summary>
    public bool InArena => Runtime.Scenes.Active.BuildIndex == GameScenes.Level
        && Gameplay.i is { } g && g.IsAlive() && g.inIOZone && !g.won && g.Enemies.Count > 0;

    /// <summary>Plays drawn frames until the arena fight is on (then <paramref name="settle"/> frames more); false when it never came.</summary>
    public bool PlayToArena(float maxSeconds = 120f, int settle = 60)
    {
        while (Runtime.Clock.Time < maxSeconds)
        {
            Host.RunFrame(out _);
            if (InArena)
            {
                for (int i = 0; i < settle; i++)
                {
                    Host.RunFrame(out _);
                }
                return InArena;
            }
        }
        return false;
    }

    /// <summary>One simulation step with the bot, and no drawing.</summary>
    public void Step()
    {
        Bot.BeforeFrame(Runtime);
        Runtime.Frame(DesktopHost.Step);
    }

    public static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        int n = sorted.Count;
        return n == 0 ? double.NaN : n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) * 0.5;
    }

    public void Dispose()
    {
        Host.Dispose();
        _current.Dispose();
        Runtime.Dispose();
    }
}
