using System.Numerics;
using Elemorph.Engine.Cameras;
using Elemorph.Engine.Input;
using Elemorph.Engine.Mathematics;
using Elemorph.Engine.Rendering;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Services;
using Elemorph.Engine.Tweening;
using Elemorph.Engine.Ui;
using Elemorph.Game.Content.Creatures;
using Elemorph.Game.Flow;
using Elemorph.Game.Level;
using Elemorph.Game.Players;
using Elemorph.Game.Progress;
using Elemorph.Game.Services;

namespace Elemorph.Game.Content;

/// <summary>Scene 1, the level: the level controller, the monster, the camera rig and cameras, and the screens.</summary>
public static class LevelSceneBuilder
{
    public static readonly Vector3 PlayerStart = new(0f, 0f, -2f);

    public static void Build(Scene scene, GameContent content, ChosenRow? chosen = null)
    {
        var gameplay = new SceneObject(scene, "Gameplay").AddComponent<Gameplay>();
        gameplay.chosenRow = chosen;
        gameplay.levelM = content.Levels;
        gameplay.InstanciateEnvironment = true;
        gameplay.autoSendEnemy = true;
        gameplay.numberOfEnemiesToSend = 10;
        gameplay.harlessEnemy = CreatureBuilder.HarmlessEnemy;

        // Made before the creatures, so every label finds it when it starts.
        new SceneObject(scene, "LabelSpreader").AddComponent<Presentation.LabelSpreader>();
        var player = CreatureBuilder.BuildPlayer(scene, PlayerStart);
        gameplay._PlayerFollower = Cameras(scene, player);

        var hud = Screens.Canvas(scene, "HUD", 0);
        var flow = new SceneObject(scene, "GameManager").AddComponent<GameManagerScript>();
        flow.levelManager = content.Levels;
        BuildHud(scene, hud, flow, player);
        var unlockBar = BuildUnlockBar(hud);
        var endCanvas = Screens.Canvas(scene, "EndScreens", 10);
        var unlock = BuildEndPanel(scene, endCanvas, flow, player, content);
        var award = BuildAwardScreen(scene, unlockBar, player.joysticGO);
        player.elementUnlockUIScript = award;
        unlockBar.elementUnlockUIScript = award;
        award.elementUnlock = unlockBar;
        flow.toDisable = [hud];
        _ = unlock;
        BuildSaveNotice(scene, flow.CurrentLevelObj);
    }

    /// <summary>
    /// Above every screen, near the top edge where no button is: the end screens, where progress
    /// is saved, must show it too. It keeps clear of the level number while that shows.
    /// </summary>
    private static void BuildSaveNotice(Scene scene, SceneObject? levelNumber)
    {
        var canvas = Screens.Canvas(scene, "SaveNotice", 30);
        var notice = canvas.AddComponent<Presentation.SaveNotice>();
        notice.levelNumber = levelNumber;
        var label = Screens.Label(canvas.Transform, "Line", new Vector2(0.5f, 1f), Vector2.Zero, "", NoticeSize, NoticeColor);
        label.SceneObject.GetComponent<UiRect>()!.SizeDelta = new Vector2(1060, NoticeSize * 1.4f);
        label.OutlineWidth = 3f;
        label.SceneObject.SetActive(false);
        notice.label = label;
    }

    private const float NoticeSize = 38f;

    private static readonly Color NoticeColor = new(1f, 0.78f, 0.7f);

    private static playerFollower Cameras(Scene scene, Player player)
    {
        var cameraObj = new SceneObject(scene, "Main Camera") { Tag = "MainCamera" };
        cameraObj.Transform.Position = new Vector3(0, 8, -10);
        var camera = cameraObj.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.Background = scene.Lighting.Sky;

        var rigObj = new SceneObject(scene, "CameraRig");
        rigObj.Transform.Position = PlayerStart + new Vector3(0, 6.5f, -8.5f);
        var rig = rigObj.AddComponent<playerFollower>();
        rig.lerpValue = 6f;
        rig.PresetOffset = new Vector3(0, 6.5f, 8.5f);
        rig.Player = player.Transform;

        var main = new SceneObject(scene, "MainCam").AddComponent<VirtualCamera>();
        main.Priority = 10;
        main.Follow = rigObj.Transform;
        main.FollowOffset = Vector3.Zero;
        main.LookAt = player.Transform;
        main.LookAtOffset = new Vector3(0, 1f, 3f);
        main.FieldOfView = 55f;
        KeepClearOfTheMonster(main);

        // The intro camera shows the start area until the first tap.
        var first = new SceneObject(scene, "FirstCam").AddComponent<VirtualCamera>();
        first.Priority = 20;
        first.Transform.Position = new Vector3(0, 6f, -9.5f);
        first.Transform.Rotation = MathUtil.LookRotation(new Vector3(0, -0.5f, 1f));
        first.FieldOfView = 55f;

        // The path-ride and end-room camera: closer and lower, looking ahead of the monster.
        var second = new SceneObject(scene, "SecondCam").AddComponent<VirtualCamera>();
        second.Priority = 9;
        second.Follow = player.Transform;
        second.FollowOffset = new Vector3(0, 5f, -7f);
        second.LookAt = player.Transform;
        second.LookAtOffset = new Vector3(0, 1f, 4f);
        second.FieldOfView = 60f;
        KeepClearOfTheMonster(second);
        return rig;
    }

    /// <summary>
    /// The title's way to the settings screen, hidden with the level number at the first tap. It is
    /// a quiet button (Tab or the pad's Back button reaches it), so Enter, the movement keys and a
    /// tap anywhere else still start the level.
    /// </summary>
    private static void TitleSettingsButton(SceneObject title)
    {
        var size = new Vector2(250, 96);
        var (button, label) = Screens.Button(title.Transform, "Settings", new Vector2(0.86f, 0.955f), size, "Settings", new Color(0.16f, 0.18f, 0.26f, 0.9f));
        label.SceneObject.GetComponent<UiRect>()!.SizeDelta = size - new Vector2(24, 12);
        label.FontSize = 44f;
        button.FocusOnlyWhenAsked = true;
        button.PadShortcut = PadButton.Back;
        button.AddListener(() => button.HostRequests.AskForSettings());
    }

    // However the monster moves (a snap, a fall, a huge form), the view never goes inside it or under the floor.
    private static void KeepClearOfTheMonster(VirtualCamera camera)
    {
        camera.MinTargetDistance = 2.5f;
        camera.MinHeight = 0.5f;
    }

    private static void BuildHud(Scene scene, SceneObject hud, GameManagerScript flow, Player player)
    {
        var levelObj = new SceneObject(scene, "CurrentLevel", hud.Transform);
        Screens.Stretch(levelObj);
        flow.CurrentLevelTxt = Screens.Label(levelObj.Transform, "Text", new Vector2(0.5f, 0.95f), Vector2.Zero, "LEVEL 1", Screens.HeadingSize, Color.White);
        flow.CurrentLevelObj = levelObj;
        TitleSettingsButton(levelObj);

        var progress = BuildProgress(scene, hud, player);
        BuildFeel(scene, hud);

        var tut = new SceneObject(scene, "Tut", hud.Transform);
        Screens.Rect(tut, new Vector2(0.5f, 0.22f), new Vector2(900, 300));
        Screens.Label(tut.Transform, "Hint", new Vector2(0.5f, 0.75f), Vector2.Zero, "DRAG TO MOVE", Screens.HeadingSize, Color.White);
        Screens.Label(tut.Transform, "Hint2", new Vector2(0.5f, 0.42f), Vector2.Zero, "Touch an element to become it", Screens.BodySize * 0.8f, Screens.Gold);
        var hand = Screens.Picture(tut.Transform, "Hand", new Vector2(0.5f, 0.08f), new Vector2(110, 110), Vector2.Zero, SpriteArt.Hand);
        var sway = hand.SceneObject.AddComponent<AuthoredTween>();
        sway.Kind = AuthoredTweenKind.MoveLocalBy;
        sway.Target = new Vector3(180, 0, 0);
        sway.Duration = 0.9f;
        sway.Loops = -1;
        sway.LoopType = LoopType.Yoyo;
        sway.Ease = Ease.InOutSine;
        hand.SceneObject.AddComponent<Presentation.PlayTweenOnStart>();

        var joystickObj = new SceneObject(scene, "Joystick", hud.Transform);
        Screens.Stretch(joystickObj);
        var joystick = joystickObj.AddComponent<VirtualJoystick>();
        // The base spans the drag's full range around the press; the knob follows the pointer.
        float range = joystick.HandleRange;
        var knobBase = JoystickImage(joystickObj, "Base", range * 2f, SpriteArt.JoystickBase);
        var knob = JoystickImage(joystickObj, "Knob", range * 0.84f, SpriteArt.Dot);
        joystick.Background = knobBase;
        joystick.Handle = knob;
        player.joysticImages = [knobBase, knob];
        joystickObj.SetActive(false);
        player.joysticGO = joystickObj;

        var guide = new SceneObject(scene, "EnemyLocationGuid", hud.Transform);
        Screens.Stretch(guide);
        guide.AddComponent<Elemorph.Game.Enemy.ArrowFan>();
        BuildGateGuide(scene, hud, player, progress);
    }

    /// <summary>
    /// The line that says why the gate stays shut, under "EVOLVED!" (top third, so it keeps its
    /// distance to the top in every window), and the arrow back to the pickups left.
    /// </summary>
    private static void BuildGateGuide(Scene scene, SceneObject hud, Player player, ProgressHud progress)
    {
        var obj = new SceneObject(scene, "GateGuide", hud.Transform);
        Screens.Stretch(obj);
        var guide = obj.AddComponent<GateGuide>();
        guide.player = player;
        guide.hud = progress;
        guide.hintLabel = Screens.Label(obj.Transform, "Hint", new Vector2(0.5f, 1f), new Vector2(0, -522), "", Screens.BodySize, Screens.Gold);
        var arrow = new SceneObject(scene, "Arrow", obj.Transform);
        arrow.AddComponent<UiRect>().SizeDelta = new Vector2(GateGuide.ArrowSize, GateGuide.ArrowSize);
        var image = arrow.AddComponent<RawImage>();
        image.Texture = SpriteArt.GuideArrow;
        guide.arrow = image;
    }

    /// <summary>The pooled feedback of the level's big moments: floating texts, "EVOLVED!", the barrel debris.</summary>
    private static void BuildFeel(Scene scene, SceneObject hud)
    {
        var obj = new SceneObject(scene, "GameFeel");
        var feel = obj.AddComponent<Presentation.GameFeel>();
        var floaters = new Transform[10];
        for (int k = 0; k < floaters.Length; k++)
        {
            var f = new SceneObject(scene, "Float" + k, obj.Transform);
            EnvironmentBuilder.WorldLabel(scene, f.Transform, "Canvas", Vector3.Zero, "", 90f, Presentation.GameFeel.Gain);
            floaters[k] = f.Transform;
        }
        feel.floaters = floaters;
        var evolved = Screens.Label(hud.Transform, "Evolved", new Vector2(0.5f, 0.8f), Vector2.Zero, "EVOLVED!", Screens.TitleSize, Screens.Gold);
        feel.evolvedLabel = evolved;
        var debris = Effects.Burst(scene, obj.Transform, "Debris", new Color(0.42f, 0.33f, 0.26f), 36, 9f);
        debris.StartSize = 0.32f;
        debris.EndSize = 0.12f;
        debris.Gravity = -14f;
        debris.Lifetime = new Elemorph.Engine.Particles.FloatRange(0.6f, 1.1f);
        feel.debris = debris;
    }

    /// <summary>
    /// The lane's pickup count and the evolution bar, near the top where the level number was
    /// (it hides at the first tap, when these show), clear of the monster and of the save notice.
    /// </summary>
    private static ProgressHud BuildProgress(Scene scene, SceneObject hud, Player player)
    {
        // The component stays on while what it shows is hidden.
        var holder = new SceneObject(scene, "Progress", hud.Transform);
        Screens.Rect(holder, new Vector2(0.5f, 1f), new Vector2(900, 190), new Vector2(0, -190));
        var progress = holder.AddComponent<ProgressHud>();
        var root = new SceneObject(scene, "Shown", holder.Transform);
        Screens.Stretch(root);
        progress.player = player;
        progress.root = root;
        progress.pickupsLabel = Screens.Label(root.Transform, "Pickups", new Vector2(0.5f, 0.78f), Vector2.Zero, "", Screens.BodySize * 0.75f, Color.White);
        var barObj = new SceneObject(scene, "Evolution", root.Transform);
        Screens.Rect(barObj, new Vector2(0.5f, 0.25f), new Vector2(520, 38), new Vector2(-90, 0));
        var bar = barObj.AddComponent<Slider>();
        bar.BackgroundColor = new Color(0, 0, 0, 0.5f);
        bar.FillColor = Screens.Gold;
        bar.Interactable = false;
        bar.ShowHandle = false;
        bar.MinValue = 0f;
        bar.MaxValue = 1f;
        bar.Value = 0f;
        progress.evolutionBar = bar;
        var stage = Screens.Label(root.Transform, "Stage", new Vector2(0.5f, 0.25f), new Vector2(270, 0), "STAGE 1", Screens.BodySize * 0.6f, Screens.Gold);
        stage.SceneObject.GetComponent<UiRect>()!.SizeDelta = new Vector2(220, Screens.BodySize * 0.6f * 1.4f);
        progress.stageLabel = stage;
        return progress;
    }

    /// <summary>A joystick picture in the colour the monster shows it in (it fades them during the gate walk); hidden until a drag.</summary>
    private static Image JoystickImage(SceneObject joystick, string name, float size, Sprite sprite)
    {
        var image = Screens.Picture(joystick.Transform, name, new Vector2(0.5f, 0.5f), new Vector2(size, size), Vector2.Zero, sprite, Player.JoystickShown);
        image.RaycastTarget = false;
        image.Enabled = false;
        return image;
    }

    private static ElementUnlock BuildUnlockBar(SceneObject hud)
    {
        var scene = hud.Scene;
        // The bar sits with the level number, so the first tap hides both and the view is clear.
        var holder = hud.FindChild("CurrentLevel")?.Transform ?? hud.Transform;
        var bar = new SceneObject(scene, "UnlockBar", holder);
        Screens.Rect(bar, new Vector2(0.5f, 0.875f), new Vector2(760, 150));
        var unlock = bar.AddComponent<ElementUnlock>();
        var sliderObj = new SceneObject(scene, "Slider", bar.Transform);
        Screens.Rect(sliderObj, new Vector2(0.5f, 0.35f), new Vector2(520, 34));
        var slider = sliderObj.AddComponent<Slider>();
        slider.BackgroundColor = new Color(0, 0, 0, 0.45f);
        slider.FillColor = Screens.Gold;
        slider.Interactable = false;
        slider.ShowHandle = false;
        unlock.slider = slider;
        unlock.CurrentElement = Screens.Picture(bar.Transform, "Current", new Vector2(0.06f, 0.35f), new Vector2(110, 110), Vector2.Zero, null);
        unlock.NextElement = Screens.Picture(bar.Transform, "Next", new Vector2(0.94f, 0.35f), new Vector2(110, 110), Vector2.Zero, null);
        bar.AddComponent<Presentation.ElementColouring>().Pictures.AddRange([unlock.CurrentElement, unlock.NextElement]);
        unlock.white = new Color(0.95f, 0.95f, 0.95f);
        unlock.green = new Color(0.3f, 0.85f, 0.4f);
        unlock.yellow = new Color(1f, 0.85f, 0.2f);
        unlock.whiteShadow = new Color(0, 0, 0, 0.35f);
        unlock.greenShadow = new Color(0.05f, 0.3f, 0.1f, 0.8f);
        unlock.yellowShadow = new Color(0.45f, 0.3f, 0f, 0.8f);
        var markers = new Image[3];
        for (int k = 0; k < 3; k++)
        {
            markers[k] = Screens.Picture(bar.Transform, "Step" + (k + 1), new Vector2(0.3f + k * 0.2f, 0.82f), new Vector2(46, 46), Vector2.Zero, SpriteArt.Dot);
            markers[k].SceneObject.AddComponent<Shadow>();
        }
        unlock.image1 = markers[0];
        unlock.image2 = markers[1];
        unlock.image3 = markers[2];
        return unlock;
    }

    // The end panel's places, in reference pixels from the top of the space above the banner:
    // the message, then the reward counter, then the space the reward or unlock half fills.
    private const float MessageDrop = 130f;
    private const float CounterDrop = 300f;
    private const float HalvesTop = 380f;
    private const float HalvesBottom = 20f;
    private const float HalvesSpacing = 40f;

    private static UnlockSystem BuildEndPanel(Scene scene, SceneObject canvas, GameManagerScript flow, Player player, GameContent content)
    {
        Screens.BannerStrip(canvas.Transform);
        var panel = new SceneObject(scene, "LevelCompletePanel", canvas.Transform);
        Screens.Stretch(panel);
        var dim = panel.AddComponent<Image>();
        dim.Color = new Color(0, 0, 0, 0.55f);
        dim.RaycastTarget = true;
        var pop = panel.AddComponent<AuthoredTween>();
        pop.Kind = AuthoredTweenKind.ScaleFrom;
        pop.Target = new Vector3(0.6f, 0.6f, 0.6f);
        pop.Duration = 0.35f;
        pop.Ease = Ease.OutBack;
        flow.LevelCompletePanal = panel;
        // The dim covers the whole window; what is on it keeps clear of the banner.
        var room = Screens.AboveBanner(panel.Transform, "Room").Transform;
        flow.LevelCompleteMsg = Screens.Label(room, "Message", new Vector2(0.5f, 1f), new Vector2(0f, -MessageDrop), "", Screens.TitleSize * 0.9f);
        // The longest messages are a little wider than the reference: they take the whole width and shrink the rest of the way.
        Widen(flow.LevelCompleteMsg, 1060f);
        flow.LevelSucessMsg = "LEVEL COMPLETE!";
        flow.LevelFaildMsg = "YOU WERE EATEN!";
        flow.OutOfHealthMsg = "OUT OF HEALTH!";
        flow.LevelSucessColor = Screens.Gold;
        flow.LevelFaildColor = Screens.Red;
        flow.waitbeforePanalShow = 0.6f;
        flow.Score = 1;

        var (retry, _) = Screens.Button(room, "RetryButton", new Vector2(0.5f, 0.3f), new Vector2(560, 160), "RETRY", Screens.Red);
        AddPopIn(retry.SceneObject);
        flow.RetryButton = retry;

        var confetti = new SceneObject(scene, "Confetti", player.Transform);
        confetti.Transform.LocalPosition = new Vector3(0, 2.5f, 0);
        var fx = Effects.Burst(scene, confetti.Transform, "Sparkles", Screens.Gold, 60, 7f);
        fx.PlayOnEnable = true;
        confetti.SetActive(false);
        flow.Confetti = [confetti];

        return BuildRewardScreen(scene, room, flow, content);
    }

    private static void AddPopIn(SceneObject obj)
    {
        var tween = obj.AddComponent<AuthoredTween>();
        tween.Kind = AuthoredTweenKind.ScaleFrom;
        tween.Target = Vector3.Zero;
        tween.Duration = 0.35f;
        tween.Ease = Ease.OutBack;
    }

    /// <summary>
    /// The reward half (the reward panel beside or above the medium rectangle's own slot) and the
    /// unlock half (the item's fill with the next button), each lined up to suit the window and
    /// below the counter, so no ad covers a figure or a button at any window size.
    /// </summary>
    private static UnlockSystem BuildRewardScreen(Scene scene, Transform room, GameManagerScript flow, GameContent content)
    {
        var root = new SceneObject(scene, "RewardScreen", room);
        Screens.Stretch(root);
        var unlock = root.AddComponent<UnlockSystem>();
        unlock.myLevel = content.Levels;

        var counter = new SceneObject(scene, "RewardCounter", root.Transform);
        Screens.Rect(counter, new Vector2(0.5f, 1f), new Vector2(420, 120), new Vector2(0f, -CounterDrop));
        Screens.Picture(counter.Transform, "Coin", new Vector2(0.18f, 0.5f), new Vector2(96, 96), Vector2.Zero, SpriteArt.Coin);
        unlock.valuetxt = Screens.Label(counter.Transform, "Value", new Vector2(0.62f, 0.5f), Vector2.Zero, "0", Screens.HeadingSize, Color.White);
        Widen(unlock.valuetxt, 260f);
        unlock.Destination = counter.Transform;

        var rewardHalf = Screens.Stack(root.Transform, "RewardHalf", HalvesTop, HalvesBottom, HalvesSpacing).Transform;
        var reward = Screens.Panel(rewardHalf, "RewardUI", new Vector2(0.5f, 0.5f), new Vector2(820, 520), Screens.PanelColor);
        Widen(Screens.Label(reward.Transform, "Title", new Vector2(0.5f, 0.86f), Vector2.Zero, "REWARD", Screens.HeadingSize, Screens.Gold), 760f);
        unlock.AddedValueText = Screens.Label(reward.Transform, "Base", new Vector2(0.3f, 0.6f), Vector2.Zero, "+10", Screens.BodySize, Color.White);
        Widen(unlock.AddedValueText, 360f);
        unlock.MultiTxt = Screens.Label(reward.Transform, "Multiplier", new Vector2(0.7f, 0.6f), Vector2.Zero, "X1", Screens.BodySize, Screens.Gold);
        Widen(unlock.MultiTxt, 360f);
        unlock.GiftPoints = Screens.Label(reward.Transform, "Gift", new Vector2(0.5f, 0.43f), Vector2.Zero, "GIFT +100", Screens.BodySize, new Color(1f, 0.5f, 0.7f));
        Widen(unlock.GiftPoints, 760f);
        Widen(Screens.Label(unlock.GiftPoints.Transform, "Wrapped", new Vector2(0.5f, -0.6f), Vector2.Zero, "(wrapped)", Screens.BodySize * 0.6f, Color.White), 760f);
        unlock.GiftPoints.SceneObject.SetActive(false);
        var (claim, _) = Screens.Button(reward.Transform, "ClaimButton", new Vector2(0.5f, 0.17f), new Vector2(460, 140), "CLAIM", Screens.Green);
        claim.AddListener(unlock.climButtonClick);
        unlock.claimButton = claim;
        reward.SetActive(false);
        unlock.RewardUI = reward;
        // The medium rectangle's own place on this screen: the ad service draws it here, nowhere else.
        var slot = new SceneObject(scene, "AdSlot", rewardHalf);
        Screens.Rect(slot, new Vector2(0.5f, 0.5f), MRecShape);
        slot.AddComponent<AdSlot>().Kind = AdSlotKind.MRec;

        // With nothing left to unlock the item stays hidden, and the next button takes the middle.
        var unlockHalf = Screens.Stack(root.Transform, "UnlockHalf", HalvesTop, HalvesBottom, HalvesSpacing, skipHidden: true).Transform;
        var award = Screens.Panel(unlockHalf, "AwardBg", new Vector2(0.5f, 0.5f), new Vector2(760, 640), Screens.PanelColor);
        Screens.Label(award.Transform, "Title", new Vector2(0.5f, 0.9f), Vector2.Zero, "NEXT UNLOCK", Screens.BodySize, Color.White);
        var holder = new SceneObject(scene, "ItemHolder", award.Transform);
        Screens.Rect(holder, new Vector2(0.5f, 0.47f), new Vector2(420, 420));
        unlock.ImgParent = holder.Transform;
        unlock.percentTxt = Screens.Label(award.Transform, "Percent", new Vector2(0.5f, 0.1f), Vector2.Zero, "0%", Screens.HeadingSize, Screens.Gold);
        award.SetActive(false);
        unlock.AwardBg = award;
        // The next button is stacked in a holder of its own: its pop-in tween scales the button,
        // the stack scales the holder.
        var nextPlace = new SceneObject(scene, "NextPlace", unlockHalf);
        Screens.Rect(nextPlace, new Vector2(0.5f, 0.5f), new Vector2(560, 160));
        var (next, _) = Screens.Button(nextPlace.Transform, "NextButton", new Vector2(0.5f, 0.5f), new Vector2(560, 160), "NEXT", Screens.Green);
        AddPopIn(next.SceneObject);
        flow.NextButton = next;

        var coins = new SceneObject(scene, "Coins", root.Transform);
        Screens.Stretch(coins);
        unlock.parent = coins.Transform;
        unlock.rewardTemplate = Screens.CoinTemplate;
        return unlock;
    }

    /// <summary>The medium rectangle's 300 x 250 shape at the size ad services draw it, in reference pixels.</summary>
    private static readonly Vector2 MRecShape = new(480f, 400f);

    // A label's box as wide as the space it has, so its rect says where its text may reach.
    private static void Widen(Text label, float width)
    {
        var rect = label.SceneObject.GetComponent<UiRect>()!;
        rect.SizeDelta = new Vector2(width, rect.SizeDelta.Y);
    }

    private static ElementUnlockUIScript BuildAwardScreen(Scene scene, ElementUnlock bar, SceneObject? joystick)
    {
        var canvas = Screens.Canvas(scene, "AwardScreen", 20);
        var root = new SceneObject(scene, "Award", canvas.Transform);
        Screens.Stretch(root);
        var dim = root.AddComponent<Image>();
        dim.Color = new Color(0.05f, 0.04f, 0.1f, 0.9f);
        dim.RaycastTarget = true;
        var screen = root.AddComponent<ElementUnlockUIScript>();
        var room = Screens.AboveBanner(root.Transform, "Room").Transform;
        screen.awardImage = Screens.Picture(room, "Rays", new Vector2(0.5f, 0.55f), new Vector2(1100, 1100), Vector2.Zero, SpriteArt.Rays);
        Screens.Label(room, "Title", new Vector2(0.5f, 0.82f), Vector2.Zero, "NEW LOCATION!", Screens.TitleSize * 0.8f, Screens.Gold);
        screen.displayImage = Screens.Picture(room, "Picture", new Vector2(0.5f, 0.55f), new Vector2(600, 400), Vector2.Zero, null);
        screen.locationText = Screens.Label(room, "Location", new Vector2(0.5f, 0.36f), Vector2.Zero, "", Screens.HeadingSize, Color.White);
        var (claim, _) = Screens.Button(room, "ClaimButton", new Vector2(0.5f, 0.2f), new Vector2(480, 150), "CLAIM", Screens.Green);
        claim.AddListener(screen.ClaimButton);
        var badge = Screens.Picture(canvas.Transform, "LocationBadge", new Vector2(0.5f, 0.5f), new Vector2(10, 10), Vector2.Zero, null, Color.Clear);
        badge.SceneObject.AddComponent<LocationBadge>().Image = badge;
        screen.toCopyImage = badge;
        screen.lastEnvImg = SpriteArt.Location("Uncharted Lands", new Color(0.4f, 0.5f, 0.7f), new Color(0.3f, 0.35f, 0.3f), Screens.Gold);
        screen.joystick = joystick;
        _ = bar;
        root.SetActive(false);
        return screen;
    }
}
