namespace Elemorph.Engine.Services;

/// <summary>
/// A social service for tests: records calls; <see cref="IsInitialized"/> is set by the test, and
/// <see cref="CompleteInitialization"/> plays the end of an initialisation that was asked for.
/// </summary>
public sealed class RecordingSocialService : ISocialService
{
    private Action? _pendingInitComplete;

    /// <summary>Every call, in order.</summary>
    public List<string> Calls { get; } = [];

    /// <inheritdoc/>
    public bool IsInitialized { get; set; }

    /// <summary>When set, <see cref="Initialize"/> completes at once (sets the flag and calls back).</summary>
    public bool CompleteInitializeImmediately { get; set; }

    /// <summary>How many times the game asked to initialise.</summary>
    public int InitializeCount { get; private set; }

    /// <summary>How many app activations were reported.</summary>
    public int ActivationCount { get; private set; }

    /// <inheritdoc/>
    public void Initialize(Action? onInitComplete, Action<bool>? onHideGame = null, string? authResponse = null)
    {
        InitializeCount++;
        Calls.Add("Initialize()");
        _pendingInitComplete = onInitComplete;
        if (CompleteInitializeImmediately)
        {
            CompleteInitialization();
        }
    }

    /// <summary>Marks the service initialised and calls the callback given to <see cref="Initialize"/>; false when none is pending.</summary>
    public bool CompleteInitialization()
    {
        IsInitialized = true;
        var callback = _pendingInitComplete;
        _pendingInitComplete = null;
        callback?.Invoke();
        return callback is not null;
    }

    /// <inheritdoc/>
    public void ActivateApp()
    {
        ActivationCount++;
        Calls.Add("ActivateApp()");
    }
}
