namespace Elemorph.Engine.Services;

/// <summary>
/// The desktop stand-in for the social service: initialisation completes at once (and is
/// written to the event log once), and each app activation is written as an event.
/// </summary>
public sealed class EventLogSocialService(EventLog log) : ISocialService
{
    /// <inheritdoc/>
    public bool IsInitialized { get; private set; }

    /// <inheritdoc/>
    public void Initialize(Action? onInitComplete, Action<bool>? onHideGame = null, string? authResponse = null)
    {
        // The auth response is a credential of the phone platform; it is never written anywhere.
        if (!IsInitialized)
        {
            IsInitialized = true;
            log.Append("init", ("service", "social"));
        }
        onInitComplete?.Invoke();
    }

    /// <inheritdoc/>
    public void ActivateApp() => log.Append("activation");
}
