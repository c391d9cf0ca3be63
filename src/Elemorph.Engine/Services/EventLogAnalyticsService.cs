namespace Elemorph.Engine.Services;

/// <summary>The desktop stand-in for analytics: writes initialisation and progression events to the event log.</summary>
public sealed class EventLogAnalyticsService(EventLog log) : IAnalyticsService
{
    /// <inheritdoc/>
    public void Initialize() => log.Append("init", ("service", "analytics"));

    /// <inheritdoc/>
    public void ProgressionEvent(ProgressionStatus status, string progression) =>
        log.Append("progression", ("status", StatusName(status)), ("name", progression));

    private static string StatusName(ProgressionStatus status) => status switch
    {
        ProgressionStatus.Start => "start",
        ProgressionStatus.Complete => "complete",
        ProgressionStatus.Fail => "fail",
        _ => status.ToString().ToLowerInvariant(),
    };
}
