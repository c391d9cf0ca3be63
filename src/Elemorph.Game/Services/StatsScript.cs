using Elemorph.Engine.Scenes;
using Elemorph.Engine.Services;

namespace Elemorph.Game.Services;

/// <summary>Starts the analytics service, once per run.</summary>
public sealed class StatsScript : Component
{
    internal static object? StartedFor;

    protected override void OnCreated()
    {
        if (ReferenceEquals(StartedFor, Runtime))
        {
            return;
        }
        StartedFor = Runtime;
        this.Analytics.Initialize();
    }
}
