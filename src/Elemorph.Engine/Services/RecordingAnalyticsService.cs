namespace Elemorph.Engine.Services;

/// <summary>An analytics service for tests: records calls in order, e.g. <c>"ProgressionEvent(Complete, 3)"</c>.</summary>
public sealed class RecordingAnalyticsService : IAnalyticsService
{
    public List<string> Calls { get; } = [];

    public int InitializeCount { get; private set; }

    public List<(ProgressionStatus Status, string Progression)> Progressions { get; } = [];

    public void Initialize()
    {
        InitializeCount++;
        Calls.Add("Initialize()");
    }

    public void ProgressionEvent(ProgressionStatus status, string progression)
    {
        Progressions.Add((status, progression));
        Calls.Add($"ProgressionEvent({status}, {progression})");
    }
}
