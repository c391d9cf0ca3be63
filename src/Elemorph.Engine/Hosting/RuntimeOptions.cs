using Elemorph.Engine.Audio;
using Elemorph.Engine.Diagnostics;
using Elemorph.Engine.Random;
using Elemorph.Engine.Services;
using Elemorph.Engine.Storage;

namespace Elemorph.Engine.Hosting;

/// <summary>What a host hands to a new runtime; anything left unset gets a harmless default.</summary>
public sealed class RuntimeOptions
{
    /// <summary>The random generator; unseeded when none is given.</summary>
    public IRandom? Random { get; init; }

    /// <summary>The stored settings; in memory when none are given.</summary>
    public ISettingsStore? Settings { get; init; }

    /// <summary>Whether progress is being saved; by default the settings store's own answer, if it gives one.</summary>
    public ISaveStatus? SaveStatus { get; init; }

    /// <summary>The sound device; silent when none is given.</summary>
    public IAudioBackend? Audio { get; init; }

    /// <summary>The ad service; a silent stand-in when none is given.</summary>
    public IAdService? Ads { get; init; }

    /// <summary>The analytics service; a silent stand-in when none is given.</summary>
    public IAnalyticsService? Analytics { get; init; }

    /// <summary>The social service; a stand-in that never initialises when none is given.</summary>
    public ISocialService? Social { get; init; }

    /// <summary>The vibration service; a silent stand-in when none is given.</summary>
    public IVibrationService? Vibration { get; init; }

    /// <summary>The platform the game believes it runs on.</summary>
    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Desktop;

    /// <summary>Echo log lines to the console (the app does; tests read the sink instead).</summary>
    public bool EchoLog { get; init; }

    /// <summary>The log to write to, shared with the rest of the app; when set, <see cref="EchoLog"/> is left to its owner.</summary>
    public LogSink? Log { get; init; }
}
