using System.Globalization;
using FlipRider.Engine;
using FlipRider.Engine.Storage;
using FlipRider.Engine.Ui;
using FlipRider.Game.Ads;
using FlipRider.Game.Analytics;
using FlipRider.Game.Core;
using FlipRider.Game.Rewards;

namespace FlipRider.Game.Garage;

/// <summary>The coin wallet: the counter, the coin popups, the daily free coins and the garage's video coins.</summary>
public sealed partial class InventoryManager
{
    public const int DailyFreeCoinsAmount = 500;
    public const int VideoCoinsAmount = 1000;

    /// <summary>The garage's video coins reward number.</summary>
    public const int VideoCoinsReward = 4;

    /// <summary>Coins granted when no balance is stored.</summary>
    public int initialCurrency = 1000;

    /// <summary>The coin counter.</summary>
    public Text? currencyText;

    /// <summary>The coin popup, the spin wheel's coin popup, and their messages.</summary>
    public GameObject? infoPopUp;
    public GameObject? infoSpinPopUp;
    public Text? infoText;
    public Text? infoSpinText;

    /// <summary>The daily free coins button, and the button offering coins for a video; one of them shows.</summary>
    public GameObject? dailyFreeCoins;
    public GameObject? videoAdCoinsBtn;

    /// <summary>Cool-down of the daily free coins, in hours.</summary>
    public double nextSpinDelay = 24;

    /// <summary>Hours (not seconds) since the last claim, as last measured.</summary>
    public double elapsedSeconds;

    public DateTime rewardClaimDateTime;
    public DateTime currentDateTime;

    /// <summary>The free coins are offered: a claim pays only then, so a double press pays once.</summary>
    public bool isDailyCoinsReady;

    private RewardCoolDown dailyCoinsCoolDown = null!;

    /// <summary>Adds a signed amount to the stored balance, then refreshes the counter.</summary>
    public void SetCurrency(int amount)
    {
        PlayerPrefsManager.Instance?.SetCurrency(amount);
        UpdateCurrency();
    }

    public int GetCurrency() => PlayerPrefsManager.Instance?.GetCurrency() ?? 0;

    /// <summary>Coin counter ← the balance in decimal digits, no separators.</summary>
    public void UpdateCurrency()
    {
        if (currencyText != null)
        {
            currencyText.Value = GetCurrency().ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Only a missing balance is granted the initial coins: a stored 0 stays 0.</summary>
    public void SetInitialCurrency()
    {
        if (!SavedValues.HasKey(PlayerPrefsManager.CurrencyKey))
        {
            SetCurrency(initialCurrency);
        }

        UpdateCurrency();
    }

    /// <summary>Shows the coin popup with <paramref name="message"/>.</summary>
    public void OpenPopUp(string message)
    {
        if (infoText != null)
        {
            infoText.Value = message;
        }

        infoPopUp?.SetActive(true);
    }

    /// <summary>Shows the spin wheel's coin popup with <paramref name="message"/>.</summary>
    public void OpenPopUpSpinWheel(string message)
    {
        if (infoSpinText != null)
        {
            infoSpinText.Value = message;
        }

        infoSpinPopUp?.SetActive(true);
    }

    /// <summary>At garage start: the first launch offers the free coins at once; later ones check the cool-down.</summary>
    public void RewardCheck()
    {
        var prefs = PlayerPrefsManager.Instance!;
        if (prefs.GetDailyCoinDateTime().Length == 0)
        {
            prefs.SetDailyCoinDateTime();
            ShowDailyCoins(true);
        }
        else
        {
            CheckForReward();
        }
    }

    /// <summary>One check of the cool-down, no repeat: the free coins button when it has passed, else the video button.</summary>
    public void CheckForReward()
    {
        var ready = dailyCoinsCoolDown.CheckOnce();
        currentDateTime = dailyCoinsCoolDown.currentDateTime;
        rewardClaimDateTime = dailyCoinsCoolDown.rewardClaimDateTime;
        elapsedSeconds = dailyCoinsCoolDown.elapsedSeconds;
        ShowDailyCoins(ready);
    }

    /// <summary>Claims the daily free coins once per offer.</summary>
    public void GetDailyFreeCoins()
    {
        if (!isDailyCoinsReady)
        {
            return;
        }

        PlayerPrefsManager.Instance!.SetCurrency(DailyFreeCoinsAmount);
        UpdateCurrency();
        PlayerPrefsManager.Instance.SetDailyCoinDateTime();
        ShowDailyCoins(false);
        Analytics_Manager.Instance?.DailyFreeCoins_Analytics();
    }

    public void ShowVideoAdCoin() => Ads_Manager.Instance?.ShowRewardedVideoAd(VideoCoinsReward);

    /// <summary>The garage's video reward: coins without a popup.</summary>
    public void CoinReward()
    {
        PlayerPrefsManager.Instance!.SetCurrency(VideoCoinsAmount);
        UpdateCurrency();
        Analytics_Manager.Instance?.VideoAd_StoreCoins1000_Analytics();
    }

    private void ShowDailyCoins(bool ready)
    {
        isDailyCoinsReady = ready;
        dailyFreeCoins?.SetActive(ready);
        videoAdCoinsBtn?.SetActive(!ready);
    }
}
