namespace Elemorph.Engine.Services;

/// <summary>The social service: initialisation and app activations.</summary>
public interface ISocialService
{
    bool IsInitialized { get; }

    void Initialize(Action? onInitComplete, Action<bool>? onHideGame = null, string? authResponse = null);

    void ActivateApp();
}
