using Elemorph.Engine.Audio;
using Elemorph.Engine.Diagnostics;
using Elemorph.Engine.Random;
using Elemorph.Engine.Services;
using Elemorph.Engine.Storage;

namespace Elemorph.Engine.Hosting;

/// <summary>What a host hands to a new runtime; anything left unset gets a harmless default.</summary>
public sealed class RuntimeOptions
{
    public IRandom? Random { get; init; }

    public ISettingsStore? Settings { get; init; }

    /// <summary>Whether progress is being saved; by default the settings store's own answer, if it gives one.</summary>
    public ISaveStatus? SaveStatus { get; init; }

    public IAudioBackend? Audio { get; init; }

    public IAdService? Ads { get; init; }

    public IAnalyticsService? Analytics { get; init; }

    public ISocialService? Social { get; init; }

    public IVibrationService? Vibration { get; init; }

    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Desktop;

    /// <summary>Echo log lines to the console (the app does; tests read the sink instead).</summary>
    public bool EchoLog { get; init; }

    /// <summary>The log to write to, shared with the rest of the app; when set, <see cref="EchoLog"/> is left to its owner.</summary>
    public LogSink? Log { get; init; }
}
