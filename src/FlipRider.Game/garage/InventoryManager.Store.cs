using FlipRider.Engine;
using FlipRider.Engine.Rendering;
using FlipRider.Engine.Ui;
using FlipRider.Game.Ads;
using FlipRider.Game.Analytics;
using FlipRider.Game.Core;
using FlipRider.Game.Menu;

namespace FlipRider.Game.Garage;

/// <summary>The store's tabs, the garage's browsing and the rewards of the get and try videos.</summary>
public sealed partial class InventoryManager
{
    /// <summary>Reward numbers of the get and try videos.</summary>
    public const int GetBikeReward = 0;
    public const int TryBikeReward = 3;

    /// <summary>The store tabs: the starters, the ad bikes and the coin bikes.</summary>
    public const int PaidTab = 1;
    public const int AdTab = 2;
    public const int CoinTab = 3;

    /// <summary>The ad bike tab 2 falls back on once every ad bike before it is owned or tried.</summary>
    public const int AdTabDefaultBike = 8;

    /// <summary>The store's tab sections, by tab index (index 0 unused).</summary>
    public List<GameObject?> storeButtonPanel = new();

    /// <summary>The tab buttons' pictures, by tab index.</summary>
    public List<Image?> storeTabsBtnsImage = new();

    /// <summary>Tab button looks: [0] normal, [1] selected.</summary>
    public Sprite?[] storeTabsBtnsSprite = new Sprite?[2];

    /// <summary>Said after every change of the garage's shown bike, so the screen can name its state.</summary>
    public event Action<int>? GarageBikeShown;

    /// <summary>Opens a store tab and selects its first offer; any other index only switches the section.</summary>
    public void OpenStoreSubSection(int itemIndex)
    {
        ShowStoreTab(itemIndex);
        switch (itemIndex)
        {
            case PaidTab:
                SelectFirstOffer(e => e.isPaid, 0);
                break;
            case AdTab:
                SelectFirstOffer(e => e.isWatchAd, AdTabDefault());
                break;
            case CoinTab:
                for (var b = 0; b < bikeData.Count; b++)
                {
                    if (bikeData[b].isPriced)
                    {
                        SelectBikeStore(b);
                        break;
                    }
                }

                break;
        }
    }

    /// <summary>
    /// The store as it opens: the tab of the bike to be ridden, with that bike selected, so the choice
    /// stays as it was (a bike of no tab opens the first tab).
    /// </summary>
    public void OpenStoreAtRideBike()
    {
        var bike = GetCurrentBikeIndex();
        var e = bikeData.Count > bike ? bikeData[bike] : new Bike_Data();
        ShowStoreTab(e.isPaid ? PaidTab : e.isWatchAd ? AdTab : e.isPriced ? CoinTab : PaidTab);
        SelectBikeStore(bike);
    }

    /// <summary>Shows one tab's section with its button in the selected look; no bike is selected.</summary>
    public void ShowStoreTab(int itemIndex)
    {
        for (var i = 0; i < storeButtonPanel.Count; i++)
        {
            storeButtonPanel[i]?.SetActive(false);
            if (i < storeTabsBtnsImage.Count && storeTabsBtnsImage[i] is { } normal)
            {
                normal.Sprite = storeTabsBtnsSprite[0];
            }
        }

        if (itemIndex >= 0 && itemIndex < storeTabsBtnsImage.Count && storeTabsBtnsImage[itemIndex] is { } selected)
        {
            selected.Sprite = storeTabsBtnsSprite[1];
        }

        if (itemIndex >= 0 && itemIndex < storeButtonPanel.Count)
        {
            storeButtonPanel[itemIndex]?.SetActive(true);
        }
    }

    /// <summary>Browses the garage forward, wrapping to the first model after the last.</summary>
    public void NextItem()
    {
        isBikeSelected = false;
        if (itemCount > bikes.Count)
        {
            return;
        }

        var next = itemCount + 1;
        Browse(next >= bikes.Count ? 0 : next);
    }

    /// <summary>Browses the garage back, wrapping to the last model before the first.</summary>
    public void PreviousItem()
    {
        isBikeSelected = false;
        if (itemCount < 0)
        {
            return;
        }

        Browse(itemCount == 0 ? bikes.Count - 1 : itemCount - 1);
    }

    public void GetSkinRewardAdStore() => Ads_Manager.Instance?.ShowRewardedVideoAd(GetBikeReward, storeBikeIndex);

    public void TrySkinRewardAdStore() => Ads_Manager.Instance?.ShowRewardedVideoAd(TryBikeReward, storeBikeIndex);

    public void GetSkinRewardAdGarage() => Ads_Manager.Instance?.ShowRewardedVideoAd(GetBikeReward, bikeSkinGarage);

    public void TrySkinRewardAdGarage() => Ads_Manager.Instance?.ShowRewardedVideoAd(TryBikeReward, bikeSkinGarage);

    /// <summary>The reward of a "get" video: the bike is owned and chosen to ride.</summary>
    public void GetSkin(int bikeIndex)
    {
        if (!IsCatalogueBike(bikeIndex, nameof(GetSkin)))
        {
            return;
        }

        PlayerPrefsManager.Instance!.SetBikeUnlocked(bikeIndex);
        currentBike = bikeIndex;
        isBikeSelected = true;
        ShowChosen(bikeIndex);
        HideVideoButtons();
        CheckStoreBikeLock();
        CheckUnlockCoinBikes();
        Analytics_Manager.Instance?.VideoAd_GetBike_Analytics(bikeIndex);
    }

    /// <summary>
    /// The reward of a "try" video: the bike is ridden on trial until a level is completed. The choice
    /// is not marked as made in this visit, so it is never stored as the last choice.
    /// </summary>
    public void TrySkin(int bikeIndex)
    {
        if (!IsCatalogueBike(bikeIndex, nameof(TrySkin)))
        {
            return;
        }

        PlayerPrefsManager.Instance!.SetBikeTry(bikeIndex, 1);
        currentBike = bikeIndex;
        ShowChosen(bikeIndex);
        HideVideoButtons();
        CheckStoreBikeLock();
        Analytics_Manager.Instance?.VideoAd_TryBike_Analytics(bikeIndex);
    }

    /// <summary>Opens the bike reward popup with that bike's picture (the gift cards' and the wheel's bikes).</summary>
    public void SpinWheelBikeRewardPopup(int bikeIndex)
    {
        if (!IsCatalogueBike(bikeIndex, nameof(SpinWheelBikeRewardPopup)))
        {
            return;
        }

        MainManager.Instance?.OpenPanel(MenuPanel.BikeReward);
        ShowRewardBike(bikeIndex);
    }

    /// <summary>The bike reward popup's picture and name for bike <paramref name="bike"/>.</summary>
    private void ShowRewardBike(int bike)
    {
        if (challengeBikeRewardImage != null && bike < bikeSprites.Count)
        {
            challengeBikeRewardImage.Sprite = bikeSprites[bike];
        }

        if (challengeBikeRewardName != null && bike < bikeNameKeys.Count)
        {
            challengeBikeRewardName.Key = bikeNameKeys[bike];
        }
    }

    /// <summary>Whether the bike is owned, for the screens.</summary>
    public bool IsBikeOwned(int bike) => IsOwned(bike);

    /// <summary>Whether the bike is on trial, for the screens.</summary>
    public bool IsBikeOnTrial(int bike) => IsOnTrial(bike);

    /// <summary>
    /// Tab 2's fallback: bike 8 when the catalogue has it as an ad bike, else its last ad bike, else bike 0,
    /// so a smaller catalogue still ends the tab on one of its own offers.
    /// </summary>
    private int AdTabDefault()
    {
        if (AdTabDefaultBike < bikeData.Count && bikeData[AdTabDefaultBike].isWatchAd)
        {
            return AdTabDefaultBike;
        }

        for (var b = bikeData.Count - 1; b >= 0; b--)
        {
            if (bikeData[b].isWatchAd)
            {
                return b;
            }
        }

        return 0;
    }

    /// <summary>Selects the first bike of the kind that is neither owned nor tried; each one passed selects the fallback first.</summary>
    private void SelectFirstOffer(Func<Bike_Data, bool> kind, int fallback)
    {
        for (var b = 0; b < bikeData.Count; b++)
        {
            if (!kind(bikeData[b]))
            {
                continue;
            }

            if (!IsOwned(b) && !IsOnTrial(b))
            {
                SelectBikeStore(b);
                return;
            }

            SelectBikeStore(fallback);
        }
    }

    private void Browse(int bike)
    {
        itemCount = bike;
        bikeSkinGarage = bike;
        if (bike >= 0 && bike < bikeData.Count)
        {
            if (IsOwned(bike))
            {
                currentBike = bike;
                isBikeSelected = true;
            }
            else if (IsOnTrial(bike))
            {
                // What the garage shows is what is ridden: a tried bike is ridden by the trial rule,
                // without being marked as chosen, so it is never stored as the last choice.
                currentBike = bike;
            }
        }

        DisplayBikeGarage(bike);
    }

    /// <summary>Shows a bike that has just become the one to ride, and keeps the garage's browsing at it.</summary>
    private void ShowChosen(int bike)
    {
        ShowItem(bike);
        itemCount = bike;
        bikeSkinGarage = bike;
        GarageBikeShown?.Invoke(bike);
    }

    private void HideVideoButtons()
    {
        rescueGetSkin?.SetActive(false);
        rescueTrySkin?.SetActive(false);
        garageGetSkin?.SetActive(false);
        garageTrySkin?.SetActive(false);
        rescueUnlockBikeBtn?.SetActive(false);
    }

    private bool IsCatalogueBike(int bike, string operation)
    {
        if (bike >= 0 && bike < bikeData.Count)
        {
            return true;
        }

        Log.Warning($"{operation}: no bike {bike} in the catalogue; ignored.");
        return false;
    }
}
