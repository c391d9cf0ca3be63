/*
 * Runs the sequence after a win: it pays the level's coins, then fills the next item's picture and
 * saves that fill. OnStart picks the item row and the start and target fills; DoUnlock starts the
 * showing routine, which waits for the claim, launches the coins and waits until coinComplete has
 * counted them in s. A tween then moves CurrentfillAmount while OnUpdate draws it, and
 * ShowContinueButton saves the result. When the flag nothing is set, the picture part is skipped.
 * Nothing here resets claimed, s or RewardAdded, so one instance serves one win.
 */
using Elemorph.Engine.Services;
using System.Globalization;
using System.Numerics;
using Elemorph.Engine.Animation;
using Elemorph.Engine.Mathematics;
using Elemorph.Engine.Scenes;
using Elemorph.Engine.Time;
using Elemorph.Engine.Tweening;
using Elemorph.Engine.Ui;
using Elemorph.Game.Flow;
using Elemorph.Game.Level;
using Elemorph.Game.Services;

namespace Elemorph.Game.Progress;

/// <summary>
/// The reward and unlock screen after a win: the claim button sends ten coins to the counter
/// and adds the level's reward once; then the next item's picture fills toward its unlock.
/// </summary>
public sealed class UnlockSystem : Component
{
    public const int CoinCount = 10;

    public Image? ItemImg;
    public SceneObject? Currentitem;
    public SceneObject? AwardBg;
    public Text? percentTxt;
    public Button? ContinurBtn;
    /// <summary>
    /// Null when there is no current run or no screen has registered itself in OnCreated.
    /// </summary>
    public static UnlockSystem? i => CurrentRun.Slots?.Get<UnlockSystem>();
    public float CurrentfillAmount;
    public float FillTo;
    public int nextIndexTounlock;
    public LevelManager? myLevel;
    public Transform? ImgParent;
    public bool nothing;
    public SceneObject? RewardUI;
    public Template? rewardTemplate;
    public Transform? Destination;
    public Transform? parent;
    public Button? claimButton;
    public int rewardValue;
    public Text? valuetxt;
    public Text? MultiTxt;
    public Text? AddedValueText;
    public Text? GiftPoints;
    public int MultiPly = 1;
    public bool GotGift;
    public bool RewardAdded;
    public bool claimed;
    public int s;

    /// <summary>
    /// The percent last written to the label, so OnUpdate rebuilds the text only on a change; -1
    /// matches no real fill, so 0% gets written too.
    /// </summary>
    private int _percentShown = -1;

    protected override void OnCreated()
    {
        // The first live instance keeps the slot; a later one takes it only if the holder is gone.
        if (!Slots.Get<UnlockSystem>().IsAlive())
        {
            Slots.Set(this);
        }
    }

    protected override void OnDestroyed()
    {
        // Only the holder clears the slot, so destroying a second instance leaves the registered
        // one in place.
        if (ReferenceEquals(Slots.Get<UnlockSystem>(), this))
        {
            Slots.Set<UnlockSystem>(null);
        }
    }

    protected override void OnStart()
    {
        var settings = Settings;
        if (valuetxt is not null)
        {
            valuetxt.Value = StoredReward(settings).ToString(CultureInfo.InvariantCulture);
        }
        AwardBg?.SetActive(false);
        CurrentfillAmount = settings.GetFloat(StoredKeys.CFill, StoredKeys.CFillDefault);
        bool found = false;
        if (myLevel is not null)
        {
            // The row actually played: a stored index outside the table plays its nearest row.
            int current = myLevel.ClampRow(Gameplay.CurrentLevel);
            if (Gameplay.i is { PlaysStoredRow: false })
            {
                // A row chosen for the run starts where that row's own fill starts, not at the stored one.
                CurrentfillAmount = StoredFillAfter(myLevel, current - 1);
            }
            int r = NextItemRow(myLevel, current, ref nothing);
            if (r >= 0)
            {
                var item = myLevel.Levels[r].NewItem!;
                nextIndexTounlock = r + 1;
                // With current 4 and the item at row 6, two rows ahead, the target is 0.66;
                // winning row 3 stores 0.33, which is where this fill starts.
                FillTo = FillFor(r - current);
                if (ImgParent is not null)
                {
                    Currentitem = item.PlayerImg!.Instantiate(ImgParent.SceneObject.Scene, ImgParent);
                    // The picture to fill sits on the item's first child; with no child, ItemImg
                    // is null and OnUpdate skips it.
                    ItemImg = Currentitem.Transform.ChildCount > 0 ? Currentitem.Transform.GetChild(0).SceneObject.GetComponent<Image>() : null;
                }
                found = true;
            }
        }
        if (found || !nothing)
        {
            Currentitem?.SetActive(false);
        }
        percentTxt?.SceneObject.SetActive(false);
    }

    /// <summary>
    /// The first row after <paramref name="current"/> whose item has a picture, or -1. On the way
    /// every row without one sets <paramref name="nothing"/>; a find clears it.
    /// </summary>
    internal static int NextItemRow(LevelManager levels, int current, ref bool nothing)
    {
        // The scan starts at row 0, so rows up to current without a picture set the flag as well;
        // the result is the nearest later row with one.
        for (int r = 0; r < levels.Levels.Length; r++)
        {
            var item = levels.Levels[r].NewItem;
            if (item is null || item.PlayerImg is null)
            {
                nothing = true;
                continue;
            }
            if (r > current)
            {
                nothing = false;
                return r;
            }
        }
        return -1;
    }

    /// <summary>The fill a level reaches with its next item <paramref name="rowsAhead"/> rows on: full, two thirds, or one third.</summary>
    internal static float FillFor(int rowsAhead) => rowsAhead == 1 ? 1f : rowsAhead == 2 ? 0.66f : 0.33f;

    /// <summary>What winning <paramref name="row"/> stores as the fill (0 before the first row, with no item ahead, or when the item completes).</summary>
    internal static float StoredFillAfter(LevelManager levels, int row)
    {
        if (row < 0)
        {
            return 0f;
        }
        // A local flag, so asking about another row leaves the screen's own flag alone.
        bool nothing = false;
        int r = NextItemRow(levels, row, ref nothing);
        float fill = r < 0 ? 0f : FillFor(r - row);
        // A completed item stores 0, so the next one starts empty: row 5 with a picture at row 6
        // reaches 1 and stores 0.
        return fill >= 1f ? 0f : fill;
    }

    protected override void OnUpdate()
    {
        if (nothing)
        {
            return;
        }
        if (ItemImg.IsAlive() && ItemImg!.SceneObject.ActiveSelf)
        {
            ItemImg.FillAmount = CurrentfillAmount;
        }
        if (percentTxt.IsAlive() && percentTxt!.SceneObject.ActiveSelf)
        {
            // The cast drops the fraction, so a fill of 0.505 shows as 50%.
            int percent = (int)(CurrentfillAmount * 100f);
            if (percent != _percentShown)
            {
                _percentShown = percent;
                percentTxt.Value = percent.ToString(CultureInfo.InvariantCulture) + "%";
            }
        }
    }

    public void DoUnlock()
    {
        // The same ad unit is hidden again in showing() once the coins have landed.
        this.Ads.ShowMRec(AdSettings.Current.MRecAdUnitId);
        StartRoutine(showing());
    }

    /// <summary>
    /// Only raises the flag that showing() waits on; further clicks change nothing, and an early
    /// one lets that wait pass at once.
    /// </summary>
    public void climButtonClick() => claimed = true;

    private IEnumerator<Wait> showing()
    {
        yield return Wait.Seconds(0.7f);
        RewardUI?.SetActive(true);
        if (GotGift)
        {
            GiftPoints?.SceneObject.SetActive(true);
        }
        yield return Wait.Until(() => claimed);
        var random = Random;
        var start = claimButton?.Transform.Position ?? Vector3.Zero;
        var end = Destination?.Position ?? Vector3.Zero;
        for (int k = 0; k < CoinCount; k++)
        {
            if (rewardTemplate is null || parent is null)
            {
                break;
            }
            var coin = rewardTemplate.Instantiate(parent.SceneObject.Scene, start, Quaternion.Identity, parent);
            // Each coin first moves to a random point within 200 of the start on x and y, then
            // flies to the counter; the two random times together put its arrival 0.55 to 0.95
            // seconds after launch.
            float sx = random.Range(start.X - 200f, start.X + 200f);
            float sy = random.Range(start.Y - 200f, start.Y + 200f);
            float d1 = random.Range(0.3f, 0.6f);
            float d2 = random.Range(0.25f, 0.35f);
            var coinObj = coin;
            var sequence = this.Tweens.Sequence(coin.Transform);
            sequence.Append(coin.Transform.MoveTo(new Vector3(sx, sy, 0f), d1).SetEase(Ease.OutBack));
            sequence.Append(coin.Transform.MoveTo(end, d2).SetEase(Ease.Linear));
            sequence.OnComplete(() => coinComplete(coinObj));
        }
        yield return Wait.Until(() => s >= CoinCount);
        yield return Wait.Seconds(0.5f);
        this.Ads.HideMRec(AdSettings.Current.MRecAdUnitId);
        RewardUI?.SetActive(false);
        if (nothing)
        {
            ShowContinueButton();
            yield break;
        }
        AwardBg?.SetActive(true);
        yield return Wait.Seconds(0.1f);
        Currentitem?.SetActive(true);
        percentTxt?.SceneObject.SetActive(true);
        // Only the number is tweened; OnUpdate copies it to the picture and the percent label,
        // which is why both are switched on first. A fill from 0.33 to 0.66 takes the same 1.2
        // seconds as one from 0.66 to 1.
        this.Tweens.To(() => CurrentfillAmount, v => CurrentfillAmount = v, FillTo, 1.2f, this)
            .OnStart(() => this.Vibration.Vibrate(18))
            .OnComplete(ShowContinueButton);
    }

    /// <summary>One coin has arrived; the first one adds the level's reward, once.</summary>
    public void coinComplete(SceneObject coin)
    {
        this.Vibration.Vibrate(15);
        Presentation.GameSounds.Play(Presentation.GameSounds.Coin);
        // Coins land close together, so a punch starts only when no tween is running on the
        // counter.
        if (Destination is not null && !this.Tweens.IsTweening(Destination))
        {
            Destination.PunchScale(new Vector3(0.3f, 0.3f, 0.3f), 0.3f, 1, 0f);
        }
        // Counted before the early return below, since showing() waits for all the coins and not
        // just the one that pays.
        s++;
        coin.Destroy();
        if (RewardAdded)
        {
            return;
        }
        // The first coin raises the flag and saves the whole reward, so the stored total does not
        // depend on the other nine landing.
        RewardAdded = true;
        var settings = Settings;
        rewardValue = StoredReward(settings);
        if (AddedValueText is not null)
        {
            AddedValueText.Value = "10";
            EnableAnimator(AddedValueText);
        }
        // Multiplier 3 with the gift gives 3 * 10 + 100 = 130, so a stored 250 becomes 380.
        int gain = RewardFor(MultiPly, GotGift);
        if (MultiPly >= 2 && MultiTxt is not null)
        {
            MultiTxt.Value = "X" + MultiPly.ToString(CultureInfo.InvariantCulture);
            MultiTxt.Transform.PunchScale(new Vector3(0.2f, 0.2f, 0.2f), 0.3f, 1, 0f);
        }
        if (GotGift && GiftPoints is not null)
        {
            GiftPoints.SceneObject.SetActive(true);
            EnableAnimator(GiftPoints);
            if (GiftPoints.Transform.ChildCount > 0)
            {
                GiftPoints.Transform.GetChild(0).SceneObject.SetActive(false);
            }
        }
        rewardValue = MathUtil.SaturatingAdd(rewardValue, gain);
        if (MultiTxt is not null)
        {
            EnableAnimator(MultiTxt);
        }
        if (valuetxt is not null)
        {
            valuetxt.Value = rewardValue.ToString(CultureInfo.InvariantCulture);
        }
        settings.SetInt(StoredKeys.Reward, rewardValue);
    }

    /// <summary>The stored reward total; a negative one (the game never writes one) counts as none.</summary>
    private static int StoredReward(Engine.Storage.ISettingsStore settings) => Math.Max(0, settings.GetInt(StoredKeys.Reward, StoredKeys.RewardDefault));

    /// <summary>A level's reward: 10, or 10 times a multiplier of 2 or more, plus 100 for the gift.</summary>
    public static int RewardFor(int multiplier, bool gift) => (multiplier >= 2 ? multiplier * 10 : 10) + (gift ? 100 : 0);

    private static void EnableAnimator(Component label)
    {
        var animator = label.SceneObject.GetComponent<Animator>();
        if (animator is not null)
        {
            animator.Enabled = true;
        }
    }

    /// <summary>
    /// Called by showing() directly when there is no item to fill, otherwise when the fill tween
    /// completes.
    /// </summary>
    public void ShowContinueButton()
    {
        percentTxt?.SceneObject.SetActive(false);
        var settings = Settings;
        // Replaying an earlier row shows its fill but leaves the stored one alone.
        bool store = Gameplay.i?.WinAdvancesProgress ?? true;
        if (nothing)
        {
            StoreFill(settings, store, 0f);
        }
        else
        {
            CurrentfillAmount = FillTo;
            // What is stored here must agree with StoredFillAfter, which works out the same value
            // for a chosen row: 1 becomes 0, while 0.66 and 0.33 stay.
            if (FillTo >= 1f)
            {
                Currentitem?.Transform.PunchScale(new Vector3(0.15f, 0.15f, 0.15f), 0.6f, 1, 0f);
                this.Vibration.Vibrate(22);
                StoreFill(settings, store, 0f);
            }
            else
            {
                StoreFill(settings, store, FillTo);
                this.Vibration.Vibrate(18);
            }
        }
        GameManagerScript.i?.showNextButton();
    }

    private static void StoreFill(Engine.Storage.ISettingsStore settings, bool store, float fill)
    {
        if (store)
        {
            settings.SetFloat(StoredKeys.CFill, fill);
        }
    }

    /// <summary>
    /// Hands the level's end to the game manager, then hides this screen; with no manager it only
    /// hides.
    /// </summary>
    public void NextLevel()
    {
        GameManagerScript.i?.levelComplete();
        SceneObject.SetActive(false);
    }
}
