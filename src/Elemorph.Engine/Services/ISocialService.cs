namespace Elemorph.Engine.Services;

/// <summary>The social service: initialisation and app activations.</summary>
public interface ISocialService
{
    /// <summary>Whether initialisation has completed.</summary>
    bool IsInitialized { get; }

    /// <summary>Starts the service.</summary>
    /// <param name="onInitComplete">Called once initialisation has completed.</param>
    /// <param name="onHideGame">Called, with a flag, when the platform's own interface hides the game or shows it again.</param>
    /// <param name="authResponse">The platform's credential, if any; never stored or logged.</param>
    void Initialize(Action? onInitComplete, Action<bool>? onHideGame = null, string? authResponse = null);

    /// <summary>Reports that the app came to the foreground.</summary>
    void ActivateApp();
}
