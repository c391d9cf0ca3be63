using Elemorph.Engine.Storage;
using Elemorph.Engine.Ui;
using Elemorph.Game.Flow;
using Elemorph.Game.Level;
using Elemorph.Game.Progress;

namespace Elemorph.Game.Tests.Support;

/// <summary>
/// Drives the shipped game through whole level lives without a bot: a win is reported as the
/// end-room walk would report it, and the end screens are passed with their own buttons.
/// </summary>
internal static class FlowDriver
{
    /// <summary>A world over the shipped game with the stored counters set as given.</summary>
    public static GameWorld Start(int? row = null, int? loops = null, ISettingsStore? store = null, Action<ISettingsStore>? seed = null, bool claimAward = true, int? chosen = null)
    {
        var settings = store ?? new MemorySettingsStore();
        if (row is { } r)
        {
            settings.SetInt(StoredKeys.CurrentLevel, r);
        }
        if (loops is { } l)
        {
            settings.SetInt(StoredKeys.LoopNumber, l);
        }
        seed?.Invoke(settings);
        var world = new GameWorld(settings: settings).StartGame(chosen: chosen is { } c ? new ChosenRow(c) : null);
        world.InLevel(claimAward);
        return world;
    }

    public static GameManagerScript Flow => GameManagerScript.i ?? throw new InvalidOperationException("No level-flow controller is live.");

    public static UnlockSystem Reward => UnlockSystem.i ?? throw new InvalidOperationException("No reward screen is live.");

    /// <summary>
    /// Waits for the level scene and its first frames; a new location's award screen is claimed
    /// as the player must before playing, unless the test wants to see it.
    /// </summary>
    public static void InLevel(this GameWorld world, bool claimAward = true)
    {
        world.Until("the level scene", () => world.Scene.BuildIndex == 1 && Gameplay.i is not null, 3f);
        world.Step(2);
        if (claimAward && Award(world).SceneObject.ActiveInHierarchy)
        {
            world.TapSettled(AwardClaim(world));
        }
    }

    public static ElementUnlockUIScript Award(GameWorld world) =>
        world.Scene.FindObjectOfType<ElementUnlockUIScript>(includeInactive: true) ?? throw new InvalidOperationException("No award screen in the level.");

    public static Button AwardClaim(GameWorld world) => Award(world).SceneObject.GetComponentInChildren<Button>(includeInactive: true)!;

    /// <summary>The shown level label, e.g. "LEVEL 4".</summary>
    public static string Shown => Flow.CurrentLevelTxt!.Value;

    /// <summary>Clears the arena and reports the win as the end of the end-room walk does.</summary>
    public static void Win(this GameWorld world)
    {
        world.Gameplay.TotalRealEnemy = 0;
        world.Gameplay.LevelWin();
    }

    /// <summary>From a reported win to the shown claim button.</summary>
    public static void ToClaim(this GameWorld world) =>
        world.Until("the reward panel", () => Reward.RewardUI!.ActiveInHierarchy, 5f);

    /// <summary>Presses claim and waits for the next button.</summary>
    public static void ClaimToNext(this GameWorld world)
    {
        world.TapSettled(Reward.claimButton!);
        world.Until("the next button", () => Flow.NextButton!.SceneObject.ActiveInHierarchy, 10f);
    }

    /// <summary>Presses a button of the end panel and waits for the level scene to be loaded again.</summary>
    public static void PressAndReload(this GameWorld world, Button button, bool claimAward = true)
    {
        var before = Gameplay.i;
        world.TapSettled(button);
        world.Until("the reloaded level", () => world.Scene.BuildIndex == 1 && Gameplay.i is not null && !ReferenceEquals(Gameplay.i, before), 5f);
        world.InLevel(claimAward);
    }

    /// <summary>A whole won level: win, claim, next, and the next level's first frames.</summary>
    public static void WinAndNext(this GameWorld world)
    {
        world.Win();
        world.ToClaim();
        world.ClaimToNext();
        world.PressAndReload(Flow.NextButton!);
    }

    /// <summary>A failed level retried: the failure report, the retry button, and the reload.</summary>
    public static void FailAndRetry(this GameWorld world)
    {
        Flow.levelFaild();
        world.Until("the retry button", () => Flow.RetryButton!.SceneObject.ActiveInHierarchy, 3f);
        world.PressAndReload(Flow.RetryButton!);
    }

    /// <summary>Taps a button as a player would: once its pop-in has finished.</summary>
    public static void TapSettled(this GameWorld world, Button button)
    {
        world.Until("the button to settle", () => button.SceneObject.ActiveInHierarchy && !world.Runtime.Tweens.IsTweening(button.Transform), 3f);
        UiPointer.Tap(world.Host, button);
    }

    public static int StoredRow(this GameWorld world) => world.Settings.GetInt(StoredKeys.CurrentLevel, -99);

    public static int StoredLoops(this GameWorld world) => world.Settings.GetInt(StoredKeys.LoopNumber, StoredKeys.LoopNumberDefault);
}
