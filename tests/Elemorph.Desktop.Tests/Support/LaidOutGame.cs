using Elemorph.Desktop.Services;
using Elemorph.Engine.Hosting;
using Elemorph.Engine.Input;
using Elemorph.Engine.Random;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Storage;
using Elemorph.Engine.Ui;
using Elemorph.Game.Autoplay;
using Elemorph.Game.Content;
using Elemorph.Game.Presentation;

namespace Elemorph.Desktop.Tests.Support;

/// <summary>
/// The game as the desktop runs it, without a window: house ads, the host's pause panel, the level
/// scene loaded. <see cref="Check"/> turns the window through every shape and lists the layout
/// faults of what shows, with the ads' rects and the open pause panel's boxes.
/// </summary>
internal sealed class LaidOutGame : IDisposable
{
    /// <summary>Phone portrait, the reference, desktop landscape, full HD both ways, and a very tall and a very wide window.</summary>
    public static readonly (int Width, int Height)[] Windows = [(360, 640), (540, 960), (1280, 720), (1920, 1080), (1080, 1920), (540, 1600), (2560, 1080)];

    private readonly List<UiBox> _boxes = [];
    private readonly RunScope _current;
    private bool _holding;

    public LaidOutGame(ISettingsStore store)
    {
        var content = GameContent.Load(GameContent.LocateDirectory());
        Runtime = new Runtime(new RuntimeOptions { Random = new GameRandom(4), Ads = Ads, Settings = store });
        Runtime.Input.HostInterface = Ads.FeedPointer;
        // The test reads the game's per-run accessors between frames, so the run stays current.
        _current = Runtime.Enter();
        Pause = new PausePanel(Runtime);
        Settings = new SettingsPanel(Runtime, new VideoSettings(), Pause, game: new GameCommands(() => { }, () => { }, () => Game.Level.StoredProgress.Describe(Runtime.Settings)));
        Host = new HeadlessHost(Runtime) { BeforeFrame = BeforeFrame };
        GameScenes.Register(Runtime, content);
        Runtime.Scenes.LoadNow(GameScenes.Entry);
        Assert.True(Host.RunUntil(() => Runtime.Scenes.Active.BuildIndex == GameScenes.Level, 3f), "the level did not load");
        Host.RunSeconds(1f);
    }

    public Runtime Runtime { get; }

    public HeadlessHost Host { get; }

    public HouseAdService Ads { get; } = new();

    public PausePanel Pause { get; }

    public SettingsPanel Settings { get; }

    public AutoplayBot? Bot { get; set; }

    /// <summary>A player's hands: queues their input before every frame.</summary>
    public Action<Runtime>? Hands { get; set; }

    /// <summary>Screens times windows checked so far.</summary>
    public int Checked { get; private set; }

    public System.Numerics.Vector2 Centre => new(Runtime.Screen.Width * 0.5f, Runtime.Screen.Height * 0.45f);

    public Text Notice => Runtime.Scenes.FindObjectOfType<SaveNotice>()!.label!;

    // What the desktop host does each frame: the ads follow the window, and the open pause panel holds the game.
    private void BeforeFrame(Runtime runtime)
    {
        Ads.Update(1f / 60f, runtime.Screen.Width, runtime.Screen.Height, runtime.Ui.ReferenceScale);
        bool hold = Pause.IsOpen || Settings.IsOpen || Ads.HoldsGame;
        if (hold != _holding)
        {
            _holding = hold;
            runtime.Input.Enqueue(InputEvent.Hold(hold));
        }
        Hands?.Invoke(runtime);
        Bot?.BeforeFrame(runtime);
    }

    /// <summary>Turns the window through every shape and adds what is wrong with the screen in each to <paramref name="problems"/>.</summary>
    public void Check(string screen, List<string> problems, Action<int, int, List<UiBox>>? inspect = null)
    {
        var bot = Bot;
        Bot = null;
        int width = Runtime.Screen.Width;
        int height = Runtime.Screen.Height;
        foreach (var (w, h) in Windows)
        {
            Runtime.Screen.Resize(w, h);
            Host.RunFrames(2);
            _boxes.Clear();
            UiBoxes.CollectWorld(Runtime.Ui, Project, _boxes);
            UiBoxes.Collect(Runtime.Ui, _boxes);
            if (Ads.BannerVisible)
            {
                _boxes.Add(new UiBox(UiBoxKind.Reserved, "the banner", Ads.BannerRect));
            }
            if (Ads.MRecVisible)
            {
                _boxes.Add(new UiBox(UiBoxKind.Reserved, "the medium rectangle", Ads.MRecRect));
            }
            if (Pause.IsOpen)
            {
                // The panel dims the whole window behind it.
                _boxes.Add(new UiBox(UiBoxKind.Cover, "the pause dim", new Rect(0, 0, w, h)));
                Pause.CollectBoxes(_boxes, Runtime.Ui.TextMeasure);
            }
            if (Settings.IsOpen)
            {
                _boxes.Add(new UiBox(UiBoxKind.Cover, "the settings dim", new Rect(0, 0, w, h)));
                Settings.CollectBoxes(_boxes, Runtime.Ui.TextMeasure);
            }
            int before = problems.Count;
            UiBoxes.Check(_boxes, w, h, problems);
            for (int i = before; i < problems.Count; i++)
            {
                problems[i] = $"{screen} at {w}x{h}: {problems[i]}";
            }
            Assert.Contains(_boxes, b => b.Kind == UiBoxKind.Text);
            inspect?.Invoke(w, h, _boxes);
            Checked++;
        }
        Runtime.Screen.Resize(width, height);
        Host.RunFrames(2);
        Bot = bot;
    }

    /// <summary>Where the main camera's view draws a world point, as the renderer finds it (it leaves out what lies far outside the view).</summary>
    public bool Project(System.Numerics.Vector3 world, out System.Numerics.Vector2 screen, out float depth, out float pixelsPerUnit)
    {
        var camera = Runtime.Cameras.Main;
        var viewport = camera?.WorldToViewportPoint(world) ?? default;
        screen = new System.Numerics.Vector2(viewport.X * Runtime.Screen.Width, viewport.Y * Runtime.Screen.Height);
        depth = viewport.Z;
        pixelsPerUnit = camera is null || depth <= 0.05f ? 0f : camera.Projection.M22 * Runtime.Screen.Height * 0.5f / depth;
        return pixelsPerUnit > 0f && MathF.Abs(viewport.X - 0.5f) <= 0.75f && MathF.Abs(viewport.Y - 0.5f) <= 0.75f;
    }

    /// <summary>The monster's own number among <paramref name="boxes"/>; a box with no path when it is not drawn.</summary>
    public static UiBox PlayerNumber(List<UiBox> boxes) =>
        boxes.FirstOrDefault(b => b.Kind == UiBoxKind.WorldText && b.Path.StartsWith("Player/PointLabel", StringComparison.Ordinal));

    public void Dispose()
    {
        _current.Dispose();
        Host.Dispose();
    }
}
