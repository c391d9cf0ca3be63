namespace Elemorph.Engine.Services;

/// <summary>What a progression event reports about a level.</summary>
public enum ProgressionStatus
{
    /// <summary>The level started.</summary>
    Start,
    /// <summary>The level was won.</summary>
    Complete,
    /// <summary>The level was lost.</summary>
    Fail,
}

/// <summary>The analytics service: initialisation and progression events.</summary>
public interface IAnalyticsService
{
    /// <summary>Starts the service; the game calls it once.</summary>
    void Initialize();

    /// <summary>Reports that the named progression (a level) started, was won or was lost.</summary>
    void ProgressionEvent(ProgressionStatus status, string progression);
}
