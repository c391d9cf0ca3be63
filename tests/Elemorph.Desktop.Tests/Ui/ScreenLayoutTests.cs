using Elemorph.Desktop.Services;
using Elemorph.Desktop.Tests.Support;
using Elemorph.Engine.Diagnostics;
using Elemorph.Engine.Hosting;
using Elemorph.Engine.Input;
using Elemorph.Engine.Random;
using Elemorph.Engine.Storage;
using Elemorph.Engine.Ui;
using Elemorph.Game.Autoplay;
using Elemorph.Game.Content;
using Elemorph.Game.Flow;
using Elemorph.Game.Level;
using Elemorph.Game.Presentation;
using Elemorph.Game.Progress;
using Elemorph.Game.Services;

namespace Elemorph.Desktop.Tests.Ui;

/// <summary>
/// Every screen of a level, reached as a player reaches it and with the house ads on, laid out in
/// windows of every shape: no two texts (measured as the font draws them) over each other, no
/// text or button cut off by the window, under an ad or half under a panel.
/// </summary>
[Collection(RunsAlone.Name)]
public class ScreenLayoutTests
{
    /// <summary>Phone portrait, the reference, desktop landscape, full HD both ways, and a very tall and a very wide window.</summary>
    public static readonly (int Width, int Height)[] Windows = [(360, 640), (540, 960), (1280, 720), (1920, 1080), (1080, 1920), (540, 1600), (2560, 1080)];

    /// <summary>
    /// The bot plays the first level from its intro to the reward, with a settings file the game
    /// could not read (so the line about unsaved progress shows throughout); the pause panel is
    /// opened in the arena. Intro, play, pause, the end panel with the reward to claim, the unlock
    /// filling and the next button are each checked in every window.
    /// </summary>
    [Fact]
    public void From_the_intro_to_the_next_button_every_screen_lays_out_in_every_window()
    {
        using var game = new LaidOutGame(BlockedStore());
        var problems = new List<string>();
        // The two element choices' names stand in the world ahead: each window shows them whole.
        game.Check("intro", problems, (w, h, boxes) =>
        {
            var choices = boxes.Where(b => b.Kind == UiBoxKind.WorldText && b.Path.Contains("Choise", StringComparison.Ordinal)).ToList();
            Assert.True(choices.Count == 2, $"{choices.Count} choice labels in view at {w}x{h}");
            foreach (var choice in choices)
            {
                Assert.True(UiBoxes.Inside(choice.Rect, new Rect(0, 0, w, h)), $"{choice.Name} {choice.Rect} is cut off at {w}x{h}");
            }
        });
        Assert.True(game.Notice.SceneObject.ActiveInHierarchy, "the line about unsaved progress does not show");

        game.Bot = new AutoplayBot();
        Assert.True(game.Host.RunUntil(() => Gameplay.i is { inIOZone: true }, 120f), $"the bot did not reach the arena ({game.Bot.Activity})");
        game.Host.RunSeconds(1f);
        game.Check("play", problems);
        game.Pause.Open();
        game.Check("pause", problems);
        game.Pause.Close();

        Assert.True(game.Host.RunUntil(() => UnlockSystem.i is { RewardUI.ActiveInHierarchy: true }, 240f), $"the bot did not win ({game.Bot.Activity})");
        game.Bot = null;
        var unlock = UnlockSystem.i!;
        game.Host.RunSeconds(1f);
        Assert.True(game.Ads.MRecVisible, "the medium rectangle is off");
        game.Check("win", problems);

        UiPointer.Tap(game.Host, unlock.claimButton!);
        Assert.True(game.Host.RunUntil(() => unlock.AwardBg!.ActiveInHierarchy && unlock.percentTxt!.Value != "0%", 10f), "the unlock did not start filling");
        game.Check("reward, filling", problems);
        var next = GameManagerScript.i!.NextButton!;
        Assert.True(game.Host.RunUntil(() => next.SceneObject.ActiveInHierarchy && next.Interactable, 10f), "the next button did not show");
        game.Host.RunSeconds(1f);
        game.Check("reward, next", problems);

        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.Equal(6 * Windows.Length, game.Checked);
        Assert.Equal(0, game.Runtime.ErrorCount);
    }

    /// <summary>A failure (the level's flow told of it, as a fatal bite tells it) shows the message and the retry button.</summary>
    [Fact]
    public void The_failure_panel_lays_out_in_every_window()
    {
        using var game = new LaidOutGame(new MemorySettingsStore());
        UiPointer.Tap(game.Host, game.Centre);
        game.Host.RunSeconds(1f);
        GameManagerScript.i!.levelFaild();
        var retry = GameManagerScript.i!.RetryButton!;
        Assert.True(game.Host.RunUntil(() => retry.SceneObject.ActiveInHierarchy && retry.Interactable, 10f), "the retry button did not show");
        game.Host.RunSeconds(1f);
        var problems = new List<string>();
        game.Check("failure", problems);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.Equal(Windows.Length, game.Checked);
    }

    /// <summary>A returning player whose stored place is the fire land meets the ice land's award at the fourth level.</summary>
    [Fact]
    public void The_award_of_a_new_location_lays_out_in_every_window()
    {
        var store = new MemorySettingsStore();
        store.SetInt(StoredKeys.CurrentLevel, 3);
        store.SetString(StoredKeys.LocationNameSaved, FireLand());
        using var game = new LaidOutGame(store);
        var award = game.Runtime.Scenes.FindObjectOfType<ElementUnlockUIScript>(includeInactive: true)!;
        Assert.True(award.SceneObject.ActiveInHierarchy, "no award for the new location");
        game.Host.RunSeconds(1f);
        var problems = new List<string>();
        game.Check("award", problems);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.Equal(Windows.Length, game.Checked);
    }

    private static string FireLand()
    {
        using var game = new LaidOutGame(new MemorySettingsStore());
        return game.Runtime.Settings.GetString(StoredKeys.LocationNameSaved, "");
    }

    /// <summary>A settings file that exists but could not be read: the run saves nothing and says so.</summary>
    private static FileSettingsStore BlockedStore()
    {
        string dir = AppRunner.TempDir();
        File.WriteAllText(Path.Combine(dir, FileSettingsStore.FileName), """{"ints":{},"floats":{},"strings":{}}""");
        var disk = new FaultInjectingFileSystem();
        disk.Fail(StorageOperation.Read, FileSettingsStore.FileName, new UnauthorizedAccessException("Permission denied"), times: 1);
        return new FileSettingsStore(dir, new LogSink(), disk);
    }

    /// <summary>The game as the desktop runs it, without a window: house ads, the host's pause panel, the level scene loaded.</summary>
    private sealed class LaidOutGame : IDisposable
    {
        private readonly AdSettings _saved = AdSettings.Current;
        private readonly List<UiBox> _boxes = [];
        private bool _holding;

        public LaidOutGame(ISettingsStore store)
        {
            var content = GameContent.Load(GameContent.LocateDirectory());
            AdSettings.Current = content.AdSettings;
            Runtime = new Runtime(new RuntimeOptions { Random = new GameRandom(4), Ads = Ads, Settings = store });
            Runtime.Input.HostInterface = Ads.FeedPointer;
            Pause = new PausePanel(Runtime);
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

        public AutoplayBot? Bot { get; set; }

        /// <summary>Screens times windows checked so far.</summary>
        public int Checked { get; private set; }

        public System.Numerics.Vector2 Centre => new(Runtime.Screen.Width * 0.5f, Runtime.Screen.Height * 0.45f);

        public Text Notice => Runtime.Scenes.FindObjectOfType<SaveNotice>()!.label!;

        // What the desktop host does each frame: the ads follow the window, and the open pause panel holds the game.
        private void BeforeFrame(Runtime runtime)
        {
            Ads.Update(1f / 60f, runtime.Screen.Width, runtime.Screen.Height, runtime.Ui.ReferenceScale);
            bool hold = Pause.IsOpen || Ads.HoldsGame;
            if (hold != _holding)
            {
                _holding = hold;
                runtime.Input.Enqueue(InputEvent.Hold(hold));
            }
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
        private bool Project(System.Numerics.Vector3 world, out System.Numerics.Vector2 screen, out float depth, out float pixelsPerUnit)
        {
            var camera = Runtime.Cameras.Main;
            var viewport = camera?.WorldToViewportPoint(world) ?? default;
            screen = new System.Numerics.Vector2(viewport.X * Runtime.Screen.Width, viewport.Y * Runtime.Screen.Height);
            depth = viewport.Z;
            pixelsPerUnit = camera is null || depth <= 0.05f ? 0f : camera.Projection.M22 * Runtime.Screen.Height * 0.5f / depth;
            return pixelsPerUnit > 0f && MathF.Abs(viewport.X - 0.5f) <= 0.75f && MathF.Abs(viewport.Y - 0.5f) <= 0.75f;
        }

        public void Dispose()
        {
            Host.Dispose();
            AdSettings.Current = _saved;
        }
    }
}
