/*
 * Lets tests step the engine frame by frame without a window and see which component hooks ran.
 * TestRuntime registers two scenes, loads the first, and only then makes the host that runs the
 * frames and is disposed at the end. A Probe added to an object writes one line for each hook.
 */
using Elemorph.Engine.Hosting;
using Elemorph.Engine.Random;
using Elemorph.Engine.Scenes;

namespace Elemorph.Engine.Tests.Support;

/// <summary>A seeded runtime with one empty scene registered and loaded, stepped by a headless host.</summary>
public sealed class TestRuntime : IDisposable
{
    public TestRuntime(Action<Scene>? build = null, ulong seed = 1)
    {
        Runtime = new Runtime(new RuntimeOptions { Random = new GameRandom(seed) });
        Runtime.Scenes.Register(0, "test", s => build?.Invoke(s));
        Runtime.Scenes.Register(1, "other", _ => { });
        Scene = Runtime.Scenes.LoadNow(0);
        Host = new HeadlessHost(Runtime);
    }

    public Runtime Runtime { get; }

    public Scene Scene { get; private set; }

    public HeadlessHost Host { get; }

    /// <summary>
    /// Asks the runtime each time and so follows a scene change, while Scene stays the one loaded
    /// at construction. Create uses the active one.
    /// </summary>
    public Scene Active => Runtime.Scenes.Active;

    public SceneObject Create(string name, Transform? parent = null) => new(Runtime.Scenes.Active, name, parent);

    public void Frames(int n) => Host.RunFrames(n);

    public void Dispose() => Host.Dispose();
}

/// <summary>Records every hook it receives into a shared journal.</summary>
public class Probe : Component
{
    /// <summary>
    /// Each probe starts with its own list; assign one list to several probes to see their hooks in
    /// order.
    /// </summary>
    public List<string> Journal { get; set; } = [];

    public string Label { get; set; } = "p";

    protected internal override void OnCreated() => Journal.Add($"{Label}.created");

    protected internal override void OnEnable() => Journal.Add($"{Label}.enable");

    protected internal override void OnDisable() => Journal.Add($"{Label}.disable");

    protected internal override void OnStart() => Journal.Add($"{Label}.start");

    protected internal override void OnUpdate() => Journal.Add($"{Label}.update");

    protected internal override void OnLateUpdate() => Journal.Add($"{Label}.late");

    protected internal override void OnDestroyed() => Journal.Add($"{Label}.destroyed");
}
