using System.Globalization;
using Elemorph.Engine.Mathematics;
using Elemorph.Engine.Rendering;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Services;
using Elemorph.Engine.Time;
using Elemorph.Engine.Tweening;
using Elemorph.Engine.Ui;
using Elemorph.Game.Level;
using Elemorph.Game.Progress;
using Elemorph.Game.Services;

namespace Elemorph.Game.Flow;

/// <summary>
/// The level-flow controller: shows the level number, reports start, win and failure, shows the
/// end panel, and runs next (advance the stored level, looping on the last row) and retry.
/// </summary>
public sealed class GameManagerScript : Component
{
    public static GameManagerScript? i => CurrentRun.Slots?.Get<GameManagerScript>();

    public bool AutoChangeLevel;
    public SceneObject[] toDisable = [];
    public SceneObject[] Confetti = [];
    public SceneObject? LevelCompletePanal;
    public SceneObject? BGPanal;
    public SceneObject? CurrentLevelObj;
    public float waitbeforePanalShow;
    public float panalLerpValue;
    public int Score;
    public Text? ScoreText;
    public Text? LevelCompleteMsg;
    public Text? CurrentLevelTxt;
    public string LevelSucessMsg = "";
    public string LevelFaildMsg = "";

    /// <summary>The panel's message after a death by lost health (<see cref="LevelFaildMsg"/> is the eaten one).</summary>
    public string OutOfHealthMsg = "";
    public Color LevelSucessColor = Color.White;
    public Color LevelFaildColor = Color.White;
    public Button? NextButton;
    public Button? RetryButton;
    public Button? LevelRelloadButton;
    public int LevelStartingPoint;
    public int LastLevellooping;
    public int currentLevel;
    public int myFloat;
    public string levelName = "";
    public int StartLoopAt;
    public LevelManager? levelManager;

    /// <summary>Set by the first of a win or a failure; later reports of either are ignored.</summary>
    public bool LevelEnded { get; private set; }

    protected override void OnCreated()
    {
        if (!Slots.Get<GameManagerScript>().IsAlive())
        {
            Slots.Set(this);
        }
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Slots.Get<GameManagerScript>(), this))
        {
            Slots.Set<GameManagerScript>(null);
        }
    }

    protected override void OnStart()
    {
        LevelCompletePanal?.SetActive(false);
        NextButton?.AddListener(Next);
        RetryButton?.AddListener(RetryFromRetryButton);
        LevelRelloadButton?.AddListener(RetryFromReloadButton);
        NextButton?.SceneObject.SetActive(false);
        RetryButton?.SceneObject.SetActive(false);
        // A negative stored index is played as row 0 (see doNext), so it is shown as row 0 too.
        // Held at the largest number rather than wrapping to a negative one.
        int loops = Settings.GetInt(StoredKeys.LoopNumber, StoredKeys.LoopNumberDefault);
        currentLevel = MathUtil.SaturatingAdd(loops, MathUtil.SaturatingAdd(Math.Max(0, Gameplay.CurrentLevel), 1));
        levelName = currentLevel.ToString(CultureInfo.InvariantCulture);
        if (CurrentLevelTxt is not null)
        {
            CurrentLevelTxt.Value = "LEVEL " + levelName;
        }
        this.Analytics.ProgressionEvent(ProgressionStatus.Start, levelName);
        showCurrentLevelUI(true);
    }

    private int _scoreShown = int.MinValue;

    protected override void OnUpdate()
    {
        // The count-up label shows the counter; it is only formatted when the counter moves.
        if (ScoreText is not null && myFloat != _scoreShown)
        {
            _scoreShown = myFloat;
            ScoreText.Value = myFloat.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void RetryFromRetryButton() => Retry(RetryButton!);

    private void RetryFromReloadButton() => Retry(LevelRelloadButton!);

    public void levelComplete()
    {
        if (!EndLevel(25, ProgressionStatus.Complete, Presentation.GameSounds.Win))
        {
            return;
        }
        foreach (var c in Confetti)
        {
            c?.SetActive(true);
        }
        foreach (var d in toDisable)
        {
            d?.SetActive(false);
        }
        if (AutoChangeLevel)
        {
            Next();
            return;
        }
        StartRoutine(ShowPanal(LevelSucessMsg, LevelSucessColor, true));
    }

    /// <summary>The level is lost to a rival that ate the monster.</summary>
    public void levelFaild() => levelFaild(FailureCause.Eaten);

    /// <summary>The level is lost; the panel names the cause.</summary>
    public void levelFaild(FailureCause cause)
    {
        if (!EndLevel(30, ProgressionStatus.Fail, Presentation.GameSounds.Fail))
        {
            return;
        }
        foreach (var d in toDisable)
        {
            d?.SetActive(false);
        }
        StartRoutine(showBtns(false));
        // Without its own text a death by health still reads as a failure, not as nothing.
        string msg = cause == FailureCause.OutOfHealth && OutOfHealthMsg.Length > 0 ? OutOfHealthMsg : LevelFaildMsg;
        StartRoutine(ShowPanal(msg, LevelFaildColor, false));
    }

    // The first end of a level counts: it vibrates, reports and sounds once; later ends do nothing.
    private bool EndLevel(int vibrateMs, ProgressionStatus status, string sound)
    {
        if (LevelEnded)
        {
            return false;
        }
        LevelEnded = true;
        this.Vibration.Vibrate(vibrateMs);
        this.Analytics.ProgressionEvent(status, levelName);
        Presentation.GameSounds.Play(sound);
        return true;
    }

    public void showNextButton() => StartRoutine(showBtns(true));

    public void showCurrentLevelUI(bool show) => CurrentLevelObj?.SetActive(show);

    public void DoActivateUI(SceneObject obj, bool isOn) => obj.SetActive(isOn);

    private IEnumerator<Wait> ShowPanal(string msg, Color c, bool IsPass)
    {
        if (waitbeforePanalShow > 0f)
        {
            yield return Wait.Seconds(waitbeforePanalShow);
        }
        if (LevelCompletePanal is not null)
        {
            LevelCompletePanal.SetActive(true);
            LevelCompletePanal.GetComponent<AuthoredTween>()?.Restart();
        }
        if (LevelCompleteMsg is not null)
        {
            LevelCompleteMsg.Color = c;
            LevelCompleteMsg.Value = msg;
        }
        Score = Score * 10 - 10;
        this.Tweens.To(() => myFloat, v => myFloat = v, Score, 0.5f, this);
        if (IsPass)
        {
            UnlockSystem.i?.DoUnlock();
        }
    }

    private IEnumerator<Wait> showBtns(bool IsPass)
    {
        if (waitbeforePanalShow > 0f)
        {
            yield return Wait.Seconds(waitbeforePanalShow);
        }
        var button = IsPass ? NextButton : RetryButton;
        if (button is not null)
        {
            button.SceneObject.SetActive(true);
            button.SceneObject.GetComponent<AuthoredTween>()?.Restart();
        }
    }

    public void Next()
    {
        if (NextButton is null)
        {
            doNext();
            return;
        }
        Press(NextButton, doNext);
    }

    public void Retry(Button b) => Press(b, doRetry);

    // Next and retry alike: the button locks, the interstitial shows, the button punches, then the step runs.
    private void Press(Button button, Action then)
    {
        if (!button.Interactable)
        {
            return;
        }
        button.Interactable = false;
        this.Vibration.Vibrate(15);
        this.Ads.ShowInterstitial(AdSettings.Current.InterstitialAdUnitId);
        button.Transform.PunchScale(System.Numerics.Vector3.One, 0.4f, 1, 0f).OnComplete(then);
    }

    /// <summary>
    /// Advances the level index; on the last row it stays and the loop counter rises. A row
    /// chosen for the run carries on to the next row, and stores the advance only when it does
    /// not take stored progress back (see <see cref="Gameplay.WinAdvancesProgress"/>).
    /// </summary>
    public void doNext()
    {
        NextButton?.SceneObject.SetActive(false);
        var settings = Settings;
        int n = levelManager?.Levels.Length ?? 1;
        var gameplay = Gameplay.i;
        // The row actually played: a stored index below the table was played as row 0, one
        // beyond it as the last row, and each advances from there.
        int c = Math.Clamp(Gameplay.CurrentLevel, 0, Math.Max(0, n - 1));
        bool store = gameplay?.WinAdvancesProgress ?? true;
        int loops = settings.GetInt(StoredKeys.LoopNumber, StoredKeys.LoopNumberDefault);
        int next;
        if (c < n - 1)
        {
            if (loops > 0 && store)
            {
                settings.SetInt(StoredKeys.LoopNumber, MathUtil.SaturatingAdd(loops, 1));
            }
            next = c + 1;
        }
        else
        {
            if (store)
            {
                settings.SetInt(StoredKeys.LoopNumber, MathUtil.SaturatingAdd(loops, 1));
            }
            next = n - 1;
        }
        Gameplay.CurrentLevel = next;
        if (gameplay?.chosenRow is { } chosen)
        {
            chosen.Row = next;
        }
        if (store)
        {
            settings.SetInt(StoredKeys.CurrentLevel, next);
        }
        Scenes.LoadScene(0);
    }

    public void doRetry()
    {
        RetryButton?.SceneObject.SetActive(false);
        Scenes.LoadScene(0);
    }
}
