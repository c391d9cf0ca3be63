using Elemorph.Engine.Animation;
using Elemorph.Engine.Audio;
using Elemorph.Engine.Cameras;
using Elemorph.Engine.Diagnostics;
using Elemorph.Engine.Input;
using Elemorph.Engine.Input.Scripts;
using Elemorph.Engine.Navigation;
using Elemorph.Engine.Particles;
using Elemorph.Engine.Physics;
using Elemorph.Engine.Random;
using Elemorph.Engine.Rendering;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Services;
using Elemorph.Engine.Storage;
using Elemorph.Engine.Time;
using Elemorph.Engine.Tweening;
using Elemorph.Engine.Ui;

namespace Elemorph.Engine.Hosting;

/// <summary>
/// Everything one run of the game shares: the scenes, the frame loop and clock, the services.
/// A host (headless or desktop) owns one runtime and calls <see cref="Frame"/> with a fixed step.
/// The runtime composes the engine: each system gets the few services it uses, and this is the
/// only type that knows them all.
/// <para>
/// The frame, in order: the queued input events are applied (and recorded); input goes to the user interface; first-frame hooks of new components;
/// every update hook; timed routines and delayed destroys; tweens; path-finding agents; physics
/// with trigger entries; every after-update hook; animators and their events; particles;
/// virtual cameras; then a scene load asked for during the frame takes effect.
/// </para>
/// <para>
/// While a frame, a scene build or a host's entry point runs, the runtime is <see cref="Current"/>
/// on its thread, so the game's static accessors find their own run's state in <see cref="Slots"/>.
/// </para>
/// </summary>
public sealed class Runtime : IDisposable
{
    private readonly SceneContext _context;

    /// <summary>Builds a run from what the host hands over; anything left unset gets a harmless default.</summary>
    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Log = options.Log ?? new LogSink { EchoToConsole = options.EchoLog };
        Errors = new CaughtErrors(Log);
        Settings = options.Settings ?? new MemorySettingsStore();
        SaveStatus = options.SaveStatus ?? Settings as ISaveStatus ?? AlwaysSaved.Instance;
        Audio = options.Audio ?? new NullAudioBackend();
        Ads = options.Ads ?? new NullAdService();
        Analytics = options.Analytics ?? new NullAnalyticsService();
        Social = options.Social ?? new NullSocialService();
        Vibration = options.Vibration ?? new NullVibrationService();
        Platform = options.Platform;
        Preferences.Load(Settings, Log);
        Input = new InputState(Screen, Clock, SetApplicationPaused);
        Routines = new RoutineScheduler(Clock);
        Components = new ComponentRegistry(Clock, Routines, Errors);
        _context = new SceneContext(this, Clock, Routines, Components, Log, options.Random ?? GameRandom.Unseeded(), Settings, SaveStatus);
        Scenes = _context.Scenes;
        Tweens = new TweenManager(Clock, Errors);
        Animators = new AnimatorSystem(Clock);
        Particles = new ParticleSystems(Clock);
        // Every shake and punch asks the player's screen-shake choice, the vibration's stand-in included.
        Cameras = new CameraSystem(Clock, Scenes) { ShakeAllowed = () => Preferences.ScreenShake };
        var joysticks = new JoystickSet();
        Ui = new UiSystem(Screen, Input, joysticks);
        Navigation = new NavigationSystem(Clock);

        // What components reach through the accessors of the folders above the scenes.
        var services = _context.Services;
        services.Set(Screen);
        services.Set(Input);
        services.Set(joysticks);
        services.Set(Tweens);
        services.Set(Animators);
        services.Set(Particles);
        services.Set(Cameras);
        services.Set(Ui);
        services.Set(Navigation);
        services.Set(Audio);
        services.Set(Ads);
        services.Set(Analytics);
        services.Set(Social);
        services.Set(Vibration);
        services.Set(Preferences);
        services.Set(HostRequests);
    }

    /// <summary>The runtime whose frame, scene build or host call is going on on this thread; null outside any.</summary>
    public static Runtime? Current => SceneContext.Current?.Owner as Runtime;

    /// <summary>The run's own state by type, for what would otherwise be a static of the game.</summary>
    public SlotStore Slots => _context.State;

    /// <summary>The frame clock: game and real time, the time scale, the host's pause.</summary>
    public FrameClock Clock { get; } = new();

    /// <summary>Where the run's log lines go.</summary>
    public LogSink Log { get; }

    /// <summary>The run's random generator; replace it before the first frame to script a run.</summary>
    public IRandom Random
    {
        get => _context.Random;
        set => _context.Random = value;
    }

    /// <summary>The player's stored settings and progress.</summary>
    public ISettingsStore Settings { get; }

    /// <summary>How saving the stored settings stands, for the game to tell the player; it never touches a file itself.</summary>
    public ISaveStatus SaveStatus { get; }

    /// <summary>The sound device (silent in the headless host).</summary>
    public IAudioBackend Audio { get; }

    /// <summary>The ad mediation service.</summary>
    public IAdService Ads { get; }

    /// <summary>The analytics service.</summary>
    public IAnalyticsService Analytics { get; }

    /// <summary>The social platform service.</summary>
    public ISocialService Social { get; }

    /// <summary>The device's vibration.</summary>
    public IVibrationService Vibration { get; }

    /// <summary>The player's accessibility choices (screen shake, colour-blind palette, text size).</summary>
    public PlayerPreferences Preferences { get; } = new();

    /// <summary>What the game asks of the host's own screens (the settings screen from the title).</summary>
    public HostRequests HostRequests { get; } = new();

    /// <summary>The platform the run is on.</summary>
    public RuntimePlatform Platform { get; }

    /// <summary>The size of the surface the run draws on; the headless host keeps a portrait 540x960.</summary>
    public ScreenInfo Screen { get; } = new();

    /// <summary>The run's input, fed with events by whoever drives the run.</summary>
    public InputState Input { get; }

    /// <summary>Writes every frame's input to a script while set (the app's --record).</summary>
    public InputRecorder? Recorder { get; set; }

    /// <summary>The component lifecycle of every scene.</summary>
    public ComponentRegistry Components { get; }

    /// <summary>The timed routines of every component.</summary>
    public RoutineScheduler Routines { get; }

    /// <summary>The scenes: registration, loading, the active scene and the kept one.</summary>
    public SceneManager Scenes { get; }

    /// <summary>The run's tweens.</summary>
    public TweenManager Tweens { get; }

    /// <summary>The run's animators.</summary>
    public AnimatorSystem Animators { get; }

    /// <summary>The run's particle effects.</summary>
    public ParticleSystems Particles { get; }

    /// <summary>The main camera, the live virtual camera, blends and shake.</summary>
    public CameraSystem Cameras { get; }

    /// <summary>Canvases, layout and pointer routing of the user interface.</summary>
    public UiSystem Ui { get; }

    /// <summary>The run's path-finding agents and surfaces.</summary>
    public NavigationSystem Navigation { get; }

    /// <summary>The exceptions of game code the frame caught, logged and counted.</summary>
    public CaughtErrors Errors { get; }

    /// <summary>Hooks that threw so far (each is logged with object and component).</summary>
    public int ErrorCount => Errors.Count;

    /// <summary>Raised after a scene has been unloaded, before the next is built.</summary>
    public event Action<Scene>? SceneUnloaded
    {
        add => Scenes.SceneUnloaded += value;
        remove => Scenes.SceneUnloaded -= value;
    }

    /// <summary>Makes this runtime <see cref="Current"/> on the calling thread until the returned scope is disposed (tests, tools and hosts outside a frame).</summary>
    public RunScope Enter() => _context.Enter();

    /// <summary>Runs one frame covering <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void Frame(float realDeltaSeconds)
    {
        using var current = _context.Enter();
        // Input first: a focus or hold event decides whether this frame's game time stands still.
        Input.BeginFrame();
        Recorder?.RecordFrame(Clock.FrameCount, Screen, Input);
        Clock.Advance(realDeltaSeconds);
        // The player's text size holds for the whole frame, its layout and its drawing.
        Ui.TextScale = Preferences.TextScale;
        Ui.ProcessInput();
        Components.RunStarts();
        Components.RunUpdates();
        Routines.Resume();
        Components.RunDelayedDestroys();
        Tweens.Advance();
        Navigation.Step();
        StepPhysics();
        Components.RunLateUpdates();
        Animators.Sample();
        Particles.Simulate();
        Cameras.Resolve();
        Audio.Update();
        Components.Compact();
        Scenes.ApplyPending();
        Input.EndFrame();
    }

    private void StepPhysics()
    {
        float dt = Clock.DeltaTime;
        Scenes.Active.PhysicsIfCreated?.Step(dt);
        Scenes.Persistent.PhysicsIfCreated?.Step(dt);
    }

    /// <summary>The application lost or regained the foreground: pauses game time and tells the components.</summary>
    public void SetApplicationPaused(bool paused)
    {
        using var current = _context.Enter();
        Clock.HostPaused = paused;
        Components.DispatchApplicationPause(paused);
    }

    /// <summary>Ends the run: every object of both scenes is destroyed, with its hooks.</summary>
    public void Dispose()
    {
        using var current = _context.Enter();
        Scenes.Active.Unload();
        Scenes.Persistent.Unload();
    }
}
