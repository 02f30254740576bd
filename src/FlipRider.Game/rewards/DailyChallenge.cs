using System.Collections;
using FlipRider.Engine;
using FlipRider.Engine.Localization;
using FlipRider.Engine.Rendering;
using FlipRider.Engine.Ui;
using FlipRider.Game.Analytics;
using FlipRider.Game.Core;
using FlipRider.Game.Garage;
using FlipRider.Game.Menu;

namespace FlipRider.Game.Rewards;

/// <summary>
/// The daily challenge controller of the menu: a list of slots, each a level ridden in challenge mode,
/// one more opened every cool-down and the cycle started again after the last, with star milestones that
/// pay coins or a bike. Its shared reference outlives the menu: the gameplay scene asks it whether the
/// run is a challenge. Slot i plays challenge number i + 1; its stars are kept under i, its completion
/// under i + 1.
/// </summary>
public sealed partial class DailyChallenge : TimedReward
{
    public const string NewChallengeEntry = "New Challenge";
    public const string ChallengeEntry = "Challenge";

    public static readonly Color PlayedColor = new(0, 1, 0, 1);
    public static readonly Color OpenColor = new(1, 0.92156863f, 0.015686275f, 1);

    /// <summary>Shown while an opened challenge waits to be played (the marker on the home button).</summary>
    public GameObject? notificationImage;

    /// <summary>One lock overlay per slot; its length is the number of slots.</summary>
    public List<GameObject> locks = new();

    /// <summary>Per slot the star display: children 0, 1 and 2 are the first, second and third star.</summary>
    public List<GameObject> starSections = new();

    /// <summary>Per slot the countdown section; its child 1 carries the countdown text.</summary>
    public List<GameObject> timerSection = new();

    /// <summary>Per slot the play button: its colour marks the slot's state, its child 0 the localized caption.</summary>
    public List<Button> challengeBtns = new();

    public Slider? rewardSlider;

    /// <summary>Hours from one slot's opening to the next.</summary>
    public double nextChallengeDelay = 24;

    /// <summary>Seconds of scaled time between two checks of the cool-down.</summary>
    public float dailyChallengeDelay = 5f;

    /// <summary>The scrolling content of the slot list.</summary>
    public RectTransform? contentTransform;

    /// <summary>The run being started is a daily challenge.</summary>
    public bool isDailChallenge;

    /// <summary>The star total over all slots, from the last redraw.</summary>
    public int starCount;

    public DailyChallenge()
    {
        Instance = this;
    }

    /// <summary>The most recently made challenge controller; never cleared.</summary>
    public static DailyChallenge? Instance { get; private set; }

    /// <summary>True while the run is a daily challenge; level mode when no challenge controller exists.</summary>
    public static bool IsChallengeRun => Instance is { isDailChallenge: true };

    /// <summary>The number of slots.</summary>
    public int SlotCount => locks.Count;

    /// <summary>Starts challenge number <paramref name="challengeIndex"/> (1-based) in challenge mode.</summary>
    public void PlayNewChallenge(int challengeIndex)
    {
        isDailChallenge = true;
        MainManager.Instance?.levelSelection(challengeIndex);
    }

    public bool IsDailyChallenge() => isDailChallenge;

    internal static void ResetStatics() => Instance = null;

    protected override void OnCreate()
    {
        coolDown = new RewardCoolDown(this, () => Prefs?.GetDailyChallengeDateTime() ?? "", () => nextChallengeDelay)
        {
            CheckIntervalSeconds = () => dailyChallengeDelay,
            Ready = OpenNextChallenge,
            WritesText = () => (Prefs?.GetDailChallengeCount() ?? 1) < SlotCount,
        };
    }

    protected override void OnStart()
    {
        var prefs = Prefs;
        if (prefs == null)
        {
            return;
        }

        DailyChallengeCheck();

        // The first launch stores its time, so the second slot opens one cool-down after it.
        if (prefs.GetDailyChallengeDateTime().Length == 0)
        {
            prefs.SetDailyChallengeDateTime();
        }

        coolDown.Restart();
    }

    private static PlayerPrefsManager? Prefs => PlayerPrefsManager.Instance;

    /// <summary>The countdown section of slot <paramref name="index"/> shown, its button the opposite.</summary>
    private void ActiveTimerSection(bool active, int index)
    {
        if (index >= 0 && index < timerSection.Count)
        {
            timerSection[index].SetActive(active);
        }

        if (index >= 0 && index < challengeBtns.Count)
        {
            challengeBtns[index].GameObject.SetActive(!active);
        }
    }

    /// <summary>Redraws every slot from the save store, then pays a milestone the stars have reached.</summary>
    private void DailyChallengeCheck()
    {
        var prefs = Prefs!;
        var n = SlotCount;
        starCount = 0;
        notificationImage?.SetActive(false);
        for (var i = 0; i < n; i++)
        {
            ShowStars(prefs, i);

            // Challenge number i is slot i − 1: there is no challenge number 0.
            if (i > 0 && prefs.GetChallengePlayed(i) == 1)
            {
                ShowCompleted(i - 1);
                SetLock(i, false);
            }

            var opened = prefs.GetChallengeOpened(i) == 1;
            if (opened)
            {
                ActiveTimerSection(false, i);
                SetButton(i, NewChallengeEntry, OpenColor);
                SetLock(i, false);
                if (prefs.GetChallengePlayed(i + 1) == 0)
                {
                    notificationImage?.SetActive(true);
                }
            }

            if (!opened && prefs.GetChallengePlayed(i) == 0)
            {
                SetLock(i, true);
                SetActive(timerSection, i, false);
                if (i < challengeBtns.Count)
                {
                    challengeBtns[i].GameObject.SetActive(false);
                }
            }
        }

        // The last slot's completion is stored under number L, which the loop above never reaches.
        if (n > 0 && prefs.GetChallengePlayed(n) == 1)
        {
            ShowCompleted(n - 1);
        }

        var c = prefs.GetDailChallengeCount();
        if (c >= 0 && c < n)
        {
            ActiveTimerSection(true, c);
            if (c < timerSection.Count && timerSection[c].Transform.ChildCount > 1)
            {
                timerText = timerSection[c].Transform.GetChild(1).GameObject.GetComponent<Text>();
            }
        }

        RewardCheck();
    }

    /// <summary>The check found the cool-down over: the next slot opens, or after the last one a new cycle starts.</summary>
    private void OpenNextChallenge()
    {
        var prefs = Prefs;
        if (prefs == null)
        {
            return;
        }

        var n = SlotCount;
        var c = prefs.GetDailChallengeCount();
        if (c < n)
        {
            prefs.SetChallengeOpened(c);
            prefs.SetDailChallengeCount(c + 1);
            prefs.SetDailyChallengeDateTime();
            ActiveTimerSection(true, c);
        }
        else
        {
            prefs.SetDailChallengeCount(1);
            prefs.SetDailyChallengeDateTime();
            prefs.SetAcquireDailyChallengeReward(0);
            for (var i = 0; i < n; i++)
            {
                prefs.SetChallengePlayed(i, 0);
                prefs.SetChallengeOpened(i + 1, 0);
            }

            // The last slot's completion too, or it would stay drawn as done into the new cycle.
            prefs.SetChallengePlayed(n, 0);
            ActiveTimerSection(true, 1);
        }

        DailyChallengeCheck();
        Audio.AudioManager.Instance?.Play(Audio.SoundList.SlotOpen);

        // Both routines start again from the new claim; the running check (this call's) stops.
        coolDown.Restart();
    }

    /// <summary>Pays at most one star milestone a call, the first row the stars reach.</summary>
    private void RewardCheck()
    {
        if (rewardSlider != null)
        {
            rewardSlider.Value = starCount;
        }

        var prefs = Prefs!;
        var t = prefs.GetAcquireDailyChallengeReward();
        int paid;
        switch (t)
        {
            case 0 when starCount >= 3:
                PayCoins(15000);
                prefs.SetAcquireDailyChallengeReward(1);
                paid = 3;
                break;
            case 1 when starCount >= 15:
                PayCoins(30000);
                prefs.SetAcquireDailyChallengeReward(2);
                paid = 15;
                break;
            case 2 when starCount >= 30:
                PayBike();
                prefs.SetAcquireDailyChallengeReward(3);
                paid = 30;
                break;
            case 3 when starCount >= 45:
                if (Runtime.Current.Random.Range(0, 2) == 0)
                {
                    PayBike();
                }
                else
                {
                    PayCoins(45000);
                }

                prefs.SetAcquireDailyChallengeReward(4);
                paid = 45;
                break;
            default:
                return;
        }

        Analytics_Manager.Instance?.DailyChallengeReward_Analytics(paid);
    }

    /// <summary>A random locked bike becomes owned and shows in the reward popup; with none locked, the top coin prize instead.</summary>
    private void PayBike()
    {
        var garage = InventoryManager.Instance;
        if (garage == null || garage.GetRandomLockedBikeIndex() < 0)
        {
            PayCoins(45000);
            return;
        }

        garage.UnlockRandomBikeReward();
        StartRoutine(DisplayBikesDelay());
    }

    private static void PayCoins(int amount)
    {
        PlayerPrefsManager.Instance!.SetCurrency(amount);
        var garage = InventoryManager.Instance;
        garage?.UpdateCurrency();
        garage?.OpenPopUp(amount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Audio.AudioManager.Instance?.Play(Audio.SoundList.Prize);
    }

    /// <summary>The bike reward popup a second after the bike was given.</summary>
    private IEnumerator DisplayBikesDelay()
    {
        yield return Wait.Seconds(1);
        MainManager.Instance?.OpenPanel(MenuPanel.BikeReward);
        Audio.AudioManager.Instance?.Play(Audio.SoundList.BikeWon);
    }

    private IEnumerator CheckForReward() => coolDown.CheckForReward();

    private IEnumerator Timer() => coolDown.Timer();

    private void FormatText() => coolDown.FormatText();

    private void ShowStars(PlayerPrefsManager prefs, int i)
    {
        var section = i < starSections.Count ? starSections[i] : null;
        if (!prefs.HasChallengeStars(i))
        {
            SetStars(section, 0);
            return;
        }

        var value = prefs.GetChallengeStars(i);
        if (value is < 1 or > 3)
        {
            // A value no run writes: the display stays as it was and nothing counts.
            return;
        }

        SetStars(section, value);
        starCount += value;
    }

    private static void SetStars(GameObject? section, int shown)
    {
        if (section == null)
        {
            return;
        }

        for (var s = 0; s < 3 && s < section.Transform.ChildCount; s++)
        {
            section.Transform.GetChild(s).GameObject.SetActive(s < shown);
        }
    }

    private void ShowCompleted(int slot)
    {
        ActiveTimerSection(false, slot);
        SetButton(slot, ChallengeEntry, PlayedColor);
    }

    private void SetButton(int slot, string entry, Color color)
    {
        if (slot < 0 || slot >= challengeBtns.Count)
        {
            return;
        }

        var button = challengeBtns[slot];
        if (button.TargetGraphic is { } image)
        {
            image.Color = color;
        }

        if (button.Transform.ChildCount > 0 && button.Transform.GetChild(0).GameObject.GetComponent<LocalizedText>() is { } caption)
        {
            caption.Key = entry;
        }
    }

    private void SetLock(int slot, bool shown) => SetActive(locks, slot, shown);

    private static void SetActive(List<GameObject> list, int index, bool active)
    {
        if (index >= 0 && index < list.Count)
        {
            list[index].SetActive(active);
        }
    }
}
