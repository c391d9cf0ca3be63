using Elemorph.Engine.Scenes;

namespace Elemorph.Game;

/// <summary>
/// What one run of the game keeps across its scene loads, in the run's slots rather than in
/// statics, so two runs in one process (tests side by side, a tool beside the game) never see
/// each other's. The design's static accessors (<c>Gameplay.CurrentLevel</c>, <c>Gameplay.i</c>
/// and the like) read the current run's.
/// </summary>
internal sealed class GameRun
{
    /// <summary>The row being played (0 is the first row); <c>Gameplay.CurrentLevel</c>.</summary>
    public int Row;

    /// <summary>Whether the social service was started (by the first <c>Analytics</c>).</summary>
    public bool SocialStarted;

    /// <summary>Whether the analytics service was started (by the first <c>StatsScript</c>).</summary>
    public bool AnalyticsStarted;

    /// <summary>Whether the ad service was started (by the first <c>AdsInitializer</c>).</summary>
    public bool AdsStarted;

    /// <summary>The state of the run current on this thread; throws outside any run, where a read would be another run's or none.</summary>
    public static GameRun Current => Slots("the game's per-run state").GetOrAdd<GameRun>();

    /// <summary>The current run's slots; throws, naming what was wanted, when no run is current.</summary>
    public static SlotStore Slots(string what) =>
        CurrentRun.Slots ?? throw new InvalidOperationException($"{what} was read outside a run: enter the runtime first (runtime.Enter()).");
}
