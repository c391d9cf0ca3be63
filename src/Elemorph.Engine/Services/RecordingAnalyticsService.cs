namespace Elemorph.Engine.Services;

/// <summary>An analytics service for tests: records calls in order, e.g. <c>"ProgressionEvent(Complete, 3)"</c>.</summary>
public sealed class RecordingAnalyticsService : IAnalyticsService
{
    /// <summary>Every call, in order.</summary>
    public List<string> Calls { get; } = [];

    /// <summary>How many times the game initialised the service.</summary>
    public int InitializeCount { get; private set; }

    /// <summary>Every progression event, in order.</summary>
    public List<(ProgressionStatus Status, string Progression)> Progressions { get; } = [];

    /// <inheritdoc/>
    public void Initialize()
    {
        InitializeCount++;
        Calls.Add("Initialize()");
    }

    /// <inheritdoc/>
    public void ProgressionEvent(ProgressionStatus status, string progression)
    {
        Progressions.Add((status, progression));
        Calls.Add($"ProgressionEvent({status}, {progression})");
    }
}
