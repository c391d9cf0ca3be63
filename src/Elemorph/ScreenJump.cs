using Elemorph.Engine.Hosting;
using Elemorph.Engine.Scenes;
using Elemorph.Game.Content;
using Elemorph.Game.Flow;
using Elemorph.Game.Level;
using Elemorph.Game.Progress;

namespace Elemorph;

/// <summary>The end screens the developer option --show can jump to.</summary>
public enum ShowScreen
{
    Win,
    Fail,
    Reward,
}

/// <summary>
/// Developer aid behind --show: the first level reports a win or a failure by itself shortly
/// after it starts, and for the reward screen also presses claim, so the end screens can be
/// looked at (and screenshotted) without playing.
/// </summary>
internal sealed class ScreenJump : Component
{
    private const float Delay = 0.5f;

    private ShowScreen _show;
    private float _elapsed;
    private bool _reported;
    private bool _claimed;

    /// <summary>Wraps the level scene so its first build jumps to <paramref name="show"/>; later levels play normally.</summary>
    public static void Register(Runtime runtime, GameContent content, ShowScreen show, ChosenRow? chosen)
    {
        bool used = false;
        runtime.Scenes.Register(GameScenes.Level, "Level", scene =>
        {
            LevelSceneBuilder.Build(scene, content, chosen);
            if (!used)
            {
                used = true;
                new SceneObject(scene, "ScreenJump").AddComponent<ScreenJump>()._show = show;
            }
        });
    }

    protected override void OnUpdate()
    {
        _elapsed += Clock.DeltaTime;
        if (!_reported && _elapsed >= Delay)
        {
            _reported = true;
            // A new location's award would cover the panel; it is claimed as the player would.
            var award = Scenes.FindObjectOfType<ElementUnlockUIScript>();
            award?.ClaimButton();
            if (_show == ShowScreen.Fail)
            {
                GameManagerScript.i?.levelFaild();
            }
            else
            {
                Gameplay.i?.LevelWin();
            }
        }
        if (_show == ShowScreen.Reward && !_claimed && UnlockSystem.i is { RewardUI.ActiveInHierarchy: true } unlock)
        {
            _claimed = true;
            unlock.claimButton?.Click();
        }
    }
}
