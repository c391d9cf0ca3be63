namespace Elemorph.Engine.Services;

/// <summary>
/// What the game asks of the host's own screens, which it cannot open itself (it knows nothing of
/// the window): the settings screen, from the title. A host without such screens ignores it.
/// </summary>
public sealed class HostRequests
{
    private bool _settingsAsked;

    /// <summary>The player pressed the game's settings button.</summary>
    public void AskForSettings() => _settingsAsked = true;

    /// <summary>True once for every ask since the last call.</summary>
    public bool TakeSettingsAsk()
    {
        bool asked = _settingsAsked;
        _settingsAsked = false;
        return asked;
    }
}
