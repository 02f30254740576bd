using System.Globalization;
using FlipRider.Engine;
using FlipRider.Engine.Ui;
using FlipRider.Game.Core;
using FlipRider.Game.Menu;

namespace FlipRider.Game.Garage;

/// <summary>The bike display and the store's marks that the garage start and the unlocks refresh.</summary>
public sealed partial class InventoryManager
{
    /// <summary>Lock overlay of each store bike button, by bike index.</summary>
    public List<GameObject?> storeBikesLocks = new();

    /// <summary>Selection frame of each store bike button, by bike index.</summary>
    public List<GameObject?> storeBikesSelect = new();

    /// <summary>Trial label of each store bike button, by bike index.</summary>
    public List<GameObject?> storeBikesTryText = new();

    /// <summary>Store notice that an ad bike needs a level, and that level's number.</summary>
    public GameObject? rescueUnlockBikeBtn;
    public Text? rescueUnlockBikeText;

    /// <summary>Store buttons: get or try the selected ad bike for a video.</summary>
    public GameObject? rescueGetSkin;
    public GameObject? rescueTrySkin;

    /// <summary>Garage buttons: get or try the shown bike for a video.</summary>
    public GameObject? garageGetSkin;
    public GameObject? garageTrySkin;

    /// <summary>Store button of the random coin unlock.</summary>
    public GameObject? unlockCoinBikeBtn;

    /// <summary>Bike selected in the store.</summary>
    public int storeBikeIndex;

    /// <summary>Garage browsing position (a bike index).</summary>
    public int itemCount;

    /// <summary>The bike the garage shows.</summary>
    public int bikeSkinGarage;

    /// <summary>Shows or hides the bike display.</summary>
    public void ActiveAllBikes(bool active) => bikeParent?.SetActive(active);

    /// <summary>Hides every bike model and stands it on the garage spot, then shows model <paramref name="itemIndex"/>.</summary>
    public void ShowItem(int itemIndex)
    {
        var spot = spawnPoint?.Transform.LocalPosition;
        for (var i = 0; i < bikes.Count; i++)
        {
            bikes[i].SetActive(false);
            if (spot is { } p)
            {
                bikes[i].Transform.LocalPosition = p;
            }
        }

        if (itemIndex >= 0 && itemIndex < bikes.Count)
        {
            bikes[itemIndex].SetActive(true);
        }
    }

    /// <summary>The garage's presentation of bike <paramref name="b"/>: its model and which video button it offers.</summary>
    public void DisplayBikeGarage(int b)
    {
        if (b < 0 || b >= bikeData.Count)
        {
            return;
        }

        var e = bikeData[b];
        var owned = IsOwned(b);
        if (!e.isPaid && e.isWatchAd)
        {
            // An ad bike is got once the furthest level reaches its unlock level; below it, only tried.
            var open = PlayerPrefsManager.Instance!.GetLevelPlayed() >= e.unlockLevel;
            garageTrySkin?.SetActive(!owned && !open);
            garageGetSkin?.SetActive(!owned && open);
            ShowItem(b);
        }
        else if (!e.isPaid && !e.isWatchAd && !e.isPriced)
        {
            ShowItem(0);
            currentBike = 0;
            garageTrySkin?.SetActive(false);
            garageGetSkin?.SetActive(false);
        }
        else
        {
            garageTrySkin?.SetActive(!owned);
            garageGetSkin?.SetActive(false);
            ShowItem(b);
        }
    }

    /// <summary>Shows a random bike that is neither owned nor on trial; bike 0 when every bike is.</summary>
    public void DisplayRandomBikeGarage()
    {
        bikeList.Clear();
        for (var b = 0; b < bikeData.Count; b++)
        {
            if (!IsOwned(b) && !IsOnTrial(b))
            {
                bikeList.Add(b);
            }
        }

        if (bikeList.Count == 0)
        {
            bikeList.Add(0);
        }

        // The shared draw passes count - 1, so the last candidate is drawn only when it is the only one.
        var bike = bikeList[Runtime.Current.Random.Range(0, bikeList.Count - 1)];
        bikeSkinGarage = bike;
        DisplayBikeGarage(bike);
        itemCount = bike;
    }

    /// <summary>Selects a bike in the store; an owned or tried one becomes the bike to ride.</summary>
    public void SelectBikeStore(int bikeIndex)
    {
        if (bikeIndex < 0 || bikeIndex >= bikeData.Count)
        {
            Log.Warning($"No bike {bikeIndex} in the catalogue to select.");
            return;
        }

        isBikeSelected = false;
        storeBikeIndex = bikeIndex;
        for (var i = 0; i < storeBikesSelect.Count; i++)
        {
            storeBikesSelect[i]?.SetActive(i == bikeIndex);
        }

        var e = bikeData[bikeIndex];
        var usable = IsOwned(bikeIndex) || IsOnTrial(bikeIndex);
        if (e.isPaid)
        {
            if (usable)
            {
                Choose(bikeIndex);
            }
        }
        else if (e.isWatchAd)
        {
            if (usable)
            {
                Choose(bikeIndex);
                rescueGetSkin?.SetActive(false);
                rescueTrySkin?.SetActive(false);
                rescueUnlockBikeBtn?.SetActive(false);
            }
            else if (PlayerPrefsManager.Instance!.GetLevelPlayed() < e.unlockLevel)
            {
                rescueGetSkin?.SetActive(false);
                rescueTrySkin?.SetActive(true);
                rescueUnlockBikeBtn?.SetActive(true);
                if (rescueUnlockBikeText != null)
                {
                    rescueUnlockBikeText.Value = e.unlockLevel.ToString(CultureInfo.InvariantCulture);
                }
            }
            else
            {
                rescueGetSkin?.SetActive(true);
                rescueTrySkin?.SetActive(false);
                rescueUnlockBikeBtn?.SetActive(false);
            }
        }
        else if (e.isPriced && IsOwned(bikeIndex))
        {
            Choose(bikeIndex);
        }

        CheckStoreBikeLock();
    }

    /// <summary>Lock overlays on bikes not owned; a bike on trial shows its trial label instead.</summary>
    public void CheckStoreBikeLock()
    {
        for (var b = 0; b < storeBikesLocks.Count; b++)
        {
            storeBikesLocks[b]?.SetActive(!IsOwned(b));
            var trial = IsOnTrial(b);
            if (trial)
            {
                storeBikesLocks[b]?.SetActive(false);
            }

            if (b < storeBikesTryText.Count)
            {
                storeBikesTryText[b]?.SetActive(trial);
            }
        }
    }

    /// <summary>The coin-unlock button shows only while a coin bike is locked.</summary>
    public void CheckUnlockCoinBikes()
    {
        unlockCoinBikeBtn?.SetActive(false);
        for (var b = 0; b < bikeData.Count; b++)
        {
            if (bikeData[b].isPriced && !IsOwned(b))
            {
                unlockCoinBikeBtn?.SetActive(true);
                return;
            }
        }
    }

    /// <summary>The bike reward popup (menu panel 10) with bike <paramref name="bikeIndex"/>'s picture.</summary>
    public void SpinWheelBikeRewardPopup(int bikeIndex)
    {
        MainManager.Instance?.OpenPanel(MenuPanel.BikeReward);
        if (challengeBikeRewardImage != null && bikeIndex >= 0 && bikeIndex < bikeSprites.Count)
        {
            challengeBikeRewardImage.Sprite = bikeSprites[bikeIndex];
        }
    }

    /// <summary>Leaves the garage for the level selection, scrolled to the band of the furthest open level.</summary>
    public void GarageNext()
    {
        var menu = MainManager.Instance;
        menu?.EventClicks("shopLevels");
        ActiveAllBikes(false);
        menu?.BackCheck();
        menu?.SetLevelScroll();
    }

    private void Choose(int bike)
    {
        currentBike = bike;
        ShowItem(bike);
        isBikeSelected = true;
        garageTrySkin?.SetActive(false);
        garageGetSkin?.SetActive(false);
    }
}
