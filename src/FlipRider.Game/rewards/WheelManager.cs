using System.Collections;
using System.Globalization;
using FlipRider.Engine;
using FlipRider.Engine.Ui;
using FlipRider.Game.Ads;
using FlipRider.Game.Analytics;
using FlipRider.Game.Core;
using FlipRider.Game.Garage;

namespace FlipRider.Game.Rewards;

/// <summary>
/// The prize wheel of the menu: one free spin every 20 hours, a spin for a video in between (which
/// restarts the wait as well), the prize paid when the wheel stops, and a coin prize doubled for one more
/// video. The wheel itself (pieces, pick, turning) is <see cref="PickerWheel"/>.
/// </summary>
public sealed class WheelManager : TimedReward
{
    /// <summary>The reward numbers of the spin video and the double-coins video.</summary>
    public const int SpinVideoReward = 9;
    public const int DoubleRewardVideo = 10;

    public Button? uiSpinButton;

    public PickerWheel? spinWheelWidget;

    /// <summary>The video mark on the spin button, shown while a spin costs a video (with the countdown to the free one).</summary>
    public GameObject? videoAdImage;

    /// <summary>Hours between free spins.</summary>
    public double nextSpinDelay = 20;

    /// <summary>Seconds of scaled time between two checks of the cool-down.</summary>
    public float checkForSpinDelay = 5f;

    public bool isSpinReady;

    /// <summary>The marker on the home button, shown while a free spin is ready.</summary>
    public GameObject? rewardsNotification;

    /// <summary>The coins of the last coin prize: what a double reward pays again.</summary>
    public int rewardCoinAmount;

    /// <summary>The offer to double a coin prize: shown with a coin prize, hidden once it has paid.</summary>
    public GameObject? doubleRewardOffer;

    /// <summary>The prize popup's OK: beside the double offer, or in the middle once the offer is gone.</summary>
    public RectTransform? prizeOkButton;

    /// <summary>Where the OK stands beside the offer; alone it stands at x 0.</summary>
    public float prizeOkBesideOffer;

    private readonly Action spinWheel;
    private readonly Action videoAdSpinWheel;

    /// <summary>The cool-down is made with the manager, so the scene can hand it the countdown's text.</summary>
    public WheelManager()
    {
        spinWheel = SpinWheel;
        videoAdSpinWheel = VideoAdSpinWheel;
        coolDown = new RewardCoolDown(this, () => PlayerPrefsManager.Instance?.GetSpinWheelClaimDateTime() ?? "", () => nextSpinDelay)
        {
            CheckIntervalSeconds = () => checkForSpinDelay,
            IsReady = () => isSpinReady,
            Ready = ActivateSpinWheel,
            Waiting = DeActivateSpinWheel,
        };
    }

    public static WheelManager? Instance { get; private set; }

    /// <summary>A spin, free or paid by a video: the claim, then the wheel; the prize when it stops.</summary>
    public void SpinWheel()
    {
        isSpinReady = false;
        PlayerPrefsManager.Instance?.SetSpinWheelClaimDateTime();
        coolDown.Restart();
        if (spinWheelWidget == null)
        {
            return;
        }

        spinWheelWidget.OnSpinStart = () =>
        {
            if (uiSpinButton != null)
            {
                uiSpinButton.Interactable = false;
            }
        };
        spinWheelWidget.Spin();
        spinWheelWidget.OnSpinEnd = piece =>
        {
            if (uiSpinButton != null)
            {
                uiSpinButton.Interactable = true;
            }

            DeActivateSpinWheel();
            if (piece.Label == WheelPiece.BikeLabel)
            {
                GiftBike(piece.Amount);
            }
            else
            {
                GiftCoin(piece.Amount);
            }

            IntializeWheelPicker();
        };
    }

    /// <summary>The spin button spins for free.</summary>
    public void SpinButton() => SetSpinAction(spinWheel);

    /// <summary>Asks for the video that doubles the last coin prize.</summary>
    public void VideAdDoubleReward() => Ads_Manager.Instance?.ShowRewardedVideoAd(DoubleRewardVideo);

    /// <summary>The double-coins video's reward: the last coin prize once more.</summary>
    public void GiveDoubleReward()
    {
        PlayerPrefsManager.Instance?.SetCurrency(rewardCoinAmount);
        var garage = InventoryManager.Instance;
        garage?.UpdateCurrency();
        garage?.OpenPopUpSpinWheel((2 * rewardCoinAmount).ToString(CultureInfo.InvariantCulture));
        Audio.AudioManager.Instance?.Play(Audio.SoundList.Prize);
        ShowDoubleOffer(false);
        Analytics_Manager.Instance?.VideoAd_Doublereward_Analytics();
    }

    public IEnumerator CheckForReward() => coolDown.CheckForReward();

    public IEnumerator Timer() => coolDown.Timer();

    public void FormatText() => coolDown.FormatText();

    internal static void ResetStatics() => Instance = null;

    protected override void OnCreate() => Instance = this;

    /// <summary>Never spun: ready, with no check and no countdown until the first spin.</summary>
    protected override void OnStart()
    {
        if ((PlayerPrefsManager.Instance?.GetSpinWheelClaimDateTime() ?? "").Length == 0)
        {
            ActivateSpinWheel();
            return;
        }

        coolDown.Restart();
    }

    protected override void OnDestroyed()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private void VideoAdSpinWheel() => Ads_Manager.Instance?.ShowRewardedVideoAd(SpinVideoReward);

    private void ActivateSpinWheel()
    {
        isSpinReady = true;
        rewardsNotification?.SetActive(true);
        videoAdImage?.SetActive(false);
        SpinButton();
    }

    private void DeActivateSpinWheel()
    {
        isSpinReady = false;
        rewardsNotification?.SetActive(false);
        videoAdImage?.SetActive(true);
        SetSpinAction(videoAdSpinWheel);
    }

    private void SetSpinAction(Action action)
    {
        if (uiSpinButton == null)
        {
            return;
        }

        uiSpinButton.OnClick.Clear();
        uiSpinButton.OnClick.Add(action);
    }

    private void GiftCoin(int amount)
    {
        PlayerPrefsManager.Instance?.SetCurrency(amount);
        rewardCoinAmount = amount;
        var garage = InventoryManager.Instance;
        garage?.UpdateCurrency();
        ShowDoubleOffer(true);
        garage?.OpenPopUpSpinWheel(amount.ToString(CultureInfo.InvariantCulture));
        Audio.AudioManager.Instance?.Play(Audio.SoundList.Prize);
    }

    private void GiftBike(int index)
    {
        PlayerPrefsManager.Instance?.SetBikeUnlocked(index);
        var garage = InventoryManager.Instance;
        garage?.SelectBikeStore(index);
        garage?.SpinWheelBikeRewardPopup(index);
        Audio.AudioManager.Instance?.Play(Audio.SoundList.BikeWon);
    }

    private void ShowDoubleOffer(bool shown)
    {
        doubleRewardOffer?.SetActive(shown);
        if (prizeOkButton != null)
        {
            prizeOkButton.AnchoredPosition = new System.Numerics.Vector2(shown ? prizeOkBesideOffer : 0, prizeOkButton.AnchoredPosition.Y);
        }
    }

    /// <summary>Fresh bikes for the bike pieces after a spin.</summary>
    private void IntializeWheelPicker() => spinWheelWidget?.Initialize();
}
