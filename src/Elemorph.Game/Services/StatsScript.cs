/*
 * Starts analytics when the component is created, using a flag on the GameRun from Slots so that
 * later instances sharing that GameRun return early.
 */
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Services;

namespace Elemorph.Game.Services;

/// <summary>Starts the analytics service, once per run.</summary>
public sealed class StatsScript : Component
{
    protected override void OnCreated()
    {
        var run = Slots.GetOrAdd<GameRun>();
        if (run.AnalyticsStarted)
        {
            return;
        }
        run.AnalyticsStarted = true;
        this.Analytics.Initialize();
    }
}
