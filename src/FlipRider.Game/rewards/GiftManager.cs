using System.Globalization;
using FlipRider.Engine;
using FlipRider.Engine.Localization;
using FlipRider.Engine.Rendering;
using FlipRider.Engine.Ui;
using FlipRider.Game.Ads;
using FlipRider.Game.Analytics;
using FlipRider.Game.Core;
using FlipRider.Game.Garage;

namespace FlipRider.Game.Rewards;

/// <summary>
/// The gift cards of the menu: five cards, each hiding a locked bike. Every gift video moves all
/// cards one step; three steps unlock a card's bike. A new set is drawn for free once the cool-down
/// has passed, or at any time for a video. Card buttons always follow ownership: a card whose bike is
/// owned shows "Unlocked" whatever its count, and every other card is set back to its own count.
/// With fewer candidates than cards, the cards left over are hidden and keep no bike.
/// </summary>
public sealed class GiftManager : TimedReward
{
    public const int CardCount = 5;

    /// <summary>Gift videos that unlock a card's bike.</summary>
    public const int AdsToUnlock = 3;

    public const int GiftAdReward = 11;
    public const int RefreshAdReward = 12;

    public const string CountdownFormat = ": {0:D2}:{1:D2}:{2:D2}";

    /// <summary>The cards. Children: 0 the bike picture, 1 the watch-ad button (child 0 its progress text), 2 the unlock button (child 0 its text), 3 the cover.</summary>
    public GameObject?[] giftCards = new GameObject?[CardCount];

    /// <summary>Shown while a free refresh is ready.</summary>
    public GameObject? giftNotification;

    /// <summary>The video mark of the refresh button, shown while a refresh costs a video.</summary>
    public GameObject? videoAdImage;

    public Button? refreshBtn;

    /// <summary>Shown instead of the cards when no bike is left to hide under one.</summary>
    public GameObject? noGiftsText;

    /// <summary>Candidates of the draw: the garage's own list, which its later draws refill.</summary>
    public List<int> bikes = new();

    public List<Bike_Data> bikeData = new();

    public List<Sprite?> bikeSprites = new();

    /// <summary>Cool-down of the free refresh, in hours.</summary>
    public double nextGiftDelay = 20;

    /// <summary>Seconds of scaled time between two checks of the cool-down.</summary>
    public float checkForGiftDelay = 5;

    /// <summary>Entry 0 the unlock button's own picture, entry 1 its picture once the bike is owned.</summary>
    public Sprite?[] buttonSprites = new Sprite?[2];

    /// <summary>The bike of each card (0 is no bike: bike 0 is always owned).</summary>
    public int[] randomBikes = [];

    /// <summary>The draw's result, written afresh by every draw.</summary>
    public int[] choices = new int[CardCount];


    /// <summary>The cool-down exists from the start, so the scene can hand it its countdown text while it builds.</summary>
    public GiftManager()
    {
        coolDown = new RewardCoolDown(this, () => PlayerPrefsManager.Instance?.GetGiftDateTime() ?? "", () => nextGiftDelay)
        {
            CheckIntervalSeconds = () => checkForGiftDelay,
            IsReady = () => isGiftReady,
            Ready = ActivateGift,
            Waiting = DeActivateGift,
            Format = CountdownFormat,
        };
    }

    public static GiftManager? Instance { get; private set; }

    /// <summary>A free refresh is offered.</summary>
    public bool isGiftReady { get; private set; }

    private static PlayerPrefsManager Prefs => PlayerPrefsManager.Instance!;

    /// <summary>Shows every card as the save store holds it.</summary>
    public void InitilizeGiftCards()
    {
        var shown = 0;
        for (var j = 0; j < giftCards.Length && j < randomBikes.Length; j++)
        {
            randomBikes[j] = Prefs.GetGiftCardRandBike(j);
            var card = giftCards[j];
            if (card == null)
            {
                continue;
            }

            // A card the last draw could not fill has no bike to hide.
            card.SetActive(randomBikes[j] != 0);
            if (randomBikes[j] == 0)
            {
                continue;
            }

            shown++;
            var s = Prefs.GetGiftCardSelect(j);
            ShowBike(j, s);
            ShowButtons(j);
            SetWatchAction(j, s);
            if (s != 0)
            {
                Child(j, 3)?.SetActive(false);
            }
            else
            {
                Child(j, 3)?.SetActive(true);
            }
        }

        noGiftsText?.SetActive(shown == 0);
    }

    /// <summary>Draws a new set of bikes: every card covered again, with no videos counted.</summary>
    public void RefreshGifts()
    {
        randomBikes = NonRepetitiveRandomBikes();
        for (var j = 0; j < giftCards.Length && j < randomBikes.Length; j++)
        {
            var b = randomBikes[j];
            if (b != 0)
            {
                Prefs.SetGiftCardRandBike(j, b);
                Prefs.SetGiftBikeAd(b, 0);
            }
            else
            {
                Prefs.DeleteGiftCardRandBike(j);
            }

            Prefs.DeleteGiftCardSelect(j);
        }

        InitilizeGiftCards();

        // A video refresh can pay out while the free one is offered (the cool-down passed during the
        // video): its claim is as good as the free one's, so the button follows the claim now.
        coolDown.CheckOnce();
        RestartCoolDown();
    }

    /// <summary>Turns card <paramref name="giftIndex"/> over.</summary>
    public void SelectGift(int giftIndex)
    {
        if (!HasBike(giftIndex))
        {
            return;
        }

        Child(giftIndex, 3)?.SetActive(false);
        var b = randomBikes[giftIndex];
        Prefs.SetGiftCardSelect(giftIndex, b);
        ShowBike(giftIndex, b);
        SetWatchAction(giftIndex, b);
    }

    /// <summary>The card's watch-ad button: one gift video, whichever card asked.</summary>
    public void GiftCardVideoAd(int bikeIndex, int btnIndex) => Ads_Manager.Instance?.ShowRewardedVideoAd(GiftAdReward);

    /// <summary>A gift video was watched: every card still to win moves one step.</summary>
    public void GrantBikeCard()
    {
        for (var j = 0; j < giftCards.Length && j < randomBikes.Length; j++)
        {
            var b = randomBikes[j];
            if (b == 0 || IsOwned(b))
            {
                continue;
            }

            var count = Prefs.GetGiftBikeAd(b) + 1;
            Prefs.SetGiftBikeAd(b, count);
            SetProgress(j, count);
            if (count >= AdsToUnlock)
            {
                Child(j, 1)?.SetActive(false);
                Child(j, 2)?.SetActive(true);
            }
        }

        Audio.AudioManager.Instance?.Play(Audio.SoundList.CardStep);
    }

    /// <summary>
    /// Card <paramref name="index"/>'s bike becomes owned, and every other card starts again from 0.
    /// Only a card that has earned its bike pays, once: the first press leaves it "Unlocked".
    /// </summary>
    public void UnlockBike(int index)
    {
        if (!HasBike(index))
        {
            return;
        }

        var b = randomBikes[index];
        if (IsOwned(b) || Prefs.GetGiftBikeAd(b) < AdsToUnlock)
        {
            return;
        }

        Prefs.SetBikeUnlocked(b);
        InventoryManager.Instance?.SpinWheelBikeRewardPopup(b);
        Audio.AudioManager.Instance?.Play(Audio.SoundList.BikeWon);
        for (var j = 0; j < giftCards.Length && j < randomBikes.Length; j++)
        {
            if (randomBikes[j] == 0)
            {
                continue;
            }

            Prefs.SetGiftBikeAd(randomBikes[j], 0);
            SetProgress(j, 0);
            ShowButtons(j);
        }

        Analytics_Manager.Instance?.GiftUnlockBike_Analytics(index);
    }

    /// <summary>
    /// Five different bikes from the candidates, each removed from the list as it is drawn. The bound
    /// is count − 1, so the last candidate is drawn only once it is the only one. Cards the list runs
    /// out for get 0, no bike.
    /// </summary>
    public int[] NonRepetitiveRandomBikes()
    {
        for (var k = 0; k < choices.Length; k++)
        {
            var n = bikes.Count;
            if (n == 0)
            {
                choices[k] = 0;
                continue;
            }

            var p = Runtime.Current.Random.Range(0, n - 1);
            choices[k] = bikes[p];
            bikes.RemoveAt(p);
        }

        return choices;
    }

    /// <summary>The refresh button while it costs a video.</summary>
    public void VideoAdRefreshGift() => Ads_Manager.Instance?.ShowRewardedVideoAd(RefreshAdReward);

    internal static void ResetStatics() => Instance = null;

    protected override void OnCreate() => Instance = this;

    protected override void OnStart()
    {
        var garage = InventoryManager.Instance;
        if (garage != null)
        {
            bikes = garage.GetBikesUnlocked();
            bikeData = garage.GetBikeData();
            bikeSprites = garage.GetBikeSprites();
        }

        randomBikes = new int[giftCards.Length];
        if (Prefs.GetGiftDateTime().Length == 0)
        {
            ActivateGift();
            RefreshGifts();
        }
        else
        {
            InitilizeGiftCards();
        }

        CheckForReward();
        Timer();
    }

    protected override void OnDestroyed()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private static bool IsOwned(int bike) => Prefs.GetBikeUnlocked(bike) == 1;

    private static void SetCaption(Text? label, string key, string text)
    {
        if (label == null)
        {
            return;
        }

        label.Value = text;
        if (label.GetComponent<LocalizedText>() is { } localized)
        {
            localized.Key = key;
        }
    }

    private void ActivateGift()
    {
        isGiftReady = true;
        giftNotification?.SetActive(true);
        videoAdImage?.SetActive(false);
        SetRefreshAction(FreeRefresh);
    }

    private void DeActivateGift()
    {
        isGiftReady = false;
        giftNotification?.SetActive(false);
        videoAdImage?.SetActive(true);
        SetRefreshAction(VideoAdRefreshGift);
    }

    /// <summary>The free refresh pays once: the first press claims it and turns the button into the video refresh.</summary>
    private void FreeRefresh()
    {
        if (!isGiftReady)
        {
            return;
        }

        Prefs.SetGiftDateTime();
        RefreshGifts();
        DeActivateGift();
        RestartCoolDown();
    }

    private void CheckForReward() => coolDown.StartCheck();

    private void Timer() => coolDown.StartTimer();

    private void RestartCoolDown()
    {
        CheckForReward();
        Timer();
    }

    private void SetRefreshAction(Action action)
    {
        if (refreshBtn == null)
        {
            return;
        }

        refreshBtn.OnClick.Clear();
        refreshBtn.OnClick.Add(action);
    }

    private bool HasBike(int card) => card >= 0 && card < randomBikes.Length && card < giftCards.Length && randomBikes[card] != 0;

    private GameObject? Child(int card, int child)
    {
        var t = giftCards[card]?.Transform;
        return t != null && child < t.ChildCount ? t.GetChild(child).GameObject : null;
    }

    private Text? ChildText(int card, int child) => Child(card, child) is { } obj && obj.Transform.ChildCount > 0
        ? obj.Transform.GetChild(0).GameObject.GetComponent<Text>()
        : null;

    /// <summary>The card's picture and progress for bike <paramref name="bike"/>.</summary>
    private void ShowBike(int card, int bike)
    {
        if (Child(card, 0)?.GetComponent<Image>() is { } picture)
        {
            picture.Sprite = bike >= 0 && bike < bikeSprites.Count ? bikeSprites[bike] : null;
        }

        SetProgress(card, Prefs.GetGiftBikeAd(bike));
    }

    private void SetProgress(int card, int count)
    {
        if (ChildText(card, 1) is { } progress)
        {
            progress.Value = count.ToString(CultureInfo.InvariantCulture) + "/" + AdsToUnlock.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The buttons from ownership and count alone, so nothing of a card's earlier bike stays on it.</summary>
    private void ShowButtons(int card)
    {
        var b = randomBikes[card];
        var watch = Child(card, 1);
        var unlock = Child(card, 2);
        var unlockButton = unlock?.GetComponent<Button>();
        var image = unlock?.GetComponent<Image>();
        if (IsOwned(b))
        {
            watch?.SetActive(false);
            unlock?.SetActive(true);
            SetSprite(image, 1);
            unlockButton?.Interactable = false;
            SetCaption(ChildText(card, 2), "gifts.unlocked", "Unlocked");
            return;
        }

        var earned = Prefs.GetGiftBikeAd(b) >= AdsToUnlock;
        watch?.SetActive(!earned);
        unlock?.SetActive(earned);
        SetSprite(image, 0);
        unlockButton?.Interactable = true;
        SetCaption(ChildText(card, 2), "gifts.unlock", "Unlock");
    }

    private void SetSprite(Image? image, int entry)
    {
        if (image != null && entry < buttonSprites.Length && buttonSprites[entry] is { } sprite)
        {
            image.Sprite = sprite;
        }
    }

    private void SetWatchAction(int card, int bike)
    {
        if (Child(card, 1)?.GetComponent<Button>() is { } watch)
        {
            watch.OnClick.Clear();
            watch.OnClick.Add(() => GiftCardVideoAd(bike, card));
        }
    }
}
