/*
 * Sets up one headless play of the game: a seeded runtime with the game's scenes registered, a
 * host around it and the entry scene loaded, leaving the caller to step Host.
 */
using Elemorph.Engine.Hosting;
using Elemorph.Engine.Random;
using Elemorph.Engine.Storage;
using Elemorph.Game.Autoplay;
using Elemorph.Game.Content;

namespace Elemorph.Bench;

/// <summary>A headless run of the real game with the bot playing, for the game-level benchmarks.</summary>
internal sealed class GameRun : IDisposable
{
    private static GameContent? _content;

    public GameRun(ulong seed = 1, bool bot = true, ISettingsStore? settings = null)
    {
        // The first run reads the files; later runs in the process reuse that content.
        _content ??= GameContent.Load(GameContent.LocateDirectory());
        Runtime = new Runtime(new RuntimeOptions { Random = new GameRandom(seed), Settings = settings });
        GameScenes.Register(Runtime, _content);
        Host = new HeadlessHost(Runtime);
        if (bot)
        {
            Bot = new AutoplayBot();
            Host.BeforeFrame = Bot.BeforeFrame;
        }
        Runtime.Scenes.LoadNow(GameScenes.Entry);
    }

    public Runtime Runtime { get; }

    public HeadlessHost Host { get; }

    /// <summary>
    /// Null when the run was made without the bot.
    /// </summary>
    public AutoplayBot? Bot { get; }

    public void Dispose() => Host.Dispose();
}
