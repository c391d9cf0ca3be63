using Elemorph.Engine.Animation;
using Elemorph.Engine.Audio;
using Elemorph.Engine.Cameras;
using Elemorph.Engine.Diagnostics;
using Elemorph.Engine.Input;
using Elemorph.Engine.Input.Scripts;
using Elemorph.Engine.Navigation;
using Elemorph.Engine.Particles;
using Elemorph.Engine.Random;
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
/// <para>
/// The frame, in order: the queued input events are applied (and recorded); input goes to the user interface; first-frame hooks of new components;
/// every update hook; timed routines and delayed destroys; tweens; path-finding agents; physics
/// with trigger entries; every after-update hook; animators and their events; particles;
/// virtual cameras; then a scene load asked for during the frame takes effect.
/// </para>
/// </summary>
public sealed class Runtime : IDisposable
{
    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Log = options.Log ?? new LogSink { EchoToConsole = options.EchoLog };
        Random = options.Random ?? GameRandom.Unseeded();
        Settings = options.Settings ?? new MemorySettingsStore();
        SaveStatus = options.SaveStatus ?? Settings as ISaveStatus ?? AlwaysSaved.Instance;
        Audio = options.Audio ?? new NullAudioBackend();
        Ads = options.Ads ?? new NullAdService();
        Analytics = options.Analytics ?? new NullAnalyticsService();
        Social = options.Social ?? new NullSocialService();
        Vibration = options.Vibration ?? new NullVibrationService();
        Platform = options.Platform;
        Input = new InputState(Screen);
        Components = new ComponentRegistry(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        Tweens = new TweenManager(this);
        Animators = new AnimatorSystem(this);
        Particles = new ParticleSystems(this);
        Cameras = new CameraSystem(this);
        Ui = new UiSystem(this);
        Navigation = new NavigationSystem(this);
    }

    public FrameClock Clock { get; } = new();

    public LogSink Log { get; }

    public IRandom Random { get; set; }

    public ISettingsStore Settings { get; }

    /// <summary>How saving the stored settings stands, for the game to tell the player; it never touches a file itself.</summary>
    public ISaveStatus SaveStatus { get; }

    public IAudioBackend Audio { get; }

    public IAdService Ads { get; }

    public IAnalyticsService Analytics { get; }

    public ISocialService Social { get; }

    public IVibrationService Vibration { get; }

    public RuntimePlatform Platform { get; }

    public ScreenInfo Screen { get; } = new();

    public InputState Input { get; }

    /// <summary>Writes every frame's input to a script while set (the app's --record).</summary>
    public InputRecorder? Recorder { get; set; }

    public ComponentRegistry Components { get; }

    public RoutineScheduler Routines { get; }

    public SceneManager Scenes { get; }

    public TweenManager Tweens { get; }

    public AnimatorSystem Animators { get; }

    public ParticleSystems Particles { get; }

    public CameraSystem Cameras { get; }

    public UiSystem Ui { get; }

    public NavigationSystem Navigation { get; }

    /// <summary>Hooks that threw so far (each is logged with object and component).</summary>
    public int ErrorCount { get; internal set; }

    /// <summary>Raised after a scene has been unloaded, before the next is built.</summary>
    public event Action<Scene>? SceneUnloaded;

    internal void OnSceneUnloaded(Scene scene) => SceneUnloaded?.Invoke(scene);

    /// <summary>Runs one frame covering <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void Frame(float realDeltaSeconds)
    {
        // Input first: a focus or hold event decides whether this frame's game time stands still.
        Input.BeginFrame(this);
        Recorder?.RecordFrame(this);
        Clock.Advance(realDeltaSeconds);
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
        Clock.HostPaused = paused;
        Components.DispatchApplicationPause(paused);
    }

    public void Dispose()
    {
        Scenes.Active.Unload();
        Scenes.Persistent.Unload();
    }
}
