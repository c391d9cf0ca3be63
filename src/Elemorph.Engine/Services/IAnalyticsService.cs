namespace Elemorph.Engine.Services;

public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}

/// <summary>The analytics service: initialisation and progression events.</summary>
public interface IAnalyticsService
{
    void Initialize();

    void ProgressionEvent(ProgressionStatus status, string progression);
}
