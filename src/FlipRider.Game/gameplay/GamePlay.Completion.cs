using System.Collections;
using System.Globalization;
using FlipRider.Engine;
using FlipRider.Engine.Localization;
using FlipRider.Engine.Storage;
using FlipRider.Engine.Ui;
using FlipRider.Game.Ads;
using FlipRider.Game.Analytics;
using FlipRider.Game.Core;
using FlipRider.Game.Garage;
using FlipRider.Game.Menu;
using FlipRider.Game.Rewards;

namespace FlipRider.Game.Gameplay;

/// <summary>The end of a finished run: stars, coins, records, the next level, the complete panel and its offers.</summary>
public sealed partial class GamePlay
{
    private static int LevelIndex => MainManager.currentlevel - 1;

    /// <summary>Ends the run once: clock, stars and coins, records and progress; the panel follows 2 s later.</summary>
    public void levelComplete()
    {
        if (!levelCompleteCheck)
        {
            return;
        }

        if (IsWatching)
        {
            WatchComplete();
            return;
        }

        isComplete = true;
        levelCompleteCheck = false;
        HUD?.SetActive(false);
        bike_engine_sound?.Stop();
        engine_idlesound?.Stop();
        StopWatch.Instance?.Pause();
        RideRecords(StopWatch.Instance?.elapsedRunningTime ?? 0);
        CompleteGame();
        if (DailyChallenge.IsChallengeRun)
        {
            CompleteChallenge();
        }
        else
        {
            GetBikeLevel();
            IncrementLevel();
            CancelTryBike();
        }

        StartRoutine(levelCompleteInvoked());
    }

    /// <summary>Shows the flip banner with a flip sound; it hides 1 s later.</summary>
    public void ActiveFlip(bool active)
    {
        flipGO?.SetActive(active);
        PlayrandomFlipSound();
        StartRoutine(DisableFlip());
    }

    public void GetBikeLevelRewardVideo() => Ads_Manager.Instance?.ShowRewardedVideoAd(5, rewardBikeIndex);

    public void TryBikeLevelRewardVideo() => Ads_Manager.Instance?.ShowRewardedVideoAd(13, rewardBikeIndex);

    /// <summary>The get-bike reward: the bike is owned and chosen for the next run.</summary>
    public void GetBikeSkin(int bikeIndex)
    {
        levelBikeRewardPanel?.SetActive(false);
        var prefs = PlayerPrefsManager.Instance!;
        prefs.SetBikeUnlocked(bikeIndex);
        prefs.SetLastSelectedBike(bikeIndex);
        Analytics_Manager.Instance?.VideoAd_GetBike_Analytics(bikeIndex);
    }

    /// <summary>The try-bike reward: the bike is ridden on trial until the next level-mode completion.</summary>
    public void TrySkin(int bikeIndex)
    {
        levelBikeRewardPanel?.SetActive(false);
        var prefs = PlayerPrefsManager.Instance!;
        prefs.SetLastSelectedBike(bikeIndex);
        prefs.SetBikeTry(bikeIndex, 1);
        Analytics_Manager.Instance?.VideoAd_TryBike_Analytics(bikeIndex);
    }

    public void WatchVideoDoubleCoin() => Ads_Manager.Instance?.ShowRewardedVideoAd(6);

    /// <summary>The double reward was paid in this load; a second video reward pays nothing more.</summary>
    private bool isDoubleRewardPaid;

    /// <summary>Pays the star coins once more (not the flip coins) and turns the next button plain.</summary>
    public void GiveDoubleReward()
    {
        if (isDoubleRewardPaid || !isComplete)
        {
            return;
        }

        isDoubleRewardPaid = true;
        PlayerPrefsManager.Instance!.SetCurrency(coinsAmount);
        if (rewardText != null)
        {
            rewardText.Value = Number(coinsAmount * 2);
        }

        CheckNextButton();
        Analytics_Manager.Instance?.VideoAd_Doublereward_Analytics();
    }

    private IEnumerator levelCompleteInvoked()
    {
        yield return Wait.Seconds(0);
        if (levelComp)
        {
            levelComp = false;
            if (minimap != null)
            {
                minimap.Enabled = false;
            }

            StartRoutine(ShowExitPanel());
        }
    }

    private IEnumerator ShowExitPanel()
    {
        yield return Wait.Seconds(2);
        Bikes?.SetActive(false);
        levelCompletpanel?.SetActive(true);
        PlayAudio(0);
        if (IsNewRecord)
        {
            // Its bells are timed to ring over the fanfare, started with it.
            Audio.AudioManager.Instance?.Play(Audio.SoundList.Record);
        }

        CheckNextButton();
        Analytics_Manager.Instance?.LevelComplete_Analytics(MainManager.currentlevel);
    }

    private void CompleteGame()
    {
        var watch = StopWatch.Instance;
        var seconds = watch?.GetSeconds() ?? 0;
        if (playerTimeText != null)
        {
            playerTimeText.Value = RunTimeText.Format(seconds, watch?.GetMilliseconds() ?? 0);
        }

        for (var i = 0; i < starSecondText.Length && i < star_Limit.Length; i++)
        {
            if (starSecondText[i] != null)
            {
                ShowStarLimit(starSecondText[i]!, i);
            }
        }

        var stars = StarsFor(seconds, star_Limit);
        var prefs = PlayerPrefsManager.Instance!;
        if (DailyChallenge.IsChallengeRun)
        {
            if (prefs.GetChallengeStars(LevelIndex) < stars)
            {
                prefs.SetChallengeStars(LevelIndex, stars);
            }
        }
        else if (prefs.GetLevelStars(LevelIndex) < stars)
        {
            prefs.SetLevelStars(LevelIndex, stars);
        }

        ShowStars(stars);
        var reward = winCoins[3 - stars];
        if (rewardText != null)
        {
            rewardText.Value = Number(reward);
        }

        AddCoins(reward);
        coinsAmount = reward;
        if (flipCoinText != null)
        {
            flipCoinText.Value = Number(totalFlips * 10);
        }

        if (flipLabelText != null)
        {
            flipLabelText.Value = "x" + Number(totalFlips);
        }

        AddCoins(totalFlips * 10L);
    }

    /// <summary>
    /// A star's time under it, saying what earns it ("3 stars, up to 30 s"). One star is earned by any
    /// time over the two-star limit, so that label names the two-star limit.
    /// </summary>
    private void ShowStarLimit(Text label, int star)
    {
        if (label.GetComponent<LocalizedText>() is { } localized)
        {
            localized.Arguments = [star == 2 && star_Limit.Length > 1 ? star_Limit[1] : star_Limit[star]];
        }
        else
        {
            label.Value = Number(star_Limit[star]);
        }
    }

    /// <summary>Three stars at or under the first limit, two at or under the second, else one.</summary>
    public static int StarsFor(int seconds, int[] limits) =>
        seconds <= limits[0] ? 3 : seconds <= limits[1] ? 2 : 1;

    private void ShowStars(int stars)
    {
        if (stars >= 2)
        {
            foreach (var star in starGO)
            {
                star?.SetActive(true);
            }

            if (stars == 2)
            {
                starGO[0]?.SetActive(false);
            }
        }
        else
        {
            starGO[0]?.SetActive(false);
            starGO[1]?.SetActive(false);
        }
    }

    private static void AddCoins(long amount) => PlayerPrefsManager.AddCoins(amount);

    private void CompleteChallenge() => PlayerPrefsManager.Instance!.SetChallengePlayed(MainManager.currentlevel);

    /// <summary>Completing the next level in order raises "levels" to its number; replays change nothing.</summary>
    private void IncrementLevel()
    {
        var t = SavedValues.GetInt(PlayerPrefsManager.LevelsKey);
        t = t < LevelCount ? t + 1 : LevelCount;
        if (t == MainManager.currentlevel)
        {
            SavedValues.SetInt(PlayerPrefsManager.LevelsKey, t);
        }
    }

    /// <summary>Offers the first catalogue bike tied to this level that the player does not own yet.</summary>
    private void GetBikeLevel()
    {
        var catalogue = InventoryManager.Instance?.bikeData;
        if (catalogue == null)
        {
            return;
        }

        var level = MainManager.currentlevel;
        for (var i = 0; i < catalogue.Count; i++)
        {
            var bike = catalogue[i];
            var get = bike.isWatchAd && bike.unlockLevel == level;
            var tryIt = !bike.isWatchAd && bike.isPaid && bike.unlockLevel == level;
            if (!get && !tryIt)
            {
                continue;
            }

            if (PlayerPrefsManager.Instance!.GetBikeUnlocked(i) != 0)
            {
                return;
            }

            rewardBikeIndex = i;
            levelBikeRewardPanelGetBtn?.SetActive(get);
            levelBikeRewardPanelTryBtn?.SetActive(!get);
            levelBikeRewardPanel?.SetActive(true);
            if (levelBikeRewardImage != null && i < bikeSprites.Length)
            {
                levelBikeRewardImage.Sprite = bikeSprites[i];
            }

            return;
        }
    }

    /// <summary>First call: the double-coins offer. Later: the plain next button.</summary>
    private void CheckNextButton()
    {
        tapToContinue?.SetActive(false);
        if (nextButton == null)
        {
            return;
        }

        var button = nextButton.GetComponent<Button>();
        var t = nextButton.Transform;
        if (isCoinDouble)
        {
            StartRoutine(TapTocontinueDelay());
            t.GetChild(0).GameObject.SetActive(true);
            var label = t.GetChild(0).GameObject.GetComponentInChildren<Text>();
            if (label != null)
            {
                label.Value = Number(coinsAmount * 2);
            }

            t.GetChild(1).GameObject.SetActive(true);
            t.GetChild(2).GameObject.SetActive(true);
            t.GetChild(3).GameObject.SetActive(false);
            button?.OnClick.Add(WatchVideoDoubleCoin);
            isCoinDouble = false;
        }
        else
        {
            t.GetChild(0).GameObject.SetActive(false);
            t.GetChild(1).GameObject.SetActive(false);
            t.GetChild(2).GameObject.SetActive(false);
            t.GetChild(3).GameObject.SetActive(true);
            button?.OnClick.Clear();
            button?.OnClick.Add(NextLevel);
        }
    }

    private void NextLevel() => buttonsArgs("Next");

    private IEnumerator TapTocontinueDelay()
    {
        yield return Wait.Seconds(2);
        tapToContinue?.SetActive(true);
    }

    private IEnumerator DisableFlip()
    {
        yield return Wait.Seconds(1);
        flipGO?.SetActive(false);
    }

    private void PlayrandomFlipSound()
    {
        if (flipSound.Length == 0 || flip_AudioSource == null)
        {
            return;
        }

        var k = Runtime.Current.Random.Range(0, flipSound.Length);
        flip_AudioSource.PlayOneShot(flipSound[k]);
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
